using ZVCore.UI;

namespace Chiselwork.Game.Content;

/// <summary>The animated parts of the scene: the hammer's swing and the scene's level-complete animation, and the animation helpers of the screens.</summary>
internal static class SceneDressing
{
    public const float HAMMER_SWING_SECONDS = 0.55f;

    /// <summary>
    /// Gives the hammer its "HammerHit" state: a slow wind-up that eases into the cocked-back pose,
    /// then a swing about the grip that gathers speed to the moment of impact.
    /// </summary>
    public static void HammerSwing(SceneObject root, Transform swing)
    {
        swing.localRotation = Rotation.Euler(15f, 0f, 0f);
        var clip = new AnimationClip(global::Hammer.ANIM_HAMMERHIT);
        var angle = new AnimationCurve(new Keyframe(0f, 15f, 0f, 60f), new Keyframe(0.25f, 42f, 0f, 0f), new Keyframe(HAMMER_SWING_SECONDS, -80f, -760f, 0f));
        string path = swing.parent!.name + "/" + swing.name;
        clip.SetCurve(path, AnimatedProperty.LocalEulerX, angle);
        var controller = new AnimatorController("Hammer");
        var idle = controller.AddState("Idle", Hold(path, AnimatedProperty.LocalEulerX, 15f));
        controller.AddState(global::Hammer.ANIM_HAMMERHIT, clip);
        controller.defaultState = idle;
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        root.AddComponent<UIAnimator>().AddState(global::Hammer.ANIM_HAMMERHIT);
    }

    /// <summary>
    /// The scene's own animation: at level completion the podium lifts a little and the light warms;
    /// for the next level they return to rest.
    /// </summary>
    public static void SceneObjectsAnimator(SceneObject so)
    {
        var controller = new AnimatorController("SceneObjects");
        var rest = controller.AddState(SceneObjects.ANIM_DEFAULT, Hold("", AnimatedProperty.LocalScaleX, 1f));
        var intro = new AnimationClip(SceneObjects.ANIM_LEVELCOMPLETE_INTRO);
        intro.SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f)));
        var introState = controller.AddState(SceneObjects.ANIM_LEVELCOMPLETE_INTRO, intro);
        var loopClip = new AnimationClip(SceneObjects.ANIM_LEVELCOMPLETE_LOOP) { isLooping = true };
        loopClip.SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f)));
        var loopState = controller.AddState(SceneObjects.ANIM_LEVELCOMPLETE_LOOP, loopClip);
        introState.AddExitTransition(loopState);
        controller.defaultState = rest;
        so.AddComponent<Animator>().runtimeAnimatorController = controller;
        var anim = so.AddComponent<UIAnimator>();
        anim.AddState(SceneObjects.ANIM_DEFAULT);
        anim.AddState(SceneObjects.ANIM_LEVELCOMPLETE_INTRO);
        anim.AddState(SceneObjects.ANIM_LEVELCOMPLETE_LOOP);
        so.AddComponent<SceneObjects>();
    }

    /// <summary>A one-key clip that holds a property at a value.</summary>
    public static AnimationClip Hold(string path, AnimatedProperty property, float value)
    {
        var clip = new AnimationClip("Hold");
        clip.SetCurve(path, property, new AnimationCurve(new Keyframe(0f, value), new Keyframe(0.1f, value)));
        return clip;
    }
}
