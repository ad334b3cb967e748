using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chiselwork.Engine;

/// <summary>
/// The software mixer: renders every playing <see cref="SoundSource"/> at the gain its mixer group
/// chain gives it into interleaved stereo float samples at 44.1 kHz. Clips of any rate and pitch are
/// resampled linearly; gain changes are ramped across a block so that fades and snapshot changes do
/// not click. Game code never touches the mix directly: sources send it commands through a lock-free
/// queue, which it applies before each block, so it may run on a thread of its own (see
/// <see cref="AudioDeviceFeed"/>). One thread renders at a time. Rendering allocates nothing.
/// </summary>
public sealed class AudioMixerRenderer
{
    /// <summary>Output frames mixed at a time; gains are ramped across each block.</summary>
    public const int BlockFrames = 256;
    /// <summary>Level above which <see cref="Render"/>'s output bends smoothly towards ±1 instead of clipping hard.</summary>
    public const float SoftClipKnee = 0.8f;

    private const double FixedOne = 4294967296.0;
    private const float FractionScale = 1f / 16777216f;

    // Stereo voices add into _mix (interleaved), mono voices into _mono: one add per frame instead of two.
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly float[] _mono = new float[BlockFrames];
    // Room for every channel a game plays at once and its passing one-shot sources, so that starting
    // a sound does not grow the list on the mixing thread.
    private readonly List<SourceVoice> _voices = new(256);
    private volatile int _voiceCount;
    private volatile bool _sounding;
    private long _playStamp;

    internal AudioCommandQueue Commands { get; } = new();

    /// <summary>Sources the mixer is rendering (playing, paused or waiting for their delay).</summary>
    public int SourceCount => _voiceCount;

    /// <summary>True when the last mixed block had a source playing (not paused): silence then is a gap.</summary>
    public bool IsSounding => _sounding;

    /// <summary>
    /// Renders <paramref name="interleavedStereo"/>.Length / 2 frames, advancing every playing source,
    /// with the sum bent softly below full scale (the output of the frame clock and of tools).
    /// </summary>
    public void Render(Span<float> interleavedStereo) => Render(interleavedStereo, softClip: true);

    /// <summary>Renders frames as <see cref="Render(Span{float})"/>; without <paramref name="softClip"/> the sum is left as it is, for a limiter after it.</summary>
    internal void Render(Span<float> interleavedStereo, bool softClip)
    {
        int frames = interleavedStereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            ApplyCommands();
            RenderBlock(interleavedStereo.Slice(done * 2, n * 2), n, softClip);
            done += n;
        }
        if ((interleavedStereo.Length & 1) == 1) interleavedStereo[^1] = 0f;
    }

    /// <summary>When the earliest undelayed Play applied since the last call was asked for (Stopwatch time), or 0.</summary>
    internal long TakePlayStamp()
    {
        long stamp = _playStamp;
        _playStamp = 0;
        return stamp;
    }

    /// <summary>Applies every command sent so far (done before each block; the frame clock also does it when the queue fills).</summary>
    internal void ApplyCommands()
    {
        var queue = Commands;
        while (queue.TryRead(out var c)) Apply(in c);
    }

    private void Apply(in AudioCommand c)
    {
        var v = c.Voice;
        switch (c.Kind)
        {
            case AudioCommandKind.Play:
                v.Clip = c.Clip;
                v.Position = c.Position;
                v.DelayFrames = c.Delay;
                v.Loop = c.Loop;
                v.Gain = c.Gain;
                v.Pitch = c.Pitch;
                v.LastGain = -1f;
                v.GainFramesLeft = 0;
                v.Serial = c.Serial;
                v.MainState = SourceVoice.State.Playing;
                v.PublishPosition();
                if (c.Stamp != 0 && _playStamp == 0) _playStamp = c.Stamp;
                Add(v);
                break;
            case AudioCommandKind.OneShot:
            {
                var shots = v.Shots!;
                if (v.ShotCount == shots.Length)
                {
                    Array.Copy(shots, 1, shots, 0, v.ShotCount - 1); // the oldest makes room
                    v.ShotCount--;
                    v.PublishShotsDone(1);
                }
                shots[v.ShotCount++] = new OneShotVoice(c.Clip!, c.Scale);
                v.Gain = c.Gain;
                v.Pitch = c.Pitch;
                Add(v);
                break;
            }
            case AudioCommandKind.StopMain:
                StopMain(v);
                break;
            case AudioCommandKind.Stop:
                StopMain(v);
                StopShots(v);
                break;
            case AudioCommandKind.Pause:
                if (v.MainState == SourceVoice.State.Playing) v.MainState = SourceVoice.State.Paused;
                break;
            case AudioCommandKind.UnPause:
                if (v.MainState == SourceVoice.State.Paused)
                {
                    v.MainState = SourceVoice.State.Playing;
                    v.Gain = c.Gain;
                    v.LastGain = -1f;
                    v.GainFramesLeft = 0;
                }
                break;
            case AudioCommandKind.Seek:
                v.Serial = c.Serial;
                if (v.MainState == SourceVoice.State.Stopped) v.PublishEnded(); // it ended before the seek arrived
                else
                {
                    v.Position = c.Position;
                    v.PublishPosition();
                }
                break;
            case AudioCommandKind.Params:
                v.Gain = c.Gain;
                v.GainFramesLeft = c.Delay;
                v.Pitch = c.Pitch;
                v.Loop = c.Loop;
                break;
        }
    }

    private static void StopMain(SourceVoice v)
    {
        v.MainState = SourceVoice.State.Stopped;
        v.Position = 0;
        v.DelayFrames = 0;
        v.PublishPosition();
        v.PublishEnded();
    }

    private static void StopShots(SourceVoice v)
    {
        if (v.ShotCount == 0) return;
        Array.Clear(v.Shots!, 0, v.ShotCount);
        v.PublishShotsDone(v.ShotCount);
        v.ShotCount = 0;
    }

    private void Add(SourceVoice v)
    {
        if (v.InMixer) return;
        v.InMixer = true;
        _voices.Add(v);
        _voiceCount = _voices.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> destination, int frames, bool softClip)
    {
        var mix = _mix;
        var mono = _mono;
        Array.Clear(mix, 0, frames * 2);
        Array.Clear(mono, 0, frames);
        bool sounding = false;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            sounding |= v.MainState != SourceVoice.State.Paused;
            if (!MixSource(v, mix, mono, frames))
            {
                v.InMixer = false;
                int last = _voices.Count - 1;
                _voices[i] = _voices[last];
                _voices.RemoveAt(last);
                i--;
            }
        }
        _voiceCount = _voices.Count;
        _sounding = sounding;
        if (softClip)
        {
            for (int i = 0; i < frames; i++)
            {
                float m = mono[i];
                destination[i * 2] = SoftClip(mix[i * 2] + m);
                destination[i * 2 + 1] = SoftClip(mix[i * 2 + 1] + m);
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                float m = mono[i];
                destination[i * 2] = mix[i * 2] + m;
                destination[i * 2 + 1] = mix[i * 2 + 1] + m;
            }
        }
    }

    /// <summary>Bends levels above the knee smoothly towards ±1 (the slope is continuous at the knee).</summary>
    public static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        const float room = 1f - SoftClipKnee;
        float bent = SoftClipKnee + room * MathF.Tanh((a - SoftClipKnee) / room);
        return x < 0f ? -bent : bent;
    }

    // Mixes one block of a source; false once it has nothing more to play.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixSource(SourceVoice v, float[] mix, float[] mono, int frames)
    {
        if (v.MainState == SourceVoice.State.Paused) return true;
        float pitch = v.Pitch;
        // The source's gain glides to its latest value over the frames the command gave, so that a
        // fade sent once a frame is smooth however long the frames are; each block ramps its share.
        float from = v.LastGain < 0f ? v.Gain : v.LastGain, gain;
        if (v.GainFramesLeft > frames)
        {
            gain = from + (v.Gain - from) * frames / v.GainFramesLeft;
            v.GainFramesLeft -= frames;
        }
        else
        {
            gain = v.Gain;
            v.GainFramesLeft = 0;
        }
        v.LastGain = gain;

        if (v.MainState == SourceVoice.State.Playing)
        {
            var clip = v.Clip;
            int start = 0;
            if (v.DelayFrames > 0)
            {
                long wait = Math.Min(v.DelayFrames, frames);
                v.DelayFrames -= wait;
                start = (int)wait;
            }
            if (clip is null) StopMain(v);
            else if (start < frames)
            {
                if (!MixVoice(clip, ref v.Position, pitch, v.Loop, gain, ref from, mix, mono, start, frames - start)) StopMain(v);
                else v.PublishPosition();
            }
        }

        var shots = v.Shots;
        int finished = 0;
        for (int k = 0; k < v.ShotCount; k++)
        {
            ref var s = ref shots![k];
            if (!MixVoice(s.Clip, ref s.Position, pitch, false, gain * s.VolumeScale, ref s.LastGain, mix, mono, 0, frames))
            {
                Array.Copy(shots, k + 1, shots, k, v.ShotCount - k - 1);
                v.ShotCount--;
                shots[v.ShotCount] = default;
                finished++;
                k--;
            }
        }
        v.PublishShotsDone(finished);
        return v.MainState != SourceVoice.State.Stopped || v.ShotCount > 0;
    }

    // Adds count frames of a clip from position on, resampled by its rate and pitch, with the gain
    // ramped from the last block's to this one's. False when a non-looping clip has ended.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixVoice(AudioClip clip, ref double position, float pitch, bool loop, float gain, ref float lastGain,
        float[] mix, float[] mono, int start, int count)
    {
        int frames = clip.samples;
        double step = pitch * (double)clip.frequency / AudioOutput.SampleRate;
        float g = lastGain < 0f ? gain : lastGain;
        float gStep = (gain - g) / count;
        lastGain = gain;
        double pos = position;
        ref float src = ref MemoryMarshal.GetArrayDataReference(clip.Data);
        ref float dst = ref MemoryMarshal.GetArrayDataReference(mix);
        ref float dstMono = ref MemoryMarshal.GetArrayDataReference(mono);
        int o = start * 2;
        int end = (start + count) * 2;
        bool stereo = clip.channels == 2;

        while (o < end)
        {
            if (pos >= frames)
            {
                if (!loop) { position = 0; return false; }
                pos %= frames;
            }
            // Frames we can render before the interpolation needs the sample after the last one.
            int remaining = (end - o) / 2;
            // The margin keeps the summed position from reaching the last frame inside the fast loop.
            double room = frames - 1 - 1e-4 - pos;
            int safe;
            if (room <= 0) safe = 0;
            else if (step <= 0) safe = remaining;
            else
            {
                double n = Math.Ceiling(room / step);
                safe = n >= remaining ? remaining : (int)n;
            }

            if (safe > 0)
            {
                // Fixed point (32 fraction bits) is exact enough over a block and much cheaper than doubles.
                long p = (long)(pos * FixedOne);
                long st = (long)(step * FixedOne);
                if (stereo)
                {
                    for (int k = 0; k < safe; k++)
                    {
                        int si = (int)(p >> 32) * 2;
                        float f = (int)((uint)p >> 8) * FractionScale;
                        float l0 = Unsafe.Add(ref src, si), r0 = Unsafe.Add(ref src, si + 1);
                        float l1 = Unsafe.Add(ref src, si + 2), r1 = Unsafe.Add(ref src, si + 3);
                        Unsafe.Add(ref dst, o) += (l0 + (l1 - l0) * f) * g;
                        Unsafe.Add(ref dst, o + 1) += (r0 + (r1 - r0) * f) * g;
                        o += 2; p += st; g += gStep;
                    }
                }
                else
                {
                    int m = o >> 1;
                    for (int k = 0; k < safe; k++)
                    {
                        int i = (int)(p >> 32);
                        float f = (int)((uint)p >> 8) * FractionScale;
                        float a = Unsafe.Add(ref src, i), b = Unsafe.Add(ref src, i + 1);
                        Unsafe.Add(ref dstMono, m + k) += (a + (b - a) * f) * g;
                        p += st; g += gStep;
                    }
                    o += safe * 2;
                }
                pos = p / FixedOne;
                continue;
            }

            // Near the end: interpolate towards the next frame, the first one (looping) or silence.
            {
                int i = (int)pos;
                float f = (float)(pos - i);
                var data = clip.Data;
                bool hasNext = i + 1 < frames;
                if (stereo)
                {
                    float l0 = data[i * 2], r0 = data[i * 2 + 1];
                    float l1 = hasNext ? data[i * 2 + 2] : loop ? data[0] : 0f;
                    float r1 = hasNext ? data[i * 2 + 3] : loop ? data[1] : 0f;
                    mix[o] += (l0 + (l1 - l0) * f) * g;
                    mix[o + 1] += (r0 + (r1 - r0) * f) * g;
                }
                else
                {
                    float a = data[i], b = hasNext ? data[i + 1] : loop ? data[0] : 0f;
                    mono[o >> 1] += (a + (b - a) * f) * g;
                }
                o += 2; pos += step; g += gStep;
            }
        }

        if (!loop && pos >= frames) { position = 0; return false; }
        if (loop && pos >= frames) pos %= frames;
        position = pos;
        return true;
    }
}
