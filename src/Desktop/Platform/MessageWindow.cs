using Chiselwork.Desktop.UI;
using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// A window that only says one thing (the game cannot start, and why) until the player closes it,
/// presses a key or clicks, or a minute has passed. It writes nothing anywhere, except the picture
/// that --screenshot asks for.
/// </summary>
internal static class MessageWindow
{
    private const double MaxSeconds = 60;

    /// <summary>Shows <paramref name="text"/>; false when no window could be opened.</summary>
    public static bool Show(string text, RunOptions options, QuitSignals signals)
    {
        using (var probe = DisplayProbe.Open(out _))
        {
            if (probe is null) return false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
            RaylibScratch.Enter();
            try { Raylib.InitWindow(options.WindowWidth, Math.Min(options.WindowHeight, options.WindowWidth * 2 / 3), WindowLoop.Title); }
            finally { RaylibScratch.Leave(); }
        }
        if (!Raylib.IsWindowReady()) { RaylibScratch.Clean(); return false; }
        FontSet? fonts = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            fonts = FontSet.Load();
            var box = new NoticeBox { Text = text + "\n\nPress any key or click to close this window." };
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = options.Frames ?? int.MaxValue;
            for (int frame = 1; ; frame++)
            {
                bool last = Raylib.WindowShouldClose() || signals.Requested || frame >= frames
                    || clock.Elapsed.TotalSeconds > MaxSeconds
                    || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(52, 48, 44, 255));
                float size = MathF.Max(14f, MathF.Min(w, h) / 18f);
                box.Draw(fonts.For(FontStyle.Normal), w, size, size);
                if (last && options.Screenshot is not null) ScreenCapture.SaveFrame(options.Screenshot);
                Raylib.EndDrawing();
                if (last) break;
            }
            return true;
        }
        finally
        {
            fonts?.Dispose();
            Raylib.CloseWindow();
            RaylibScratch.Clean();
        }
    }
}
