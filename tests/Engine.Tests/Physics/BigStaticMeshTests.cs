using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

/// <summary>
/// A static mesh of thousands of triangles (a sculpture) comes into the world a share of its
/// triangles a frame instead of all in one: whole after a few frames, meeting rays and falling
/// bodies as a small mesh does; switched off or changed while it comes in, it leaves nothing behind.
/// </summary>
public class BigStaticMeshTests
{
    private const int Columns = 60, Rows = 30;

    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    /// <summary>A wall of Columns x Rows unit squares at z = 5, facing the origin; triangles in rows, bottom first.</summary>
    private static Mesh Grid()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int y = 0; y <= Rows; y++)
            for (int x = 0; x <= Columns; x++) v.Add(new Vector3(x - Columns / 2f, y - Rows / 2f, 0f));
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                int a = y * (Columns + 1) + x, b = a + 1, c = a + Columns + 1, d = c + 1;
                t.AddRange(new[] { a, d, b, a, c, d });
            }
        return new Mesh("grid") { vertices = v.ToArray(), triangles = t.ToArray() };
    }

    private static MeshCollider Wall()
    {
        var so = new SceneObject("wall");
        so.transform.position = new Vector3(0f, 0f, 5f);
        var collider = so.AddComponent<MeshCollider>();
        collider.sharedMesh = Grid();
        return collider;
    }

    /// <summary>Whether a ray along +z near (x, y) meets the wall (the top row's triangles are the last to come in); aimed off the squares' diagonals.</summary>
    private static bool Hits(float x, float y) => Physics.Raycast(new Vector3(x + 0.2f, y - 0.1f, 0f), Vector3.UnitZ, out var hit) && hit.collider.name == "wall";

    /// <summary>Lays the whole wall flat and drops a ball onto it; the ball, come to rest on it.</summary>
    private static SceneObject BallRestingOn(MeshCollider wall, EngineHost host)
    {
        wall.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(3f, 8f, 5f + Rows / 2f - 1.5f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Body>();
        host.RunFrames(180);
        Assert.InRange(ball.transform.position.Y, 0.3f, 0.7f);
        return ball;
    }

    [Fact]
    public void A_big_static_mesh_is_whole_after_a_few_frames_and_stops_what_falls_on_it()
    {
        using var host = NewHost();
        int triangles = Columns * Rows * 2;
        Assert.True(triangles > 2 * PhysicsWorld.StaticShapesPerPass);
        var wall = Wall();
        Assert.True(Hits(0.5f, -Rows / 2f + 0.5f), "the bottom row is in from the start");
        Assert.False(Hits(0.5f, Rows / 2f - 0.5f), "the top row came in with the first share");
        int frames = (triangles + PhysicsWorld.StaticShapesPerPass - 1) / PhysicsWorld.StaticShapesPerPass;
        host.RunFrames(frames + 2);
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x += 7)
                Assert.True(Hits(x - Columns / 2f + 0.5f, y - Rows / 2f + 0.5f), $"no hit at column {x}, row {y}");

        // A ball dropped onto the top of the grid laid flat rests on it, as on any mesh.
        BallRestingOn(wall, host);
    }

    [Fact]
    public void Switched_off_once_whole_it_is_gone_at_once_and_its_triangles_leave_the_library_over_a_few_frames()
    {
        using var host = NewHost();
        var physics = PhysicsWorld.Current;
        int before = physics.LibraryProxyCount;
        int triangles = Columns * Rows * 2;
        int frames = (triangles + PhysicsWorld.StaticShapesPerPass - 1) / PhysicsWorld.StaticShapesPerPass;
        var wall = Wall();
        host.RunFrames(frames + 2);
        Assert.Equal(before + triangles, physics.LibraryProxyCount);
        var ball = BallRestingOn(wall, host);

        wall.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(3.2f, 5f, 5f), -Vector3.UnitY, out _), "a ray meets nothing of it at once");
        host.RunFrames(1);
        Assert.InRange(physics.LibraryProxyCount, before + 2, before + 1 + triangles - 2 * PhysicsWorld.StaticShapesPerPass);
        host.RunFrames(30);
        Assert.True(ball.transform.position.Y < -0.5f, $"the ball fell through at once (at {ball.transform.position.Y})");
        Assert.Equal(before + 1, physics.LibraryProxyCount); // the ball's own
        Assert.Equal(0, physics.DepartingCount);

        // Back on, it comes in again as a new mesh does.
        wall.enabled = true;
        host.RunFrames(frames + 2);
        Assert.Equal(before + 1 + triangles, physics.LibraryProxyCount);
    }

    [Fact]
    public void Switched_off_or_given_another_mesh_while_coming_in_it_leaves_nothing_behind()
    {
        using var host = NewHost();
        var wall = Wall();
        host.RunFrames(1);
        wall.enabled = false;
        host.RunFrames(5);
        Assert.False(Hits(0.5f, -Rows / 2f + 0.5f));

        wall.enabled = true;
        host.RunFrames(1);
        // A small mesh in its place before the big one is whole: only the small one is there, at once.
        var quad = new Mesh("quad")
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        wall.sharedMesh = quad;
        Assert.True(Hits(0.5f, 0.5f));
        host.RunFrames(10);
        Assert.False(Hits(5.5f, 0.5f));
    }
}
