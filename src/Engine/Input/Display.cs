namespace Chiselwork.Engine;

internal sealed class DisplayState
{
    public int Width = 540, Height = 960;
    public Rect? SafeArea;
    public float Dpi = 96f;
    public int Version;
}

/// <summary>The screen the game draws to: its size in pixels and the safe area.</summary>
public static class Display
{
    private static DisplayState S => Runtime.Current.DisplayState;

    public static int width => S.Width;
    public static int height => S.Height;
    public static float dpi => S.Dpi;
    /// <summary>Changes whenever the size or safe area changes.</summary>
    public static int Version => S.Version;

    /// <summary>The part of the screen not covered by notches or rounded corners (the whole screen on a desktop).</summary>
    public static Rect safeArea => S.SafeArea ?? new Rect(0, 0, S.Width, S.Height);

    /// <summary>Raised after the size or the safe area changed.</summary>
    public static event Action? changed;

    internal static void ResetEvents() => changed = null;

    /// <summary>Sets the screen size (called by the platform when the window changes).</summary>
    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        var s = S;
        if (s.Width == w && s.Height == h) return;
        s.Width = w; s.Height = h;
        s.Version++;
        changed?.Invoke();
    }

    public static void SetSafeArea(Rect? area)
    {
        S.SafeArea = area;
        S.Version++;
        changed?.Invoke();
    }

    public static void SetDpi(float dpi) => S.Dpi = dpi;
}
