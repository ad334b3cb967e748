using System.Text.Json;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

/// <summary>Real input into the real window: a click and keys sent through the X server, then SIGTERM.</summary>
public class WindowInputTests
{
    private static bool CanSendInput()
    {
        if (VirtualDisplay.Available && ProgramRunner.HasOnPath("xdotool")) return true;
        Console.WriteLine("SKIPPED: Xvfb and xdotool are needed to send input to a window (.ci/run installs them)");
        return false;
    }

    [Fact]
    public void A_click_reaches_the_button_at_engine_coordinates_keys_reach_the_game_the_frame_follows_a_resize_F12_saves_a_picture_and_SIGTERM_quits_cleanly()
    {
        if (!CanSendInput()) return;
        string data = TestFolders.Fresh();
        string log = Path.Combine(data, "log.txt");
        string launchFolder = Path.Combine(data, "launched-from");
        Directory.CreateDirectory(launchFolder);
        // The test scene's button: 280 x 75 pixels, centred 45 pixels right of the middle, 165 up from the bottom.
        string script = $$"""
            waitfor() { for i in $(seq 1 600); do grep -q "$1" "{{log}}" 2>/dev/null && return 0; sleep 0.1; done; return 1; }
            cd "{{launchFolder}}"
            dotnet "{{ProgramRunner.ProgramDll}}" --scene test --data-dir "{{data}}" &
            pid=$!
            waitfor "Test scene running"
            wid=$(xdotool search --sync --name '^Chiselwork$' | head -1)
            xdotool mousemove --window "$wid" 315 795
            sleep 0.2
            xdotool mousedown 1
            sleep 0.2
            xdotool mouseup 1
            waitfor "Test button clicked"
            xdotool key Escape  # pressed and released at once: between two frames
            waitfor "Escape pressed"
            xdotool windowsize "$wid" 600 1000
            sleep 0.5
            xdotool key F12
            waitfor "Screenshot saved"
            kill -TERM $pid
            wait $pid
            """;
        using var display = VirtualDisplay.Start();
        var r = ProgramRunner.RunScript(script, display.Name, TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        string text = File.ReadAllText(log);
        Assert.Contains("LifeProbe: pointer down at (315, 165)", text);
        Assert.Contains("Test button clicked", text);
        Assert.Contains("LifeProbe: Escape pressed", text);
        Assert.Contains("Quit asked for by SIGTERM", text);
        // F12: one picture in the data folder, none where the program was started from.
        // Taken after the window was resized: the frame follows the window.
        var shot = PngImage.Load(Assert.Single(Directory.GetFiles(data, "screenshot-*.png")));
        Assert.Equal((600, 1000), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 200);
        Assert.Empty(Directory.EnumerateFileSystemEntries(launchFolder));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("entries").GetProperty(LifeProbe.QuitCountKey).GetProperty("int").GetInt32());
    }

    [Fact]
    public void Instant_clicks_whose_press_and_release_fall_between_two_frames_each_press_and_click_the_button()
    {
        if (!CanSendInput()) return;
        string data = TestFolders.Fresh();
        string log = Path.Combine(data, "log.txt");
        // xdotool's click sends the press and the release back to back: both reach the window
        // between two of its polls, where the window library alone sees nothing.
        string script = $$"""
            waitcount() { for i in $(seq 1 600); do [ "$(grep -c "$1" "{{log}}" 2>/dev/null)" -ge "$2" ] && return 0; sleep 0.1; done; return 1; }
            dotnet "{{ProgramRunner.ProgramDll}}" --scene test --data-dir "{{data}}" &
            pid=$!
            waitcount "Test scene running" 1
            wid=$(xdotool search --sync --name '^Chiselwork$' | head -1)
            xdotool mousemove --window "$wid" 315 795
            sleep 0.3
            for n in 1 2 3; do
              xdotool click 1
              waitcount "Test button clicked" $n
              sleep 0.2
            done
            xdotool mousemove --window "$wid" 20 20
            sleep 0.3
            xdotool click 1
            sleep 0.5
            kill -TERM $pid
            wait $pid
            """;
        using var display = VirtualDisplay.Start();
        var r = ProgramRunner.RunScript(script, display.Name, TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        var lines = File.ReadAllLines(log);
        Assert.Equal(3, lines.Count(l => l.Contains("Test button clicked")));
        // Each click is one press at the pointer, and the one away from the button presses nothing there.
        Assert.Equal(3, lines.Count(l => l.Contains("LifeProbe: pointer down at (315, 165)")));
        Assert.Equal(4, lines.Count(l => l.Contains("LifeProbe: pointer down at")));
    }
}
