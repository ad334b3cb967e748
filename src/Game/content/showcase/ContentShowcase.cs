using Chiselwork.Engine;

namespace Chiselwork.Game.Content;

// Shows the generated content under the real renderer: the twelve sculptures in two rows (the
// left ones matte and dusty, the right ones polished), and a block of stone chunks and one of
// bush chunks, each chunk a different fracture variant, with some pieces pulled out. Start it
// with --scene Showcase.
public static class ContentShowcase
{
    public const string SceneName = "Showcase";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        ShowcaseStage.Build(40f, ArtLibrary.PALETTES[0].m_top, new Vector3(0f, 3f, -34f), new Vector3(0f, 2.2f, 0f), new Vector3(45f, -30f, 0f));

        var ids = SculptureLibrary.All;
        for (int i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            int column = i % 6, row = i / 6;
            var at = new Vector3(-12.5f + column * 5f, row == 0 ? 6f : -2.5f, 0f);
            var statue = new SceneObject(id.ToString());
            statue.transform.position = at;
            statue.transform.rotation = Rotation.Euler(0f, -15f, 0f);
            statue.AddComponent<MeshFilter>().mesh = SculptureLibrary.Get(id);
            var material = SculptureLibrary.CreateMaterial(id);
            bool polished = column >= 3;
            material.SetFloat(Material.SmoothnessProperty, polished ? 1f : 0f);
            statue.AddComponent<MeshRenderer>().sharedMaterial = material;
            if (!polished)
            {
                var veil = new SceneObject(id + " dust", statue.transform);
                veil.transform.localPosition = Vector3.Zero;
                veil.transform.localRotation = Quaternion.Identity;
                veil.AddComponent<MeshFilter>().mesh = SculptureLibrary.Veil(id);
                var veilRenderer = veil.AddComponent<MeshRenderer>();
                veilRenderer.sharedMaterial = SculptureLibrary.CreateVeilMaterial(id);
                veilRenderer.castShadows = false;
            }
        }

        ChunkBlock(new Vector3(-16.5f, -4f, -4f), StoneLook.LOOK);
        ChunkBlock(new Vector3(14.5f, -4f, -4f), BushLook.LOOK);
    }

    /// <summary>A 2 x 3 block of chunks, the top ones with their pieces pulled apart.</summary>
    private static void ChunkBlock(Vector3 origin, ChunkLook look)
    {
        var variants = ChunkFracture.Variants;
        int n = 0;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++)
            {
                var variant = variants[n++ % variants.Count];
                var chunk = new SceneObject($"{look.m_name} chunk {n}");
                chunk.transform.position = origin + new Vector3(x, y, 0f);
                chunk.transform.rotation = Rotation.Euler(0f, 90f * n, 0f);
                float spread = y == 2 ? 1.6f : 1f;
                foreach (var piece in variant.m_pieces)
                {
                    var p = new SceneObject("Piece", chunk.transform);
                    p.transform.localPosition = piece.m_localPosition * spread;
                    p.transform.localRotation = Quaternion.Identity;
                    p.AddComponent<MeshFilter>().mesh = piece.m_mesh;
                    p.AddComponent<MeshRenderer>().sharedMaterial = look.Material;
                }
            }
    }
}
