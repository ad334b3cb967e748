/*
 * Checks which pairs of colliders raise trigger and collision callbacks, how often, and what ends
 * or restarts a contact. Box builds most of the objects as static, kinematic or dynamic,
 * ContactRecorder counts what they hear, and each test moves or changes something between runs of
 * frames. The asserts rely on exact counts, so objects start apart wherever the arrival itself is
 * under test, and a few frames run first to let the world take them in.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class ContactCallbackTests
{
    /// <summary>
    /// Static means a collider with no Body at all, while the other two differ in the body's
    /// isKinematic flag; see Box.
    /// </summary>
    public enum Kind { Static, Kinematic, Dynamic }

    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    // A unit box of the given kind; dynamic ones float (no gravity) so they stay where they are put.
    private static SceneObject Box(string name, Vector3 position, Kind kind, bool trigger)
    {
        var so = new SceneObject(name);
        so.transform.position = position;
        so.AddComponent<BoxCollider>().isTrigger = trigger;
        // A static box is left without a Body, and that absence is what the pair table below turns
        // on.
        if (kind != Kind.Static)
        {
            var body = so.AddComponent<Body>();
            body.isKinematic = kind == Kind.Kinematic;
            body.useGravity = false;
        }
        return so;
    }

    /// <summary>
    /// Crosses three kinds with trigger on or off for both sides, giving 36 rows. The last value is
    /// false in the four rows where both are static: a static trigger placed over a static box
    /// stays silent, for example.
    /// </summary>
    public static TheoryData<Kind, bool, Kind, bool, bool> PairKinds()
    {
        var data = new TheoryData<Kind, bool, Kind, bool, bool>();
        foreach (Kind a in Enum.GetValues<Kind>())
        foreach (bool ta in new[] { false, true })
        foreach (Kind b in Enum.GetValues<Kind>())
        foreach (bool tb in new[] { false, true })
            data.Add(a, ta, b, tb, a != Kind.Static || b != Kind.Static); // fires when at least one has a body
        return data;
    }

    [Theory]
    [MemberData(nameof(PairKinds))]
    public void Enter_fires_when_one_of_the_pair_has_a_body(Kind kindA, bool triggerA, Kind kindB, bool triggerB, bool fires)
    {
        using var host = NewHost();
        var a = Box("a", new Vector3(-3, 0, 0), kindA, triggerA);
        var b = Box("b", Vector3.Zero, kindB, triggerB);
        // Both sides get a recorder, since each object of a pair must hear the contact for itself.
        var ra = a.AddComponent<ContactRecorder>();
        var rb = b.AddComponent<ContactRecorder>();
        host.RunFrames(3);
        // Move A into B the way its kind is moved: the game places it (static/kinematic) or it flies (dynamic).
        if (kindA == Kind.Dynamic) a.GetComponent<Body>()!.velocity = new Vector3(6, 0, 0);
        else a.transform.position = new Vector3(-0.6f, 0, 0);
        host.RunFrames(kindA == Kind.Dynamic ? 25 : 3);
        // One trigger is enough to make the whole pair a trigger pair: the enter must then come
        // through the trigger callbacks on both sides, and A's collision count must stay at zero.
        bool anyTrigger = triggerA || triggerB;
        int expected = fires ? 1 : 0;
        Assert.Equal(expected, anyTrigger ? ra.triggerEnters : ra.collisionEnters);
        Assert.Equal(expected, anyTrigger ? rb.triggerEnters : rb.collisionEnters);
        Assert.Equal(0, anyTrigger ? ra.collisionEnters : ra.triggerEnters);
        if (fires) Assert.Same(b.GetComponent<Collider>(), ra.lastOther);
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_each_while_stay_repeats()
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = Box("mover", new Vector3(-5, 0, 0), Kind.Kinematic, trigger: false);
        var moverLog = mover.AddComponent<ContactRecorder>();
        // The mover goes from x = -5 to 5. Unit boxes overlap while its centre is within 1 of the
        // zone's, which is about 19 of the 101 positions.
        for (int i = 0; i <= 100; i++)
        {
            mover.transform.position = new Vector3(-5f + i * 0.1f, 0, 0); // through the zone and out
            host.Frame();
        }
        // The recorder leaves stays out of its log, so the exact lists hold just the enter and the
        // exit.
        Assert.Equal(new[] { "trigger enter mover", "trigger exit mover" }, zoneLog.log);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, moverLog.log);
        // About 19 overlapping frames less the one that enters gives some 18 stays; the range
        // allows for the boundary positions and rounding.
        Assert.InRange(zoneLog.triggerStays, 10, 20);
    }

    [Fact]
    public void A_resting_pair_does_not_enter_again_and_a_still_trigger_keeps_its_overlap()
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        Box("sitter", new Vector3(0.5f, 0, 0), Kind.Kinematic, trigger: false);
        // Nothing moves for 120 frames, so an engine that dropped idle pairs and found them again
        // would show up as an exit or a second enter.
        host.RunFrames(120);
        Assert.Equal(1, zoneLog.triggerEnters);
        Assert.Equal(0, zoneLog.triggerExits);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Leaving_the_world_ends_the_contact(string how)
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var piece = Box("piece", new Vector3(0.5f, 0, 0), Kind.Kinematic, trigger: false);
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerEnters);
        switch (how)
        {
            // Three ways to take the piece out of the world while it still overlaps the zone. The
            // zone must hear an exit in each, although nothing has moved apart.
            case "disable collider": piece.GetComponent<Collider>()!.enabled = false; break;
            case "deactivate object": piece.SetActive(false); break;
            default: EngineObject.Destroy(piece); break;
        }
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerExits);
        // The ray drops along the zone's side at x = 0.5 and may hit the zone itself, so the check
        // is that whatever it hits is not the piece. hit is read after the && and so only when the
        // cast succeeded.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0) && hit.collider.name == "piece");
        // This is the one case that is undone here: turning the collider on again over the zone
        // must count as a fresh enter, bringing the total to 2.
        if (how == "disable collider")
        {
            piece.GetComponent<Collider>()!.enabled = true;
            host.RunFrames(3);
            Assert.Equal(2, zoneLog.triggerEnters);
        }
    }

    [Fact]
    public void A_kinematic_tool_moved_against_a_static_collider_gets_collision_enter_with_a_normal_pointing_back()
    {
        using var host = NewHost();
        var model = Box("model", Vector3.Zero, Kind.Static, trigger: false);
        model.tag = "Object";
        var tip = new SceneObject("tip");
        tip.transform.position = new Vector3(0, 0, -3);
        tip.AddComponent<SphereCollider>().radius = 0.2f;
        tip.AddComponent<Body>().isKinematic = true;
        var log = tip.AddComponent<ContactRecorder>();
        // The sphere touches the box's face at z = -0.5 when its centre reaches -0.7, after about
        // 23 steps. The remaining steps carry it on through to z = 1, as a kinematic body goes
        // where it is put, and the whole passage must still give one enter.
        for (int i = 0; i < 40; i++)
        {
            tip.transform.position += new Vector3(0, 0, 0.1f);
            host.Frame();
        }
        Assert.Equal(1, log.collisionEnters);
        Assert.Equal("Object", log.lastOther!.tag);
        // The normal points from the model back towards the tip, against its direction of travel.
        Assert.True(log.enterNormals[0].Z < -0.9f, $"normal {log.enterNormals[0]}");
    }

    [Fact]
    public void A_falling_body_lands_on_a_static_floor_with_one_enter()
    {
        using var host = NewHost();
        var floor = Box("floor", Vector3.Zero, Kind.Static, trigger: false);
        floor.transform.localScale = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Body>();
        var log = ball.AddComponent<ContactRecorder>();
        host.RunFrames(180);
        Assert.Equal(1, log.collisionEnters);
        Assert.Equal(0, log.collisionExits);
        // The floor's top is at y = 0.5 and the ball's radius is 0.5, so it rests with its centre
        // at 1. Comparing to one decimal place allows for slight sinking.
        Assert.Equal(1.0f, ball.transform.position.Y, 1);
        Assert.True(log.enterNormals[0].Y > 0.9f);
    }

    [Fact]
    public void A_listener_added_later_hears_the_next_contact_and_a_removed_one_stops()
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        var mover = Box("mover", new Vector3(-5, 0, 0), Kind.Kinematic, trigger: false);
        host.RunFrames(5);
        // The recorder joins a zone that has already been stepped without one, so listeners cannot
        // be gathered once at creation.
        var log = zone.AddComponent<ContactRecorder>();
        mover.transform.position = new Vector3(-0.5f, 0, 0);
        host.RunFrames(2);
        Assert.Equal(1, log.triggerEnters);
        EngineObject.DestroyNow(log);
        // This recorder is added while the boxes overlap. It has missed the enter but must still
        // hear the exit, while the destroyed one, whose counter can still be read, must stay at
        // zero.
        var later = mover.AddComponent<ContactRecorder>();
        mover.transform.position = new Vector3(-5, 0, 0);
        host.RunFrames(2);
        Assert.Equal(0, log.triggerExits);
        Assert.Equal(1, later.triggerExits);
    }

    // A zone changed while a dynamic piece drifts towards it still hears the piece arrive: what the
    // narrow phase looks for follows the zone's new shapes and settings, and changes elsewhere in the
    // world leave the zone's alone.
    [Theory]
    [InlineData("zone scaled")]
    [InlineData("zone's trigger turned off and on")]
    [InlineData("another collider disabled")]
    [InlineData("another collider resized")]
    public void A_zone_changed_in_play_still_hears_a_drifting_piece_arrive(string change)
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        var other = Box("other", new Vector3(0, 20, 0), Kind.Static, trigger: false);
        var piece = Box("piece", new Vector3(-4, 0, 0), Kind.Dynamic, trigger: false);
        host.RunFrames(3);
        piece.GetComponent<Body>()!.velocity = new Vector3(3, 0, 0);
        // Ten frames at 3 units a second bring the piece from x = -4 to about -3.5. It is still
        // well short of the zone, so the change below falls before any contact.
        host.RunFrames(10);
        Assert.Equal(0, log.triggerEnters);
        switch (change)
        {
            case "zone scaled": zone.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f); break;
            case "zone's trigger turned off and on":
                zone.GetComponent<Collider>()!.isTrigger = false;
                // A frame runs between the two writes so that the world steps once with the zone
                // as a solid collider; without it the pair of changes might cancel out unseen.
                host.Frame();
                zone.GetComponent<Collider>()!.isTrigger = true;
                break;
            case "another collider disabled": other.GetComponent<Collider>()!.enabled = false; break;
            default: other.GetComponent<BoxCollider>()!.size = new Vector3(2, 2, 2); break;
        }
        host.RunFrames(60); // 3 m on: well inside the zone
        Assert.Equal(1, log.triggerEnters);
        Assert.Same(piece.GetComponent<Collider>(), log.lastOther);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = NewHost();
        var zone = Box("zone", Vector3.Zero, Kind.Static, trigger: true);
        // The thrower and the recorder listen on the same object, so the exception must not stop
        // the recorder's call.
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<ContactRecorder>();
        Box("piece", new Vector3(0.5f, 0, 0), Kind.Kinematic, trigger: false);
        // The count is static, so the test compares it with the value from just before the frames
        // run.
        int errors = Log.ErrorCount;
        host.RunFrames(2);
        Assert.Equal(1, log.triggerEnters);
        Assert.True(Log.ErrorCount > errors);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
