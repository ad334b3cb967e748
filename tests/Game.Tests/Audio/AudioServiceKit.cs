using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVAudio;
using ZVCore;

namespace Chiselwork.Game.Tests.Audio;

// Boots the framework's start-up object (save store, facade, audio service with the game's mixer)
// and offers clips whose mixed level is easy to predict.
internal static class AudioServiceKit
{
    public static AudioManager Boot()
    {
        FrameworkScene.Build().sceneObject.SetActive(true);
        return Bootstrap.Instance!.AudioManager!;
    }

    public static AudioClipReference Level(float level, float seconds, float volume = 1f)
    {
        var data = new float[(int)(seconds * 44100)];
        Array.Fill(data, level);
        return new AudioClipReference(AudioClip.Create($"level{level}", data, 1, 44100), volume);
    }

    /// <summary>The last mixed frame's left sample after draining everything queued.</summary>
    public static float LastLevel()
    {
        var buffer = new float[AudioOutput.QueuedFrames * 2];
        AudioOutput.Render(buffer);
        return buffer.Length == 0 ? 0f : buffer[^2];
    }
}
