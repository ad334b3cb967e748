/*
 * Sets up twenty looping sine sources in an engine host and takes three measurements in turn:
 * rendering them directly, limiting a loud copy of that audio, and playing them on the frame
 * clock. The stages share state, so their order counts: the limiter's input is what the last
 * direct render left in the buffer, and the frame stage reuses the sources already started.
 * Figures are appended to the caller's list.
 */
using System.Diagnostics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

// Software mixer cost: 20 looping sources of mixed rates, channels and pitches through a group tree,
// rendered into one second of 44.1 kHz stereo.
internal static class AudioBench
{
    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var mixer = new AudioMixer("Bench");
        var sfx = mixer.CreateGroup("SFX");
        sfx.volume = 0.7f;
        var groups = new AudioMixerGroup[4];
        for (int i = 0; i < groups.Length; i++) groups[i] = mixer.CreateGroup("Bus" + i, sfx);

        int[] rates = { 44100, 22050, 48000, 32000 };
        // The rate, channel and bus cycles line up: sources 0 and 4 are both 44.1 kHz mono on bus
        // 0, sources 1 and 5 both 22.05 kHz stereo on bus 1, so each bus carries five sources of
        // one format.
        for (int i = 0; i < 20; i++)
        {
            int rate = rates[i % rates.Length];
            int channels = 1 + i % 2;
            var data = new float[rate * channels];
            // Tone frequencies are whole hertz (220, 250, up to 790), so a one-second clip ends on
            // a full cycle and loops without a jump.
            for (int f = 0; f < rate; f++)
                for (int c = 0; c < channels; c++) data[f * channels + c] = 0.05f * MathF.Sin(2f * MathF.PI * (220f + 30f * i) * f / rate);
            var source = new SceneObject("s" + i).AddComponent<SoundSource>();
            source.clip = AudioClip.Create("tone" + i, data, channels, rate);
            source.loop = true;
            source.pitch = 0.75f + 0.05f * i;
            source.volume = 0.8f;
            source.outputGroup = groups[i % groups.Length];
            source.Play();
        }

        var renderer = AudioSystem.Current.Renderer;
        var second = new float[AudioOutput.SampleRate * 2];
        for (int w = 0; w < 10; w++) renderer.Render(second); // warm up (lets the JIT optimize the mixing loops)
        int reps = quick ? 5 : 30;
        var times = new List<double>(reps);
        long allocated = 0;
        for (int r = 0; r < reps; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            renderer.Render(second);
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
        times.Sort();
        results.Add(("mix 20 sources into 1 s of audio (median)", times[times.Count / 2], "ms"));
        // A mean over the repetitions, unlike the median time above, so a single allocating render
        // still shows.
        results.Add(("bytes allocated per 1 s mix", allocated / (double)reps, "B"));

        // The device's last stage: the look-ahead limiter over the same second, in device-sized pieces.
        var limiter = new MasterLimiter();
        var loud = new float[second.Length];
        for (int i = 0; i < loud.Length; i++) loud[i] = second[i] * 8f; // well over the ceiling, so it works throughout
        var work = new float[loud.Length];
        var limitTimes = new List<double>(reps);
        // The first three rounds run unrecorded as warm-up.
        for (int r = 0; r < reps + 3; r++)
        {
            // Refilled before the clock starts, so each round limits the same loud input and the
            // copy is not timed.
            loud.CopyTo(work, 0);
            long start = Stopwatch.GetTimestamp();
            // A piece is 512 stereo frames, or 1,024 floats: 88,200 floats take 87 calls, the last
            // with only 136, hence the Min.
            for (int at = 0; at < work.Length; at += 512 * 2) limiter.Process(work.AsSpan(at, Math.Min(512 * 2, work.Length - at)));
            if (r >= 3) limitTimes.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }
        limitTimes.Sort();
        results.Add(("limit 1 s of loud audio (median)", limitTimes[limitTimes.Count / 2], "ms"));

        // The same sources on the frame clock, drained the way the desktop program does it.
        var device = new float[1024 * 2];
        host.RunFrames(60);
        int frames = quick ? 120 : 600;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            host.Frame();
            while (AudioOutput.QueuedFrames >= 1024) AudioOutput.Render(device);
        }
        results.Add(("bytes allocated per frame (20 sources playing)", (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)frames, "B"));
    }
}
