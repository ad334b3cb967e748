using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chiselwork.Engine;

/// <summary>
/// The software mixer: renders every playing <see cref="SoundSource"/> through its mixer group chain
/// into interleaved stereo float samples at 44.1 kHz. Clips of any rate and pitch are resampled
/// linearly; gain changes are ramped across a block so that fades and snapshot changes do not click;
/// the sum is clipped softly above 0.8. Rendering allocates nothing. Main thread only.
/// </summary>
public sealed class AudioMixerRenderer
{
    /// <summary>Output frames mixed at a time; gains are ramped across each block.</summary>
    public const int BlockFrames = 256;
    /// <summary>Level above which the output bends smoothly towards ±1 instead of clipping hard.</summary>
    public const float SoftClipKnee = 0.8f;

    private const double FixedOne = 4294967296.0;
    private const float FractionScale = 1f / 16777216f;

    // Stereo voices add into _mix (interleaved), mono voices into _mono: one add per frame instead of two.
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly float[] _mono = new float[BlockFrames];
    // Room for every channel a game plays at once, so that starting a sound never grows the list.
    private readonly List<SoundSource> _sources = new(64);

    /// <summary>Sources the mixer is rendering (playing, paused or waiting for their delay).</summary>
    public int sourceCount => _sources.Count;

    internal void Add(SoundSource s)
    {
        if (s._inMixer) return;
        s._inMixer = true;
        _sources.Add(s);
    }

    /// <summary>Renders <paramref name="interleavedStereo"/>.Length / 2 frames, advancing every playing source.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(interleavedStereo.Slice(done * 2, n * 2), n);
            done += n;
        }
        if ((interleavedStereo.Length & 1) == 1) interleavedStereo[^1] = 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> destination, int frames)
    {
        var mix = _mix;
        var mono = _mono;
        Array.Clear(mix, 0, frames * 2);
        Array.Clear(mono, 0, frames);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!MixSource(s, mix, mono, frames))
            {
                s._inMixer = false;
                int last = _sources.Count - 1;
                _sources[i] = _sources[last];
                _sources.RemoveAt(last);
                i--;
            }
        }
        for (int i = 0; i < frames; i++)
        {
            float m = mono[i];
            destination[i * 2] = SoftClip(mix[i * 2] + m);
            destination[i * 2 + 1] = SoftClip(mix[i * 2 + 1] + m);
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
    private static bool MixSource(SoundSource s, float[] mix, float[] mono, int frames)
    {
        if (s._destroyed) { s._state = SoundSource.State.Stopped; s._oneShotCount = 0; return false; }
        if (s._state == SoundSource.State.Paused) return true;

        float gain = s.mute ? 0f : s.volume * (s.outputGroup?.effectiveVolume ?? 1f);
        float pitch = s.pitch;

        if (s._state == SoundSource.State.Playing)
        {
            var clip = s.clip;
            int start = 0;
            if (s._delayFrames > 0)
            {
                long wait = Math.Min(s._delayFrames, frames);
                s._delayFrames -= wait;
                start = (int)wait;
            }
            if (clip is null) { s._state = SoundSource.State.Stopped; s._position = 0; }
            else if (start < frames)
            {
                if (!MixVoice(clip, ref s._position, pitch, s.loop, gain, ref s._lastGain, mix, mono, start, frames - start))
                {
                    s._state = SoundSource.State.Stopped;
                    s._position = 0;
                }
            }
        }

        var shots = s._oneShots;
        for (int k = 0; k < s._oneShotCount; k++)
        {
            ref var v = ref shots![k];
            if (!MixVoice(v.Clip, ref v.Position, pitch, false, gain * v.VolumeScale, ref v.LastGain, mix, mono, 0, frames))
            {
                Array.Copy(shots, k + 1, shots, k, s._oneShotCount - k - 1);
                s._oneShotCount--;
                shots[s._oneShotCount] = default;
                k--;
            }
        }
        return s._state != SoundSource.State.Stopped || s._oneShotCount > 0;
    }

    // Adds count frames of a clip from position on, resampled by its rate and pitch, with the gain
    // ramped from the last block's to this one's. False when a non-looping clip has ended.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixVoice(AudioClip clip, ref double position, float pitch, bool loop, float gain, ref float lastGain,
        float[] mix, float[] mono, int start, int count)
    {
        int frames = clip.samples;
        double step = pitch * (double)clip.frequency / AudioOutput.sampleRate;
        float g = lastGain < 0f ? gain : lastGain;
        float gStep = (gain - g) / count;
        lastGain = gain;
        double pos = position;
        ref float src = ref MemoryMarshal.GetArrayDataReference(clip.data);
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
                var data = clip.data;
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
