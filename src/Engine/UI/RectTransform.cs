namespace Chiselwork.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors, pivot and size inside its parent's
/// rectangle. Its local position is the pivot's place in the parent's space; <see cref="anchoredPosition"/>
/// is that place measured from the anchor reference point, and stays what it is when the parent resizes.
/// Under a screen canvas, world units are screen pixels (origin bottom left, y up).
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle (as a fraction of its size) that sits at its position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond the anchors' span: the whole size when both anchors coincide.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    // The anchor reference point (in the parent's rectangle space) the local position was last placed
    // against. When the parent's rectangle, the anchors or the pivot change, the local position is moved
    // by the change so that the anchored position stays put.
    internal Vector2 PlacedRef;

    // A root canvas sizes this rectangle itself (the screen, scaled).
    [NotCloned] internal Canvas? DrivingCanvas;
    [NotCloned] internal Vector2 LastLaidOutSize;
    [NotCloned] internal bool LaidOut;

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            SyncPlacement();
            return new Vector2(InternalLocalPosition.X - PlacedRef.X, InternalLocalPosition.Y - PlacedRef.Y);
        }
        set
        {
            SyncPlacement();
            localPosition = new Vector3(PlacedRef.X + value.X, PlacedRef.Y + value.Y, InternalLocalPosition.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in local space (its origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = GetSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var sd = sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches this rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The four corners of the rectangle in world space (screen pixels under a screen canvas), in the
    /// order bottom left, top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Log.Error($"GetWorldCorners on '{name}' needs an array of 4");
            return;
        }
        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    /// <summary>The four world corners without an array: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(out Vector3 bottomLeft, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight)
    {
        var size = SyncChain();
        var r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var m = localToWorldMatrix;
        bottomLeft = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        topLeft = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        topRight = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        bottomRight = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The axis-aligned screen rectangle that holds the world corners (pixels, origin bottom left).</summary>
    public Rect GetScreenRect()
    {
        GetWorldCorners(out var a, out var b, out var c, out var d);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>True when a screen point falls inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ContainsScreenPoint(screenPoint, SyncChain());

    // With the size known and the placement current (as right after a layout).
    internal bool ContainsScreenPoint(Vector2 screenPoint, Vector2 size)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        return local.X >= x0 && local.X <= x0 + size.X && local.Y >= y0 && local.Y <= y0 + size.Y;
    }

    // ---- Layout --------------------------------------------------------------------------------

    /// <summary>The rectangle's size: the parent's size over the anchors' span plus the size delta.</summary>
    public Vector2 GetSize()
    {
        // A root canvas follows the screen and its scaler, which may have changed since the last layout.
        DrivingCanvas?.PlaceRoot();
        if (DrivingCanvas is not null || InternalParent is not RectTransform p) return sizeDelta;
        var ps = p.GetSize();
        return new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
    }

    private Vector2 ParentSize() => DrivingCanvas is null && InternalParent is RectTransform p ? p.GetSize() : Vector2.Zero;

    // The anchor reference point in the parent's space for a parent of the given size and pivot.
    internal Vector2 ReferencePoint(Vector2 parentSize, Vector2 parentPivot)
    {
        float ax = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        float ay = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        return new Vector2(parentSize.X * (ax - parentPivot.X), parentSize.Y * (ay - parentPivot.Y));
    }

    private Vector2 CurrentReferencePoint()
    {
        if (DrivingCanvas is not null || InternalParent is not RectTransform p) return Vector2.Zero;
        return ReferencePoint(p.GetSize(), p.pivot);
    }

    /// <summary>Moves the local position so the anchored position holds against the current parent rectangle.</summary>
    internal void SyncPlacement() => SyncPlacement(CurrentReferencePoint());

    internal void SyncPlacement(Vector2 reference)
    {
        if (reference == PlacedRef) return;
        InternalLocalPosition.X += reference.X - PlacedRef.X;
        InternalLocalPosition.Y += reference.Y - PlacedRef.Y;
        PlacedRef = reference;
        MarkDirty();
    }

    // Brings this rectangle and every rectangle above it up to date, top first; returns this one's size.
    internal Vector2 SyncChain()
    {
        if (DrivingCanvas is not null)
        {
            DrivingCanvas.PlaceRoot();
            if (DrivingCanvas is not null) return sizeDelta;
        }
        if (InternalParent is not RectTransform p)
        {
            SyncPlacement(Vector2.Zero);
            return sizeDelta;
        }
        var ps = p.SyncChain();
        SyncPlacement(ReferencePoint(ps, p.pivot));
        return new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
    }

    // After a re-parent that kept the world position, the local position is already right for the new
    // parent: take the new reference point as the baseline instead of moving.
    internal override void OnParentChangedKeepingWorld()
    {
        PlacedRef = CurrentReferencePoint();
    }
}

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }
