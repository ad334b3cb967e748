namespace Chiselwork.Engine;

/// <summary>
/// Base of the components that draw something with materials (<see cref="MeshRenderer"/>,
/// <see cref="LineRenderer"/>). <see cref="sharedMaterial"/> is the asset as assigned;
/// <see cref="material"/> makes this renderer's own copy on first use and returns it from then on.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();
    // Which slots hold this renderer's own copy. A clone starts without any: its first `material`
    // read makes a copy of its own, even of a copy it inherited.
    [NotCloned] private bool[]? _ownsMaterial;

    /// <summary>Whether the object casts shadows onto others.</summary>
    public bool castShadows = true;
    /// <summary>Whether shadows of others fall on this object.</summary>
    public bool receiveShadows = true;
    /// <summary>
    /// Keeps the renderer out of every pass (the cameras' and the light's) while it stays enabled:
    /// for what is known to be hidden, such as a piece buried inside a wall.
    /// </summary>
    public bool forceRenderingOff;

    /// <summary>Number of material slots (one per sub-mesh).</summary>
    public int materialCount => _materials.Length;

    /// <summary>The material of slot 0 as assigned (shared with whoever else uses it), or null.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            SetOwned(0, false);
        }
    }

    /// <summary>A copy of the material slots; assigning replaces every slot with the given (shared) materials.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _ownsMaterial = null;
        }
    }

    /// <summary>The material of slot <paramref name="index"/> as assigned, without copying (for drawing).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>
    /// This renderer's own instance of the slot-0 material: made as a copy of the shared one on first
    /// use, then returned unchanged. Editing it changes only this renderer. Assigning a material makes
    /// it this renderer's instance.
    /// </summary>
    public Material? material
    {
        get => InstanceAt(0);
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            SetOwned(0, value is not null);
        }
    }

    /// <summary>Own instances of every slot (copies made on first use); assigning makes them this renderer's instances.</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = InstanceAt(i);
            return result;
        }
        set
        {
            _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _ownsMaterial = new bool[_materials.Length];
            for (int i = 0; i < _materials.Length; i++) _ownsMaterial[i] = _materials[i] is not null;
        }
    }

    /// <summary>True when slot <paramref name="index"/> holds this renderer's own instance.</summary>
    public bool HasOwnMaterial(int index) => _ownsMaterial is not null && (uint)index < (uint)_ownsMaterial.Length && _ownsMaterial[index];

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    private Material? InstanceAt(int index)
    {
        if ((uint)index >= (uint)_materials.Length) return null;
        var shared = _materials[index];
        if (shared is null || HasOwnMaterial(index)) return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        _materials[index] = copy;
        SetOwned(index, true);
        return copy;
    }

    private void SetOwned(int index, bool owned)
    {
        if (_ownsMaterial is null || _ownsMaterial.Length != _materials.Length)
        {
            var flags = new bool[_materials.Length];
            if (_ownsMaterial is not null) Array.Copy(_ownsMaterial, flags, Math.Min(flags.Length, _ownsMaterial.Length));
            _ownsMaterial = flags;
        }
        _ownsMaterial[index] = owned;
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
