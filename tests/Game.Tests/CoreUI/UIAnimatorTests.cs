/*
 * Steps a UIAnimator and the Animator under it frame by frame to pin down when states change and
 * callbacks fire. PlayAnimation only records a request: on the next frame the state becomes
 * current in the Animator, and a frame later the UI animator sees it and makes it active. Until
 * then GetCurrentAnim is empty. When the active state ends or is left, its callback fires once.
 * Make builds the pair of components with a fixed set of states, and the tests change that set
 * before they play anything.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.UI;

namespace Chiselwork.Game.Tests.CoreUI;

public class UIAnimatorTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A fixed step turns frame counts into time: 30 frames are 0.5 s, the length of A, and 60
    /// frames are 1 s, the length of B.
    /// </summary>
    private const float DT = 1f / 60f;

    /// <summary>
    /// The curve's last key gives the clip its length, so one is set even when moveX is 0 and
    /// nothing moves.
    /// </summary>
    private static AnimationClip Clip(string name, float length, float moveX = 0f)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, length, moveX));
        return clip;
    }

    // An object with an animator holding Idle (default), A (0.5 s) and B (1 s) and a UI animator listing A and B.
    private static (UIAnimator ui, Animator animator, AnimatorController ctrl) Make(params string[] listed)
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Idle");
        ctrl.AddState("A", Clip("a", 0.5f));
        ctrl.AddState("B", Clip("b", 1f));
        var so = new SceneObject("animated");
        var animator = so.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        var ui = so.AddComponent<UIAnimator>();
        // The list is separate from the controller's states. With no arguments it holds A and B; a
        // test may list a name the controller lacks, or leave out one it has.
        foreach (var n in listed.Length == 0 ? new[] { "A", "B" } : listed) ui.AddState(n);
        return (ui, animator, ctrl);
    }

    [Fact]
    public void The_callback_fires_once_when_the_state_ends()
    {
        var (ui, _, _) = Make();
        m_host.Frame(DT);
        int calls = 0;
        ui.PlayAnimation("A", () => calls++, 0f, false, 0f);
        Assert.Equal("", ui.GetCurrentAnim());
        m_host.Frame(DT); // A becomes the animator's current state
        m_host.Frame(DT); // the UI animator sees it: active
        Assert.Equal("A", ui.GetCurrentAnim());
        // These 28 frames stop just short of A's end, and the next two carry it over.
        m_host.RunFrames(28, DT);
        Assert.Equal(0, calls);
        m_host.RunFrames(2, DT); // 0.5 s reached
        Assert.Equal(1, calls);
        m_host.RunFrames(60, DT);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Replaying_the_playing_state_with_the_check_keeps_it_and_its_callback()
    {
        var (ui, animator, _) = Make();
        int first = 0, second = 0;
        ui.PlayAnimation("B", () => first++, 0f, false, 0f);
        m_host.RunFrames(20, DT);
        float before = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // The fourth argument turns on the check for a state that is already playing. The request
        // is then dropped together with its callback, so B runs on from its present time and the
        // first callback still fires.
        ui.PlayAnimation("B", () => second++, 0f, true, 0f);
        m_host.Frame(DT);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > before);
        m_host.RunFrames(60, DT);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void Of_two_requests_in_a_row_only_the_second_callback_can_fire()
    {
        var (ui, _, _) = Make();
        int first = 0, second = 0;
        ui.PlayAnimation("A", () => first++, 0f, false, 0f);
        // No frame lies between the requests, so the second replaces the first before A can start.
        // The 120 frames are 2 s, longer than A and B together, so a late first callback would
        // show.
        ui.PlayAnimation("B", () => second++, 0f, false, 0f);
        m_host.RunFrames(120, DT);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal("B", ui.GetCurrentAnim());
    }

    [Fact]
    public void A_zero_length_state_reports_finished_on_the_first_update_after_it_became_active()
    {
        var (ui, _, ctrl) = Make("Pose");
        var pose = new AnimationClip("pose");
        // A single key at time 0 makes a clip of zero length.
        pose.SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 2)));
        ctrl.AddState("Pose", pose);
        int calls = 0;
        ui.PlayAnimation("Pose", () => calls++, 0f, false, 0f);
        m_host.Frame(DT); // current in the animator
        m_host.Frame(DT); // active in the UI animator
        // Even with no length to play, the state is not finished in the frame in which it becomes
        // active.
        Assert.Equal(0, calls);
        m_host.Frame(DT);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_exit_transition_before_the_end_fires_the_callback_and_tracks_the_new_state()
    {
        var (ui, _, ctrl) = Make();
        // The exit time is a fraction of the state: half of A's 0.5 s is 0.25 s, or 15 frames.
        ctrl.FindState("A")!.AddExitTransition(ctrl.FindState("B")!, exitTime: 0.5f);
        int calls = 0;
        ui.PlayAnimation("A", () => calls++, 0f, false, 0f);
        m_host.Frame(DT);
        m_host.Frame(DT);
        m_host.RunFrames(14, DT); // A at half way: the animator moves on to B
        Assert.Equal(0, calls);
        m_host.Frame(DT);
        // The UI animator notices the move one frame after the Animator made it. Leaving A counts
        // as its end, and B is tracked although nobody requested it.
        Assert.Equal(1, calls);
        Assert.Equal("B", ui.GetCurrentAnim());
    }

    public static TheoryData<string> Refusals => new() { "unlisted name", "disabled animator", "inactive object" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_records_nothing_and_never_calls_back(string why)
    {
        var (ui, animator, ctrl) = Make();
        // C exists in the controller but not in the UI animator's list, so only the list can
        // refuse it.
        ctrl.AddState("C", Clip("c", 0.1f));
        int calls = 0;
        string name = "A";
        switch (why)
        {
            case "unlisted name": name = "C"; break;
            case "disabled animator": animator.enabled = false; break;
            case "inactive object": ui.m_turnOnAnimatorOnEnable = true; break;
        }
        var parent = new SceneObject("parent");
        if (why == "inactive object")
        {
            // The parent is switched off and not the object itself, so the object is inactive only
            // through its hierarchy.
            ui.transform.SetParent(parent.transform);
            parent.SetActive(false);
        }
        ui.PlayAnimation(name, () => calls++, 0f, false, 0f);
        if (why == "inactive object") parent.SetActive(true);
        // The obstacle is removed after the request, so a request that had been kept for later
        // would now play. The 90 frames are 1.5 s, enough for A or C to end and call back.
        animator.enabled = true;
        m_host.RunFrames(90, DT);
        Assert.Equal(0, calls);
        Assert.Equal("", ui.GetCurrentAnim());
    }

    [Fact]
    public void A_listed_state_the_animator_lacks_stays_incoming_until_the_next_request()
    {
        var (ui, _, _) = Make("Missing", "A");
        int missing = 0, a = 0;
        // The name is listed, so the request is accepted, but the controller has no such state
        // that could become current. It stays pending until the request for A replaces it, and its
        // callback is lost.
        ui.PlayAnimation("Missing", () => missing++, 0f, false, 0f);
        m_host.RunFrames(60, DT);
        Assert.Equal("", ui.GetCurrentAnim());
        ui.PlayAnimation("A", () => a++, 0f, false, 0f);
        m_host.RunFrames(60, DT);
        Assert.Equal((0, 1), (missing, a));
    }

    [Fact]
    public void A_relative_state_moves_from_where_the_object_stood()
    {
        var (ui, _, _) = Make();
        // Index 0 is A, as states keep the order in which they were listed.
        ui.m_animStates[0].isPositionRelative = true;
        ui.transform.localPosition = new Vector3(100, 5, 0);
        var clip = new AnimationClip("slide");
        ui.GetAnimator()!.runtimeAnimatorController!.FindState("A")!.motion = clip;
        clip.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 0.5f, 20f));
        clip.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0, 0.5f, 0f));
        ui.PlayAnimation("A", null, 0f, false, 0f);
        m_host.RunFrames(40, DT);
        // The clip's end (20, 0) is added to the start (100, 5), giving (120, 5). Played as
        // absolute values it would end at (20, 0).
        Assert.Equal(new Vector3(120, 5, 0), ui.transform.localPosition);
    }

    [Fact]
    public void An_override_first_position_state_blends_from_the_start_position()
    {
        var (ui, animator, _) = Make();
        ui.m_animStates[1].overrideFirstPosition = true; // B moves x from 0 to 0 over 1 s (stays at 0)
        ui.transform.localPosition = new Vector3(50, 0, 0);
        ui.PlayAnimation("B", null, 0f, false, 0f);
        m_host.Frame(DT); // B current; the UI animator has not started it: stays at the start
        Assert.Equal(50f, ui.transform.localPosition.X, 3);
        m_host.RunFrames(30, DT); // about half way
        // Blending from 50 to 0 over 1 s gives about 25 at the half-way point; the range allows
        // for the frames spent on starting.
        Assert.InRange(ui.transform.localPosition.X, 20f, 30f);
        m_host.RunFrames(40, DT);
        Assert.Equal(0f, ui.transform.localPosition.X, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
    }

    [Fact]
    public void Re_enabling_resumes_the_active_state_at_its_saved_time()
    {
        var (ui, animator, _) = Make();
        ui.PlayAnimation("B", null, 0f, false, 0f);
        m_host.RunFrames(31, DT);
        ui.enabled = false;
        // Disabling the UI animator takes the Animator down with it, and enabling it brings it
        // back.
        Assert.False(animator.enabled);
        m_host.RunFrames(5, DT);
        ui.enabled = true;
        Assert.True(animator.enabled);
        m_host.Frame(DT);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        // B had played about half its second when it was disabled. A restart would read near 0,
        // and counting the five disabled frames would add about 0.08 and leave the range.
        Assert.InRange(info.normalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void State_list_editing_keeps_names_unique_and_resets_hashes()
    {
        var (ui, _, _) = Make();
        ui.AddState("A");
        // Adding a name that is already listed changes nothing.
        Assert.Equal(2, ui.GetAnimationList().Count);
        Assert.Equal(Animator.StringToHash("A"), ui.m_animStates[0].GetAnimNameHash());
        ui.ChangeAnimaState(0, "Star-Intro");
        // Renaming clears the stored hash to -1, since the old one belongs to the old name. The
        // lookup below must work the hash out again to find the entry.
        Assert.Equal(-1, ui.m_animStates[0].animationNameHash);
        Assert.Same(ui.m_animStates[0], ui.GetAnimStateFromAnimationNameHash(Animator.StringToHash("Star-Intro")));
        Assert.Null(ui.GetAnimStateFromAnimationName("A"));
    }

    [Fact]
    public void Animation_finished_calls_a_pending_callback_once()
    {
        var (ui, _, _) = Make();
        int calls = 0;
        ui.PlayAnimation("B", () => calls++, 0f, false, 0f);
        // No frame has run, so B is not active yet, but its pending callback fires all the same.
        // The second call finds none left, and B's own end within the 90 frames adds no call.
        ui.AnimationFinished();
        ui.AnimationFinished();
        m_host.RunFrames(90, DT);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_clip_event_can_report_the_state_finished_before_its_end()
    {
        var (ui, _, ctrl) = Make();
        var clip = ctrl.FindState("B")!.motion!;
        // The event calls the method by name on the animated object, so it reaches the UI animator
        // there. It is due at 0.25 s, or 15 frames, and the 17 frames below leave room for the
        // start.
        clip.AddEvent(0.25f, nameof(UIAnimator.AnimationFinished));
        int calls = 0;
        ui.PlayAnimation("B", () => calls++, 0f, false, 0f);
        m_host.RunFrames(17, DT);
        Assert.Equal(1, calls); // a quarter second in, long before the clip ends
        // Runs past B's natural end, which must not call back a second time.
        m_host.RunFrames(70, DT);
        Assert.Equal(1, calls);
    }
}
