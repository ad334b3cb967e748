namespace ZVGameplay;

/// <summary>Placement marker of a chained track piece: where the next piece attaches. This game places none.</summary>
public class Chunk : Behaviour
{
    public Vector3 m_endPoint;
    public Vector3 m_helperLinesOffset;
    public bool m_drawGizmos = true;

    public Vector3 EndPoint => m_endPoint;

    public void HandleCleanChunks() => EngineObject.Destroy(sceneObject);
}
