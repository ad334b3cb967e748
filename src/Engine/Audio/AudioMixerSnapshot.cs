namespace Chiselwork.Engine;

/// <summary>
/// A stored set of group volumes of an <see cref="AudioMixer"/>. Making it current
/// (<see cref="TransitionTo"/>) moves every group's volume to the snapshot's over a time. A group the
/// snapshot has no volume for goes to full volume (1).
/// </summary>
public sealed class AudioMixerSnapshot : Asset
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        audioMixer = mixer;
        this.name = name;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>Sets the volume this snapshot gives <paramref name="group"/> (a group of the same mixer).</summary>
    public void SetVolume(AudioMixerGroup group, float volume)
    {
        if (!ReferenceEquals(group.audioMixer, audioMixer))
        {
            Log.Error($"Snapshot '{name}' of mixer '{audioMixer.name}': group '{group.path}' belongs to mixer '{group.audioMixer.name}'");
            return;
        }
        _volumes[group] = float.IsFinite(volume) ? Mathf.Clamp(volume, 0f, 4f) : 0f;
    }

    /// <summary>The volume this snapshot gives <paramref name="group"/>.</summary>
    public float GetVolume(AudioMixerGroup group) => _volumes.TryGetValue(group, out var v) ? v : 1f;

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds (0 or less: at once).</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionTo(this, timeToReach);

    public override string ToString() => $"AudioMixerSnapshot '{name}'";
}
