using System.Globalization;
using System.Text;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Autoplay;

/// <summary>
/// What the interface shows right now, element by element, and where it goes wrong: an element of
/// the current screen or of an open popup's panel that leaves the window (or its panel), or two
/// elements that overlap. An element is a direct child of the screen (or panel); its box holds its
/// images' rectangles and its texts' inked extents. Used beside the pictures of a run and by tests.
/// </summary>
public static class UiElementBoxes
{
    /// <summary>The boxes of the elements directly under <paramref name="root"/>, in screen pixels.</summary>
    public static List<(string name, Rect box)> Of(Transform root)
    {
        var boxes = new List<(string, Rect)>();
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            var so = child.sceneObject;
            // A text's drop shadow goes with its text; the pointer's mark goes wherever the pointer does.
            if (!so.activeInHierarchy || so.name.EndsWith("Shadow", StringComparison.Ordinal) || so.GetComponent<ToolPointerMark>() is not null) continue;
            if (InkBox(child) is Rect box) boxes.Add((so.name, box));
        }
        return boxes;
    }

    /// <summary>What is wrong with these boxes: each one outside <paramref name="container"/>, each overlapping pair.</summary>
    public static List<string> Problems(IReadOnlyList<(string name, Rect box)> boxes, Rect container, string where)
    {
        var problems = new List<string>();
        foreach (var (name, box) in boxes)
            if (!Inside(box, container)) problems.Add($"{where}: '{name}' {box} leaves {container}");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (!MayOverlap(boxes[i].name, boxes[j].name) && boxes[i].box.Overlaps(boxes[j].box))
                    problems.Add($"{where}: '{boxes[i].name}' {boxes[i].box} overlaps '{boxes[j].name}' {boxes[j].box}");
        return problems;
    }

    /// <summary>The current screen and every open popup, checked; one line an element, then the problems.</summary>
    public static string Report()
    {
        var text = new StringBuilder();
        var window = new Rect(0f, 0f, Display.width, Display.height);
        var problems = new List<string>();
        if (ScreenManager.Instance.GetCurrentScreen() is { } screen && screen.IsAlive)
            Add(text, problems, Of(screen.transform), window, "screen " + screen.name);
        var popups = new List<PopUpBase>();
        EngineObject.FindObjectsByType(popups);
        foreach (var popup in popups)
        {
            if (popup.transform.Find("Panel") is not RectTransform panel) continue;
            var panelBox = panel.GetScreenRect();
            if (!Inside(panelBox, window)) problems.Add($"popup {popup.name}: its panel {panelBox} leaves the window");
            Add(text, problems, Of(panel), panelBox, "popup " + popup.name);
        }
        foreach (var p in problems) text.Append("problem: ").AppendLine(p);
        return text.ToString();
    }

    private static void Add(StringBuilder text, List<string> problems, List<(string name, Rect box)> boxes, Rect container, string where)
    {
        foreach (var (name, box) in boxes)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{where}: {name} {box.xMin:F0},{box.yMin:F0} {box.width:F0}x{box.height:F0}"));
        problems.AddRange(Problems(boxes, container, where));
    }

    // By design: a star of the progress bar sits on the bar, a title on the ribbon behind it.
    private static bool MayOverlap(string a, string b) => SitsOn(a, b) || SitsOn(b, a);

    private static bool SitsOn(string top, string under) =>
        (top.StartsWith("Star", StringComparison.Ordinal) && under == "Bar") || under == top + "Ribbon";

    /// <summary>What an element draws: its images' rectangles and its texts' inked extents, over its whole subtree.</summary>
    private static Rect? InkBox(Transform t)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return null;
        Rect? box = null;
        if (so.GetComponent<Text>() is Text text && text.enabled && text.text.Length > 0) box = TextBox(text);
        else if (so.GetComponent<Image>() is Image image && image.enabled && image.color.a > 0.01f) box = ((RectTransform)t).GetScreenRect();
        for (int i = 0; i < t.childCount; i++)
            if (InkBox(t.GetChild(i)) is Rect child) box = box is Rect b ? Union(b, child) : child;
        return box;
    }

    private static Rect TextBox(Text text)
    {
        var rt = text.rectTransform!;
        var full = rt.GetScreenRect();
        var size = rt.rect;
        float sx = size.width > 0f ? full.width / size.width : 1f, sy = size.height > 0f ? full.height / size.height : 1f;
        float w = MathF.Min(text.preferredWidth, size.width) * sx, h = MathF.Min(text.preferredHeight, size.height) * sy;
        return new Rect(full.center.X - w * 0.5f, full.center.Y - h * 0.5f, w, h);
    }

    public static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static bool Inside(Rect box, Rect outer) =>
        box.xMin >= outer.xMin - 0.5f && box.yMin >= outer.yMin - 0.5f && box.xMax <= outer.xMax + 0.5f && box.yMax <= outer.yMax + 0.5f;
}
