namespace Chiselwork.Game.Content;

/// <summary>
/// A mono or stereo buffer that voices are mixed into. A looping buffer wraps writes past its end
/// round to the start, so a note that rings over the loop point carries on seamlessly.
/// </summary>
public sealed class SynthBuffer
{
    public const int SAMPLE_RATE = 44100;

    public readonly float[] m_left;
    public readonly float[] m_right;
    public readonly bool m_wrap;

    public SynthBuffer(float seconds, bool stereo, bool wrap)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds * SAMPLE_RATE));
        m_left = new float[frames];
        m_right = stereo ? new float[frames] : m_left;
        m_wrap = wrap;
    }

    public int Frames => m_left.Length;
    public bool Stereo => !ReferenceEquals(m_left, m_right);

    /// <summary>Adds a sample at a frame, panned -1 (left) to 1 (right).</summary>
    public void Add(int frame, float value, float pan = 0f)
    {
        if (m_wrap) { frame %= m_left.Length; if (frame < 0) frame += m_left.Length; }
        else if ((uint)frame >= (uint)m_left.Length) return;
        if (!Stereo) { m_left[frame] += value; return; }
        if (pan != m_pan)
        {
            // Constant-power pan; a voice keeps its pan, so the gains are worked out once per note.
            float angle = (pan + 1f) * MathF.PI * 0.25f;
            m_gainLeft = MathF.Cos(angle) * 1.41421356f;
            m_gainRight = MathF.Sin(angle) * 1.41421356f;
            m_pan = pan;
        }
        m_left[frame] += value * m_gainLeft;
        m_right[frame] += value * m_gainRight;
    }

    private float m_pan, m_gainLeft = 1f, m_gainRight = 1f;

    /// <summary>A feedback echo; on a looping buffer it runs twice round so the wrapped tail settles.</summary>
    public void Echo(float seconds, float feedback, float mix)
    {
        int delay = Math.Max(1, (int)(seconds * SAMPLE_RATE));
        foreach (var channel in Stereo ? new[] { m_left, m_right } : new[] { m_left })
        {
            var wet = new float[channel.Length];
            int passes = m_wrap ? 2 : 1;
            for (int pass = 0; pass < passes; pass++)
                for (int i = 0; i < channel.Length; i++)
                {
                    int j = i - delay;
                    float back = j >= 0 ? wet[j] : (m_wrap ? wet[j + channel.Length] : 0f);
                    float src = j >= 0 ? channel[j] : (m_wrap ? channel[j + channel.Length] : 0f);
                    wet[i] = (src + back) * feedback;
                }
            for (int i = 0; i < channel.Length; i++) channel[i] += wet[i] * mix;
            if (Stereo) delay += SAMPLE_RATE / 97; // a slightly longer right echo widens the sound
        }
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        for (int i = 0; i < m_left.Length; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(m_left[i]), MathF.Abs(m_right[i])));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < m_left.Length; i++) m_left[i] *= k;
        if (Stereo) for (int i = 0; i < m_right.Length; i++) m_right[i] *= k;
    }

    /// <summary>Short fades at both ends of a one-shot so that it starts and stops without a click.</summary>
    public void FadeEnds(float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int fin = Math.Min(Frames, (int)(inSeconds * SAMPLE_RATE)), fout = Math.Min(Frames, (int)(outSeconds * SAMPLE_RATE));
        for (int i = 0; i < fin; i++) { float g = i / (float)fin; m_left[i] *= g; if (Stereo) m_right[i] *= g; }
        for (int i = 0; i < fout; i++)
        {
            int k = Frames - 1 - i; float g = i / (float)fout;
            m_left[k] *= g; if (Stereo) m_right[k] *= g;
        }
    }

    public SynthClip ToClip(string name)
    {
        float[] samples;
        if (!Stereo) samples = (float[])m_left.Clone();
        else
        {
            samples = new float[Frames * 2];
            for (int i = 0; i < Frames; i++) { samples[2 * i] = m_left[i]; samples[2 * i + 1] = m_right[i]; }
        }
        return new SynthClip(name, samples, Stereo ? 2 : 1, SAMPLE_RATE, m_wrap);
    }
}
