using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>
/// Walls of a chosen number of pieces, made of the real chunk template around the real model of an
/// authored level: its own chunk placements first, then full layers in front of them, so that every
/// wall is a wall the game could have. Each is loaded as a level and smashed by the real hammer.
/// </summary>
internal static class CostCurve
{
    public static SceneObject WallLevel(Level source, int pieces)
    {
        var sourceWall = source.m_wallChunk!;
        var chunkTemplate = sourceWall.m_chunkTemplate!;
        int perChunk = Math.Max(1, chunkTemplate.m_shatterChunks.Length);
        int chunks = (pieces + perChunk - 1) / perChunk;

        var root = Template.Create($"Bench-Wall-{pieces}");
        var level = root.AddComponent<Level>();
        level.m_levelType = source.m_levelType;
        level.m_minCompletionPercent = 1f;
        var wall = new SceneObject("Wall", root.transform).AddComponent<ChunkParent>();
        level.m_wallChunk = wall;
        wall.m_chunkTemplate = chunkTemplate;
        wall.m_sizeOfSquare = sourceWall.m_sizeOfSquare;
        wall.m_chunkPositions = Placements(sourceWall.m_chunkPositions, chunks);
        wall.m_wallSections = new[] { Template.Create("Bench-SectionA"), Template.Create("Bench-SectionB"), Template.Create("Bench-SectionC") };
        level.m_levelModelsParent = CopyModels(source, root.transform);
        return root;
    }

    // The source's placements first, then whole layers of the same columns and rows in front of the wall.
    private static List<Vector3> Placements(List<Vector3> source, int count)
    {
        var list = new List<Vector3>(count);
        for (int i = 0; i < source.Count && list.Count < count; i++) list.Add(source[i]);
        if (source.Count == 0) source = new List<Vector3> { Vector3.Zero };
        var min = source[0];
        var max = source[0];
        foreach (var p in source) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        for (float z = min.Z - 1f; list.Count < count; z -= 1f)
            for (float y = min.Y; y <= max.Y + 0.01f && list.Count < count; y += 1f)
                for (float x = min.X; x <= max.X + 0.01f && list.Count < count; x += 1f)
                    list.Add(new Vector3(x, y, z));
        return list;
    }

    // The model and its shadow as the source has them: the model's collider is what the pieces hit on their way down.
    private static SceneObject CopyModels(Level source, Transform parent)
    {
        var models = new SceneObject("Models", parent);
        var from = source.m_levelModelsParent!.transform;
        for (int i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i).sceneObject;
            var copy = new SceneObject(child.name, models.transform) { tag = child.tag, layer = child.layer };
            copy.transform.localPosition = child.transform.localPosition;
            copy.transform.localRotation = child.transform.localRotation;
            copy.transform.localScale = child.transform.localScale;
            var filter = child.GetComponent<MeshFilter>();
            if (filter is not null) copy.AddComponent<MeshFilter>().mesh = filter.mesh;
            var renderer = child.GetComponent<MeshRenderer>();
            if (renderer is not null) copy.AddComponent<MeshRenderer>().sharedMaterial = renderer.sharedMaterial;
            var collider = child.GetComponent<MeshCollider>();
            if (collider is not null) copy.AddComponent<MeshCollider>().sharedMesh = collider.sharedMesh;
        }
        return models;
    }
}
