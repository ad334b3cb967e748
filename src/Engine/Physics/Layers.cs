namespace Chiselwork.Engine;

/// <summary>The 32 named layers that scene objects are put on (physics queries and collisions filter by them).</summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;
    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by ray casts with the default mask.</summary>
    public const int IgnoreRaycast = 2;

    private static readonly string[] s_names = new string[Count];

    static Layers()
    {
        Reset();
        EngineHost.RegisterStaticReset(Reset);
    }

    internal static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names a layer; false (and an error in the log) for an index outside 0..31, an empty name or a name already used elsewhere.</summary>
    public static bool Define(int layer, string name)
    {
        if (layer < 0 || layer >= Count)
        {
            Log.Error($"Layers.Define: layer {layer} for '{name}' is outside 0..31");
            return false;
        }
        if (string.IsNullOrEmpty(name))
        {
            Log.Error($"Layers.Define: layer {layer} needs a name");
            return false;
        }
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Log.Error($"Layers.Define: '{name}' already names layer {existing}");
            return false;
        }
        s_names[layer] = name;
        return true;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer ("" for an unnamed layer or an index outside 0..31).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";
}
