/*
 * Draws every camera's view of the registered mesh renderers with plain raylib calls. Draw walks
 * the cameras in draw order and asks Parts for each mesh's GPU copies; Parts answers from a cache
 * and calls Upload only when the mesh is new or its version has changed. Raylib's window must be
 * open from construction until Dispose, since the default material and the uploads belong to its
 * graphics context.
 */
using System.Numerics;
using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Engine;
using Raylib_cs;
using EngineMesh = Chiselwork.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Chiselwork.RenderBench;

/// <summary>
/// The yardstick: the engine's scene drawn the way raylib offers out of the box. Every enabled mesh
/// a camera's layers take in goes through DrawMesh with raylib's default material and shader (vertex
/// colours times the material's colour, no lighting, no shadows, no culling, no sorting), each mesh
/// uploaded once as raylib meshes. The wall is drawn piece by piece, every piece of it: its
/// surfaces are the game's own way of drawing those same pieces, so the yardstick leaves them out.
/// </summary>
internal sealed unsafe class NaiveRenderer : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so each engine mesh has its own uploads. An entry stays until
    /// Dispose, even if its mesh is no longer drawn.
    /// </summary>
    private readonly Dictionary<EngineMesh, (int version, RlMesh[] parts)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Chiselwork.Engine.Camera> _cameras = new();
    private Raylib_cs.Material _material = Raylib.LoadMaterialDefault();

    public void Draw(int width, int height)
    {
        // Flushes what raylib has batched so far, which would otherwise be drawn later under the
        // camera matrices and viewport set below.
        Rlgl.DrawRenderBatchActive();
        var registry = RenderRegistry.Current;
        registry.GetCamerasInDrawOrder(_cameras);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        foreach (var cam in _cameras)
        {
            var vp = ScreenSpace.ViewportPixels(cam.rect, width, height);
            if (vp.IsEmpty) continue;
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            // Clearing ignores the viewport, so the scissor keeps it to this camera's rectangle
            // and spares what earlier cameras drew.
            if (cam.clearColor)
            {
                var bg = cam.backgroundColor;
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
            }
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
            Rlgl.EnableDepthTest();
            var renderers = registry.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer mr || mr.mesh is not EngineMesh mesh) continue;
                if (mr.GetComponent<Chiselwork.Game.Content.WallSurface>() is not null) continue;
                // The mask has one bit per layer: layer 3 is drawn only if the bit worth 8 is set.
                if ((cam.cullingMask & (1 << mr.sceneObject.layer)) == 0) continue;
                var c = mr.GetSharedMaterial(0)?.color ?? Chiselwork.Engine.Color.white;
                // One material serves all draws, so its colour must be set before each; white
                // leaves vertex colours unchanged.
                _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                var model = Matrix4x4.Transpose(mr.transform.localToWorldMatrix);
                foreach (var part in Parts(mesh)) Raylib.DrawMesh(part, _material, model);
            }
        }
        // Puts back the matrices, full viewport and depth state, so that later 2D drawing lands in
        // window coordinates.
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
    }

    private RlMesh[] Parts(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var held) && held.version == mesh.Version) return held.parts;
        // Reached with parts only when the version is stale; for a mesh not yet seen, held is the
        // default and its parts are null.
        if (held.parts is not null) foreach (var p in held.parts) Raylib.UnloadMesh(p);
        var parts = Upload(mesh);
        _meshes[mesh] = (mesh.Version, parts);
        return parts;
    }

    private static RlMesh[] Upload(EngineMesh mesh)
    {
        var tris = mesh.triangles;
        // The unsigned cast catches negatives too: -1 becomes 4294967295. One bad index rejects
        // the whole mesh, and the empty result is cached until the version changes.
        foreach (int t in tris) if ((uint)t >= (uint)mesh.vertexCount) return [];
        // Raylib's indices are 16-bit, so a large mesh needs several parts, each with its own
        // vertex numbering.
        var split = MeshSplitter.Split(tris, mesh.vertexCount);
        var normals = mesh.normals.Length == mesh.vertexCount ? null : VertexPacker.SmoothNormals(mesh);
        var result = new RlMesh[split.Count];
        for (int k = 0; k < split.Count; k++)
        {
            var packed = VertexPacker.Pack(mesh, split[k], normals);
            var m = new RlMesh(packed.Length, split[k].Indices.Length / 3);
            // The arrays must exist before the spans below are taken; UnloadMesh later frees them
            // along with the GPU buffers.
            m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices(); m.AllocTexCoords();
            var v = m.VerticesAs<Vector3>(); var n = m.NormalsAs<Vector3>(); var col = m.ColorsAs<Raylib_cs.Color>(); var uv = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < packed.Length; i++)
            {
                v[i] = packed[i].Position; n[i] = packed[i].Normal; uv[i] = packed[i].Uv;
                // Red is in the lowest byte: 0xFF204080 gives R 0x80, G 0x40, B 0x20, A 0xFF.
                uint c = packed[i].Color;
                col[i] = new Raylib_cs.Color((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            }
            split[k].Indices.CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            result[k] = m;
        }
        return result;
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 becomes 128, and 1 stays 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var (_, parts) in _meshes.Values) foreach (var p in parts) Raylib.UnloadMesh(p);
        _meshes.Clear();
    }
}
