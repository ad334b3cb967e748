/*
 * Covers the way from command-line words to a running scene. CommandLine.Parse is tested directly
 * for accepted flags and for refusals, which come back as null Options with an Error text. Two
 * tests start the real program to see that such errors reach stderr with the usage text and exit
 * code 2. The catalog tests then tie together the registered scenes, their command-line names and
 * the usage text.
 */
using Chiselwork.Desktop;

namespace Chiselwork.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_flags_give_the_defaults()
    {
        var o = CommandLine.Parse([]).Options!;
        Assert.False(o.Headless);
        // With no --frames flag the count stays null rather than 0, which the parser refuses as a
        // value.
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("main", o.Scene);
        Assert.True(Path.IsPathRooted(o.DataDir));
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // The seed shows that a leading dash alone does not make a word an option: -7 is taken as
        // the value, while an option name such as --headless in a value's place is refused.
        var o = CommandLine.Parse(["--headless", "--frames", "300", "--autoplay", "--levels", "2", "--data-dir", "/tmp/d",
            "--seed", "-7", "--scene", "kit", "--window", "720x1280", "--fullscreen"]).Options!;
        Assert.True(o.Headless && o.Autoplay && o.Fullscreen);
        Assert.Equal(300, o.Frames);
        Assert.Equal(2, o.Levels);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("kit", o.Scene);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void Relative_paths_are_taken_from_the_starting_folder()
    {
        var o = CommandLine.Parse(["--data-dir", "data", "--screenshot", "out/last.png"]).Options!;
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "data"), o.DataDir);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "out", "last.png"), o.Screenshot);
    }

    [Theory]
    [InlineData("unknown flag", new[] { "--fast" }, "Unknown option '--fast'")]
    [InlineData("value missing at the end", new[] { "--frames" }, "--frames")]
    [InlineData("zero frames", new[] { "--frames", "0" }, "--frames")]
    [InlineData("negative frames", new[] { "--frames", "-5" }, "--frames")]
    [InlineData("frames not a number", new[] { "--frames", "ten" }, "--frames")]
    [InlineData("seed not a number", new[] { "--seed", "1.5" }, "--seed")]
    [InlineData("window without x", new[] { "--window", "540" }, "--window")]
    [InlineData("window below the minimum", new[] { "--window", "200x300" }, "270x480")]
    [InlineData("window with junk", new[] { "--window", "540x960x2" }, "--window")]
    [InlineData("empty data dir", new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData("an option where the folder should be", new[] { "--data-dir", "--headless" }, "not the option '--headless'")]
    [InlineData("an option where the number should be", new[] { "--frames", "--autoplay" }, "--frames needs a whole number above 0, not the option '--autoplay'")]
    [InlineData("screenshot without a window", new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    public void Bad_input_is_refused_with_a_message(string why, string[] args, string expected)
    {
        // Each case's expected text is only a fragment of the error, mostly the flag at fault, so
        // the rest of the wording may change. The why text is shown when a case is wrongly
        // accepted.
        var r = CommandLine.Parse(args);
        Assert.True(r.Options is null, why);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void The_program_prints_the_message_and_the_usage_and_exits_with_2()
    {
        var run = ProgramRunner.Run(["--frames", "zero"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames needs a whole number", run.Stderr);
        Assert.Contains("Usage: chiselwork", run.Stderr);
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        string data = TestFolders.Fresh();
        // The run has a fresh data folder, no window and a limit of one frame, so a scene wrongly
        // accepted would not keep the program running for long.
        var run = ProgramRunner.Run(["--headless", "--frames", "1", "--scene", "nowhere", "--data-dir", data], TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        // The message lists the scene names in full and in order, so adding, renaming or
        // reordering a scene means changing this text too.
        Assert.Contains("no scene 'nowhere' (the scenes are main, gallery, kit, popups, showcase, test, facing, statue, icon)", run.Stderr);
        Assert.Contains("Usage: chiselwork", run.Stderr);
    }
}

public class SceneCatalogTests
{
    [Fact]
    public void Every_registered_scene_has_a_command_line_name_in_the_usage()
    {
        using var host = new EngineHost(new EngineHostOptions { DataPath = TestFolders.Fresh(), LogToConsole = false });
        SceneCatalog.RegisterAll();
        var named = SceneCatalog.Entries.Select(e => e.SceneName).ToHashSet();
        // The match is checked both ways: here each registered scene must have an entry, and in
        // the loop each entry must stand for a registered scene.
        Assert.All(SceneManager.RegisteredNames, scene => Assert.Contains(scene, named));
        foreach (var entry in SceneCatalog.Entries)
        {
            Assert.True(SceneManager.IsRegistered(entry.SceneName), $"'{entry.CommandName}' stands for '{entry.SceneName}', which is not registered");
            Assert.Equal(entry.SceneName, SceneCatalog.Resolve(entry.CommandName));
            Assert.Equal(entry.SceneName, SceneCatalog.Resolve(entry.CommandName.ToUpperInvariant()));
            // The name must begin an indented line of the usage and be followed by spaces and some
            // text, so a mention in the middle of a sentence does not count.
            Assert.Matches($@"\n +{entry.CommandName} +\S", CommandLine.Usage);
        }
    }

    [Theory]
    [InlineData("game", "Main")]
    [InlineData("Showcase", "Showcase")]
    [InlineData("DesktopTest", "DesktopTest")]
    [InlineData("nowhere", null)]
    [InlineData("", null)]
    public void Other_spellings_resolve_to_the_scene_or_to_nothing(string name, string? expected)
    {
        using var host = new EngineHost(new EngineHostOptions { DataPath = TestFolders.Fresh(), LogToConsole = false });
        SceneCatalog.RegisterAll();
        // Besides its command name, a scene answers to its registered name, as DesktopTest does.
        // An unknown or empty name gives null, not an exception.
        Assert.Equal(expected, SceneCatalog.Resolve(name));
    }
}
