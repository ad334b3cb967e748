/// <summary>The material a chunk takes in levels of one type.</summary>
[Serializable]
public struct ChunkType
{
    public LevelManager.LEVEL_TYPE type;
    public Material material;
    public Mesh[] updatedMeshes;
}
