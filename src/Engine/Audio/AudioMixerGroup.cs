namespace Chiselwork.Engine;

/// <summary>
/// A named bus of an <see cref="AudioMixer"/>: sound sources routed to it are scaled by its volume and
/// by the volumes of every group above it. Made with <see cref="AudioMixer.CreateGroup"/>.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent is null ? name : parent.path + "/" + name;
        parent?._children.Add(this);
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer audioMixer { get; }
    /// <summary>The group this one feeds into, or null for the mixer's master group.</summary>
    public AudioMixerGroup? parent { get; }
    public IReadOnlyList<AudioMixerGroup> children => _children;
    /// <summary>Names from the master group down, joined by '/' ("Master/SFX/Chisel1").</summary>
    public string path { get; }

    /// <summary>Linear gain, 0 (silent) to 1 (unchanged) and up to 4 for a boost; snapshots set it.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 4f) : 0f;
    }

    /// <summary>Silences the group and everything routed through it.</summary>
    public bool mute;

    /// <summary>The gain a source routed here gets: this group's volume times every parent's (0 if any is muted).</summary>
    public float effectiveVolume
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.parent)
            {
                if (x.mute) return 0f;
                g *= x._volume;
            }
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup '{path}'";
}
