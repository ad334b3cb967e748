using Chiselwork.Engine;

namespace Chiselwork.RenderBench;

/// <summary>
/// What the scene puts in front of a renderer in one frame: the mesh renderers the cameras take in,
/// with their vertices and triangles, the biggest meshes by name. Taken once per stage of play, to
/// see where the vertex and pixel work comes from.
/// </summary>
internal static class SceneCensus
{
    private static readonly List<Chiselwork.Engine.Camera> s_cameras = new();

    public static string Take()
    {
        var registry = RenderRegistry.Current;
        registry.GetCamerasInDrawOrder(s_cameras);
        var byName = new Dictionary<string, (int count, long verts, long tris)>();
        int renderers = 0, keptOut = 0; long verts = 0, tris = 0, blendedTris = 0;
        foreach (var cam in s_cameras)
        {
            foreach (var r in registry.Renderers)
            {
                if (r is not MeshRenderer mr || mr.mesh is not Chiselwork.Engine.Mesh mesh) continue;
                if ((cam.cullingMask & (1 << mr.sceneObject.layer)) == 0) continue;
                if (mr.forceRenderingOff) { keptOut++; continue; }
                renderers++;
                int drawnTris = mesh.drawnIndexCount / 3;
                verts += mesh.vertexCount;
                tris += drawnTris;
                var mat = mr.GetSharedMaterial(0);
                if (mat is not null && (mat.isTransparent || mat.renderQueue >= Material.TransparentQueue)) blendedTris += drawnTris;
                string name = mr.sceneObject.name;
                int cut = name.IndexOfAny("0123456789(".ToCharArray());
                if (cut > 0) name = name[..cut];
                byName.TryGetValue(name, out var e);
                byName[name] = (e.count + 1, e.verts + mesh.vertexCount, e.tris + drawnTris);
            }
        }
        var top = byName.OrderByDescending(kv => kv.Value.tris).Take(6)
            .Select(kv => $"{kv.Key} x{kv.Value.count} {kv.Value.tris / 1000.0:F1}k tris");
        return $"{renderers} meshes, {verts / 1000.0:F1}k vertices, {tris / 1000.0:F1}k triangles ({blendedTris / 1000.0:F1}k blended), {keptOut} kept out: {string.Join(", ", top)}";
    }
}
