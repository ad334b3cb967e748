using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Scenes;

// A close look at how a sculpture is lit: the polished heart, large on screen, on a podium, under
// the game's sun turned to cast soft shadows, with a dusty one beside it (its veil on). Shading
// faults that a full view hides (dark bands, blotches, stair-steps, shadows that float free) show
// here at a glance. Start it with --scene statue.
public static class StatueCheckScene
{
    public const string SceneName = "DesktopStatueCheck";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.backgroundColor = new Color(0.62f, 0.76f, 0.9f);
        camObj.transform.position = new Vector3(0f, 3.4f, -14f);
        camObj.transform.LookAt(new Vector3(0f, 2.4f, 0f));

        // The game's sun (its direction and colour), with shadows.
        var sunObj = new SceneObject("Sun");
        sunObj.transform.rotation = Rotation.Euler(40f, -25f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.intensity = 1.1f;
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.shadows = LightShadows.Soft;

        var podium = new SceneObject("Podium");
        podium.transform.position = new Vector3(0f, -0.6f, 0f);
        podium.transform.localScale = new Vector3(6f, 1.2f, 3f);
        podium.AddComponent<MeshFilter>().mesh = TestMeshes.Cube([]);
        var stone = new Material(ShaderKind.Lit, "Podium") { color = new Color(0.86f, 0.84f, 0.8f) };
        stone.SetFloat(Material.SmoothnessProperty, 0.25f);
        podium.AddComponent<MeshRenderer>().sharedMaterial = stone;

        Statue(new Vector3(-1.4f, 0f, 0f), polished: true);
        Statue(new Vector3(2.3f, 0f, 1.5f), polished: false);
    }

    private static void Statue(Vector3 at, bool polished)
    {
        var id = SculptureId.Heart;
        var statue = new SceneObject(polished ? "Polished heart" : "Dusty heart");
        statue.transform.position = at;
        statue.transform.rotation = Rotation.Euler(0f, polished ? 0f : -30f, 0f);
        statue.AddComponent<MeshFilter>().mesh = SculptureLibrary.Get(id);
        var material = SculptureLibrary.CreateMaterial(id);
        material.SetFloat(Material.SmoothnessProperty, polished ? 1f : 0f);
        statue.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (polished) return;
        var veil = new SceneObject("Dust", statue.transform);
        veil.AddComponent<MeshFilter>().mesh = SculptureLibrary.Veil(id);
        var veilRenderer = veil.AddComponent<MeshRenderer>();
        veilRenderer.sharedMaterial = SculptureLibrary.CreateVeilMaterial(id);
        veilRenderer.castShadows = false;
    }
}
