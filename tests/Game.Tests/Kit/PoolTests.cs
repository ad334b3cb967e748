/*
 * Checks the object pool together with the scene helper, the component search through parents, and
 * the list shuffle. Pool tests build a pool over an inactive parent-held stock, take copies out
 * with GetElement, hand them back with ReturnElement and watch the idle count. Scene tests
 * register builder functions by name and then load, unload or reload them. Shuffle tests seed
 * GameRandom first wherever the resulting order has to be repeatable. Each test opens its own
 * KitTestScene, which also collects the logged errors.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.Extensions;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>A component for pool tests that counts its lifecycle.</summary>
public sealed class PooledMarker : Behaviour
{
    public int awakes;
    public int enables;
    protected override void Awake() => awakes++;
    protected override void OnEnable() => enables++;
}

public class PoolTests
{
    /// <summary>
    /// The idle parent sits at height 100 so that a copy's position tells whether it is still
    /// placed under that parent or has moved with another one.
    /// </summary>
    private static (Pool pool, PooledMarker template, Transform idleParent) MakePool(bool dynamic, int initialSize)
    {
        var template = Template.Create("Coin").AddComponent<PooledMarker>();
        var idle = new SceneObject("Idle copies").transform;
        idle.position = new Vector3(0, 100, 0);
        return (new Pool(dynamic, template, initialSize, idle), template, idle);
    }

    [Fact]
    public void Fixed_pool_hands_out_its_copies_then_none_until_one_comes_back()
    {
        using var scene = new KitTestScene();
        // The pool is filled on construction: both copies already wait inactive under the idle
        // parent before anything is asked for.
        var (pool, _, idle) = MakePool(false, 2);
        Assert.Equal(2, pool.IdleCount);
        Assert.Equal(2, idle.childCount);
        foreach (Transform t in idle)
        {
            Assert.Equal("Coin", t.sceneObject.name);
            Assert.False(t.sceneObject.activeSelf);
        }

        var a = pool.GetElement<PooledMarker>();
        var b = pool.GetElement<PooledMarker>();
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.True(a!.sceneObject.activeInHierarchy);
        // A fixed pool that has run out answers null and, as the empty error list at the end
        // shows, does not count that as an error.
        Assert.Null(pool.GetElement<PooledMarker>());

        pool.ReturnElement(b!);
        Assert.False(b!.sceneObject.activeSelf);
        Assert.Same(b, pool.GetElement<PooledMarker>());
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Dynamic_pool_makes_copies_on_demand_and_reuses_the_oldest_returned()
    {
        using var scene = new KitTestScene();
        var (pool, _, _) = MakePool(true, 0);
        var made = new List<PooledMarker>();
        for (int i = 0; i < 3; i++) made.Add(pool.GetElement<PooledMarker>()!);
        Assert.Equal(3, made.Distinct().Count());
        Assert.All(made, m => Assert.Equal("Coin", m.name));

        // Copies come back in the order 2, 0 and must go out in that same order, first in, first
        // out. By the third request the queue is empty and made[1] is still in use, so a new copy
        // has to be made.
        pool.ReturnElement(made[2]);
        pool.ReturnElement(made[0]);
        Assert.Same(made[2], pool.GetElement<PooledMarker>());
        Assert.Same(made[0], pool.GetElement<PooledMarker>());
        Assert.NotSame(made[1], pool.GetElement<PooledMarker>());
    }

    [Fact]
    public void Copies_go_under_the_chosen_parent_or_the_default_one()
    {
        using var scene = new KitTestScene();
        var (pool, _, idle) = MakePool(true, 1);
        var copy = pool.GetElement<PooledMarker>()!;
        // Without arguments the copy stays under the default parent, where it is.
        Assert.Same(idle, copy.transform.parent);
        Assert.Equal(new Vector3(0, 100, 0), copy.transform.position);

        var holder = new SceneObject("Holder").transform;
        holder.position = new Vector3(5, 0, 0);
        pool.ReturnElement(copy);
        // With false the copy keeps its local offset and not its world position: zero offset under
        // the holder puts it at (5, 0, 0) instead of leaving it at (0, 100, 0).
        var placed = pool.GetElement<PooledMarker>(holder, false)!;
        Assert.Same(holder, placed.transform.parent);
        Assert.Equal(new Vector3(5, 0, 0), placed.transform.position);
        // A null parent means the default one. The only stocked copy is in use by now, so this one
        // is newly made.
        Assert.Same(idle, pool.GetElement<PooledMarker>(null, true)!.transform.parent);
    }

    [Fact]
    public void Returning_a_copy_twice_queues_it_once()
    {
        using var scene = new KitTestScene();
        var (pool, _, _) = MakePool(false, 1);
        var copy = pool.GetElement<PooledMarker>()!;
        pool.ReturnElement(copy);
        // The second return must change nothing. Queued twice, the same copy could be handed to
        // two users at once.
        pool.ReturnElement(copy);
        Assert.Equal(1, pool.IdleCount);
        Assert.Same(copy, pool.GetElement<PooledMarker>());
        Assert.Null(pool.GetElement<PooledMarker>());
    }

    [Fact]
    public void Idle_copy_of_another_type_is_an_error_and_stays_queued()
    {
        using var scene = new KitTestScene();
        var (pool, _, _) = MakePool(false, 1);
        // The stocked copy has no Spline. The failed request must not use it up, so the correctly
        // typed request below still gets it.
        Assert.Null(pool.GetElement<Spline>());
        Assert.Single(scene.Errors);
        Assert.NotNull(pool.GetElement<PooledMarker>());
    }

    [Fact]
    public void Idle_copy_destroyed_with_its_scene_is_not_handed_out()
    {
        using var scene = new KitTestScene();
        var (pool, _, idle) = MakePool(true, 2);
        // One of the two stocked copies dies while idle. The request must yield a living one, and
        // the count of 0 afterwards shows that the dead entry is not left waiting.
        EngineObject.DestroyNow(idle.GetChild(0).sceneObject);
        var copy = pool.GetElement<PooledMarker>()!;
        Assert.True(copy.IsAlive);
        Assert.Equal(0, pool.IdleCount);
    }

    [Fact]
    public void Clear_removes_the_components_and_leaves_the_objects()
    {
        using var scene = new KitTestScene();
        var (pool, _, idle) = MakePool(false, 2);
        pool.Clear();
        // A frame passes before the lookup so that the removal of the components has taken effect.
        scene.Host.Frame();
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(2, idle.childCount);
        Assert.Null(idle.GetChild(0).sceneObject.GetComponent<PooledMarker>());
        // A fixed pool does not refill itself, so after Clear it has nothing left to give.
        Assert.Null(pool.GetElement<PooledMarker>());
    }
}

/// <summary>
/// Scenes here are builder functions registered under a name. The helper's methods answer false for
/// a name they cannot handle, so callers need no exception handling for that.
/// </summary>
public class SceneHelperTests
{
    [Fact]
    public void Loads_only_scenes_that_are_in_the_build()
    {
        using var scene = new KitTestScene();
        SceneManager.Register("Arena", s => new SceneObject("Arena floor"));
        SceneManager.LoadScene("Arena");
        Assert.True(SceneHelper.IsSceneValid("Arena"));
        Assert.False(SceneHelper.IsSceneValid("Nowhere"));
        // The null-forgiving mark only quiets the compiler; a real null is passed and must give
        // false.
        Assert.False(SceneHelper.IsSceneValid(null!));

        // A refused load must leave the current scene alone, although Single mode would otherwise
        // replace it.
        Assert.False(SceneHelper.LoadSceneByName("Nowhere", LoadSceneMode.Single));
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("Arena floor"));

        SceneManager.Register("Overlay", s => new SceneObject("Overlay panel"));
        Assert.True(SceneHelper.LoadSceneByName("Overlay", LoadSceneMode.Additive));
        Assert.NotNull(SceneObject.Find("Arena floor"));
        Assert.NotNull(SceneObject.Find("Overlay panel"));

        Assert.True(SceneHelper.UnloadScene("Overlay"));
        // Overlay is still registered but no longer loaded, so the second unload has nothing to do
        // and answers false.
        Assert.False(SceneHelper.UnloadScene("Overlay"));
        Assert.Null(SceneObject.Find("Overlay panel"));
    }

    [Fact]
    public void Reload_builds_the_active_scene_afresh()
    {
        using var scene = new KitTestScene();
        SceneManager.Register("Arena", s => new SceneObject("Arena floor"));
        SceneManager.LoadScene("Arena");
        var first = SceneObject.Find("Arena floor")!;
        // The reload takes effect within the call: the old floor is already dead and the builder
        // has made a new one, without a frame in between.
        SceneHelper.ReloadScene();
        Assert.False(first.IsAlive);
        Assert.NotNull(SceneObject.Find("Arena floor"));
    }
}

public class SceneObjectExtensionsTests
{
    [Fact]
    public void Finds_on_self_first_then_on_the_nearest_ancestor()
    {
        using var scene = new KitTestScene();
        var top = new SceneObject("Top");
        var topMarker = top.AddComponent<PooledMarker>();
        var middle = new SceneObject("Middle", top.transform);
        var middleMarker = middle.AddComponent<PooledMarker>();
        var leaf = new SceneObject("Leaf", middle.transform);

        Assert.Same(middleMarker, leaf.GetComponentInSelfOrFirstParent<PooledMarker>());
        // Middle carries a marker and so does its parent; the object's own one wins.
        Assert.Same(middleMarker, middle.GetComponentInSelfOrFirstParent<PooledMarker>());
        Assert.Same(topMarker, top.GetComponentInSelfOrFirstParent<PooledMarker>());
        Assert.Null(leaf.GetComponentInSelfOrFirstParent<Spline>());
    }
}

public class ShuffleTests
{
    /// <summary>
    /// The shuffle must leave no entry at its old index, which is stricter than a random order.
    /// With two entries only the swap qualifies, and an ordinary shuffle of three would leave
    /// something in place in 4 of its 6 orders. Twenty seeds make a lucky pass very unlikely.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(255)]
    public void Every_entry_leaves_its_place(int count)
    {
        using var scene = new KitTestScene();
        for (int seed = 1; seed <= 20; seed++)
        {
            GameRandom.InitState(seed);
            var list = Enumerable.Range(0, count).ToList();
            list.Shuffle();
            // Sorting the result must give back the full range, so nothing was lost or doubled.
            // Each value equals its starting index, which lets the loop below spot an unmoved
            // entry directly.
            Assert.Equal(Enumerable.Range(0, count), list.OrderBy(x => x));
            for (int i = 0; i < count; i++) Assert.NotEqual(i, list[i]);
        }
    }

    /// <summary>
    /// No entry can change places in a list of fewer than two, so these must come back unchanged
    /// and without an exception. An array is used here, where the other tests shuffle a List.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Short_lists_stay_as_they_are(int count)
    {
        using var scene = new KitTestScene();
        var list = Enumerable.Range(7, count).ToArray();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void Same_seed_same_order()
    {
        using var scene = new KitTestScene();
        GameRandom.InitState(42);
        var a = Enumerable.Range(0, 50).ToList();
        a.Shuffle();
        // Seeding again rewinds GameRandom, since the first shuffle has already drawn numbers from
        // it.
        GameRandom.InitState(42);
        var b = Enumerable.Range(0, 50).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
    }
}
