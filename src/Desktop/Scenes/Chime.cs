/*
 * Mixes one bell clip in Start, then counts down by frame time in Update and plays that same clip
 * through its own sound source each time the countdown runs out.
 */
namespace Chiselwork.Desktop.Scenes;

/// <summary>Plays a short synthesized bell every few seconds through a sound source.</summary>
public sealed class Chime : Behaviour
{
    public float interval = 2f;
    private SoundSource? _source;
    private AudioClip? _clip;
    private float _next;

    protected override void Start()
    {
        _source = sceneObject.AddComponent<SoundSource>();
        _clip = MakeBell();
        _next = 0.25f;
    }

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next > 0f || _source is null) return;
        // The overshoot is dropped, so a gap can exceed the interval by part of a frame.
        _next = interval;
        _source.PlayOneShot(_clip, 0.5f);
    }

    private static AudioClip MakeBell()
    {
        const int rate = AudioOutput.SampleRate;
        int n = rate * 6 / 10;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // Rises over 1/400 s, so the sound starts without a click, and has decayed to about
            // e^-3.6 = 0.027 by 0.6 s.
            float env = MathF.Exp(-t * 6f) * MathF.Min(1f, t * 400f);
            data[i] = env * (0.6f * MathF.Sin(2f * MathF.PI * 880f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 1320f * t) + 0.1f * MathF.Sin(2f * MathF.PI * 2640f * t));
        }
        return AudioClip.Create("Bell", data, 1, rate);
    }
}
