/*
 * Checks how ShadowCasterTracker sorts shadow casters into those whose depth is kept from frame to
 * frame (Still) and those drawn afresh (Moving), and when the kept depth has to be drawn again.
 * The tests change a small Scene between frames, and its Frame method shows every caster not kept
 * out to the tracker, so a move, a mesh edit or a disappearance is noticed only at the next Frame.
 * Most tests start with a forced frame and then Settle, which brings unmoved casters into the kept
 * depth before the change under test. The last test drives the tracker directly, because it needs
 * the handles that Scene does not hold.
 */
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class ShadowCasterTrackerTests
{
    /// <summary>
    /// Shared by every caster without a mesh of its own, so a test that edits a mesh must put a
    /// separate one in Scene.Meshes, or the other casters would change with it.
    /// </summary>
    private static readonly GpuMesh s_mesh = new() { Version = 0, Parts = [new GpuPart(1, 0, 0, 3)] };

    private sealed class Scene
    {
        public readonly ShadowCasterTracker Tracker = new();
        public readonly List<(object owner, Matrix4x4 model)> Casters = new();
        /// <summary>Casters kept out of drawing: the shadow pass does not show them to the tracker.</summary>
        public readonly HashSet<object> KeptOut = new();
        /// <summary>Casters with a mesh of their own (the others share one).</summary>
        public readonly Dictionary<object, GpuMesh> Meshes = new();

        public object Add(float x)
        {
            // A bare object is enough, as casters are told apart by reference: two at the same x
            // are still two casters.
            var owner = new object();
            Casters.Add((owner, Matrix4x4.CreateTranslation(x, 0f, 0f)));
            return owner;
        }

        public void Move(object owner, float x)
        {
            // The owner must have come from Add and still be listed: otherwise FindIndex gives -1
            // and the next line throws.
            int i = Casters.FindIndex(c => c.owner == owner);
            Casters[i] = (owner, Matrix4x4.CreateTranslation(x, 0f, 0f));
        }

        /// <summary>Runs one frame; true when the kept depth had to be drawn again.</summary>
        public bool Frame(bool force = false)
        {
            // The order matters: BeginFrame opens the frame, each caster present is observed, and
            // Resolve then decides from what was and was not seen.
            Tracker.BeginFrame();
            // The box is centred on the caster's translation, so tests can tell from a changed
            // box's centre which caster it belongs to: Add(4f) gives a centre at x = 4.
            foreach (var (owner, model) in Casters)
                if (!KeptOut.Contains(owner)) Tracker.Observe(owner, Meshes.GetValueOrDefault(owner, s_mesh), model, new Bounds(model.Translation, Vector3.One));
            return Tracker.Resolve(force);
        }

        public int Settle()
        {
            // One frame more than SettleFrames, none of them forced, so that casters standing
            // still since a forced frame have joined the kept depth by the end.
            int rebuilds = 0;
            for (int i = 0; i < ShadowCasterTracker.SettleFrames + 1; i++) if (Frame()) rebuilds++;
            return rebuilds;
        }
    }

    [Fact]
    public void A_still_scene_draws_its_casters_once_and_then_nothing()
    {
        var s = new Scene();
        for (int i = 0; i < 5; i++) s.Add(i);
        Assert.True(s.Frame(force: true));
        // Even when the whole depth is redrawn, casters seen for the first time count as moving;
        // they must stand still for a while before they are kept.
        Assert.Equal(5, s.Tracker.Moving.Count);
        s.Settle();
        Assert.Equal(5, s.Tracker.Still.Count);
        for (int i = 0; i < 100; i++) Assert.False(s.Frame());
        Assert.Empty(s.Tracker.Moving);
    }

    [Fact]
    public void A_piece_that_starts_moving_leaves_the_kept_depth_at_once_and_is_drawn_each_frame()
    {
        var s = new Scene();
        var piece = s.Add(0f);
        s.Add(1f);
        s.Add(2f);
        s.Frame(force: true);
        s.Settle();
        Assert.Equal(3, s.Tracker.Still.Count);

        s.Move(piece, 0.5f);
        // The redraw takes the piece's old depth out. Later moves need none, since the piece is no
        // longer in the kept depth.
        Assert.True(s.Frame());
        Assert.Equal(2, s.Tracker.Still.Count);
        Assert.Single(s.Tracker.Moving);
        // Starts at 1 because the piece already stands at 0.5; starting at 0 would leave it
        // unmoved for a frame.
        for (int i = 1; i < 5; i++)
        {
            s.Move(piece, 0.5f + i);
            Assert.False(s.Frame());
            Assert.Single(s.Tracker.Moving);
        }
    }

    [Fact]
    public void A_caster_whose_mesh_is_edited_in_place_leaves_the_kept_depth_where_it_stands()
    {
        var s = new Scene();
        for (int i = 0; i < 5; i++) s.Add(i);
        var surface = s.Add(7f);
        var mesh = new GpuMesh { Version = 1, Parts = [new GpuPart(2, 0, 0, 6)] };
        s.Meshes[surface] = mesh;
        s.Frame(force: true);
        s.Settle();
        Assert.False(s.Frame());

        // Recoloured in place (a sculpture being polished): its depth stays as it is.
        mesh.Version = 2;
        // Version alone went from 1 to 2, which does not count as a change of shape.
        Assert.False(s.Frame());
        // A wall surface drawing fewer faces: the same GPU copy, another shape.
        mesh.Version = 3;
        // This is what makes the caster leave the kept depth although its matrix and its GpuMesh
        // object are the same.
        mesh.ShapeVersion = 1;
        Assert.True(s.Frame());
        Assert.False(s.Tracker.RedrawWhole);
        Assert.Contains(s.Tracker.Changed, b => b.center == new Vector3(7f, 0f, 0f));
        Assert.Single(s.Tracker.Moving);
        Assert.Equal(5, s.Tracker.Still.Count);
        // Left alone again, it settles and joins the kept depth.
        for (int i = 0; i < ShadowCasterTracker.SettleFrames + ShadowCasterTracker.JoinAfterFrames; i++) s.Frame();
        Assert.Equal(6, s.Tracker.Still.Count);
    }

    [Fact]
    public void A_caster_that_goes_away_is_taken_out_of_the_kept_depth()
    {
        var s = new Scene();
        s.Add(0f);
        var gone = s.Add(1f);
        s.Frame(force: true);
        s.Settle();
        // Nothing tells the tracker of the removal; it has to notice that the caster was not
        // observed this frame.
        s.Casters.RemoveAll(c => c.owner == gone);
        Assert.True(s.Frame());
        Assert.Single(s.Tracker.Still);
        Assert.False(s.Frame());
    }

    [Fact]
    public void Pieces_that_come_to_rest_join_the_kept_depth_without_redrawing_it_every_frame()
    {
        var s = new Scene();
        s.Add(0f);
        s.Frame(force: true);
        s.Settle();
        var late = s.Add(5f);
        int rebuilds = 0;
        for (int i = 0; i < ShadowCasterTracker.JoinAfterFrames + ShadowCasterTracker.SettleFrames; i++) if (s.Frame()) rebuilds++;
        // The newcomer is drawn among the moving casters until it joins, so its arrival costs one
        // redraw in all.
        Assert.Equal(1, rebuilds);
        Assert.Equal(2, s.Tracker.Still.Count);
        Assert.Empty(s.Tracker.Moving);
    }

    [Fact]
    public void Something_moving_for_ever_never_causes_a_redraw_of_the_kept_depth()
    {
        var s = new Scene();
        s.Add(0f);
        var chisel = s.Add(3f);
        s.Frame(force: true);
        int rebuilds = 0;
        for (int i = 0; i < 300; i++)
        {
            // Alternates between 3 and 3.1: the first pass leaves the chisel in place, and each
            // later one differs from the frame before.
            s.Move(chisel, 3f + (i & 1) * 0.1f);
            if (s.Frame()) rebuilds++;
        }
        // The one redraw is the unmoved caster at 0 joining the kept depth; the forced frame came
        // before the count began.
        Assert.Equal(1, rebuilds);
        Assert.Single(s.Tracker.Moving);
    }

    [Fact]
    public void A_redraw_names_only_the_places_where_the_kept_depth_changed()
    {
        var s = new Scene();
        var mover = s.Add(0f);
        var gone = s.Add(4f);
        s.Add(8f);
        Assert.True(s.Frame(force: true));
        Assert.True(s.Tracker.RedrawWhole);
        s.Settle();

        // Moving: where it was, not where it goes (its old depth must be cleared there).
        s.Move(mover, 20f);
        Assert.True(s.Frame());
        Assert.False(s.Tracker.RedrawWhole);
        Assert.Equal([0f], s.Tracker.Changed.Select(b => b.center.X));

        // Going away: where it was.
        s.Casters.RemoveAll(c => c.owner == gone);
        Assert.True(s.Frame());
        Assert.Equal([4f], s.Tracker.Changed.Select(b => b.center.X));

        // Coming to rest elsewhere: where it joins.
        int redraws = 0;
        for (int i = 0; i < ShadowCasterTracker.JoinAfterFrames + ShadowCasterTracker.SettleFrames; i++)
        {
            // Changed is checked only on frames that redraw, as it names the places that redraw
            // covers.
            if (!s.Frame()) continue;
            redraws++;
            Assert.Equal([20f], s.Tracker.Changed.Select(b => b.center.X));
        }
        Assert.Equal(1, redraws);
        // The piece at 8, which never left, and the mover now at 20.
        Assert.Equal(2, s.Tracker.Still.Count);
    }

    [Fact]
    public void A_caster_kept_out_of_drawing_and_drawn_again_is_redrawn_where_it_stands_both_times()
    {
        var s = new Scene();
        s.Add(0f);
        var hidden = s.Add(4f);
        s.Frame(force: true);
        s.Settle();

        // Kept out: gone from the kept depth, its place there drawn again.
        s.KeptOut.Add(hidden);
        Assert.True(s.Frame());
        Assert.False(s.Tracker.RedrawWhole);
        Assert.Equal([4f], s.Tracker.Changed.Select(b => b.center.X));
        Assert.Single(s.Tracker.Still);
        // As many frames as the handle test below uses to have a caster forgotten, so the return
        // is not helped by remembered state.
        for (int i = 0; i < 200; i++) Assert.False(s.Frame());

        // Drawn again, even long after: it casts at once (with what moves), then joins the kept depth there.
        s.KeptOut.Remove(hidden);
        // No redraw yet: the returning caster goes among the moving ones, which leaves the kept
        // depth untouched.
        Assert.False(s.Frame());
        Assert.Single(s.Tracker.Moving);
        int redraws = 0;
        for (int i = 0; i < ShadowCasterTracker.JoinAfterFrames + ShadowCasterTracker.SettleFrames; i++)
        {
            if (!s.Frame()) continue;
            redraws++;
            Assert.Equal([4f], s.Tracker.Changed.Select(b => b.center.X));
        }
        Assert.Equal(1, redraws);
        Assert.Equal(2, s.Tracker.Still.Count);
        Assert.Empty(s.Tracker.Moving);
    }

    [Fact]
    public void A_kept_handle_is_never_taken_for_another_caster_after_its_own_was_forgotten()
    {
        var tracker = new ShadowCasterTracker();
        var gone = new object();
        var stays = new object();
        // Each caller keeps its caster's handle between frames. It starts as null, and Observe
        // fills it in through the ref.
        object? goneHandle = null, staysHandle = null;
        var at = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var box = new Bounds(at.Translation, Vector3.One);
        tracker.BeginFrame();
        tracker.Observe(gone, ref goneHandle, s_mesh, at, box);
        tracker.Resolve(forceRebuild: true);
        Assert.NotNull(goneHandle);
        // Long enough for the first to be forgotten; its state goes to the next caster first seen.
        for (int f = 0; f < 200; f++) { tracker.BeginFrame(); tracker.Resolve(false); }
        var newcomer = new object();
        object? newcomerHandle = null;
        for (int f = 0; f < ShadowCasterTracker.SettleFrames + 1; f++)
        {
            tracker.BeginFrame();
            // Observed before the other caster, so that this one is given the state the forgotten
            // caster left behind.
            tracker.Observe(newcomer, ref newcomerHandle, s_mesh, Matrix4x4.Identity, new Bounds(Vector3.Zero, Vector3.One));
            tracker.Observe(stays, ref staysHandle, s_mesh, at, box);
            tracker.Resolve(false);
        }
        // Confirms the situation under test: the old handle now refers to the state in use by the
        // newcomer.
        Assert.Same(goneHandle, newcomerHandle);

        // The first comes back with its old handle: it is new (moving), and the newcomer stays settled.
        tracker.BeginFrame();
        // Observe returns whether the caster counts as still, here after SettleFrames + 1 frames
        // in one place.
        bool newcomerStill = tracker.Observe(newcomer, ref newcomerHandle, s_mesh, Matrix4x4.Identity, new Bounds(Vector3.Zero, Vector3.One));
        // The stale handle points at the newcomer's state, so the tracker must check whose it is
        // and hand back another through the ref.
        bool backStill = tracker.Observe(gone, ref goneHandle, s_mesh, Matrix4x4.CreateTranslation(5f, 0f, 0f), box);
        Assert.True(newcomerStill);
        Assert.False(backStill);
        Assert.NotSame(newcomerHandle, goneHandle);
        tracker.Resolve(false);
        // The matrices tell the two apart: the returned caster was observed at x = 5, the newcomer
        // at the identity.
        Assert.Contains(tracker.Moving, c => c.Model == Matrix4x4.CreateTranslation(5f, 0f, 0f));
        Assert.DoesNotContain(tracker.Moving, c => c.Model == Matrix4x4.Identity);
    }
}
