/*
 * Checks the animator by running whole frames of a fixed length and reading the state and the
 * animated object after them. Make supplies an object whose controller starts in Idle, and each
 * test adds its states to that controller and plays them. A played state becomes current in the
 * next frame, at its start time, and its clock moves from the frame after; so the tests run one
 * extra frame before they count. Two tests also measure allocations, after warming up the code
 * they measure.
 */
namespace Chiselwork.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own host and disposes it
    /// at the end.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private const float Dt = 1f / 60f;

    /// <summary>
    /// X runs in a straight line from 0 to the distance, so the object's position shows how far the
    /// clip has played. The clip's length comes from the last key's time.
    /// </summary>
    private static AnimationClip MoveClip(string name, float length, float distance)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, length, distance));
        return clip;
    }

    /// <summary>
    /// Idle is added first and is the state an animator is in when nothing has been played. It
    /// holds x at 0, so any movement comes from the state under test.
    /// </summary>
    private static (SceneObject so, Animator animator, AnimatorController ctrl) Make()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Idle", MoveClip("idle", 1f, 0f));
        var so = new SceneObject("animated");
        var animator = so.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        return (so, animator, ctrl);
    }

    // Records what Update sees, to check when a played state becomes visible to game code.
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame, because Update uses it without a check.
        /// </summary>
        public Animator animator = null!;
        public readonly List<int> hashes = new();
        protected internal override void Update() => hashes.Add(animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
    }

    [Fact]
    public void String_to_hash_is_stable_and_equal_for_equal_names()
    {
        // The second name is a separate string object, so the hash has to depend on the characters
        // and not on the instance.
        Assert.Equal(Animator.StringToHash("Outro"), Animator.StringToHash(new string("Outro".ToCharArray())));
        Assert.NotEqual(Animator.StringToHash("Outro"), Animator.StringToHash("Intro"));
        // CRC-32 of the UTF-8 bytes: the same value in every run and on every machine.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
    }

    [Fact]
    public void A_state_first_played_long_after_start_costs_no_allocation_then()
    {
        var (so, animator, ctrl) = Make();
        ctrl.AddState("Swing", MoveClip("swing", 0.5f, 10f));
        var (_, warm, warmCtrl) = Make();
        warmCtrl.AddState("Swing", MoveClip("swing", 0.5f, 10f));
        // These frames run with Swing present but not played; whatever the animator has to prepare
        // for that state must be done by the end of them.
        _host.RunFrames(3);
        warm.Play("Swing"); // the code path itself warmed on another animator
        _host.Frame(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Play and the frame that makes the state current are measured together, since the cost
        // could fall in either.
        animator.Play("Swing");
        _host.Frame(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        // The state became current at time 0, where x is still 0, so it takes one more frame to
        // see movement.
        _host.Frame(Dt);
        Assert.True(so.transform.localPosition.X > 0f);
    }

    [Fact]
    public void A_played_state_becomes_current_at_the_next_evaluation_and_game_code_sees_it_next_update()
    {
        var (so, animator, ctrl) = Make();
        ctrl.AddState("Swing", MoveClip("swing", 0.5f, 10f));
        var watcher = so.AddComponent<Watcher>();
        watcher.animator = animator;
        _host.Frame();
        animator.Play("Swing");
        // Play only records the request: until a frame has run, the old state is still reported.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        _host.Frame(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        Assert.Equal(Animator.StringToHash("Idle"), watcher.hashes[^1]); // Update ran before the evaluation
        _host.Frame(Dt);
        Assert.Equal(Animator.StringToHash("Swing"), watcher.hashes[^1]);
    }

    [Theory]
    [InlineData("after one frame", 1, 0.5f, 1f / 30f)]
    [InlineData("half way", 15, 0.5f, 0.5f)]
    [InlineData("end of the first pass", 30, 0.5f, 1f)]
    [InlineData("past the end keeps counting", 45, 0.5f, 1.5f)]
    public void Normalized_time_after_n_frames(string what, int frames, float length, float expected)
    {
        var (so, animator, ctrl) = Make();
        ctrl.AddState("Swing", MoveClip("swing", length, 10f));
        animator.Play("Swing");
        _host.Frame(Dt); // becomes current at 0
        // Time is counted in clip lengths: 45 frames are 0.75 s, which is 1.5 passes of a clip of
        // 0.5 s.
        _host.RunFrames(frames, Dt);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(MathF.Abs(expected - info.normalizedTime) < 1e-3f, $"{what}: {info.normalizedTime}");
        Assert.Equal(length, info.length, 4);
        // A non-looping clip holds its last pose.
        float x = so.transform.localPosition.X;
        // The clock runs on past 1 but the pose does not: at 1.5 the position is still 10.
        Assert.Equal(10f * MathF.Min(expected, 1f), x, 2);
    }

    [Fact]
    public void Speed_and_play_at_a_normalized_time_move_the_clock()
    {
        var (_, animator, ctrl) = Make();
        var swing = ctrl.AddState("Swing", MoveClip("swing", 1f, 10f));
        swing.speed = 2f;
        animator.speed = 0.5f;
        animator.Play("Swing", 0, 0.25f);
        _host.Frame(Dt);
        // The frame that makes the state current does not advance it, so the start time is read
        // back unchanged.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        _host.RunFrames(30, Dt); // 0.5 s at speed 2 x 0.5
        // The two speeds multiply to 1, so half a second adds 0.5 of the one-second clip to the
        // 0.25 it started from.
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        animator.enabled = false;
        _host.RunFrames(10, Dt);
        animator.enabled = true; // re-enabling starts over from the default state
        // No frame runs between enabling and this check, so the return to the default state must
        // not wait for an evaluation.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void An_exit_transition_moves_to_the_next_state_at_its_exit_time()
    {
        var (so, animator, ctrl) = Make();
        var hit = ctrl.AddState("Hit", MoveClip("hit", 0.5f, 10f));
        var rest = ctrl.AddState("Rest", MoveClip("rest", 1f, -5f));
        // The exit time is a share of the clip, so 1 is its end at 0.5 s, and without a duration
        // the switch has no blend.
        hit.AddExitTransition(rest, exitTime: 1f);
        animator.Play("Hit");
        _host.Frame(Dt);
        // 29 frames are 0.483 s, or 0.967 of the clip: one frame short of the exit.
        _host.RunFrames(29, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        _host.Frame(Dt); // reaches 1.0
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Rest"));
        // One frame is 0.0167 of the one-second Rest clip, so the new state may have taken over at
        // most about a frame's time and not the old state's clock.
        Assert.True(info.normalizedTime < 0.02f);
        Assert.NotNull(so);
    }

    [Fact]
    public void A_blended_exit_transition_reports_the_source_until_the_blend_ends()
    {
        var (_, animator, ctrl) = Make();
        var a = ctrl.AddState("A", MoveClip("a", 1f, 10f));
        var b = ctrl.AddState("B", MoveClip("b", 1f, 10f));
        // With a clip of one second the blend runs from 0.5 s to 0.75 s.
        a.AddExitTransition(b, exitTime: 0.5f, duration: 0.25f);
        animator.Play("A");
        _host.Frame(Dt);
        _host.RunFrames(36, Dt); // 0.6 s: blending
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // 48 frames in all are 0.8 s, so the blend is over and B has become the current state.
        _host.RunFrames(12, Dt); // past 0.75 s
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Cross_fade_blends_and_then_switches()
    {
        var (so, animator, ctrl) = Make();
        // Setting the same path and property again replaces the moving curve, so Far holds x at
        // 100 throughout.
        ctrl.AddState("Far", MoveClip("far", 1f, 0f)).motion!.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, 1, 100f));
        _host.Frame(Dt);
        animator.CrossFade("Far", 0.5f);
        // The fade starts in this frame, and the frames after it count towards the blend.
        _host.Frame(Dt);
        _host.RunFrames(15, Dt); // a quarter second into a half-second blend
        float x = so.transform.localPosition.X;
        // Halfway from Idle's 0 to Far's 100 is 50; the range leaves room for the exact frame and
        // shape of the blend.
        Assert.InRange(x, 40f, 60f);
        // 35 frames are 0.58 s, past the half second, so nothing of Idle may remain in the
        // position.
        _host.RunFrames(20, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Far"));
        Assert.Equal(100f, so.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_zero_length_clip_poses_at_once_and_reads_as_finished()
    {
        var (so, animator, ctrl) = Make();
        var pose = new AnimationClip("pose");
        // A single key at time 0 gives a clip of length 0, where time divided by length has no
        // meaning; the state must read as 1, finished, instead.
        pose.SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 3)));
        ctrl.AddState("Pose", pose);
        animator.Play("Pose");
        _host.Frame(Dt);
        Assert.Equal(3f, so.transform.localScale.Y);
        Assert.Equal(0f, animator.GetCurrentAnimatorClipInfo(0)[0].clip.length);
        _host.Frame(Dt);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Clips_drive_children_activity_colours_and_fill_amounts()
    {
        var (so, animator, ctrl) = Make();
        var child = new SceneObject("Star", so.transform, ui: true);
        var image = child.AddComponent<Image>();
        image.type = Image.Type.Filled;
        var glow = new SceneObject("Glow", child.transform);
        var clip = new AnimationClip("fill");
        // Paths are object names below the animator's own object, joined by slashes, so renaming
        // Star or Glow would break the binding.
        clip.SetCurve("Star", AnimatedProperty.FillAmount, AnimationCurve.Linear(0, 0, 1, 2)); // clamps at 1
        clip.SetCurve("Star", AnimatedProperty.ColorA, AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("Star/Glow", AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 0));
        ctrl.AddState("Fill", clip);
        animator.Play("Fill");
        _host.Frame(Dt);
        // Half a second in, the fill line with slope 2 has reached 1 and the alpha line with slope
        // 1 is at 0.5; the constant 0 switches Glow off.
        _host.RunFrames(30, Dt);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(0.5f, image.color.a, 2);
        Assert.False(glow.activeSelf);
    }

    [Fact]
    public void Evaluating_animators_in_steady_play_does_not_allocate()
    {
        var (_, animator, ctrl) = Make();
        var loop = MoveClip("loop", 1f, 10f);
        // A looping clip keeps moving for all the frames measured, where another would come to
        // hold its last pose.
        loop.isLooping = true;
        ctrl.AddState("Loop", loop);
        animator.Play("Loop");
        _host.RunFrames(200, Dt); // first binding and warm-up
        // The list is created before measuring and handed in again for each query, so the query
        // has no need of a new one.
        var clips = new List<AnimatorClipInfo>();
        animator.GetCurrentAnimatorStateInfo(0);
        animator.GetCurrentAnimatorClipInfo(0, clips);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _host.Frame(Dt);
        long frameOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        // The array is created before the first reading, and each round takes a fresh starting
        // value, so no round counts another's allocations.
        var queries = new long[4];
        for (int round = 0; round < queries.Length; round++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                _host.Frame(Dt);
                animator.GetCurrentAnimatorStateInfo(0);
                animator.GetCurrentAnimatorClipInfo(0, clips);
            }
            queries[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The checks wait until all measuring is done, so what they allocate themselves is not
        // counted.
        Assert.Equal(0, frameOnly);
        Assert.Equal(0, queries[^1]); // the first rounds may still be warming up the JIT
    }
}
