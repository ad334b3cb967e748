/*
 * Pins down the rules of SceneSingleton through three small managers: how Instance finds or makes
 * an object, when Init runs, and how a subtype shares the registration of its base. The managers
 * count their Init calls in static fields, which outlive a host, so the constructor sets them to
 * zero after making a fresh host for each test. Objects are created directly in that host, with no
 * scene loaded.
 */
using System.Collections;
using Chiselwork.Engine;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Startup;

public sealed class CountingManager : SceneSingleton<CountingManager>
{
    public static int InitCount;
    /// <summary>
    /// Counts per object, where InitCount counts across instances, so a test can tell which one was
    /// initialised.
    /// </summary>
    public int InitsOnThis;

    protected override void Init()
    {
        InitCount++;
        InitsOnThis++;
    }
}

public class BaseManager : SceneSingleton<BaseManager>
{
    public static int InitCount;
    protected override void Init() => InitCount++;
}

/// <summary>
/// Inherits the singleton of BaseManager, so it registers in BaseManager's place and has no
/// registration of its own.
/// </summary>
public sealed class DerivedManager : BaseManager
{
}

public class SceneSingletonTests : IDisposable
{
    private readonly EngineHost m_host;

    public SceneSingletonTests()
    {
        m_host = TestHost.Create();
        CountingManager.InitCount = 0;
        BaseManager.InitCount = 0;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Instance_makes_one_object_named_after_the_type_and_runs_init_once()
    {
        var first = CountingManager.Instance;
        var second = CountingManager.Instance;
        Assert.Same(first, second);
        Assert.Equal(typeof(CountingManager).FullName, first.name);
        Assert.Equal(1, CountingManager.InitCount);
        Assert.True(first.sceneObject.keepsAcrossLoads);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_found_and_a_second_one_removed_at_once()
    {
        var placed = new SceneObject("Placed").AddComponent<CountingManager>();
        Assert.Same(placed, CountingManager.Instance);
        Assert.Equal(1, placed.InitsOnThis);

        var other = new SceneObject("Other");
        var duplicate = other.AddComponent<CountingManager>();
        // The second component is already dead when AddComponent returns, without a frame passing;
        // its object stays.
        Assert.False(duplicate.IsAlive);
        Assert.True(other.IsAlive);
        Assert.Equal(0, duplicate.InitsOnThis);
        Assert.Equal(1, CountingManager.InitCount);
    }

    [Fact]
    public void After_its_object_is_destroyed_a_new_instance_is_made_without_init()
    {
        var first = CountingManager.Instance;
        EngineObject.DestroyNow(first.sceneObject);
        var again = CountingManager.Instance;
        Assert.NotSame(first, again);
        Assert.True(again.IsAlive);
        // Still 1, so the replacement did not run Init, and set-up done there is not repeated for
        // it.
        Assert.Equal(1, CountingManager.InitCount);
    }

    [Fact]
    public void Nothing_is_made_while_the_application_quits()
    {
        var first = CountingManager.Instance;
        m_host.Quit();
        EngineObject.DestroyNow(first.sceneObject);
        // Either null or a destroyed object passes here; the lookup below shows that no new object
        // was made.
        Assert.False(CountingManager.Instance?.IsAlive ?? false);
        Assert.Null(EngineObject.FindFirstObjectByType<CountingManager>());
    }

    [Fact]
    public void A_typed_lookup_finds_or_makes_the_subtype()
    {
        var made = BaseManager.GetTypedInstance<DerivedManager>();
        Assert.NotNull(made);
        Assert.Equal(typeof(DerivedManager).FullName, made!.name);
        // The subtype now fills the base's slot, so the plain Instance returns it and makes no
        // second manager.
        Assert.Same(made, BaseManager.Instance);
        Assert.Equal(1, BaseManager.InitCount);
    }

    [Fact]
    public void A_typed_lookup_finds_the_subtype_placed_in_the_scene()
    {
        var placed = new SceneObject("Placed manager").AddComponent<DerivedManager>();
        Assert.Same(placed, BaseManager.GetTypedInstance<DerivedManager>());
        Assert.Same(placed, BaseManager.Instance);
        var all = new List<BaseManager>();
        EngineObject.FindObjectsByType(all);
        Assert.Single(all);
        Assert.Equal(1, BaseManager.InitCount);
    }

    [Fact]
    public void A_typed_lookup_of_a_subtype_the_registered_manager_is_not_gives_none()
    {
        var registered = BaseManager.Instance;
        // A plain BaseManager already holds the slot and is not a DerivedManager, so the lookup
        // gives null and leaves the registration as it is.
        Assert.Null(BaseManager.GetTypedInstance<DerivedManager>());
        Assert.Same(registered, BaseManager.Instance);
    }

    [Fact]
    public void Singletons_start_fresh_in_a_new_host()
    {
        var first = CountingManager.Instance;
        // The test class's own Dispose disposes this host once more, so EngineHost has to accept a
        // second call.
        m_host.Dispose();
        using var next = TestHost.Create();
        CountingManager.InitCount = 0;
        var fresh = CountingManager.Instance;
        Assert.NotSame(first, fresh);
        Assert.Equal(1, CountingManager.InitCount);
    }

    [Fact]
    public void Routine_helper_runs_routines_for_plain_objects()
    {
        int steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var routine = RoutineHelper.Instance.Run(Count());
        m_host.RunFrames(3);
        RoutineHelper.Instance.Stop(routine);
        int seen = steps;
        m_host.RunFrames(3);
        // One step runs inside Run, up to the first yield, and each of the three frames adds one:
        // 1 + 3 = 4.
        Assert.Equal(4, seen);
        Assert.Equal(seen, steps);
    }
}
