using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Rendering;

/// <summary>The vertex layout on the GPU: position, normal, colour (bytes), texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct PackedVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public Vector2 Uv;

    public const int Size = 36;
    public const int NormalOffset = 12, ColorOffset = 24, UvOffset = 28;
}

/// <summary>Builds the GPU vertices of one mesh part; missing normals, colours or UVs get sensible defaults.</summary>
public static class VertexPacker
{
    public static PackedVertex[] Pack(Mesh mesh, MeshPart part, Vector3[]? normals)
    {
        var v = mesh.vertices;
        var n = normals ?? (mesh.normals.Length == v.Length ? mesh.normals : null);
        var c = mesh.colors.Length == v.Length ? mesh.colors : null;
        var uv = mesh.uv.Length == v.Length ? mesh.uv : null;
        var src = part.SourceVertices;
        var result = new PackedVertex[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            int s = src[i];
            result[i] = new PackedVertex
            {
                Position = v[s],
                Normal = n is null ? Vector3.UnitY : n[s],
                Color = c is null ? 0xFFFFFFFFu : PackColor(c[s]),
                Uv = uv is null ? Vector2.Zero : uv[s],
            };
        }
        return result;
    }

    /// <summary>Packs every vertex of a mesh that has its own normals into <paramref name="into"/> (of the mesh's vertex count).</summary>
    public static void PackAll(Mesh mesh, PackedVertex[] into)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var c = mesh.colors.Length == v.Length ? mesh.colors : null;
        var uv = mesh.uv.Length == v.Length ? mesh.uv : null;
        for (int i = 0; i < v.Length; i++)
        {
            into[i] = new PackedVertex
            {
                Position = v[i],
                Normal = n[i],
                Color = c is null ? 0xFFFFFFFFu : PackColor(c[i]),
                Uv = uv is null ? Vector2.Zero : uv[i],
            };
        }
    }

    /// <summary>Smooth normals for a mesh that has none (the mesh itself is left as it is).</summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var fn = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += fn; n[t[i + 1]] += fn; n[t[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>RGBA bytes in memory order (r first).</summary>
    public static uint PackColor(Color c)
    {
        uint r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        return r | g << 8 | b << 16 | a << 24;
    }

    private static uint ToByte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
