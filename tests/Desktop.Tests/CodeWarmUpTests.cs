/*
 * Checks that CodeWarmUp.Prepare compiles the methods of whole assemblies ahead of use without
 * running their static constructors. A private class with an explicit static constructor serves as
 * the probe, and its own assembly is among those prepared.
 */
using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class CodeWarmUpTests
{
    /// <summary>
    /// The flag lives in a class of its own because reading a static field of the probed class
    /// would itself run the constructor being watched.
    /// </summary>
    private static class Touched { public static bool StaticConstructorRan; }

    private static class WithStaticConstructor
    {
        private static readonly int s_value;
        static WithStaticConstructor()
        {
            Touched.StaticConstructorRan = true;
            s_value = 7;
        }
        public static int Value() => s_value;
    }

    [Fact]
    public void The_game_is_compiled_without_running_what_it_compiles()
    {
        int prepared = CodeWarmUp.Prepare(new[]
        {
            typeof(Chiselwork.Engine.EngineHost).Assembly,
            typeof(Chiselwork.Game.Autoplay.AutoPlayer).Assembly,
            typeof(WindowLoop).Assembly,
            typeof(CodeWarmUpTests).Assembly,
        });
        Assert.True(prepared > 1000, $"only {prepared} methods prepared");
        // Compiled, not run: a type's static constructor waits for the type's first use.
        Assert.False(Touched.StaticConstructorRan);
        // This call is the probe's first use: the constructor runs before Value returns, which
        // gives 7 and sets the flag.
        Assert.Equal(7, WithStaticConstructor.Value());
        Assert.True(Touched.StaticConstructorRan);
    }
}
