using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

// A collider's shape at one scale, centred on its centre of mass: the template that world shapes are
// made from (each body needs its own instances) and the shape that pose queries use directly.
internal sealed class ShapeProto
{
    public enum ShapeKind { Box, Sphere, Convex, Triangles }

    public readonly ShapeKind Kind;
    /// <summary>The centred shape used by queries (null for triangles).</summary>
    public readonly RigidBodyShape? Shape;
    public readonly TriangleMesh? Mesh;
    /// <summary>Where the shape's origin lies in the collider's local frame (world units, collider axes).</summary>
    public readonly Vector3 Com;
    /// <summary>The shape's box in the collider's local frame (world units).</summary>
    public readonly Bounds LocalBounds;
    public readonly float Volume;

    private readonly Vector3 _boxSize;
    private readonly float _radius;
    private TriangleShape[]? _queryTriangles;

    private ShapeProto(ShapeKind kind, RigidBodyShape? shape, TriangleMesh? mesh, Vector3 com, Bounds localBounds, float volume, Vector3 boxSize, float radius)
    {
        Kind = kind;
        Shape = shape;
        Mesh = mesh;
        Com = com;
        LocalBounds = localBounds;
        Volume = volume;
        _boxSize = boxSize;
        _radius = radius;
    }

    public static ShapeProto ForBox(Vector3 fullSize, Vector3 center) =>
        new(ShapeKind.Box, new BoxShape(fullSize.X, fullSize.Y, fullSize.Z), null, center, new Bounds(center, fullSize),
            fullSize.X * fullSize.Y * fullSize.Z, fullSize, 0f);

    public static ShapeProto ForSphere(float radius, Vector3 center) =>
        new(ShapeKind.Sphere, new SphereShape(radius), null, center, new Bounds(center, new Vector3(radius * 2f)),
            4f / 3f * MathF.PI * radius * radius * radius, Vector3.Zero, radius);

    /// <summary>The hull of the points scaled by <paramref name="scale"/>; throws when they span no volume.</summary>
    public static ShapeProto ForPoints(ReadOnlySpan<Vector3> points, Vector3 scale)
    {
        var unique = new HashSet<Vector3>(points.Length);
        var list = new List<Vector3>(points.Length);
        foreach (var p in points)
        {
            var s = p * scale;
            if (!float.IsFinite(s.X + s.Y + s.Z)) throw new ArgumentException($"point {p} is not finite");
            if (unique.Add(s)) list.Add(s);
        }
        if (list.Count < 4) throw new ArgumentException($"{list.Count} distinct points span no volume");
        var span = CollectionsMarshal.AsSpan(list);
        var shape = new PointCloudShape(MemoryMarshal.Cast<Vector3, JVector>(span));
        shape.CalculateMassInertia(out _, out JVector com, out float volume);
        if (!(volume > 1e-12f)) throw new ArgumentException("the points span no volume");
        shape.Shift = -com;
        var min = span[0];
        var max = span[0];
        foreach (var p in span) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new ShapeProto(ShapeKind.Convex, shape, null, com, Bounds.FromMinMax(min, max), volume, Vector3.Zero, 0f);
    }

    /// <summary>The mesh's triangles scaled by <paramref name="scale"/> (degenerate triangles are skipped).</summary>
    public static ShapeProto ForTriangles(Mesh mesh, Vector3 scale)
    {
        var src = mesh.vertices;
        var verts = new Vector3[src.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < src.Length; i++)
        {
            verts[i] = src[i] * scale;
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        var tris = mesh.triangles;
        int[] indices = tris;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the faces inside out: swap the winding back.
            indices = (int[])tris.Clone();
            for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var tm = TriangleMesh.Create<Vector3>(verts, indices, true);
        if (tm.Indices.Length == 0) throw new ArgumentException($"mesh '{mesh.name}' has only degenerate triangles");
        return new ShapeProto(ShapeKind.Triangles, null, tm, Vector3.Zero, Bounds.FromMinMax(min, max), 0f, Vector3.Zero, 0f);
    }

    /// <summary>Number of world shapes one collider gets.</summary>
    public int ShapeCount => Kind == ShapeKind.Triangles ? Mesh!.Indices.Length : 1;

    /// <summary>Fresh shapes for one body, appended to <paramref name="into"/>.</summary>
    public void CreateWorldShapes(List<RigidBodyShape> into)
    {
        switch (Kind)
        {
            case ShapeKind.Box: into.Add(new BoxShape(_boxSize.X, _boxSize.Y, _boxSize.Z)); break;
            case ShapeKind.Sphere: into.Add(new SphereShape(_radius)); break;
            case ShapeKind.Convex: into.Add(((PointCloudShape)Shape!).Clone()); break;
            default:
                int n = Mesh!.Indices.Length;
                for (int i = 0; i < n; i++) into.Add(new TriangleShape(Mesh, i));
                break;
        }
    }

    /// <summary>Fresh shapes for triangles <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of a triangle mesh, appended to <paramref name="into"/>.</summary>
    public void CreateTriangleShapes(List<RigidBodyShape> into, int first, int count)
    {
        for (int i = first; i < first + count; i++) into.Add(new TriangleShape(Mesh!, i));
    }

    /// <summary>Triangle shapes for pose queries against a mesh (made on first use).</summary>
    public TriangleShape[] QueryTriangles
    {
        get
        {
            if (_queryTriangles is null)
            {
                int n = Mesh!.Indices.Length;
                var arr = new TriangleShape[n];
                for (int i = 0; i < n; i++) arr[i] = new TriangleShape(Mesh, i);
                _queryTriangles = arr;
            }
            return _queryTriangles;
        }
    }
}
