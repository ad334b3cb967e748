/*
 * Plays out the game's use of the physics engine in small scenes and checks what the contact
 * callbacks report. Each test makes its own host, builds objects from a collider and, where they
 * move, a body, then alternates between setting a transform and running a frame, since contacts
 * are found as frames run. Listener behaviours on the moving objects collect the callbacks, and
 * the asserts read their counts afterwards. Cube and Sheet supply the meshes, both wound so that
 * their faces point outwards or towards -z, the side the tools come from.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

// The way the game uses physics: a kinematic chisel with a trigger blade sweeps through a wall of
// kinematic pieces and knocks each one it touches loose; its solid tip bounces off a static mesh.
public class ChiselScenarioTests
{
    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    /// <summary>
    /// Stands in the scene as the chisel's listener: it frees each tagged piece on first touch and
    /// keeps the names in order of touch, which the test compares with the row from left to right.
    /// </summary>
    private sealed class Blade : Behaviour
    {
        public readonly List<string> hits = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Colliders without the tag are ignored before attachedBody is read, so the
            // null-forgiving read below rests on every "Chunks" object carrying a Body, as the
            // wall's pieces do.
            if (!other.CompareTag("Chunks")) return;
            hits.Add(other.name);
            var body = other.attachedBody!;
            // The piece becomes dynamic before the impulse, so that the push and then gravity act
            // on a body that can respond. The push along -z is what later brings it below z =
            // 10.9.
            body.isKinematic = false;
            body.AddForce(new Vector3(0, 0, -2), ForceMode.Impulse);
            body.rotation = Rotation.Euler(30, 40, 50);
            // With its collider off, the freed piece also falls without catching on the kinematic
            // neighbours just 0.06 away.
            other.enabled = false; // the blade cannot touch it again
        }
    }

    /// <summary>
    /// Builds a cube of eight shared corners that reaches half a side out from its centre in each
    /// direction.
    /// </summary>
    private static Mesh Cube(float half)
    {
        var v = new List<Vector3>();
        // The bits of i choose the signs: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5 (binary
        // 101) is therefore (half, -half, half), and the index table below relies on this
        // numbering.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half));
        // Two triangles a face, wound so that (second - first) x (third - first) points out of the
        // cube. For 0, 2, 1 that is +y x +x = -z, the outward side of the z = -half face. Mesh
        // faces are one-sided to rays, so a flipped triple would let a ray through from outside.
        int[] t =
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        };
        return new Mesh("cube") { vertices = v.ToArray(), triangles = t };
    }

    [Fact]
    public void The_blade_knocks_each_piece_it_sweeps_loose_exactly_once()
    {
        using var host = NewHost();
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 0, 11);
        var pieceMesh = Cube(0.22f);
        for (int x = 0; x < 6; x++)
        for (int y = 0; y < 3; y++)
        {
            var p = new SceneObject($"p{x}{y}", wall.transform) { tag = "Chunks" };
            // Columns run from x = -1.25 to 1.25 and rows sit at y = 0, 0.5 and 1. With a half
            // size of 0.22 the second row starts at y = 0.28.
            p.transform.localPosition = new Vector3(x * 0.5f - 1.25f, y * 0.5f, 0);
            p.AddComponent<ConvexCollider>().mesh = pieceMesh;
            p.AddComponent<Body>().isKinematic = true;
        }
        var chisel = new SceneObject("chisel");
        chisel.transform.position = new Vector3(-3, 0, 11);
        var blade = chisel.AddComponent<BoxCollider>();
        blade.isTrigger = true;
        // The blade reaches 0.05 above and below y = 0, so it stays clear of the second row, and
        // its 1 unit of depth covers the pieces' full thickness.
        blade.size = new Vector3(0.1f, 0.1f, 1f);
        chisel.AddComponent<Body>().isKinematic = true;
        var log = chisel.AddComponent<Blade>();
        host.RunFrames(5);

        // Sweep along the bottom row (y = 0) and out the other side.
        for (int i = 0; i <= 60; i++)
        {
            // Steps of 0.1 take the blade from x = -3 to 3. A piece is 0.44 wide, so no step can
            // jump over one.
            chisel.transform.position = new Vector3(-3 + i * 0.1f, 0, 11);
            host.Frame();
        }
        Assert.Equal(new[] { "p00", "p10", "p20", "p30", "p40", "p50" }, log.hits);
        host.RunFrames(60);
        foreach (var p in wall.transform)
        {
            // Names are column then row, so a final 0 marks the bottom row. Both checks below work
            // in two directions: hit pieces must have dropped and moved towards -z, and the others
            // must still be in place.
            bool hit = p.name.EndsWith('0');
            Assert.Equal(hit, p.position.Y < -1f);
            Assert.Equal(hit, p.position.Z < 10.9f);
        }
    }

    [Fact]
    public void The_tip_bounces_off_a_static_mesh_once_per_touch()
    {
        using var host = NewHost();
        // The layer is named before GetMask looks it up near the end of the test; an unknown name
        // would give an empty mask.
        Layers.Define(8, "Object");
        var model = new SceneObject("model") { tag = "Object", layer = 8 };
        model.transform.position = new Vector3(0, 0, 12);
        model.AddComponent<MeshCollider>().sharedMesh = Cube(1f);
        var tip = new SceneObject("tip");
        // At (0.3, 0.2) the tip meets the inside of one front triangle, away from the diagonal x +
        // y = 0 that the two share.
        tip.transform.position = new Vector3(0.3f, 0.2f, 9);
        tip.AddComponent<SphereCollider>().radius = 0.1f;
        tip.AddComponent<Body>().isKinematic = true;
        var log = tip.AddComponent<ContactRecorder>();
        int touches = 0;
        for (int round = 0; round < 2; round++)
        {
            // In until it touches, then straight back out, as the bounce does.
            for (int i = 0; i < 40 && log.collisionEnters == touches; i++)
            {
                tip.transform.position += new Vector3(0, 0, 0.05f);
                host.Frame();
            }
            touches++;
            Assert.Equal(touches, log.collisionEnters);
            Assert.Same(model.GetComponent<Collider>(), log.lastOther);
            Assert.True(log.enterNormals[^1].Z < -0.9f, $"normal {log.enterNormals[^1]}");
            // Ten steps of 0.1 back the tip off by a whole unit, which must give the exit and
            // leaves the next round about 20 steps from the face.
            for (int i = 0; i < 10; i++)
            {
                tip.transform.position -= new Vector3(0, 0, 0.1f);
                host.Frame();
            }
            Assert.Equal(touches, log.collisionExits);
        }
        // The rag's ray finds the model's front face through the mask.
        Assert.True(Physics.Raycast(new Vector3(0.1f, 0.3f, -9), Vector3.UnitZ, out var hit, Physics.Infinity, LayerMask.GetMask("Object")));
        Assert.Equal(11f, hit.point.Z, 3);
        Assert.True(hit.normal.Z < -0.99f, $"normal {hit.normal} triangle {hit.triangleIndex}");
    }

    // A flat sheet of 2 * n * n triangles in the x-y plane, centred on the origin, facing -z.
    private static Mesh Sheet(int n, float size)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        // Each row holds n + 1 vertices because n cells need n + 1 edges. The cast to float
        // matters: x / n in integers would be 0 for every x below n.
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
                v.Add(new Vector3((x / (float)n - 0.5f) * size, (y / (float)n - 0.5f) * size, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Corners of one cell: a and b on the lower row, c and d above them. With n = 40,
                // cell (1, 1) has a = 42, b = 43, c = 83, d = 84. The order a, c, b turns from +y
                // to +x, which makes the face point to -z.
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                t.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh("sheet") { vertices = v.ToArray(), triangles = t.ToArray() };
    }

    [Fact]
    public void A_blade_through_a_detailed_model_enters_once_and_a_tip_on_it_keeps_its_contacts()
    {
        using var host = NewHost();
        // 3,200 triangles of 0.05 units: the blade and the tip each overlap hundreds of them at once.
        var model = new SceneObject("model") { tag = "Object" };
        model.transform.position = new Vector3(0, 0, 12);
        model.AddComponent<MeshCollider>().sharedMesh = Sheet(40, 2f);
        var blade = new SceneObject("blade");
        blade.transform.position = new Vector3(0, 0, 10);
        var edge = blade.AddComponent<BoxCollider>();
        edge.isTrigger = true;
        edge.size = new Vector3(0.35f, 0.35f, 2f);
        blade.AddComponent<Body>().isKinematic = true;
        var bladeLog = blade.AddComponent<ContactRecorder>();
        var tip = new SceneObject("tip");
        // The tip's top is at y = -0.2 and the blade's lower edge at -0.175, so the two pass
        // without touching and the blade's counts come from the model alone.
        tip.transform.position = new Vector3(0.5f, -0.6f, 11);
        tip.AddComponent<SphereCollider>().radius = 0.4f;
        tip.AddComponent<Body>().isKinematic = true;
        var tipLog = tip.AddComponent<TipContacts>();
        host.RunFrames(2);

        for (int i = 0; i < 30; i++)
        {
            blade.transform.position = new Vector3(-0.6f + i * 0.04f, 0, 12);
            tip.transform.position = new Vector3(0.5f, -0.6f, 12.2f - i * 0.005f);
            host.Frame();
        }
        Assert.Equal(1, bladeLog.triggerEnters);
        // The blade spends 30 frames in the sheet. One is the enter, and the bound leaves a little
        // slack on the stays that follow.
        Assert.True(bladeLog.triggerStays >= 25, $"{bladeLog.triggerStays} stays");
        Assert.Equal(1, tipLog.enters);
        // However many triangles lie under the sphere, the pair must report at least one contact
        // and no more than 16.
        Assert.InRange(tipLog.mostContacts, 1, 16);
        blade.transform.position = new Vector3(0, 0, 5);
        tip.transform.position = new Vector3(0.5f, -0.6f, 5);
        host.RunFrames(2);
        Assert.Equal(1, bladeLog.triggerExits);
        Assert.Equal(1, tipLog.exits);
    }

    /// <summary>
    /// Counts enters and exits and keeps the largest contact count seen in an enter or a stay, so a
    /// peak on any frame of the touch is caught.
    /// </summary>
    private sealed class TipContacts : Behaviour
    {
        public int enters, exits, mostContacts;
        protected internal override void OnCollisionEnter(Collision collision) { enters++; Keep(collision); }
        protected internal override void OnCollisionStay(Collision collision) => Keep(collision);
        protected internal override void OnCollisionExit(Collision collision) => exits++;
        private void Keep(Collision c) => mostContacts = Math.Max(mostContacts, c.contactCount);
    }

    [Fact]
    public void Two_dynamic_bodies_meet_once_and_part_once()
    {
        using var host = NewHost();
        var a = new SceneObject("a");
        a.transform.position = new Vector3(-2, 0, 0);
        a.AddComponent<SphereCollider>();
        var ba = a.AddComponent<Body>();
        ba.useGravity = false;
        ba.bounciness = 1f;
        var log = a.AddComponent<ContactRecorder>();
        var b = new SceneObject("b");
        b.transform.position = new Vector3(2, 0, 0);
        b.AddComponent<SphereCollider>();
        var bb = b.AddComponent<Body>();
        bb.useGravity = false;
        bb.bounciness = 1f;
        ba.velocity = new Vector3(3, 0, 0);
        bb.velocity = new Vector3(-3, 0, 0);
        // The spheres start 4 apart with radii of 0.5, so a gap of 3 closes at 6 units a second:
        // they meet after about 30 frames, and the other 60 let them separate.
        host.RunFrames(90);
        Assert.Equal(1, log.collisionEnters);
        Assert.Equal(1, log.collisionExits);
        Assert.True(ba.velocity.X < 0f && bb.velocity.X > 0f, "they bounced apart");
    }
}
