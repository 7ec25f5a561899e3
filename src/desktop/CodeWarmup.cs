using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Jellimo.Desktop;

/// <summary>Compiles the game's own code on a worker while the logo and the title show. Left to compile on first use,
/// the first combination, cascade or result of a run holds up its frame for several milliseconds while its methods
/// are compiled; compiled ahead, those frames cost what they cost the second time.</summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>Starts the worker once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1) return;
        var worker = new Thread(Run) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>The game's assemblies, the window's and the services' stand-ins: everything of ours a frame runs.</summary>
    private static IEnumerable<Assembly> OurAssemblies() =>
    [
        typeof(Jellimo.Platform.Engine).Assembly,
        typeof(Jellimo.Game.PuzzleManager).Assembly,
        typeof(Jellimo.LocalServices.LocalServiceSet).Assembly,
        typeof(CodeWarmup).Assembly,
    ];

    private static void Run()
    {
        var clock = Stopwatch.StartNew();
        var compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
                                 | BindingFlags.DeclaredOnly;
        foreach (var assembly in OurAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                // Open generic code is compiled per instantiation when first used; nothing to do ahead for it.
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception) { continue; } // a type that cannot load here fails the same way where it is used
                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception) { } // compiled on first use instead, as without the warm-up
                }
            }
        }
        Log.Debug($"code warm-up: {compiled} methods in {clock.Elapsed.TotalSeconds:F2} s");
    }
}
