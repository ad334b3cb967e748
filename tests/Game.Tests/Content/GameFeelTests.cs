/*
 * Checks the feedback laid over play: the hint hands, the dust veil and its gleam, the landing
 * stars, the hit-stop, the camera shake, and the look and sound of the pieces. The hint tests
 * drive a whole level through PlayRig, which supplies the host and the player. The other scene
 * tests build just the objects they need on a bare host and run a frame before using the
 * component, so that it has started. The last two tests read the generated meshes and sound
 * samples directly, without a scene.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Gameplay;
using ZVCore;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The presentation on top of play: hints, the wiped veil, the hit-stop, the shake, the wall's look, the chisel's voices.</summary>
public class GameFeelTests
{
    [Fact]
    public void A_new_player_sees_the_hand_until_the_first_pieces_break_and_learns_it_for_good()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Host.RunFrames(5);
        var hint = EngineObject.FindFirstObjectByType<ChiselHint>()!;
        Assert.True(hint.IsShowing);

        // The small batch has to hide the hand without storing the learned key; the key may only
        // be set once the larger batch below has broken too.
        rig.RemovePieces(rig.PiecesFor(0.05f));
        rig.Host.RunSeconds(0.5f);
        Assert.False(hint.IsShowing);
        Assert.False(Zorvex.GetBool(BucketGameplay.KEY_HINT_CHISEL_LEARNED, false));

        rig.RemovePieces(rig.PiecesFor(0.3f));
        Assert.True(Zorvex.GetBool(BucketGameplay.KEY_HINT_CHISEL_LEARNED, false));
    }

    [Fact]
    public void A_learner_who_stops_chipping_sees_the_hand_again_until_more_pieces_break()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Host.RunFrames(5);
        var hint = EngineObject.FindFirstObjectByType<ChiselHint>()!;
        rig.RemovePieces(rig.PiecesFor(0.05f));
        // This wait ends one second before the hand is due back. The 1.5 seconds that follow carry
        // it half a second past the limit.
        rig.Host.RunSeconds(ChiselHint.IDLE_RETURN_SECONDS - 1f);
        Assert.False(hint.IsShowing);

        rig.Host.RunSeconds(1.5f);
        Assert.True(hint.IsShowing);

        rig.RemovePieces(rig.PiecesFor(0.05f));
        rig.Host.RunSeconds(0.5f);
        Assert.False(hint.IsShowing);

        // The larger batch finishes the lesson, so even a wait longer than the idle limit must not
        // bring the hand back.
        rig.RemovePieces(rig.PiecesFor(0.3f));
        rig.Host.RunSeconds(ChiselHint.IDLE_RETURN_SECONDS + 1f);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void A_player_who_has_learned_is_not_shown_the_hand()
    {
        using var rig = new PlayRig();
        // The key is written after the rig exists and before the level starts, so the hint finds
        // it already set.
        Zorvex.SetBool(BucketGameplay.KEY_HINT_CHISEL_LEARNED, true);
        rig.StartLevel();
        rig.Host.RunFrames(5);
        Assert.False(EngineObject.FindFirstObjectByType<ChiselHint>()!.IsShowing);
    }

    [Fact]
    public void Polishing_shows_the_prompt_and_a_meter_of_the_rubbing_time_and_completing_it_is_remembered()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        // The press is released before the stage is forced and then held anew; holding it for 2.2
        // seconds carries the player through the hammer stage into polishing.
        rig.Release();
        rig.ForceHammerStage();
        rig.Hold();
        rig.Host.RunSeconds(2.2f);
        Assert.Equal(PlayerControllerStage.POLISHING, rig.Player.Stage);
        var hint = EngineObject.FindFirstObjectByType<PolishHint>()!;
        rig.Host.RunSeconds(1f);
        Assert.True(hint.ShowsPrompt);
        Assert.Equal(rig.Player.PolishTimeTotal / PlayerController.POLISH_TIME, hint.MeterFill, 2);
        // The range makes sure that the meter was caught partway, since an empty or full meter
        // could match the ratio without following it.
        Assert.InRange(hint.MeterFill, 0.1f, 0.9f);

        // The press is still held, so the rubbing time runs on to its end and the polish key is
        // stored.
        rig.Host.RunSeconds(2.5f);
        Assert.True(Zorvex.GetBool(BucketGameplay.KEY_HINT_POLISH_LEARNED, false));
    }

    [Fact]
    public void The_rag_wipes_the_veil_around_it_only_and_never_below_clear()
    {
        using var host = TestHost.Create();
        var veil = new SceneObject("Dust");
        // The four points lie at the centre of the wipe, a little way out, just inside its radius
        // and well beyond it. The checks below depend on this order, as alpha must rise with
        // distance.
        var points = new[] { Vector3.Zero, new Vector3(0.3f, 0f, 0f), new Vector3(VeilWipe.WIPE_RADIUS * 0.95f, 0f, 0f), new Vector3(3f, 0f, 0f) };
        var mesh = new Mesh("veil") { vertices = points };
        mesh.colors = new[] { Color.white, Color.white, Color.white, Color.white };
        mesh.triangles = new[] { 0, 1, 2, 1, 2, 3 };
        veil.AddComponent<MeshFilter>().mesh = mesh;
        veil.AddComponent<MeshRenderer>();
        var wipe = veil.AddComponent<VeilWipe>();
        host.Frame();

        wipe.Wipe(Vector3.Zero, 0.1f);
        Assert.True(wipe.VertexAlpha(0) < wipe.VertexAlpha(1));
        Assert.True(wipe.VertexAlpha(1) < wipe.VertexAlpha(2));
        Assert.Equal(1f, wipe.VertexAlpha(3));
        // Fifty more strokes remove far more than the dust there is; alpha must come to rest at
        // exactly 0 and not go negative.
        for (int i = 0; i < 50; i++) wipe.Wipe(Vector3.Zero, 0.1f);
        Assert.Equal(0f, wipe.VertexAlpha(0));
        // The shared veil of the sculpture is untouched: the wipe works on the level's own copy.
        Assert.All(mesh.colors, c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void When_the_level_is_complete_a_gleam_crosses_the_statue_and_leaves_it_clear()
    {
        using var host = TestHost.Create();
        var veil = new SceneObject("Dust");
        var points = new Vector3[40];
        // The forty vertices form a column from height 0 to 3.9, which gives the gleam a height to
        // cross.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, i * 0.1f, 0f);
        var mesh = new Mesh("veil") { vertices = points };
        var tris = new int[(points.Length - 2) * 3];
        // Each triangle takes three neighbouring vertices, so forty points give 38 triangles. They
        // all lie on one line and have no area; only the alpha of the vertices matters here.
        for (int i = 0; i < points.Length - 2; i++) { tris[3 * i] = i; tris[3 * i + 1] = i + 1; tris[3 * i + 2] = i + 2; }
        mesh.triangles = tris;
        veil.AddComponent<MeshFilter>().mesh = mesh;
        veil.AddComponent<MeshRenderer>();
        var wipe = veil.AddComponent<VeilWipe>();
        host.Frame();
        GameplayEvents.SendLevelCompleteEvent();
        host.RunSeconds(VeilWipe.GLEAM_SECONDS * 0.5f);
        Assert.True(wipe.IsGleaming);
        float lit = 0f;
        // The brightest vertex is looked for because the test does not assume where the gleam
        // stands at half time.
        for (int i = 0; i < wipe.VertexCount; i++) lit = MathF.Max(lit, wipe.VertexAlpha(i));
        Assert.True(lit > 0.3f);
        // Together with the first wait this makes 1.1 times the gleam's length, so it must be over
        // and every vertex clear.
        host.RunSeconds(VeilWipe.GLEAM_SECONDS * 0.6f);
        Assert.False(wipe.IsGleaming);
        for (int i = 0; i < wipe.VertexCount; i++) Assert.Equal(0f, wipe.VertexAlpha(i));
    }

    /// <summary>A sculpture of four painted vertices under its veil, as a level builds them (sculpture first, veil second).</summary>
    private static (Mesh shared, MeshFilter model, MeshRenderer veil, VeilWipe wipe) DustySculpture()
    {
        var models = new SceneObject("Models");
        var points = new[] { Vector3.Zero, new Vector3(0.3f, 0f, 0f), new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0f, 0f) };
        var normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var shared = new Mesh("sculpture") { vertices = points };
        shared.normals = normals;
        // Vertex 0 is pure red and vertex 3, far out at X = 3, has the same paint. The tests wipe
        // around the first and use the last as the one that stays dusty.
        shared.colors = new[] { new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f), new Color(0f, 0f, 1f, 1f), new Color(1f, 0f, 0f, 1f) };
        shared.triangles = new[] { 0, 1, 2, 1, 3, 2 };
        var model = new SceneObject("Heart", models.transform);
        var filter = model.AddComponent<MeshFilter>();
        filter.mesh = shared;
        model.AddComponent<MeshRenderer>();
        var veilObject = new SceneObject("Dust", models.transform);
        // The veil gets its own copy of the points, so the two meshes do not share a vertex array.
        var veilMesh = new Mesh("veil") { vertices = (Vector3[])points.Clone() };
        veilMesh.normals = normals;
        veilMesh.triangles = shared.triangles;
        veilObject.AddComponent<MeshFilter>().mesh = veilMesh;
        var veil = veilObject.AddComponent<MeshRenderer>();
        veil.sharedMaterial = SculptureLibrary.CreateVeilMaterial(SculptureId.Heart);
        // VeilWipe is added last, when both meshes, both renderers and the veil's material are in
        // place for it to find.
        return (shared, filter, veil, veilObject.AddComponent<VeilWipe>());
    }

    [Fact]
    public void The_dust_is_laid_into_the_sculptures_own_colours_and_follows_the_wipe_and_the_fade()
    {
        using var host = TestHost.Create();
        var (shared, model, veil, wipe) = DustySculpture();
        host.Frame();
        Assert.True(wipe.LaysDustOnSurface);
        // One pass over the sculpture: the shell is not drawn, and the level's sculpture has a mesh of its own.
        Assert.False(veil.enabled);
        // The level's sculpture must have been given its own mesh, because the dust is written
        // into vertex colours and the shared mesh serves other levels.
        Assert.NotSame(shared, model.mesh);
        var dust = SculptureLibrary.DUST_COLOUR;
        // The dust colour is made opaque and mixed into the paint by the given weight: 0 leaves
        // the paint and 1 gives pure dust. An unwiped vertex has alpha 1, so its weight is just
        // the dust's own alpha; wiping it to 0.5 halves that weight.
        Color Expected(Color paint, float alpha) => Color.Lerp(paint, new Color(dust.r, dust.g, dust.b, 1f), alpha);
        AssertColour(Expected(shared.colors[0], dust.a), model.mesh!.colors[0]);

        wipe.Wipe(Vector3.Zero, 0.1f);
        // The new colours are read only after some frames have run, which gives the component time
        // to carry the wipe over to the surface.
        host.RunSeconds(0.1f);
        var colours = model.mesh!.colors;
        AssertColour(Expected(shared.colors[0], wipe.VertexAlpha(0) * dust.a), colours[0]);
        // Vertex 3 lies outside the wipe radius and must still carry the full dust.
        AssertColour(Expected(shared.colors[3], dust.a), colours[3]);
        Assert.True(wipe.VertexAlpha(0) < 1f);

        // Polishing fades the veil's material; the surface shows its paint once the dust is gone.
        veil.material!.color = new Color(0f, 0f, 0f, 0f);
        host.RunSeconds(0.1f);
        for (int i = 0; i < shared.vertexCount; i++) AssertColour(shared.colors[i], model.mesh!.colors[i]);
        // The shared sculpture, used by every level of its kind, keeps its paint.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), shared.colors[0]);
    }

    [Fact]
    public void The_gleam_over_a_dusted_sculpture_lights_it_and_leaves_its_paint()
    {
        using var host = TestHost.Create();
        var (shared, model, _, wipe) = DustySculpture();
        host.Frame();
        GameplayEvents.SendLevelCompleteEvent();
        bool brighter = false;
        // The && binds before the ||, so the first pass always runs, even if the gleam only begins
        // with the next frame. After that the loop ends with the gleam, or after 60 frames at the
        // latest.
        for (int f = 0; f < 60 && wipe.IsGleaming || f == 0; f++)
        {
            host.Frame();
            var c = model.mesh!.colors[0];
            // The paint of vertex 0 has no green or blue, so both channels rising above 0.3 must
            // come from something laid over the paint.
            if (c.g > 0.3f && c.b > 0.3f) brighter = true;
        }
        Assert.True(brighter);
        // A full gleam length is added after the loop, so the effect has ended wherever the loop
        // stopped.
        host.RunSeconds(VeilWipe.GLEAM_SECONDS);
        Assert.False(wipe.IsGleaming);
        for (int i = 0; i < shared.vertexCount; i++) AssertColour(shared.colors[i], model.mesh!.colors[i]);
    }

    private static void AssertColour(Color expected, Color actual)
    {
        // Alpha is left out; the three colour channels have to agree to three decimals.
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    [Fact]
    public void The_stars_of_the_level_complete_screen_land_one_by_one()
    {
        using var host = TestHost.Create();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var stars = new RectTransform[3];
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var so = new SceneObject("Star" + (i + 1), canvas.transform, ui: true);
            stars[i] = so.rectTransform!;
            images[i] = so.AddComponent<Image>();
        }
        var landing = canvas.AddComponent<StarLanding>();
        landing.m_stars = stars;
        landing.m_images = images;
        // The first frame must already hide the stars, or they would show at full strength before
        // landing.
        host.Frame();
        Assert.Equal(0, landing.Landed);
        Assert.All(images, image => Assert.Equal(0f, image.color.a));

        // The extra 0.05 seconds put each reading just after a landing and well before the next.
        // The last wait adds a whole second so that the third star can also settle to its final
        // scale.
        host.RunSeconds(StarLanding.FIRST_LANDING + 0.05f);
        Assert.Equal(1, landing.Landed);
        host.RunSeconds(StarLanding.BETWEEN_LANDINGS);
        Assert.Equal(2, landing.Landed);
        host.RunSeconds(StarLanding.BETWEEN_LANDINGS + 1f);
        Assert.Equal(3, landing.Landed);
        Assert.All(images, image => Assert.Equal(1f, image.color.a));
        Assert.All(stars, star => Assert.Equal(1f, star.localScale.X, 2));
    }

    [Fact]
    public void A_hit_stop_holds_game_time_for_a_moment_of_real_time_and_gives_it_back()
    {
        using var host = TestHost.Create();
        var stop = new SceneObject("HitStop").AddComponent<HitStop>();
        host.Frame();
        stop.Stop(0.1f);
        // A shorter stop asked for during a longer one must not cut it short: after 0.05 seconds
        // time is still held, and after 0.15 seconds in all it is free again.
        stop.Stop(0.05f);
        Assert.True(Time.timeScale < 0.1f);
        host.RunSeconds(0.05f);
        Assert.True(stop.IsStopped);
        host.RunSeconds(0.1f);
        Assert.False(stop.IsStopped);
        // The scale has to return to exactly 1, since any remainder would leave the game running
        // slow.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_desktop_shake_grows_with_the_weight_of_the_pulse()
    {
        using var host = TestHost.Create();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var shake = cameraObject.AddComponent<CameraShake>();
        var haptics = new HapticsDesktop();
        // How far the camera travels over the whole shake: sampled frame by frame, so a fair measure of both size and length.
        float Travel(HapticsManager.HapticType type)
        {
            haptics.Trigger((int)type);
            float travel = 0f;
            // Adding up the offset of each frame measures strength and duration at once: an offset
            // of 0.1 held for ten frames counts as 1, as does 0.2 held for five.
            for (int i = 0; i < 60; i++) { host.Frame(); travel += shake.AppliedOffset.Length(); }
            // Each shake has to be over within its 60 frames, otherwise its tail would be counted
            // in the next measurement.
            Assert.False(shake.IsShaking);
            return travel;
        }
        float light = Travel(HapticsManager.HapticType.LIGHT);
        float medium = Travel(HapticsManager.HapticType.MEDIUM);
        float heavy = Travel(HapticsManager.HapticType.HEAVY);
        Assert.True(light > 0f);
        // The two ratios multiply, so a heavy pulse has to move the camera more than three times
        // as far as a light one.
        Assert.True(medium > light * 1.5f, $"medium {medium} vs light {light}");
        Assert.True(heavy > medium * 2f, $"heavy {heavy} vs medium {medium}");
    }

    [Fact]
    public void Pieces_are_shaded_along_their_cracks_but_not_along_the_cube_edges_that_meet_the_next_chunk()
    {
        foreach (var variant in ChunkFracture.Variants)
        {
            bool crackShaded = false;
            foreach (var piece in variant.m_pieces)
            {
                var mesh = piece.m_mesh;
                for (int i = 0; i < mesh.vertexCount; i++)
                {
                    // The vertex is moved back into cube space, because the piece's mesh is
                    // centred on its own centre of mass.
                    var p = mesh.vertices[i] + piece.m_localPosition;
                    var n = mesh.normals[i];
                    float brightness = mesh.colors[i].g;
                    // Counts the coordinates that lie on the cube's surface: one means a face, two
                    // an edge and three a corner. A vertex at (0.5, 0.5, 0.1) counts two.
                    int onSurface = 0;
                    foreach (float c in new[] { p.X, p.Y, p.Z }) if (MathF.Abs(MathF.Abs(c) - 0.5f) < 1e-4f) onSurface++;
                    // A normal whose largest component is almost 1 points along an axis, so the
                    // vertex belongs to a flat face of that direction and not to a slanted crack.
                    bool axisNormal = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))) > 0.9999f;
                    // A vertex on a cube edge with the flat normal of the cube's face is part of a seam between chunks.
                    if (onSurface >= 2 && axisNormal) Assert.True(brightness > 0.7f, $"{mesh.name}: seam vertex {i} shaded to {brightness}");
                    // One dark vertex anywhere in the variant is enough to show that its cracks
                    // are shaded.
                    if (brightness < 0.65f) crackShaded = true;
                }
                // The tones share the piece's shape and differ in colour.
                Assert.True(piece.m_tintedMeshes.Length >= 3);
                // The first tone is the piece's own mesh, which is why the colours are compared
                // with the second.
                Assert.Same(mesh, piece.m_tintedMeshes[0]);
                foreach (var tinted in piece.m_tintedMeshes)
                {
                    Assert.Equal(mesh.vertices, tinted.vertices);
                    Assert.Equal(mesh.triangles, tinted.triangles);
                }
                Assert.NotEqual(mesh.colors, piece.m_tintedMeshes[1].colors);
            }
            Assert.True(crackShaded, $"variant {variant.m_seed} has no shaded crack");
        }
    }

    [Fact]
    public void The_chisel_has_a_dozen_voices_of_their_own_pitch_and_width()
    {
        int count = SoundSynth.VariantCount(SoundId.ChiselClink);
        Assert.True(count >= 12);
        var widths = new List<float>();
        var pitches = new HashSet<int>();
        for (int v = 0; v < count; v++)
        {
            var clip = SoundSynth.Build(SoundId.ChiselClink, v);
            Assert.Equal(2, clip.m_channels);
            double side = 0, mid = 0;
            int crossings = 0;
            // The samples alternate left and right, so the step of 2 moves by one frame. The loop
            // stops while a following frame still exists, because the crossing test reads it.
            for (int i = 0; i + 3 < clip.m_samples.Length; i += 2)
            {
                float l = clip.m_samples[i], r = clip.m_samples[i + 1];
                // The squared differences of left and right measure the width, and the squared
                // sums measure what both sides share. The root of their ratio is 0 for equal
                // sides; left 0.5 with right 0.3 gives 0.2 / 0.8 = 0.25.
                side += (l - r) * (l - r);
                mid += (l + r) * (l + r);
                // A negative product means that the sum of both sides changed its sign between two
                // frames, which is one zero crossing.
                if ((l + r) * (clip.m_samples[i + 2] + clip.m_samples[i + 3]) < 0f) crossings++;
            }
            widths.Add((float)Math.Sqrt(side / mid));
            // Zero crossings of the whole clip, a hundred at a time: the ring's pitch, roughly.
            pitches.Add(crossings / 100);
        }
        Assert.True(widths.Max() > widths.Min() * 3f, $"widths {string.Join(", ", widths)}");
        // At least half of the variants must land in groups of their own, so twelve voices need
        // six distinct pitches.
        Assert.True(pitches.Count >= count / 2, $"only {pitches.Count} distinct pitches");
    }
}
