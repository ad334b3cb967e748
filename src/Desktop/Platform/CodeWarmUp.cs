using System.Reflection;
using System.Runtime.CompilerServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Compiles the game's own code on a thread of its own once the window is up, so that what runs for
/// the first time in a session (a level's end and its save, the smash, the next level's load) finds
/// its code compiled instead of stopping the frame to compile it: the first level's end spent 30-40
/// ms of its frame that way. Every method with a body of the game's, the engine's and this program's
/// assemblies is prepared, the runtime's tiered compiler taking it from there as it would; generic
/// definitions are left to their first use. A published build is compiled ahead of time and finds
/// little left to do here. About 4,900 methods, half a second of one core at the lowest priority.
/// Compiling a method does not run its type's static constructor: that still happens at first use.
/// </summary>
internal static class CodeWarmUp
{
    private static int s_started;

    /// <summary>Starts the compiling, once a process; returns at once.</summary>
    public static void Begin(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0 || Environment.ProcessorCount < 2) return;
        new Thread(() => Prepare(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.Lowest }.Start();
    }

    /// <summary>Prepares every method of the assemblies' types that can be compiled on its own; how many were.</summary>
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception) { /* left to its first call, as without the warm-up */ }
                }
            }
        }
        return prepared;
    }
}
