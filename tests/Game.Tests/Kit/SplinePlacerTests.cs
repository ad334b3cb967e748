/*
 * Tests that SplinePlacer puts copies of a template along a spline, as children of its own
 * transform. Each test builds a spline and a placer, runs one frame, and then compares the
 * children with what the spline itself returns for the same t. Missing inputs are checked through
 * the errors that the test scene collects.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class SplinePlacerTests
{
    /// <summary>
    /// The object stays inactive while the fields are filled in and is activated last, so the
    /// placer does not start work with its spline, density or template still unset.
    /// </summary>
    private static SplinePlacer MakePlacer(KitTestScene scene, Spline? spline, float density, bool withTemplate = true)
    {
        var so = new SceneObject("Placer");
        so.SetActive(false);
        var placer = so.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = density;
        placer.m_objectToSpawn = withTemplate ? Template.Create("Fence post") : null;
        so.SetActive(true);
        return placer;
    }

    /// <summary>
    /// Copy i stands at t = i / density, for i below the density rounded up. With 2.5 that gives
    /// three copies at 0, 0.4 and 0.8; with 3 the end of the path, t = 1, gets none. Zero and
    /// negative densities place nothing and report no error.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 0f, 1f / 3f, 2f / 3f })]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(1f, new[] { 0f })]
    [InlineData(0f, new float[0])]
    [InlineData(-2f, new float[0])]
    public void Places_ceiling_of_density_copies_at_even_steps(float density, float[] ts)
    {
        using var scene = new KitTestScene();
        var spline = new SceneObject("Path").AddComponent<Spline>();
        spline.Reset();
        var placer = MakePlacer(scene, spline, density);
        scene.Host.Frame();
        Assert.Equal(ts.Length, placer.transform.childCount);
        for (int i = 0; i < ts.Length; i++)
        {
            var copy = placer.transform.GetChild(i);
            Assert.Equal("Fence post", copy.sceneObject.name);
            SplineEvaluationTests.Near(spline.GetPoint(ts[i]), copy.position);
            Assert.Equal(Quaternion.Identity, copy.rotation);
        }
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Facing_turns_each_copy_along_the_path_wherever_it_stands()
    {
        using var scene = new KitTestScene();
        // A quarter turn from +x to +z, well away from the origin.
        var spline = scene.MakeSpline(new[]
        {
            new Vector3(0, 5, 0), new Vector3(2, 5, 0), new Vector3(4, 5, 2), new Vector3(4, 5, 4),
        });
        // MakePlacer returns an object that is already active, too late to set m_faceDirection, so
        // the same steps are written out here.
        var so = new SceneObject("Placer");
        so.SetActive(false);
        var placer = so.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = 4f;
        placer.m_objectToSpawn = Template.Create("Lamp");
        placer.m_faceDirection = true;
        so.SetActive(true);
        scene.Host.Frame();

        for (int i = 0; i < 4; i++)
        {
            var copy = placer.transform.GetChild(i);
            // At i = 2, t is 0.5 and the velocity is (4.5, 0, 4.5), so that copy faces halfway
            // between +x and +z.
            var tangent = Vector3.Normalize(spline.GetVelocity(i / 4f));
            SplineEvaluationTests.Near(tangent, copy.forward, 1e-3f);
            SplineEvaluationTests.Near(Vector3.UnitY, copy.up, 1e-3f);
        }
    }

    [Theory]
    [InlineData(false, true, "Spline is null")]
    [InlineData(true, false, "Object to spawn on spline is null")]
    public void Missing_pieces_are_reported_and_nothing_is_placed(bool withSpline, bool withTemplate, string message)
    {
        using var scene = new KitTestScene();
        Spline? spline = null;
        if (withSpline)
        {
            spline = new SceneObject("Path").AddComponent<Spline>();
            spline.Reset();
        }
        var placer = MakePlacer(scene, spline, 3f, withTemplate);
        scene.Host.Frame();
        Assert.Equal(0, placer.transform.childCount);
        Assert.Equal($"{message} (SceneObject 'Placer')", Assert.Single(scene.Errors));
    }
}
