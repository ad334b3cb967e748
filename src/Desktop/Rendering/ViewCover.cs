namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Whether an opaque flat surface of a camera's pass (the backdrop) is drawn over every pixel of its
/// view, so that the view's colour needs no clearing first: in software OpenGL a colour clear is a
/// pass over every pixel. Candidates are the opaque surfaces a pass found with no edge in sight;
/// each is then checked exactly: it covers the view's square, every one of its triangles faces the
/// camera (none is culled), and its depth across the view lies inside the depth range (none of it
/// is clipped, and it passes the depth test against a cleared depth).
/// </summary>
internal sealed class ViewCover
{
    // Depth in normalised device coordinates must stay this far inside -1..1.
    private const float DepthMargin = 1e-4f;

    private readonly List<(Mesh Mesh, Matrix4x4 Model, bool Mirrored)> _candidates = new(8);

    public void Clear() => _candidates.Clear();

    /// <summary>Adds an opaque surface the pass will draw, whose mesh is flat and may cover the view.</summary>
    public void Consider(Mesh mesh, in Matrix4x4 model, bool mirrored)
    {
        // Beyond the room kept, a backdrop is left to the clear (the list never grows in play).
        if (_candidates.Count < _candidates.Capacity) _candidates.Add((mesh, model, mirrored));
    }

    /// <summary>True when one of the candidates fills every pixel of the view under <paramref name="viewProj"/>.</summary>
    public bool Filled(in Matrix4x4 viewProj)
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (mesh, model, mirrored) = _candidates[i];
            if (Fills(mesh, model, viewProj, mirrored)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a flat mesh drawn with back faces culled (outward faces clockwise on screen, the other
    /// way when <paramref name="mirrored"/>) fills every pixel of the view.
    /// </summary>
    public static bool Fills(Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProj, bool mirrored)
    {
        if (!EdgeArea.MayCoverView(mesh) || !EdgeArea.FlatMeshCoversView(mesh, model, viewProj)) return false;
        ReadOnlySpan<int> tris = mesh.triangles.AsSpan(0, mesh.drawnIndexCount);
        var verts = mesh.vertices;
        var toClip = model * viewProj;
        bool plane = false;
        float a = 0f, b = 0f, c = 0f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            // Every vertex is in front of the eye (the cover test checked): these divide safely.
            var p0 = Ndc(verts[tris[t]], toClip);
            var p1 = Ndc(verts[tris[t + 1]], toClip);
            var p2 = Ndc(verts[tris[t + 2]], toClip);
            float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
            if (MathF.Abs(area) < 1e-12f) continue;
            // Counter-clockwise on screen is culled unless the transform mirrors.
            if (area > 0f != mirrored) return false;
            if (plane) continue;
            // On a plane, depth is affine in screen position: z = a x + b y + c.
            a = ((p1.Z - p0.Z) * (p2.Y - p0.Y) - (p2.Z - p0.Z) * (p1.Y - p0.Y)) / area;
            b = ((p2.Z - p0.Z) * (p1.X - p0.X) - (p1.Z - p0.Z) * (p2.X - p0.X)) / area;
            c = p0.Z - a * p0.X - b * p0.Y;
            plane = true;
        }
        if (!plane) return false;
        // Affine, so its extremes over the view's square are at the corners.
        for (int k = 0; k < 4; k++)
        {
            float z = a * ((k & 1) == 0 ? -1f : 1f) + b * ((k & 2) == 0 ? -1f : 1f) + c;
            if (!(z > -1f + DepthMargin && z < 1f - DepthMargin)) return false;
        }
        return true;
    }

    private static Vector3 Ndc(Vector3 v, in Matrix4x4 toClip)
    {
        var clip = Vector4.Transform(new Vector4(v, 1f), toClip);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
