/// <summary>
/// The wall: built at load time from chunks at listed offsets and from three wall sections; counts
/// the pieces still in place every frame and turns them into the completion fraction.
/// </summary>
public class ChunkParent : Behaviour
{
    private const int SECTION_COUNT = 3;

    public Vector2 m_sizeOfSquare;
    public DestructibleChunk? m_chunkTemplate;
    public List<Vector3> m_chunkPositions = new();
    public SceneObject[] m_wallSections = Array.Empty<SceneObject>();
    /// <summary>
    /// Keyed by the listed offset for template chunks and by the child's local position for section
    /// chunks.
    /// </summary>
    public Dictionary<Vector3, DestructibleChunk> m_chunks = new();
    /// <summary>
    /// Counts breakable pieces, not chunks: AddChunk sums each chunk's starting piece count, and
    /// the total stays fixed while pieces break.
    /// </summary>
    public int m_totalChunks;
    /// <summary>
    /// Progress towards the level's required share, not towards an empty wall: 1 means the
    /// requirement is met, and a requirement below 1 lets it rise past 1.
    /// </summary>
    public float m_percentComplete;
    private Level? m_level;
    public bool isInitialised;

    // Every chunk in build order; the map above is keyed by placement, this list is what gets counted.
    private readonly List<DestructibleChunk> m_allChunks = new();

    internal IReadOnlyList<DestructibleChunk> AllChunks => m_allChunks;

    public void Config(Level level, LevelManager.LEVEL_TYPE type, Vector3 wallSpawnPosition)
    {
        m_level = level;
        int index = 0;
        if (m_chunkTemplate is null && m_chunkPositions.Count > 0)
            Log.Error($"ChunkParent '{name}': {m_chunkPositions.Count} chunk positions but no chunk template");
        else
        {
            for (int i = 0; i < m_chunkPositions.Count; i++)
            {
                var offset = m_chunkPositions[i];
                var chunk = EngineObject.Instantiate(m_chunkTemplate!, transform, false);
                if (chunk is null) continue;
                // The offset is added along world axes, so a rotation or scale on this object does
                // not move the chunk's placement.
                chunk.transform.position = transform.position + offset;
                // Whole quarter turns about each axis vary the look while a cube-shaped chunk
                // keeps filling the same cell.
                int a = GameRandom.Range(0, 4), b = GameRandom.Range(0, 4), c = GameRandom.Range(0, 4);
                chunk.transform.rotation = Rotation.Euler(90f * a, 90f * b, 90f * c);
                // SetupChunk must come before AddChunk, because it sets the piece count that
                // AddChunk adds to the total.
                chunk.SetupChunk(type, this, index);
                AddChunk(offset, chunk);
                index++;
            }
        }

        if (m_wallSections.Length < SECTION_COUNT)
            Log.Error($"ChunkParent '{name}': needs {SECTION_COUNT} wall sections, has {m_wallSections.Length}");
        int sections = Math.Min(SECTION_COUNT, m_wallSections.Length);
        for (int s = 0; s < sections; s++)
        {
            if (m_wallSections[s] is null) continue;
            var section = EngineObject.Instantiate(m_wallSections[s], transform, false);
            if (section is null) continue;
            int children = section.transform.childCount;
            for (int k = 0; k < children; k++)
            {
                var child = section.transform.GetChild(k);
                var chunk = child.sceneObject.GetComponent<DestructibleChunk>();
                if (chunk is null)
                {
                    Log.Error($"ChunkParent '{name}': child '{child.name}' of section '{section.name}' has no DestructibleChunk");
                    continue;
                }
                // Numbering carries on from the chunks before: with index at 10, a section of five
                // children gets 10 to 14 and the next starts at 15. A child without a
                // DestructibleChunk leaves its number unused.
                chunk.SetupChunk(type, this, index + k);
                AddChunk(child.localPosition, chunk);
            }
            index += children;
        }
        // Set last, so Update does not work out a fraction from a half-built wall.
        isInitialised = true;
    }

    private void AddChunk(Vector3 key, DestructibleChunk chunk)
    {
        // A repeated placement is a data fault: the chunk still belongs to the wall and is counted.
        if (!m_chunks.TryAdd(key, chunk))
            Log.Error($"ChunkParent '{name}': two chunks share the placement {key}; '{chunk.name}' is kept out of the placement map");
        m_allChunks.Add(chunk);
        m_totalChunks += chunk.m_shatterPiecesLeft;
    }

    public float GetLevelPercent() => m_percentComplete;

    /// <summary>Smashes every chunk still standing.</summary>
    public void HammerHit()
    {
        for (int i = 0; i < m_allChunks.Count; i++)
        {
            // Smashed chunks stay in the list, so the index loop holds even if a chunk is
            // destroyed during it; those already gone are skipped.
            var chunk = m_allChunks[i];
            if (chunk.IsAlive) chunk.Smash();
        }
    }

    protected override void Update()
    {
        if (!isInitialised) return;
        float left = 0f;
        for (int i = 0; i < m_allChunks.Count; i++)
        {
            var chunk = m_allChunks[i];
            // A destroyed chunk adds nothing, so its pieces count as removed.
            if (chunk.IsAlive) left += chunk.m_shatterPiecesLeft;
        }
        float min = m_level is not null ? m_level.MinCompletionPercent : 1f;
        // With 200 pieces, a minimum of 0.8 and 40 left, this gives 160 / 160 = 1, and
        // Level.Update then starts the hammer stage. A wall without pieces gives 0 / 0, which is
        // not a number.
        m_percentComplete = (m_totalChunks - left) / (min * m_totalChunks);
    }
}
