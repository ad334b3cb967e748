/*
 * Runs small scene components on an engine host and checks what they do to the objects around
 * them, along with the starting values of the placement brush. Each test builds its own objects,
 * steps time with RunSeconds where a delay or a fall matters, and then reads the state back.
 * ActionRecorder is the listener: relays are handed its method names, and its list shows which
 * calls arrived and in what order. xUnit constructs the class anew for each test, so no host or
 * scene is shared between them.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.Extensions;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Gameplay;

/// <summary>Records the configured actions that reach it, in order.</summary>
public sealed class ActionRecorder : Behaviour
{
    /// <summary>
    /// Nothing here clears the list, so repeated relays append to it, and a test can read the order
    /// across several rounds.
    /// </summary>
    public readonly List<string> Heard = new();
    public void First() => Heard.Add("first");
    /// <summary>
    /// Records the argument stored with the configured action, so the entry proves that the
    /// argument was passed on and not just that the method ran.
    /// </summary>
    public void Second(string what) => Heard.Add(what);
}

// The scene's small relays and self-removing objects, and the placement brush's settings.
public class SceneRelayTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    [Fact]
    public void An_object_made_from_a_template_removes_itself_after_its_kill_time()
    {
        var template = Template.Create("Spark");
        // The two runs bracket the 1.5 s: still alive at 1.4 s, gone by 1.6 s, with 0.1 s to spare
        // on either side for whole frames.
        template.AddComponent<KillMePlease>().m_killTime = 1.5f;
        var spark = EngineObject.Instantiate(template)!;
        m_host.RunSeconds(1.4f);
        Assert.True(spark.IsAlive);
        m_host.RunSeconds(0.2f);
        Assert.False(spark.IsAlive);
        // The template carries the same component and has seen the same time pass, but it must
        // stay usable for further copies.
        Assert.True(template.IsAlive);
    }

    [Fact]
    public void The_propagator_fires_its_configured_actions_in_order_each_time()
    {
        var so = new SceneObject("Relay");
        var recorder = so.AddComponent<ActionRecorder>();
        var relay = so.AddComponent<EventPropagator>();
        relay.m_event.Add(recorder, nameof(ActionRecorder.First));
        relay.m_event.Add(recorder, nameof(ActionRecorder.Second), "second");
        // Fired twice to show that firing does not use the list up: two actions over two calls
        // make four entries, in the order they were added.
        relay.PropagateEvent();
        relay.PropagateEvent();
        Assert.Equal(new[] { "first", "second", "first", "second" }, recorder.Heard);
    }

    [Fact]
    public void Falling_into_a_trigger_volume_fires_the_configured_actions_once()
    {
        var volume = new SceneObject("Volume");
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 1f, 4f);
        // A trigger does not hold the ball up, so it falls in and out again; the single entry at
        // the end covers the whole passage.
        box.isTrigger = true;

        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Body>();
        var recorder = ball.AddComponent<ActionRecorder>();
        // The relay sits on the falling ball, not on the volume, so the object that enters is the
        // one that reacts.
        ball.AddComponent<ExecuteOnTrigger>().m_events.Add(recorder, nameof(ActionRecorder.First));

        m_host.RunSeconds(0.3f);
        // The ball is still in the air at 0.3 s; an action fired at start-up rather than on
        // contact would show here.
        Assert.Empty(recorder.Heard);
        m_host.RunSeconds(1.2f);
        Assert.Equal(new[] { "first" }, recorder.Heard);
    }

    [Fact]
    public void The_placement_brush_starts_with_its_documented_settings()
    {
        var p = new SceneObject("Brush").AddComponent<TemplatePainter>();
        Assert.Empty(p.templatesToSpawn);
        Assert.Empty(p.randomWeights);
        Assert.Null(p.spawnParent);
        // ~0 has all 32 bits set, so both masks start out covering every layer.
        Assert.Equal(~0, p.mask);
        Assert.Equal(~0, p.layersToCheckContact);
        Assert.Equal((0.1f, 10, 50, 1f, 0.1f, 1), (p.spawnTime, p.maxSpawnAttempts, p.maxIterations, p.size, p.sizeIncrease, p.density));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), p.handleColour);
        Assert.Equal((TemplatePainter.HandleType.CIRCLE, TemplatePainter.SpawnOrigin.CENTRE, TemplatePainter.RotationDirection.UP),
            (p.handleType, p.spawnOrigin, p.rotationDirection));
        Assert.Equal(Vector3.Zero, p.spawnOffset);
        Assert.True(p.editorOptions && p.spawnOptions);
        // The flags are joined with OR, so one that is on fails the whole assertion without saying
        // which it was.
        Assert.False(p.snapYToSurface || p.allowOverlap || p.rotateAlignToSurface || p.noContact || p.spawnOnEdge
            || p.physicsOptions || p.contactOptions || p.rotationOptions || p.info
            || p.randomRotEnabled || p.randomRotEnabledX || p.randomRotEnabledY || p.randomRotEnabledZ);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (p.randomRotationX, p.randomRotationY, p.randomRotationZ));
        Assert.Empty(p.spawnedChildren);
        // The numbers are pinned as well as the names, so reordering the members fails here even
        // though code using the names still compiles.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)TemplatePainter.HandleType.CIRCLE, (int)TemplatePainter.HandleType.CUBE, (int)TemplatePainter.HandleType.SPHERE });
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, new[]
        {
            (int)TemplatePainter.RotationDirection.UP, (int)TemplatePainter.RotationDirection.DOWN, (int)TemplatePainter.RotationDirection.FORWARD,
            (int)TemplatePainter.RotationDirection.BACKWARD, (int)TemplatePainter.RotationDirection.RIGHT, (int)TemplatePainter.RotationDirection.LEFT,
        });
    }
}
