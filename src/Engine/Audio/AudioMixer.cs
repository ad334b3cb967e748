namespace Chiselwork.Engine;

/// <summary>
/// A tree of <see cref="AudioMixerGroup"/>s under one master group, and the snapshots that set their
/// volumes. <see cref="groups"/> lists the groups depth first, each parent before its children, in
/// the order they were made under it; that order is what <see cref="FindMatchingGroups"/> returns.
/// </summary>
public sealed class AudioMixer : Asset
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();

    // The running transition: volumes at its start, its target and its progress in seconds.
    private float[] _fromVolumes = Array.Empty<float>();
    private AudioMixerSnapshot? _target;
    private float _transitionTime, _transitionElapsed;

    /// <summary>A mixer with only its master group.</summary>
    public AudioMixer(string name = "Mixer", string masterName = "Master")
    {
        this.name = name;
        masterGroup = new AudioMixerGroup(this, masterName, null);
        _groups.Add(masterGroup);
    }

    /// <summary>The root of the group tree.</summary>
    public AudioMixerGroup masterGroup { get; }

    /// <summary>Every group, depth first from the master group.</summary>
    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> snapshots => _snapshots;

    /// <summary>The snapshot last made current (by a finished or running transition), or null.</summary>
    public AudioMixerSnapshot? currentSnapshot { get; private set; }

    /// <summary>True while a timed transition is running.</summary>
    public bool isTransitioning => _target is not null;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null), after its existing children.</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= masterGroup;
        if (!ReferenceEquals(parent.audioMixer, this))
            throw new ArgumentException($"Mixer '{this.name}': parent group '{parent.path}' belongs to mixer '{parent.audioMixer.name}'");
        // Depth-first order: the new group goes after the parent's last descendant.
        int at = _groups.IndexOf(parent) + 1;
        while (at < _groups.Count && IsBelow(_groups[at], parent)) at++;
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Insert(at, group);
        return group;
    }

    private static bool IsBelow(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>A new snapshot holding every group's current volume.</summary>
    public AudioMixerSnapshot CreateSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name);
        foreach (var g in _groups) s.SetVolume(g, g.volume);
        _snapshots.Add(s);
        return s;
    }

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/> (ordinal), in mixer order; the empty
    /// text matches every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string? subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return _groups.ToArray();
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>The first snapshot with exactly this name, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in _snapshots)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>Moves every group's volume to <paramref name="snapshot"/>'s over <paramref name="timeToReach"/> seconds of game time.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float timeToReach)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!ReferenceEquals(snapshot.audioMixer, this))
        {
            Log.Error($"Mixer '{name}': snapshot '{snapshot.name}' belongs to mixer '{snapshot.audioMixer.name}'");
            return;
        }
        currentSnapshot = snapshot;
        if (!(timeToReach > 0f))
        {
            _target = null;
            foreach (var g in _groups) g.volume = snapshot.GetVolume(g);
            return;
        }
        if (_fromVolumes.Length != _groups.Count) _fromVolumes = new float[_groups.Count];
        for (int i = 0; i < _groups.Count; i++) _fromVolumes[i] = _groups[i].volume;
        _target = snapshot;
        _transitionTime = timeToReach;
        _transitionElapsed = 0f;
        AudioSystem.Current.TrackTransition(this);
    }

    /// <summary>Advances a running transition; false once it has finished.</summary>
    internal bool AdvanceTransition(float seconds)
    {
        var target = _target;
        if (target is null) return false;
        _transitionElapsed += seconds;
        float t = _transitionElapsed >= _transitionTime ? 1f : _transitionElapsed / _transitionTime;
        int n = Math.Min(_groups.Count, _fromVolumes.Length);
        for (int i = 0; i < n; i++) _groups[i].volume = Mathf.LerpUnclamped(_fromVolumes[i], target.GetVolume(_groups[i]), t);
        if (t < 1f) return true;
        for (int i = n; i < _groups.Count; i++) _groups[i].volume = target.GetVolume(_groups[i]);
        _target = null;
        return false;
    }

    public override string ToString() => $"AudioMixer '{name}' ({_groups.Count} groups)";
}
