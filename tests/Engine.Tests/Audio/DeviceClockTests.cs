using System.Diagnostics;
using Chiselwork.Engine;
using static Chiselwork.Engine.Tests.Audio.AudioTestKit;

namespace Chiselwork.Engine.Tests.Audio;

/// <summary>The sound on a device's clock: a thread pulls the mix at the device's pace while the main thread runs slow frames.</summary>
public class DeviceClockTests
{
    private const int DeviceChunk = 441; // 10 ms a pull, as the desktop's device asks

    // Stands in for a sound device: takes a chunk every 10 ms of real time and keeps what it got.
    private sealed class PacedDevice : IDisposable
    {
        private readonly AudioDeviceFeed _feed;
        private readonly Thread _thread;
        private volatile bool _running = true;
        private readonly float[] _heard;
        private long _frames;

        public PacedDevice(AudioDeviceFeed feed, float seconds)
        {
            _feed = feed;
            _heard = new float[(int)(seconds * AudioOutput.SampleRate) * 2 + DeviceChunk * 4];
            _thread = new Thread(Run) { IsBackground = true, Name = "Test device" };
            _thread.Start();
        }

        /// <summary>Frames the device has taken so far.</summary>
        public long Frames => Volatile.Read(ref _frames);

        public ReadOnlySpan<float> Heard => _heard.AsSpan(0, (int)Frames * 2);

        private void Run()
        {
            var clock = Stopwatch.StartNew();
            while (_running && (_frames + DeviceChunk) * 2 <= _heard.Length)
            {
                _feed.Pull(_heard.AsSpan((int)_frames * 2, DeviceChunk * 2));
                Volatile.Write(ref _frames, _frames + DeviceChunk);
                double due = _frames / (double)AudioOutput.SampleRate;
                while (_running && clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            _running = false;
            _thread.Join();
        }
    }

    [Fact]
    public void Slow_and_stalled_frames_do_not_break_the_sound_and_commands_still_arrive_in_time()
    {
        using var host = Host();
        // A rising ramp that wraps every second: any gap, repeat or skip shows as a jump between neighbours.
        var ramp = new float[AudioOutput.SampleRate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = -0.5f + i / (float)ramp.Length;
        var music = Source(AudioClip.Create("ramp", ramp, 1, AudioOutput.SampleRate));
        music.loop = true;
        music.Play();
        var blip = Source(Level(0.05f, 0.05f));
        using var feed = AudioSystem.Current.StartDeviceClock();
        using var device = new PacedDevice(feed, 2.5f);

        // 10 frames a second, one stall of 250 ms, and a one-shot asked for in the middle of it all.
        long askedAt = -1;
        for (int frame = 0; frame < 18; frame++)
        {
            Thread.Sleep(frame == 8 ? 250 : 100);
            if (frame == 10)
            {
                askedAt = device.Frames;
                blip.PlayOneShot(blip.clip);
            }
            host.Frame(frame == 8 ? 0.25f : 0.1f);
        }
        device.Dispose();
        var heard = device.Heard.ToArray();

        Assert.Equal(0, feed.Underruns);
        int start = 0;
        while (start < heard.Length / 2 && heard[start * 2] == 0f) start++;
        Assert.True(heard.Length / 2 - start > AudioOutput.SampleRate, $"only {heard.Length / 2 - start} frames heard");
        float step = 1f / ramp.Length, blipLevel = 0.05f;
        int blipAt = -1;
        for (int i = start + 1; i < heard.Length / 2; i++)
        {
            float d = heard[i * 2] - heard[i * 2 - 1 * 2];
            if (MathF.Abs(d - step) < 1e-4f || MathF.Abs(d + 1f - step) < 1e-4f) continue; // steady, or the ramp's wrap
            if (blipAt < 0 && MathF.Abs(d - step - blipLevel) < 1e-3f) { blipAt = i; continue; }
            if (blipAt > 0 && MathF.Abs(d - step + blipLevel) < 1e-3f) continue; // the one-shot's end
            Assert.Fail($"jump of {d} at frame {i}");
        }
        // The one-shot is mixed no further ahead of the device than the feed's lead, plus one pull and the limiter's delay.
        Assert.True(blipAt > 0, "the one-shot was never heard");
        long bound = askedAt + DeviceChunk + AudioDeviceFeed.LeadFrames + AudioMixerRenderer.BlockFrames + MasterLimiter.DelayFrames;
        Assert.True(blipAt <= bound, $"the one-shot asked for at device frame {askedAt} sounded at {blipAt} (at most {bound})");
        Assert.False(blip.isPlaying, "the one-shot's end reached its source");
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_finished_clip_stops_its_source_on_the_device_clock_and_a_paused_app_is_heard_as_silence_not_as_gaps()
    {
        using var host = Host();
        var source = Source(Level(0.2f, 0.1f));
        using var feed = AudioSystem.Current.StartDeviceClock();
        source.Play();
        var buffer = new float[DeviceChunk * 2];
        // A device that takes sound as fast as it is mixed: the clip plays through in 0.1 s of pulls.
        for (int i = 0; i < 20 && source.isPlaying; i++)
        {
            feed.Pull(buffer);
            host.Frame(0.01f);
        }
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        source.loop = true;
        source.Play();
        host.Pause(true);
        Assert.Equal(0, feed.Pull(buffer));
        Assert.Equal(0f, Peak(buffer));
        Assert.Equal(0, feed.Underruns);
        host.Pause(false);
        Assert.Equal(DeviceChunk, feed.Pull(buffer));
        Assert.Equal(0, feed.Underruns);
    }

    [Fact]
    public void Game_code_talks_to_the_mix_without_allocating()
    {
        using var host = Host();
        var clip = Level(0.1f, 0.5f);
        var sources = new SoundSource[8];
        for (int i = 0; i < sources.Length; i++) sources[i] = Source(clip);
        using var feed = AudioSystem.Current.StartDeviceClock();
        void Round()
        {
            foreach (var s in sources)
            {
                s.volume = 0.5f;
                s.Play();
                s.PlayOneShot(clip, 0.5f);
                s.time = 0.1f;
                s.Pause();
                s.UnPause();
                _ = s.isPlaying;
            }
            host.Frame();
            foreach (var s in sources) s.Stop();
        }
        Round(); // the first round makes each source's mix state once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 20; r++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_command_queue_hands_over_every_command_in_order_across_threads()
    {
        var queue = new AudioCommandQueue();
        var voice = new SourceVoice();
        const int count = 200_000;
        int next = 0;
        string? fault = null;
        var reader = new Thread(() =>
        {
            while (next < count)
            {
                if (!queue.TryRead(out var c)) { Thread.SpinWait(20); continue; }
                if (c.Serial != next || !ReferenceEquals(c.Voice, voice) || c.Position != next * 0.5) { fault = $"command {next} arrived as {c.Serial}"; return; }
                next++;
            }
        });
        reader.Start();
        for (int i = 0; i < count; i++)
            while (!queue.TryWrite(new AudioCommand { Kind = AudioCommandKind.Params, Voice = voice, Serial = i, Position = i * 0.5 })) Thread.SpinWait(20);
        reader.Join();
        Assert.Null(fault);
        Assert.Equal(count, next);
        Assert.Equal(0, queue.Count);
    }
}
