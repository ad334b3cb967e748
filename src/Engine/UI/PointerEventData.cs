namespace Chiselwork.Engine;

/// <summary>What the event system knows about the pointer when it delivers an event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (bottom-left origin).</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object of the topmost raycast target under the pointer.</summary>
    public SceneObject? pointerCurrentRaycast;
    /// <summary>True until the pointer leaves the pressed object; a release then is a click.</summary>
    public bool eligibleForClick;
    /// <summary>Consecutive clicks on the same object.</summary>
    public int clickCount;
    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime;
    /// <summary>The pointer is a touch.</summary>
    public bool isTouch;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    /// <summary>Marks the event consumed.</summary>
    public void Use() => used = true;
}
