namespace Chiselwork.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (an asset: clones of this object share it).</summary>
    public Mesh? mesh;

    /// <summary>The same mesh as <see cref="mesh"/>; meshes are always shared.</summary>
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
