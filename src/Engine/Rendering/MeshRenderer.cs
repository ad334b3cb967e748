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
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        // Extents of a transformed box: the absolute matrix applied to the half sizes.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}
