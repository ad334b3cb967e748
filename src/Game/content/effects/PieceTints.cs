namespace Chiselwork.Game.Content;

/// <summary>
/// Gives each piece of a chunk one of its fracture's tones, picked from where the chunk stands, so
/// that the wall is a mix of lighter and darker pieces instead of one chunk repeated in a grid.
/// </summary>
public class PieceTints : Behaviour
{
    /// <summary>The seed of the fracture variant the chunk's pieces come from.</summary>
    public int m_fractureSeed;

    protected override void Start()
    {
        FractureVariant? variant = null;
        var variants = ChunkFracture.Variants;
        for (int i = 0; i < variants.Count; i++)
            if (variants[i].m_seed == m_fractureSeed) { variant = variants[i]; break; }
        if (variant is null) return;
        var p = transform.position;
        uint h = (uint)MathF.Round(p.X * 2f) * 73856093u ^ (uint)MathF.Round(p.Y * 2f) * 19349663u ^ (uint)MathF.Round(p.Z * 2f) * 83492791u;
        var t = transform;
        int count = Math.Min(t.childCount, variant.m_pieces.Count);
        for (int i = 0; i < count; i++)
        {
            var tinted = variant.m_pieces[i].m_tintedMeshes;
            if (tinted.Length == 0) continue;
            var filter = t.GetChild(i).GetComponent<MeshFilter>();
            if (filter is null) continue;
            uint k = (h + (uint)i * 2654435761u) * 2246822519u;
            filter.mesh = tinted[(int)((k >> 16) % (uint)tinted.Length)];
        }
    }
}
