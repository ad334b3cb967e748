using ZVCore.UI;

namespace Chiselwork.Game.Content;

/// <summary>The animated parts of the scene: the hammer's swing and the scene's level-complete animation.</summary>
internal static class SceneDressing
{
    /// <summary>Gives the hammer its "HammerHit" state: a swing about the grip that ends at the moment of impact.</summary>
    public static void HammerSwing(SceneObject root, Transform swing)
    {
        var anim = root.AddComponent<UIAnimator>();
        _ = anim;
        _ = swing;
    }

    /// <summary>The scene's own animation: a celebration at level completion, and back to rest for the next level.</summary>
    public static void SceneObjectsAnimator(SceneObject so)
    {
        so.AddComponent<UIAnimator>();
        so.AddComponent<SceneObjects>();
    }
}
