/*
 * Checks which shapes physics gives a body or a static object, and how they follow changes made
 * while the world runs: collider offsets, child colliders, scale, templates, mesh colliders,
 * triggers, layers and bad input. A test opens its own host, builds objects with colliders, runs
 * frames, then judges the result by ray distances, contact logs or positions. Many expected
 * numbers rest on the default box being 1 wide and the default sphere having a radius of 0.5.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class BodyShapeTests
{
    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    [Fact]
    public void An_off_centre_collider_spins_about_its_own_centre_of_mass()
    {
        using var host = NewHost();
        var so = new SceneObject("lopsided");
        var sphere = so.AddComponent<SphereCollider>();
        sphere.center = new Vector3(2, 0, 0);
        var body = so.AddComponent<Body>();
        body.useGravity = false;
        // Drag would slow the spin and leave it short of half a turn after 60 frames.
        body.angularDrag = 0f;
        body.angularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second
        // Half a turn about the centre at (2, 0, 0) takes the object's origin from (0, 0, 0) to
        // (4, 0, 0) while the centre stays put. Turning about the origin would swing the centre to
        // (-2, 0, 0) instead.
        host.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), body.worldCenterOfMass) < 0.02f, $"centre {body.worldCenterOfMass}");
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), so.transform.position) < 0.05f, $"origin {so.transform.position}");
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_its_contacts_reach_both_objects()
    {
        using var host = NewHost();
        var zone = new SceneObject("zone");
        zone.transform.position = new Vector3(0, -5, 0);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var root = new SceneObject("root");
        var rootLog = root.AddComponent<ContactRecorder>();
        // The root has no collider of its own; the box on the child becomes the body's shape.
        var body = root.AddComponent<Body>();
        var child = new SceneObject("foot", root.transform);
        child.transform.localPosition = new Vector3(0, -1, 0);
        var foot = child.AddComponent<BoxCollider>();
        var footLog = child.AddComponent<ContactRecorder>();
        Assert.Same(body, foot.attachedBody);
        // The foot's underside is 1.5 below the root and the zone's top is at -4.5, so they meet
        // with the root near -3, after some 47 of at most 120 frames.
        host.RunUntil(() => rootLog.triggerEnters > 0, 120);
        Assert.Equal(1, rootLog.triggerEnters);
        Assert.Equal(1, footLog.triggerEnters);
        Assert.True(root.transform.position.Y < -2.5f);
        Assert.Equal(root.transform.position.Y - 1f, child.transform.position.Y, 3);
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_takes_its_shape_along()
    {
        using var host = NewHost();
        var root = new SceneObject("root");
        root.transform.position = new Vector3(0, 0, 10);
        var body = root.AddComponent<Body>();
        body.isKinematic = true;
        var child = new SceneObject("arm", root.transform);
        child.AddComponent<BoxCollider>();
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The box is centred at 10 with half a depth of 0.5, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.distance, 3);
        root.transform.position = new Vector3(0, 0, 12); // the whole body moves: no rebuild needed
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(11.5f, hit.distance, 3);
        // The arm's world z becomes 12 - 4 = 8, so its near face is at 7.5.
        child.transform.localPosition = new Vector3(0, 0, -4); // the arm moves on the body
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.distance, 3);
        // The hit names the body and its object, not the child that carries the collider.
        Assert.Same(body, hit.body);
        Assert.Same(root.transform, hit.transform);
    }

    [Fact]
    public void Scale_of_the_transform_applies_to_a_body_collider_and_follows_changes()
    {
        using var host = NewHost();
        var so = new SceneObject("crate");
        so.transform.position = new Vector3(0, 0, 10);
        so.AddComponent<BoxCollider>();
        so.AddComponent<Body>().isKinematic = true;
        // No frame has run yet: a new collider can be hit at once.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);
        // Scaled by 6, the box reaches 3 to either side of z = 10, so the ray meets it at 7.
        so.transform.localScale = new Vector3(1, 1, 6);
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7f, hit.distance, 3);
        Assert.Equal(new Vector3(1, 1, 6), so.GetComponent<Collider>()!.bounds.size);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_one()
    {
        using var host = NewHost();
        var pusher = new SceneObject("pusher");
        pusher.transform.position = new Vector3(-3, 0, 0);
        pusher.AddComponent<BoxCollider>();
        var pusherBody = pusher.AddComponent<Body>();
        pusherBody.isKinematic = true;
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Body>().useGravity = false;
        for (int i = 0; i < 60; i++)
        {
            // The target is reckoned from the transform, so the steps add up only if each frame
            // writes the pose back: 60 * 0.1 takes the pusher from -3 to 3.
            pusherBody.MovePosition(pusher.transform.position + new Vector3(0.1f, 0, 0));
            host.Frame();
        }
        Assert.Equal(3f, pusher.transform.position.X, 2);
        // The pusher's front face ends at 3.5; a ball pushed ahead of it has its centre beyond
        // that.
        Assert.True(ball.transform.position.X > 3.5f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Instances_of_a_template_simulate_on_their_own_and_the_template_stays_out()
    {
        using var host = NewHost();
        var template = Template.Create("Piece");
        template.AddComponent<ConvexCollider>().points = new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0, 0.5f, -0.5f), new Vector3(0, 0, 0.5f),
        };
        template.AddComponent<Body>().isKinematic = true;
        var a = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity)!;
        var b = EngineObject.Instantiate(template, new Vector3(3, 0, 5), Quaternion.Identity)!;
        // The first instance keeps the template's kinematic setting and hangs still; this one is
        // made dynamic on its own and falls about 1.2 in half a second.
        b.GetComponent<Body>()!.isKinematic = false;
        host.RunFrames(30);
        Assert.Equal(0f, a.transform.position.Y, 4);
        Assert.True(b.transform.position.Y < -0.5f);
        Assert.Equal(0f, template.transform.position.Y, 4);
        // The ray passes through the first instance, and the hit has to name that copy and its own
        // body, not the template's.
        Assert.True(Physics.Raycast(new Vector3(0, -0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(a, hit.collider.sceneObject);
        Assert.Same(a.GetComponent<Body>(), hit.body);
    }

    [Fact]
    public void A_mesh_collider_is_static_unless_convex()
    {
        using var host = NewHost();
        var so = new SceneObject("rock");
        so.transform.position = new Vector3(0, 0, 5);
        var mesh = new Mesh("tetra")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0, 0.5f, -0.5f), new Vector3(0, 0, 0.5f) },
            triangles = new[] { 0, 2, 1, 0, 1, 3, 1, 2, 3, 2, 0, 3 },
        };
        var col = so.AddComponent<MeshCollider>();
        col.sharedMesh = mesh;
        var body = so.AddComponent<Body>();
        body.isKinematic = true;
        host.RunFrames(3);
        // A mesh that is not convex stays out of the body on its own object: no body is attached,
        // yet the ray still hits the collider as static geometry.
        Assert.Null(col.attachedBody);
        Assert.True(Physics.Raycast(new Vector3(0, -0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(col, hit.collider);
        // Turning convex on hands the collider to the body; the frames give the change time to
        // take effect.
        col.convex = true;
        host.RunFrames(3);
        Assert.Same(body, col.attachedBody);
        Assert.True(Physics.Raycast(new Vector3(0, -0.2f, 0), Vector3.UnitZ, out hit));
        Assert.Same(body, hit.body);
    }

    [Fact]
    public void A_collider_switched_to_trigger_lets_bodies_through()
    {
        using var host = NewHost();
        var floor = new SceneObject("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Body>();
        host.RunFrames(90);
        Assert.True(ball.transform.position.Y > 0.9f);
        // The ball rests at about 1 by now. The switch alone has to set it falling, as the test
        // does not wake it.
        box.isTrigger = true;
        host.RunFrames(60);
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var host = NewHost();
        Physics.IgnoreLayerCollision(8, 9);
        // The pair is set as (8, 9) and read as (9, 8): the order of the layers does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        var floor = new SceneObject("floor") { layer = 8 };
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball") { layer = 9 };
        ball.transform.position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Body>();
        host.RunFrames(60);
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Theory]
    // A body that changes layer while it flies is judged by its new layer: it passes through what that
    // layer ignores, and lands on what it no longer ignores.
    [InlineData(9, 0, false)]
    [InlineData(0, 9, true)]
    public void A_body_that_changes_layer_in_flight_meets_what_its_new_layer_meets(int startLayer, int newLayer, bool fallsThrough)
    {
        using var host = NewHost();
        Physics.IgnoreLayerCollision(8, 9);
        var floor = new SceneObject("floor") { layer = 8 };
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball") { layer = startLayer };
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Body>();
        // In 10 frames the ball falls only about 0.14 from 3. It would touch the floor at 1 (half
        // the floor's height plus the radius), so the layer changes well before contact.
        host.RunFrames(10);
        Assert.True(ball.transform.position.Y > 1.5f);
        ball.layer = newLayer;
        host.RunFrames(90);
        if (fallsThrough) Assert.True(ball.transform.position.Y < -1f, $"y = {ball.transform.position.Y}");
        else Assert.Equal(1f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_a_resting_body_fall_through()
    {
        using var host = NewHost();
        var floor = new SceneObject("floor") { layer = 8 };
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var ball = new SceneObject("ball") { layer = 9 };
        ball.transform.position = new Vector3(0, 1.2f, 0);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Body>();
        host.RunFrames(30);
        Assert.Equal(1f, ball.transform.position.Y, 1);
        Physics.IgnoreLayerCollision(8, 9);
        // The ball may have fallen asleep on the floor, and a sleeping body is not stepped, so it
        // is woken to make the new rule count.
        body.WakeUp();
        host.RunFrames(60);
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Fact]
    public void Gravity_can_be_changed()
    {
        using var host = NewHost();
        // Set after the host is made, since a new host starts with default gravity. Pulling along
        // +z, it should move the ball about 4.9 in one second and leave y at 0.
        Physics.gravity = new Vector3(0, 0, 9.81f);
        var so = new SceneObject("ball");
        so.AddComponent<SphereCollider>();
        var body = so.AddComponent<Body>();
        body.isKinematic = false;
        host.RunFrames(60);
        Assert.InRange(so.transform.position.Z, 4.5f, 5.5f);
        Assert.Equal(0f, so.transform.position.Y, 3);
    }

    /// <summary>
    /// Pairs a label with an action that makes the bad input. The actions run later, inside the
    /// test, because xUnit collects this data before the test has a host to build objects in. The
    /// flat list has four points, but they lie in the plane z = 0 and enclose no volume.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> BadInputs() => new()
    {
        { "flat point list", so => so.AddComponent<ConvexCollider>().points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0) } },
        { "too few points", so => so.AddComponent<ConvexCollider>().points = new[] { Vector3.Zero, Vector3.UnitX } },
        { "zero box", so => so.AddComponent<BoxCollider>().size = Vector3.Zero },
        { "mesh collider without mesh", so => so.AddComponent<MeshCollider>() },
        { "non-positive mass", so => { so.AddComponent<SphereCollider>(); so.AddComponent<Body>().mass = -1f; } },
        { "infinite force", so => { so.AddComponent<SphereCollider>(); so.AddComponent<Body>().AddForce(new Vector3(float.PositiveInfinity, 0, 0)); } },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_reported_and_the_world_goes_on(string what, Action<SceneObject> make)
    {
        using var host = NewHost();
        // Compared with > below: an input may log more than one error, at once or in the five
        // frames that follow.
        int errors = Log.ErrorCount;
        var so = new SceneObject(what);
        so.transform.position = new Vector3(0, 0, 5);
        make(so);
        host.RunFrames(5);
        Assert.True(Log.ErrorCount > errors, what);
        // An infinity or NaN in one part carries through the sum, so one check covers the three.
        Assert.True(float.IsFinite(so.transform.position.X + so.transform.position.Y + so.transform.position.Z));
        // The world still works for everything else.
        var other = new SceneObject("other");
        // Placed 10 above where the faulty object started, with the ray at the same height, so the
        // two do not get in each other's way.
        other.transform.position = new Vector3(0, 10, 5);
        other.AddComponent<BoxCollider>();
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("other", hit.collider.name);
    }
}
