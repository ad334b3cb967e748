namespace Chiselwork.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] private MeshFilter? _filter;

    /// <summary>The mesh filter on this object (cached), or null.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (_filter is null || !_filter.IsAlive || !ReferenceEquals(_filter.Owner, Owner)) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh this renderer draws, or null.</summary>
    public Mesh? mesh => meshFilter?.mesh;

    /// <summary>The mesh's bounds carried into world space (an empty box at the object without a mesh).</summary>
    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            var local = m?.bounds ?? default;
            return local.Transformed(transform.localToWorldMatrix);
        }
    }
}
