/*
 * Checks through the Logged event that an error with a context object gets its type and quoted
 * name appended, that a null context adds nothing, and that both errors are counted.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Error_with_context_keeps_the_text_and_names_the_object()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var lines = new List<string>();
        Log.Logged += (level, message) => lines.Add($"{level}: {message}");
        Log.Error("Spline is null", new SceneObject("Drawer"));
        Log.Error("Plain", null);
        Assert.Equal(new[] { "Error: Spline is null (SceneObject 'Drawer')", "Error: Plain" }, lines);
        Assert.Equal(2, Log.ErrorCount);
    }
}
