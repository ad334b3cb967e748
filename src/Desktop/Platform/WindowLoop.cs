using System.Diagnostics;
using Chiselwork.Desktop.Audio;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.UI;
using Raylib_cs;
using Chiselwork.Game.Autoplay;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// The frame loop in a window: window state to application life, input to the engine, one engine
/// frame, then the 3D view and the UI over it (the sound device is fed on its own thread).
/// </summary>
public static class WindowLoop
{
    public const string Title = "Chiselwork";
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>
    /// How the game's frames are antialiased (the render bench measures both). Edge smoothing: in
    /// software OpenGL, 4x multisampling costs most of a frame, edge smoothing one cheap pass.
    /// </summary>
    public const Antialiasing FrameAntialiasing = Antialiasing.EdgeSmoothing;

    /// <summary>The window flag an antialiasing asks for.</summary>
    public static ConfigFlags WindowFlagFor(Antialiasing aa) => aa == Antialiasing.Multisample ? ConfigFlags.Msaa4xHint : 0;
    /// <summary>The frame the game's code begins to be compiled ahead of its first use in (past the start screen's first frames).</summary>
    private const int CodeWarmUpFrame = 30;
    /// <summary>Frame rate while the application is in the background: enough to notice the way back.</summary>
    private const int BackgroundFps = 10;

    public static int Run(EngineHost host, RunOptions options, string scene, QuitSignals signals)
    {
        var placement = new WindowPlacement(options);
        if (!OpenWindow(options, placement)) return 1;
        TextureCache? textures = null;
        SceneRenderer? renderer = null;
        EdgeSmoothing? smoothing = null;
        UiRenderer? ui = null;
        FontSet? fonts = null;
        SoundDevice? audio = null;
        try
        {
            Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            textures = new TextureCache();
            renderer = new SceneRenderer(textures);
            if (FrameAntialiasing == Antialiasing.EdgeSmoothing) smoothing = new EdgeSmoothing();
            fonts = FontSet.Load();
            TextMetrics.measurer = fonts;
            ui = new UiRenderer(fonts, textures);
            audio = SoundDevice.Open();
            // A quit asked for while the window opened is honoured before the scene is built.
            if (signals.Requested) { Log.Info($"Quit asked for by {signals.SignalName} while starting"); return 0; }
            SceneManager.LoadScene(scene);
            var shots = PlayDrivers.Attach(options.Autoplay, options.Levels, options.ShotsDir is not null);
            return Loop(host, options, signals, textures, renderer, smoothing, ui, fonts, audio, shots, placement);
        }
        finally
        {
            placement.SaveAtClose();
            audio?.Dispose();
            InputBridge.Close();
            ui?.Dispose();
            if (fonts is not null) { TextMetrics.measurer = ApproximateTextMeasurer.Instance; fonts.Dispose(); }
            renderer?.Dispose();
            smoothing?.Dispose();
            textures?.Dispose();
            Raylib.CloseWindow();
            RaylibScratch.Clean();
        }
    }

    private static bool OpenWindow(RunOptions options, WindowPlacement placement)
    {
        using var probe = DisplayProbe.Open(out string? why);
        if (probe is null)
        {
            Log.Error($"Could not open a window: {why}; run with --headless to play without one");
            return false;
        }
        NativeHeap.KeepFramesMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlagFor(FrameAntialiasing) | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        // raylib keeps key bindings of its own (F12 writes "screenshotNNN.png" into the folder the
        // window was opened from): point that folder at a private scratch place that is removed at exit.
        RaylibScratch.Enter();
        var (width, height) = placement.InitialSize;
        try { Raylib.InitWindow(width, height, Title); }
        finally { RaylibScratch.Leave(); }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (no display or no OpenGL 3.3); run with --headless to play without one");
            return false;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        AppIcon.BeginForWindow();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back)
        if (placement.Restore()) ToggleFullscreen();
        ApplyTargetFps(Application.targetFrameRate);
        return true;
    }

    private static int Loop(EngineHost host, RunOptions options, QuitSignals signals, TextureCache textures, SceneRenderer renderer, EdgeSmoothing? smoothing, UiRenderer ui, FontSet fonts, SoundDevice audio, ShotRecorder? shots, WindowPlacement placement)
    {
        var lifecycle = new AppLifecycle(host.Focus, paused =>
        {
            Log.Info(paused ? "Window in the background: game paused" : "Window back: game resumed");
            host.Pause(paused);
            audio.SetPaused(paused);
            ApplyTargetFps(paused ? BackgroundFps : Application.targetFrameRate);
        });
        int frames = options.Frames ?? int.MaxValue;
        int framesRun = 0;
        int fps = Application.targetFrameRate;
        var clock = Stopwatch.StartNew();
        var wall = Stopwatch.StartNew();
        bool screenshotFailed = false;
        var saveNotice = new SaveProblemNotice();
        // The frames of play are counted from the first level's start on (the game's first frames, and the start screen, are its start-up).
        var times = new FrameTimes();
        bool playBegan = false;
        GameplayEvents.BasicDelegate onPlay = () => playBegan = true;
        GameplayEvents.GameStarted += onPlay;

        // One engine frame and the window's state before it; what it asks of the window comes back.
        FrameRequests Advance()
        {
            var asked = new FrameRequests();
            if (Raylib.WindowShouldClose()) { Log.Info("Window closed"); asked.Quitting = true; }
            if (signals.Requested) { Log.Info($"Quit asked for by {signals.SignalName}"); asked.Quitting = true; }

            bool wasPaused = lifecycle.Paused;
            lifecycle.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            placement.Track(IsFullscreen());

            // The program's own keys, read the way the game reads keys (so quick taps count too).
            bool fed = !options.Autoplay;
            asked.Played = !asked.Quitting && !lifecycle.Paused;
            if (asked.Played)
            {
                // The first frame after the background gets a normal step, not the whole time away.
                float dt = wasPaused ? EngineHost.DefaultDelta : (float)clock.Elapsed.TotalSeconds;
                clock.Restart();
                // The built-in player is the only pointer while it plays.
                if (fed) InputBridge.Feed(Display.height);
                host.Frame(dt);
                asked.ToggleFullscreen = fed ? Input.GetKeyDown(KeyCode.F11) : Raylib.IsKeyPressed(KeyboardKey.F11);
                asked.TakeShot = fed ? Input.GetKeyDown(KeyCode.F12) : Raylib.IsKeyPressed(KeyboardKey.F12);
                framesRun++;
                if (framesRun == CodeWarmUpFrame) CodeWarmUp.Begin(typeof(EngineHost).Assembly, typeof(AutoPlayer).Assembly, typeof(WindowLoop).Assembly);
                if (Application.targetFrameRate != fps) { fps = Application.targetFrameRate; ApplyTargetFps(fps); }
            }
            else clock.Restart();
            AppIcon.UpdateWindow();
            asked.PlayBegan = playBegan;
            playBegan = false;
            asked.Last = asked.Quitting || Application.quitRequested || framesRun >= frames;
            return asked;
        }

        var frame = Advance();
        while (true)
        {
            Raylib.BeginDrawing();
            // The 3D view is smoothed; the interface (text, sprites with soft edges of their own) is not.
            smoothing?.Begin(Display.width, Display.height);
            renderer.Draw(Display.width, Display.height);
            smoothing?.End(renderer.DrawnArea, renderer.EdgeArea, renderer.WindowClearColor);
            ui.Draw(Display.width, Display.height);
            saveNotice.Update(wall.Elapsed.TotalSeconds);
            saveNotice.Draw(fonts.For(FontStyle.Normal), Display.width, Display.height, wall.Elapsed.TotalSeconds);
            textures.EndFrame();
            if (frame.TakeShot)
                ScreenCapture.SaveFrame(ScreenCapture.NextShotPath(Application.persistentDataPath, DateTime.UtcNow));
            WindowPictures.Serve(PlayerPictures.SaveFrame);
            if (shots?.TakeDue() is string shot && !SaveShot(Path.Combine(options.ShotsDir!, shot))) screenshotFailed = true;
            if (frame.Last && options.Screenshot is not null && !ScreenCapture.SaveFrame(options.Screenshot)) screenshotFailed = true;

            // The frame is all asked for: the GPU draws it while the next engine frame runs (software
            // OpenGL rasterises on threads of its own, and a real GPU works on its own anyway), and it
            // is shown once both are done. The input the next frame reads is polled just before it.
            GlExtras.Flush();
            var next = frame.Last ? default : PollAndAdvance();
            Raylib.SwapScreenBuffer();
            s_pacer.Wait();
            if (frame.Played) times.FrameEnded(wall.Elapsed.TotalSeconds, frame.PlayBegan);
            else times.Skipped();
            if (frame.Last) break;
            if (frame.ToggleFullscreen) ToggleFullscreen();
            frame = next;
        }
        GameplayEvents.GameStarted -= onPlay;
        double seconds = wall.Elapsed.TotalSeconds;
        if (framesRun > 0 && seconds > 0) Log.Info($"Drew {framesRun} frames in {seconds:F1} s ({framesRun / seconds:F1} frames per second){times.Summary()}");
        return screenshotFailed ? 1 : 0;

        FrameRequests PollAndAdvance()
        {
            Raylib.PollInputEvents();
            return Advance();
        }
    }

    /// <summary>What one engine frame asks of the window that shows it.</summary>
    private struct FrameRequests
    {
        public bool Quitting, Played, PlayBegan, ToggleFullscreen, TakeShot, Last;
    }

    /// <summary>A picture of a moment of play, and beside it what the interface showed and any element out of place.</summary>
    private static bool SaveShot(string path)
    {
        if (!ScreenCapture.SaveFrame(path)) return false;
        var layout = System.Text.Encoding.UTF8.GetBytes(UiElementBoxes.Report());
        if (!AtomicFile.Write(Path.ChangeExtension(path, ".layout.txt"), layout, out string? error))
            Log.Warning($"The layout beside '{path}' could not be written: {error}");
        return true;
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    internal static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static readonly FramePacer s_pacer = new();

    private static void ApplyTargetFps(int fps) => s_pacer.TargetFps = fps;
}
