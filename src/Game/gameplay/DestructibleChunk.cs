/// <summary>One chunk of the wall: a handful of breakable pieces; it goes when its last piece is counted.</summary>
public class DestructibleChunk : Behaviour
{
    /// <summary>
    /// Shared by all chunks and read only in SetupChunk, so a change does not resize chunks already
    /// set up.
    /// </summary>
    public static float s_chunkSize = 1.0f;

    public Body? m_rigidBody;
    public Collider[] m_colliders = Array.Empty<Collider>();
    public ChunkType[] m_particleTypes = Array.Empty<ChunkType>();
    public Renderer[] m_renderers = Array.Empty<Renderer>();
    public ShatterChunk[] m_shatterChunks = Array.Empty<ShatterChunk>();
    public LevelManager.LEVEL_TYPE m_chunkType;
    public ChunkParent? m_chunkParent;
    public int m_chunkIndex;
    /// <summary>
    /// ChunkParent reads this at set-up for its total and then every frame for what is left.
    /// </summary>
    public int m_shatterPiecesLeft;

    public void SetupChunk(LevelManager.LEVEL_TYPE type, ChunkParent chunkParent, int index)
    {
        transform.localScale = Vector3.One * s_chunkSize;
        m_chunkIndex = index;
        m_chunkParent = chunkParent;
        m_chunkType = type;
        for (int t = 0; t < m_particleTypes.Length; t++)
        {
            // No match leaves the renderers' materials as they are; if two entries match, the
            // later one wins.
            if (m_particleTypes[t].type != type) continue;
            var material = m_particleTypes[t].material;
            for (int r = 0; r < m_renderers.Length; r++)
            {
                var renderer = m_renderers[r];
                if (renderer is null) continue;
                // Each slot gets the same material: a renderer with three slots gets three copies
                // of the reference, and one with none still gets one.
                int slots = Math.Max(1, renderer.sharedMaterials.Length);
                var list = new Material[slots];
                for (int s = 0; s < slots; s++) list[s] = material;
                renderer.sharedMaterials = list;
            }
        }
        // Each piece receives its array position, the index by which ShatterPieceHit finds the
        // matching collider.
        for (int i = 0; i < m_shatterChunks.Length; i++) m_shatterChunks[i].Config(i, this);
        m_shatterPiecesLeft = m_shatterChunks.Length;
    }

    public void Smash()
    {
        for (int i = 0; i < m_shatterChunks.Length; i++)
        {
            var piece = m_shatterChunks[i];
            // Smash does not lower the count itself; that happens in ShatterPieceHit.
            if (piece.IsAlive) piece.HitByTool(true, true);
        }
    }

    public int GetShatterCount() => m_shatterPiecesLeft;

    /// <summary>Counts one piece as gone; the chunk disappears, with every piece, when none is left.</summary>
    public void ShatterPieceHit(int indexOfHit)
    {
        // Call this once per piece: repeats are not detected, so a second call for the same index
        // takes off another one.
        m_shatterPiecesLeft -= 1;
        // An index outside the collider array, or an empty slot, still counts as a lost piece;
        // only the collider step is skipped.
        if (indexOfHit >= 0 && indexOfHit < m_colliders.Length && m_colliders[indexOfHit] is not null)
            m_colliders[indexOfHit].enabled = false;
        if (m_shatterPiecesLeft == 0) EngineObject.Destroy(sceneObject);
    }
}
