namespace Chiselwork.Game.Content;

/// <summary>
/// One chunk's standing pieces drawn as a single mesh that holds only the faces a camera or the
/// light can meet (which ones is <see cref="WallBurial"/>'s call); the pieces' own renderers stay off
/// while they stand. Every face of every piece is in the mesh from the start: a refresh writes the
/// triangles of the faces that show to the front of its index array and draws only those, so a
/// piece leaving the wall costs neither new arrays nor a new upload.
/// </summary>
public class WallSurface : Behaviour
{
    [NotCloned] private Mesh m_mesh = new("WallSurface");
    [NotCloned] private MeshRenderer? m_renderer;
    // Per piece of the chunk (its slot): the mesh its vertices were copied from and where they start
    // in the surface (-1 for a piece left out).
    [NotCloned] private Mesh?[] m_sources = Array.Empty<Mesh?>();
    [NotCloned] private int[] m_firstVertex = Array.Empty<int>();
    [NotCloned] private Vector3[] m_offsets = Array.Empty<Vector3>();
    [NotCloned] private int m_written;

    /// <summary>The surface's mesh (every face in it; <see cref="Mesh.drawnIndexCount"/> says how many show).</summary>
    public Mesh mesh => m_mesh;

    /// <summary>Makes the surface of a chunk: a child object drawn with the pieces' material, layer and shadow settings.</summary>
    public static WallSurface Create(DestructibleChunk chunk, MeshRenderer look)
    {
        var surfaceObject = new SceneObject("Surface", chunk.transform) { layer = look.sceneObject.layer };
        var filter = surfaceObject.AddComponent<MeshFilter>();
        var renderer = surfaceObject.AddComponent<MeshRenderer>();
        var surface = surfaceObject.AddComponent<WallSurface>();
        filter.mesh = surface.m_mesh;
        surface.m_renderer = renderer;
        renderer.enabled = false;
        return surface;
    }

    /// <summary>
    /// Takes in the chunk's pieces (null for one left out), with their vertices moved from each
    /// piece into the chunk by its place in it. Nothing is drawn until <see cref="EndFaces"/>.
    /// </summary>
    public void Fill(ShatterChunk?[] pieces, MeshRenderer look)
    {
        var renderer = m_renderer!;
        renderer.sharedMaterial = look.sharedMaterial;
        renderer.castShadows = look.castShadows;
        renderer.receiveShadows = look.receiveShadows;
        sceneObject.layer = look.sceneObject.layer;

        m_sources = new Mesh?[pieces.Length];
        m_firstVertex = new int[pieces.Length];
        m_offsets = new Vector3[pieces.Length];
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            var source = pieces[i]?.m_meshRenderer?.mesh;
            m_sources[i] = source;
            m_firstVertex[i] = source is null ? -1 : vertexCount;
            if (source is null) continue;
            m_offsets[i] = pieces[i]!.transform.localPosition;
            vertexCount += source.vertexCount;
            indexCount += source.triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colours = new Color[vertexCount];
        var triangles = new int[indexCount];
        int at = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            var source = m_sources[i];
            if (source is null) continue;
            CopyVertices(i, source, vertices, normals, uv, colours);
            var t = source.triangles;
            for (int k = 0; k < t.Length; k++) triangles[at++] = t[k] + m_firstVertex[i];
        }
        m_mesh.Clear();
        m_mesh.vertices = vertices;
        m_mesh.normals = normals;
        m_mesh.uv = uv;
        m_mesh.colors = colours;
        m_mesh.triangles = triangles;
        m_mesh.drawnIndexCount = 0;
        renderer.enabled = false;
    }

    /// <summary>Starts writing the faces that show.</summary>
    public void BeginFaces() => m_written = 0;

    /// <summary>
    /// Adds one face of the piece in <paramref name="slot"/>: <paramref name="indexCount"/> indices of
    /// its mesh from <paramref name="firstIndex"/>.
    /// </summary>
    public void AddFace(int slot, int firstIndex, int indexCount)
    {
        var source = m_sources[slot];
        if (source is null) return;
        var from = source.triangles;
        var to = m_mesh.triangles;
        int first = m_firstVertex[slot];
        for (int k = 0; k < indexCount; k++) to[m_written + k] = from[firstIndex + k] + first;
        m_written += indexCount;
    }

    /// <summary>
    /// Draws the faces added since <see cref="BeginFaces"/>; a piece whose renderer took another
    /// mesh of the same shape since (a tint given after the surface was made) is copied again.
    /// </summary>
    public void EndFaces(ShatterChunk?[] pieces)
    {
        var vertices = m_mesh.vertices;
        for (int i = 0; i < m_sources.Length && i < pieces.Length; i++)
        {
            var now = pieces[i]?.m_meshRenderer?.mesh;
            var was = m_sources[i];
            if (was is null || now is null || ReferenceEquals(now, was) || now.vertexCount != was.vertexCount) continue;
            m_sources[i] = now;
            CopyVertices(i, now, vertices, m_mesh.normals, m_mesh.uv, m_mesh.colors);
        }
        m_mesh.MarkModified();
        m_mesh.drawnIndexCount = m_written;
        // With nothing to draw it is kept out of drawing rather than switched off: the renderer keeps
        // such a mesh ready on the GPU, and its first faces to show are written in place mid-play.
        m_renderer!.enabled = true;
        m_renderer.forceRenderingOff = m_written == 0;
    }

    private void CopyVertices(int slot, Mesh source, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colours)
    {
        int first = m_firstVertex[slot];
        var offset = m_offsets[slot];
        var v = source.vertices;
        var n = source.normals;
        var u = source.uv;
        var c = source.colors;
        for (int k = 0; k < v.Length; k++)
        {
            vertices[first + k] = v[k] + offset;
            normals[first + k] = k < n.Length ? n[k] : Vector3.UnitY;
            uv[first + k] = k < u.Length ? u[k] : default;
            colours[first + k] = k < c.Length ? c[k] : Color.white;
        }
    }

    /// <summary>Draws nothing (the pieces draw themselves again).</summary>
    public void Hide()
    {
        if (m_renderer is not null && m_renderer.IsAlive) m_renderer.enabled = false;
    }
}
