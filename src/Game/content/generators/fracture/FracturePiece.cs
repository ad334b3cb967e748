namespace Chiselwork.Game.Content;

/// <summary>One convex piece of a fractured unit cube.</summary>
public sealed class FracturePiece
{
    /// <summary>Where the piece's centre of mass sits in the cube (the cube spans -0.5 to 0.5).</summary>
    public Vector3 m_localPosition;
    /// <summary>Flat-shaded closed mesh, relative to the centre of mass.</summary>
    public Mesh m_mesh = new();
    /// <summary>The same piece in several tones (the first is <see cref="m_mesh"/>), for a wall whose pieces differ.</summary>
    public Mesh[] m_tintedMeshes = Array.Empty<Mesh>();
    /// <summary>The corners of the piece relative to its centre of mass: its convex collider.</summary>
    public Vector3[] m_hullPoints = Array.Empty<Vector3>();
    /// <summary>Volume in cubic units; the pieces of one cube add up to 1.</summary>
    public float m_volume;
    /// <summary>Every face of the piece with what lies against it (for telling which pieces a wall buries).</summary>
    public PieceFace[] m_faces = Array.Empty<PieceFace>();

    /// <summary>Mass for a material density (mass per cubic unit).</summary>
    public float Mass(float density) => m_volume * density;
}
