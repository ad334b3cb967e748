/*
 * Checks how SceneManager replaces, adds and refuses scenes. Each test registers a name with a
 * callback that creates the scene's objects, loads it by name and then looks the objects up with
 * SceneObject.Find. A load asked for between frames takes effect at once, while one asked for
 * inside a behaviour's Update waits for the end of the frame.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class ScenesTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keep_across_loads_survives_a_replace_and_everything_else_goes()
    {
        // Objects created in the callback belong to the scene being loaded, so "temporary" goes
        // with it, while "kept" has opted out.
        SceneManager.Register("one", _ => { new SceneObject("temporary"); new SceneObject("kept").KeepAcrossLoads(); });
        SceneManager.Register("two", _ => new SceneObject("fresh"));
        SceneManager.LoadScene("one");
        var temporary = SceneObject.Find("temporary")!;
        var kept = SceneObject.Find("kept")!;
        SceneManager.LoadScene("two");
        Assert.False(temporary.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Equal("two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end()
    {
        SceneManager.Register("next", _ => new SceneObject("next-object"));
        var loader = new SceneObject("loader").AddComponent<Loader>();
        _host.Frame();
        Assert.True(loader.sawOldSceneAfterLoad);
        // The loader was part of the scene that got replaced, so it is destroyed along with it.
        Assert.False(loader.IsAlive);
        Assert.NotNull(SceneObject.Find("next-object"));
    }

    private sealed class Loader : Behaviour
    {
        public bool sawOldSceneAfterLoad;
        protected internal override void Update()
        {
            SceneManager.LoadScene("next");
            // Becomes true only if Update ran and the new object did not exist yet right after the
            // request.
            sawOldSceneAfterLoad = SceneObject.Find("next-object") is null;
        }
    }

    [Fact]
    public void Additive_load_keeps_the_current_scene()
    {
        SceneManager.Register("base", _ => new SceneObject("base-object"));
        SceneManager.Register("extra", _ => new SceneObject("extra-object"));
        SceneManager.LoadScene("base");
        SceneManager.LoadScene("extra", LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("base-object"));
        Assert.Equal("extra", SceneObject.Find("extra-object")!.scene!.name);
        // "base" replaced the scene that was there at startup, and "extra" was added beside it,
        // which makes two.
        Assert.Equal(2, SceneManager.sceneCount);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        var so = new SceneObject("stays");
        int errors = Log.ErrorCount;
        SceneManager.LoadScene("no-such-scene");
        Assert.True(so.IsAlive);
        // An unregistered name costs one logged error and no exception, and the current scene's
        // objects stay alive.
        Assert.Equal(errors + 1, Log.ErrorCount);
    }
}
