namespace Chiselwork.Engine;

/// <summary>
/// Stacks the active children of its object in a row or a column, in sibling order, inside its padding.
/// Children are anchored to the top left; the group sets their positions and, where it controls them, their sizes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour
{
    /// <summary>Space inside the edges.</summary>
    public RectPadding padding;
    /// <summary>Space between children.</summary>
    public float spacing;
    /// <summary>Where the stack sits when it does not fill the rectangle.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>The group sets the children's widths (else it keeps them).</summary>
    public bool childControlWidth = true;
    /// <summary>The group sets the children's heights (else it keeps them).</summary>
    public bool childControlHeight;
    /// <summary>Children whose width the group controls stretch to share the free width.</summary>
    public bool childForceExpandWidth = true;
    /// <summary>Children whose height the group controls stretch to share the free height.</summary>
    public bool childForceExpandHeight;
    /// <summary>Stacks the last child first.</summary>
    public bool reverseArrangement;

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool isVertical { get; }

    // Lays the children out in a rectangle of the given size (called by the UI layout).
    internal void Arrange(RectTransform self, Vector2 size)
    {
        var children = self.Children;
        int axis = isVertical ? 1 : 0;
        float innerMain = (axis == 1 ? size.Y - padding.top - padding.bottom : size.X - padding.left - padding.right);
        float innerCross = (axis == 1 ? size.X - padding.left - padding.right : size.Y - padding.top - padding.bottom);
        bool controlMain = axis == 1 ? childControlHeight : childControlWidth;
        bool controlCross = axis == 1 ? childControlWidth : childControlHeight;
        bool expandMain = axis == 1 ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = axis == 1 ? childForceExpandWidth : childForceExpandHeight;

        // First pass: preferred main sizes and flexible weights.
        float used = 0f, flexTotal = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out var rt, out var le)) continue;
            float main = MainSize(rt, le, axis, controlMain);
            used += main;
            flexTotal += Flex(le, axis, controlMain, expandMain);
            count++;
        }
        if (count == 0) return;
        used += spacing * (count - 1);
        float free = MathF.Max(0f, innerMain - used);
        float extraPerFlex = flexTotal > 0f ? free / flexTotal : 0f;
        float total = flexTotal > 0f ? used + free : used;

        // Where the stack starts along the main axis (from the top for columns, the left for rows).
        int a = (int)childAlignment;
        int alignMain = axis == 1 ? a / 3 : a % 3;
        int alignCross = axis == 1 ? a % 3 : a / 3;
        float cursor = (axis == 1 ? padding.top : padding.left) + (innerMain - total) * 0.5f * alignMain;

        for (int n = 0; n < children.Count; n++)
        {
            int i = reverseArrangement ? children.Count - 1 - n : n;
            if (!Participates(children[i], out var rt, out var le)) continue;
            float main = MainSize(rt, le, axis, controlMain) + Flex(le, axis, controlMain, expandMain) * extraPerFlex;
            var own = rt.GetSize();
            float cross = controlCross ? (expandCross ? innerCross : MathF.Min(innerCross, CrossPreferred(rt, le, axis))) : (axis == 1 ? own.X : own.Y);
            float crossPos = (axis == 1 ? padding.left : padding.top) + (innerCross - cross) * 0.5f * alignCross;

            float w = axis == 1 ? cross : main, h = axis == 1 ? main : cross;
            float left = axis == 1 ? crossPos : cursor, top = axis == 1 ? cursor : crossPos;
            var corner = new Vector2(0f, 1f);
            var sizeDelta = new Vector2(w, h);
            var anchored = new Vector2(left + w * rt.pivot.X, -(top + h * (1f - rt.pivot.Y)));
            if (rt.anchorMin != corner || rt.anchorMax != corner || rt.sizeDelta != sizeDelta)
            {
                rt.anchorMin = corner;
                rt.anchorMax = corner;
                rt.sizeDelta = sizeDelta;
            }
            if (rt.anchoredPosition != anchored) rt.anchoredPosition = anchored;
            cursor += main + spacing;
        }
    }

    private static bool Participates(Transform t, out RectTransform rt, out LayoutElement? le)
    {
        rt = null!;
        le = null;
        if (t is not RectTransform r || !t.Owner.InternalActiveSelf || t.Owner.IsDestroyed) return false;
        rt = r;
        le = t.Owner.GetComponent<LayoutElement>();
        if (le is not null && (!le.enabled || le.IsDestroyed)) le = null;
        return le is null || !le.ignoreLayout;
    }

    private static float MainSize(RectTransform rt, LayoutElement? le, int axis, bool control)
    {
        var own = rt.sizeDelta; // anchored to a corner, the size delta is the size
        if (Math.Abs(rt.anchorMax.X - rt.anchorMin.X) > 0f || Math.Abs(rt.anchorMax.Y - rt.anchorMin.Y) > 0f) own = rt.GetSize();
        float current = axis == 1 ? own.Y : own.X;
        if (!control || le is null) return current;
        float pref = axis == 1 ? le.preferredHeight : le.preferredWidth;
        return pref >= 0f ? pref : current;
    }

    private static float CrossPreferred(RectTransform rt, LayoutElement? le, int axis)
    {
        var own = rt.GetSize();
        float current = axis == 1 ? own.X : own.Y;
        if (le is null) return current;
        float pref = axis == 1 ? le.preferredWidth : le.preferredHeight;
        return pref >= 0f ? pref : current;
    }

    private static float Flex(LayoutElement? le, int axis, bool control, bool expand)
    {
        if (!control) return 0f;
        float f = le is null ? -1f : axis == 1 ? le.flexibleHeight : le.flexibleWidth;
        if (f > 0f) return f;
        return expand ? 1f : 0f;
    }
}

