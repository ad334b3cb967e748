/*
 * Covers who owns a material: sharedMaterial hands out the object assigned to the slot, while
 * material makes a copy on first use and puts it in that slot. The tests change one side and then
 * read the other, for single renderers, for cloned templates and for lists of several materials.
 * The last test needs no renderer or host and checks a material's properties, version counter and
 * render queue alone.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class MaterialInstanceTests
{
    private static MeshRenderer MakeRenderer(SceneObject so, Material shared)
    {
        so.AddComponent<MeshFilter>().mesh = new Mesh("m");
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_is_the_renderers_own_copy_and_shared_material_is_not()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var stone = new Material(ShaderKind.Lit, "Stone") { color = Color.gray };
        var a = MakeRenderer(new SceneObject("a"), stone);
        var b = MakeRenderer(new SceneObject("b"), stone);

        var own = a.material!;
        Assert.NotSame(stone, own);
        Assert.Same(own, a.material);          // made once, then kept
        Assert.Same(own, a.sharedMaterial);    // the slot now holds the instance
        Assert.Equal(Color.gray, own.color);

        own.SetFloat(Material.SmoothnessProperty, 0.9f);
        own.color = Color.clear;
        // Still the default smoothness, since the 0.9 went to the copy held by the first renderer.
        Assert.Equal(0.5f, stone.GetFloat(Material.SmoothnessProperty));
        Assert.Equal(Color.gray, stone.color);
        Assert.Same(stone, b.sharedMaterial);

        // The second renderer never asked for its own copy, so this write reaches the common
        // material itself.
        b.sharedMaterial!.SetFloat(Material.SmoothnessProperty, 0.1f);
        Assert.Equal(0.1f, stone.GetFloat(Material.SmoothnessProperty));
    }

    [Fact]
    public void Clones_share_materials_until_one_asks_for_its_own()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var stone = new Material(ShaderKind.Lit, "Stone");
        var template = Template.Create("Piece");
        var original = MakeRenderer(template, stone);
        var inherited = original.material!; // the template's own instance

        var copy = EngineObject.Instantiate(template)!.GetComponent<MeshRenderer>()!;
        // Cloning copies the reference but not the ownership: the copy starts out on the
        // template's instance, and reading material on it must make a further one, or tinting the
        // clone would tint the template.
        Assert.Same(inherited, copy.sharedMaterial);
        var copysOwn = copy.material!;
        Assert.NotSame(inherited, copysOwn);
        copysOwn.color = Color.red;
        Assert.Equal(Color.white, inherited.color);
    }

    [Fact]
    public void Material_lists_keep_their_length_and_ownership()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var bush = new Material(ShaderKind.Lit, "Bush");
        var r = MakeRenderer(new SceneObject("r"), new Material());
        r.sharedMaterials = new Material?[] { bush, bush, bush };
        Assert.Equal(3, r.materialCount);
        var list = r.sharedMaterials;
        list[0] = null; // a copy: the renderer is untouched
        Assert.Same(bush, r.GetSharedMaterial(0));

        var own = r.materials;
        Assert.Equal(3, own.Length);
        Assert.All(own, m => Assert.NotSame(bush, m));
        // All three slots held the same material, yet each gets a separate instance, so one slot
        // can be changed alone.
        Assert.NotSame(own[0], own[1]);
    }

    [Fact]
    public void Properties_and_queues()
    {
        var m = new Material(ShaderKind.Unlit);
        Assert.True(m.HasProperty(Material.ColorProperty));
        Assert.False(m.HasProperty("_Missing"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        int v = m.Version;
        m.SetColor("_EmissionColor", Color.yellow);
        // The version rises on a write, which lets a reader notice changes without comparing
        // values.
        Assert.True(m.Version > v);
        Assert.Equal(Color.yellow, m.GetColor("_EmissionColor"));
        Assert.Equal(Material.TransparentQueue, m.renderQueue);
        // While no queue has been set by hand it follows the shader, so the switch to Lit moves it
        // from transparent to geometry. An explicit 2450 is kept and travels with the copy
        // constructor.
        m.shader = ShaderKind.Lit;
        Assert.Equal(Material.GeometryQueue, m.renderQueue);
        m.renderQueue = 2450;
        Assert.Equal(2450, new Material(m).renderQueue);
    }
}
