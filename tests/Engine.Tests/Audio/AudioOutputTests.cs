using Chiselwork.Engine;
using static Chiselwork.Engine.Tests.Audio.AudioTestKit;

namespace Chiselwork.Engine.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void A_device_draining_in_buffers_gets_an_unbroken_stream()
    {
        using var host = Host();
        // A slow ramp: any dropped or repeated stretch shows as a jump between neighbours.
        var ramp = new float[44100 * 2];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = -0.5f + i / (float)ramp.Length;
        var source = Source(AudioClip.Create("ramp", ramp, 1, 44100));
        source.Play();

        const int deviceBuffer = 1024;
        var buffer = new float[deviceBuffer * 2];
        var heard = new List<float>();
        double deviceClock = 0, frameClock = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Frame();
            frameClock += 1.0 / 60.0;
            // The device asks for a buffer whenever its clock has used one up, one frame behind.
            while (deviceClock + deviceBuffer / 44100.0 <= frameClock - 1.0 / 60.0)
            {
                int real = AudioOutput.Render(buffer);
                for (int i = 0; i < real * 2; i += 2) heard.Add(buffer[i]);
                deviceClock += deviceBuffer / 44100.0;
            }
        }

        Assert.True(heard.Count > 44100, $"heard {heard.Count} frames");
        float step = 1f / ramp.Length;
        for (int i = 1; i < heard.Count; i++) Assert.True(MathF.Abs(heard[i] - heard[i - 1] - step) < 1e-4f, $"jump at frame {i}");
        Assert.Equal(0, AudioSystem.Current.DroppedFrames);
    }

    [Fact]
    public void Without_a_consumer_the_queue_stays_bounded()
    {
        using var host = Host();
        Source(Level(0.1f, 5f)).Play();
        host.RunSeconds(3f);
        Assert.True(AudioOutput.QueuedFrames <= AudioSystem.MinQueueLimitFrames);
        Assert.True(AudioSystem.Current.DroppedFrames > 0);
        var empty = new float[64];
        Assert.Equal(32, AudioOutput.Render(empty));
    }
}
