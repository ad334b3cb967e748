/// <summary>Pointer helpers in screen-independent units.</summary>
public static class InputExtension
{
    /// <summary>The pointer position with both coordinates divided by the screen width (equal units on both axes).</summary>
    public static Vector2 unescaledMousePosition
    {
        get
        {
            var p = Input.pointerPosition;
            float w = Display.width;
            return new Vector2(p.X / w, p.Y / w);
        }
    }
}
