using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore;

namespace Chiselwork.Game.Tests.CoreUI;

// Boots the framework with a screen canvas and the real popup templates, as the first scene does.
internal static class PopupHarness
{
    public static (Bootstrap bootstrap, Canvas canvas) Boot(bool withCanvas = true)
    {
        var canvasObject = new SceneObject("MainCanvas", null, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var bootstrap = FrameworkScene.Build();
        PopupTemplates.Register();
        PopupTemplates.Wire(bootstrap.m_coreUIInterface!, canvas);
        if (!withCanvas) bootstrap.m_coreUIInterface!.m_canvas = null;
        bootstrap.sceneObject.SetActive(true);
        return (bootstrap, canvas);
    }

    /// <summary>A minimal popup template of type T with or without an "Outro" state of the given length.</summary>
    public static SceneObject PlainPopup<T>(string name, float outroLength = -1f) where T : ZVCore.UI.PopUpBase, new()
    {
        var root = Template.Create(name, ui: true);
        root.AddComponent<T>();
        if (outroLength >= 0f)
        {
            var controller = new AnimatorController(name);
            controller.AddState("Idle");
            var outro = new AnimationClip("outro");
            outro.SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, outroLength, 0));
            controller.AddState("Outro", outro);
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
            root.AddComponent<ZVCore.UI.UIAnimator>().AddState("Outro");
        }
        return root;
    }
}
