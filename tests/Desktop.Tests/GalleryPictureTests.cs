/*
 * Tests saving a gallery picture from end to end, and the choice of folder for it. The first test
 * writes a save with the game's own code, then starts the program on a virtual display and clicks
 * through the gallery with a shell script. The program's log paces that script, and the PNG left
 * behind is read back and checked. The folder test calls PlayerPictures directly with a made-up
 * environment.
 */
using Chiselwork.Desktop.Platform;
using Chiselwork.Game.Content;
using ZVGameplay;

namespace Chiselwork.Desktop.Tests;

/// <summary>The gallery's "Save picture" in the real window, and where pictures go.</summary>
public class GalleryPictureTests
{
    [Fact]
    public void Save_picture_in_the_large_view_writes_a_png_of_the_window_into_the_pictures_folder()
    {
        // Without these tools the test returns early and counts as passed; only the console line
        // tells that nothing was checked.
        if (!VirtualDisplay.Available || !ProgramRunner.HasOnPath("xdotool"))
        {
            Console.WriteLine("SKIPPED: Xvfb and xdotool are needed to send input to a window (.ci/run installs them)");
            return;
        }
        string data = TestFolders.Fresh();
        SaveProgress(data, levelsFinished: 3);
        // The folder does not exist yet and its path contains a space, so the program has to
        // create it and the script has to quote it.
        string pictures = Path.Combine(TestFolders.Fresh(), "My Pictures", "new");
        string log = Path.Combine(data, "log.txt");

        // At 540 x 960 the UI's scale is one half: canvas units are two to a pixel.
        const int width = 540, height = 960;
        var card = GalleryLayout.Cards(LevelCatalog.LEVELS.Count, width, height, 0.5f)[0].center;
        var save = new Vector2(width * 0.5f, GalleryTemplates.SAVE_BUTTON_Y * 0.5f);
        // The layout counts y from the bottom and xdotool from the top, hence the flip: in a
        // window 960 high, y 100 becomes 860. The pauses keep the move, press and release apart in
        // time.
        string Click(Vector2 at) => $"xdotool mousemove --window \"$wid\" {(int)at.X} {height - (int)at.Y}; sleep 0.2; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1";
        // With two dollar signs only double braces insert values, so the shell's own single braces
        // stay as they are. Each waitfor polls the log up to 900 times, 0.1 s apart, and so gives
        // up after about 90 seconds. The closing wait hands the program's exit code to the script,
        // so the test also requires a clean exit after SIGTERM.
        string script = $$"""
            waitfor() { for i in $(seq 1 900); do grep -q "$1" "{{log}}" 2>/dev/null && return 0; sleep 0.1; done; echo "never saw: $1"; return 1; }
            export XDG_PICTURES_DIR="{{pictures}}"
            dotnet "{{ProgramRunner.ProgramDll}}" --scene gallery --window {{width}}x{{height}} --data-dir "{{data}}" &
            pid=$!
            waitfor "Gallery: the longest of its first" || exit 1
            wid=$(xdotool search --sync --name '^Chiselwork$' | head -1)
            {{Click(card)}}
            waitfor "Gallery: showing level 1" || exit 1
            sleep 0.3
            {{Click(save)}}
            waitfor "Gallery picture saved to" || exit 1
            kill -TERM $pid
            wait $pid
            """;
        using var display = VirtualDisplay.Start();
        var r = ProgramRunner.RunScript(script, display.Name, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");

        string file = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"chiselwork-heart-\d{8}-\d{6}\.png$", file);
        Assert.Contains($"Gallery picture saved to {file}", File.ReadAllText(log));
        var picture = PngImage.Load(file);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // A blank or nearly plain picture would have the right size too; the number of colours
        // rules that out.
        Assert.True(picture.DistinctColours() > 200);
    }

    // A real save in the data folder, written by the game itself.
    private static void SaveProgress(string data, int levelsFinished)
    {
        using var host = new EngineHost(new EngineHostOptions { DataPath = data, LogToConsole = false });
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(2);
        GameProgressManager.Instance.OverrideLevel(levelsFinished);
        // The host is shut down before the method returns, so the program started later does not
        // share the data folder with a live one.
        DesktopApp.Shutdown(host);
    }

    [Theory]
    [InlineData("the XDG pictures folder first", "/x/pics", null, "/x/pics|/home/p/Pictures|/data")]
    [InlineData("a relative value is no folder", "pics/../..", null, "/home/p/Pictures|/data")]
    [InlineData("user-dirs.dirs names it under $HOME", null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder|/home/p/Pictures|/data")]
    [InlineData("user-dirs.dirs with a command in it is only a path", null, "XDG_PICTURES_DIR=\"$(rm -rf ~)\"", "/home/p/Pictures|/data")]
    [InlineData("nothing set", null, null, "/home/p/Pictures|/data")]
    public void Pictures_go_to_the_first_folder_named_as_an_absolute_path(string _, string? xdg, string? userDirs, string expected)
    {
        // XDG_CONFIG_HOME points at this fresh folder, so the lookup reads the test's
        // user-dirs.dirs, or finds none, instead of the one belonging to whoever runs the tests.
        string config = TestFolders.Fresh();
        if (userDirs is not null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + userDirs + "\n");
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_PICTURES_DIR"] = xdg, ["XDG_CONFIG_HOME"] = config };
        // Variables are read through the function passed in, which leaves the real environment
        // untouched. In each case the list ends with Pictures under HOME and then the data folder,
        // whatever comes before them.
        var folders = PlayerPictures.Folders(name => env.GetValueOrDefault(name), "/data");
        Assert.Equal(expected, string.Join("|", folders));
    }
}
