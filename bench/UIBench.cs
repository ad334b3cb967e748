/*
 * Measures what one engine frame costs, in time and in bytes allocated, while a canvas of layout
 * rows, rich text and looping animations is live and a scripted pointer works down the list. Run
 * builds the scene in an engine host of its own, plays unmeasured warm-up frames, then times the
 * measured ones and appends per-frame averages to the caller's list.
 */
using System.Diagnostics;
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

// UI and animation cost: a screen of 200 laid-out elements (images, texts with rich tags, buttons in a
// vertical list) with the pointer pressing and releasing, and 100 animators playing looping clips.
internal static class UIBench
{
    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, ScreenWidth = 1080, ScreenHeight = 1920 });
        var canvasObject = new SceneObject("Canvas", null, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var list = new SceneObject("List", canvas.transform, ui: true).rectTransform!;
        list.Stretch();
        list.sceneObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        int clicks = 0;
        // Each row is four objects (button background, icon, label, fill), which makes 200
        // elements; the 100 spinners below bring the total to the 300 named in the result.
        for (int i = 0; i < 50; i++)
        {
            var row = new SceneObject("Row" + i, list, ui: true);
            row.rectTransform!.sizeDelta = new Vector2(100, 30);
            row.AddComponent<Image>().sprite = Sprite.RoundedRectangle(12);
            row.AddComponent<Button>().onClick.AddListener(() => clicks++);
            var icon = new SceneObject("Icon", row.transform, ui: true);
            icon.AddComponent<Image>().sprite = Sprite.Star();
            var label = new SceneObject("Label", row.transform, ui: true);
            label.rectTransform!.Stretch();
            var text = label.AddComponent<Text>();
            text.text = $"Row <b>{i}</b> <color=#ff8800>points</color>";
            text.bestFit = true;
            var fill = new SceneObject("Fill", row.transform, ui: true).AddComponent<Image>();
            fill.type = Image.Type.Filled;
            fill.fillAmount = i / 50f;
        }

        var ctrl = new AnimatorController("bench");
        var clip = new AnimationClip("spin") { isLooping = true };
        clip.SetCurve("", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 360));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0, 1, 1, 1.2f));
        clip.SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0, 1, 1, 1.2f));
        ctrl.AddState("Spin", clip);
        for (int i = 0; i < 100; i++)
        {
            var so = new SceneObject("Spinner" + i, canvas.transform, ui: true);
            so.AddComponent<Image>();
            so.AddComponent<Animator>().runtimeAnimatorController = ctrl;
        }

        int frames = quick ? 300 : 2000;
        // Warm up with the same pointer pattern: first presses bind lists and grow buffers.
        for (int f = 0; f < 600; f++)
        {
            // Each position is held for 10 frames, 5 pressed and 5 released, and moves down by 34,
            // the row height of 30 plus the spacing of 4. Frame 25 gives position 2, y = 1832,
            // released. A sweep takes 120 frames, so the 600 here end on a whole sweep and the
            // measured loop carries on without a break.
            Input.Feed.Pointer(new Vector2(540, 1900 - (f / 10 % 12) * 34), f % 10 < 5);
            host.Frame();
        }
        // This counter covers the calling thread only, so what other threads allocate is not in
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Input.Feed.Pointer(new Vector2(540, 1900 - (f / 10 % 12) * 34), f % 10 < 5);
            host.Frame();
        }
        long end = Stopwatch.GetTimestamp();
        results.Add(("frame with 300 UI elements + 100 animators", (end - start) * 1000.0 / Stopwatch.Frequency / frames, "ms"));
        results.Add(("bytes allocated per frame (UI + animators)", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "B"));
        // Warm-up clicks count too. Zero means the pointer never exercised the buttons, so the
        // figures above leave that work out.
        if (clicks == 0) results.Add(("UI bench: no click reached a button", 0, "!"));
    }
}
