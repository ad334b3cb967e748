/*
 * Builds the canvases, rectangles and graphics that UI tests need, and compares rectangles with a
 * tolerance. AddGraphic builds on MakeRect, which only sets layout values; MakeCanvas alone
 * updates the canvases, so tests do that themselves once their rectangles are in place.
 */
namespace Chiselwork.Engine.Tests.UI;

// Small builders shared by the UI tests: a screen canvas and child rectangles.
internal static class UITestKit
{
    public static Canvas MakeCanvas(Vector2? referenceResolution = null, float match = 0f, int sortingOrder = 0)
    {
        var so = new SceneObject("Canvas", null, ui: true);
        var canvas = so.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Without a reference resolution no scaler is added, and match has no effect.
        if (referenceResolution is { } r)
        {
            var scaler = so.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        // Updating here lets callers read scaleFactor straight away, so a display size has to be
        // set before this call.
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    public static RectTransform MakeRect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var so = new SceneObject(name, parent, ui: true);
        var rt = so.rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static T AddGraphic<T>(Transform parent, string name, Rect screenLikeRect) where T : Graphic, new()
    {
        // A rectangle anchored at the parent's lower-left corner, placed by its own lower-left corner.
        var rt = MakeRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, screenLikeRect.position, screenLikeRect.size);
        return rt.sceneObject.AddComponent<T>();
    }

    /// <summary>
    /// All four values must be closer than the tolerance. A NaN fails too, as its comparisons are
    /// false.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
}
