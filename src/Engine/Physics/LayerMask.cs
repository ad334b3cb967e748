namespace Chiselwork.Engine;

/// <summary>A set of layers as a bit mask (bit n set: layer n included).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;
    /// <summary>No layer.</summary>
    public const int Nothing = 0;
    /// <summary>What ray casts test when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>The bits.</summary>
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; a name that is no layer is reported and left out.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0) Log.Warning($"LayerMask.GetMask: there is no layer named '{name}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    /// <summary>The name of a layer.</summary>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>True when the mask includes <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < Layers.Count && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask 0x{value:X8}";
}
