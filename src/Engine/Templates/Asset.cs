namespace Chiselwork.Engine;

/// <summary>
/// Base of shared assets (meshes, materials, clips, sprites, data assets): Instantiate never copies
/// them; clones keep pointing at the same asset.
/// </summary>
public abstract class Asset
{
    /// <summary>Name for logs and lookups.</summary>
    public string name = "";
}

/// <summary>A data asset configured by content code (a level list, a sound list, a palette).</summary>
public abstract class DataAsset : Asset;
