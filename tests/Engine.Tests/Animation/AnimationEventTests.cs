/*
 * Checks that clip events call methods by name on a behaviour beside the animator. Make builds an
 * object with an animator and a listener, a test adds events to the clip and plays it, and the
 * listener's list shows what ran and in which order.
 */
namespace Chiselwork.Engine.Tests.Animation;

public class AnimationEventTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fixed step turns frame counts into clip time: 30 frames are half a second.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Hit() => heard.Add($"hit@{Time.frameCount}");
        /// <summary>
        /// Being private, this also shows that an event reaches methods that are not public.
        /// </summary>
        private void Say(string s) => heard.Add(s);
        public void Boom() => throw new InvalidOperationException("boom");
    }

    private static (Animator animator, Listener listener, AnimationClip clip) Make(bool looping)
    {
        // The clip has no curves to take a length from, so it is set here.
        var clip = new AnimationClip("swing") { isLooping = looping, length = 1f };
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Idle");
        ctrl.AddState("Swing", clip);
        var so = new SceneObject("hammer");
        var animator = so.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        return (animator, so.AddComponent<Listener>(), clip);
    }

    [Fact]
    public void Events_fire_once_when_their_time_is_passed_with_their_parameter()
    {
        var (animator, listener, clip) = Make(looping: false);
        clip.AddEvent(0.5f, "Hit");
        clip.AddEvent(0f, "Say").stringParameter = "start";
        clip.AddEvent(0.25f, "Boom");
        animator.Play("Swing");
        _host.Frame(Dt);
        int playedAt = Time.frameCount;
        // The first frame starts the clip at 0, so the event at 0.5 s comes 30 frames later. Two
        // seconds go well past the end, where a second firing would show.
        _host.RunFrames(120, Dt);
        Assert.Equal(new[] { "start", $"hit@{playedAt + 30}" }, listener.heard);
        Assert.Equal(1, Log.ErrorCount); // the throwing event is logged, the others still run
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_pass()
    {
        var (animator, listener, clip) = Make(looping: true);
        clip.AddEvent(0.9f, "Hit");
        animator.Play("Swing");
        // One frame starts the clip, and the other 180 are three seconds, which pass 0.9 three
        // times.
        _host.RunFrames(60 * 3 + 1, Dt);
        Assert.Equal(3, listener.heard.Count);
    }
}
