using System.Threading.Tasks;

namespace ZVAudio;

/// <summary>A clip of the sound list with its own volume.</summary>
[Serializable]
public class AudioClipReference
{
    /// <summary>The clip; may be missing, and then nothing plays.</summary>
    public AudioClip? audioClip;
    /// <summary>Multiplies the playback volume.</summary>
    public float volume = 1.0f;
    // A clip still being made (music synthesized in the background): taken as the clip once made.
    private Task<AudioClip?>? m_coming;

    public AudioClipReference() { }

    public AudioClipReference(AudioClip? audioClip, float volume = 1.0f)
    {
        this.audioClip = audioClip;
        this.volume = volume;
    }

    /// <summary>
    /// A reference to a clip still being made. Until it is, nothing plays from it; a channel asked to
    /// play it starts it as soon as it is made.
    /// </summary>
    public static AudioClipReference Coming(Task<AudioClip?> clip, float volume = 1.0f) => new() { m_coming = clip, volume = volume };

    /// <summary>True while the clip is still being made. Read on the main thread, which takes the clip once it is.</summary>
    public bool isComing
    {
        get
        {
            TakeIfMade();
            return m_coming is not null;
        }
    }

    /// <summary>Waits until the clip is made, and gives it (for tools and tests: the game never waits).</summary>
    public AudioClip? WaitForClip()
    {
        try { m_coming?.Wait(); }
        catch (AggregateException) { } // reported when taken
        TakeIfMade();
        return audioClip;
    }

    private void TakeIfMade()
    {
        if (m_coming is not { IsCompleted: true } made) return;
        m_coming = null;
        if (made.IsCompletedSuccessfully) audioClip = made.Result;
        else Log.Error($"A clip of the sound list could not be made, so it stays silent: {made.Exception?.GetBaseException().Message}");
    }
}
