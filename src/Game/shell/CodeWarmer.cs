using System.Reflection;
using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>
/// Compiles the game's and the engine's code on a background thread while the first frames are drawn. The first
/// carton of a level, the first hit on a blocker or the first revive otherwise stop the frame loop for the few
/// milliseconds the runtime takes to compile what they run for the first time.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Starts compiling the methods of the assemblies that hold <paramref name="anchors"/>; returns at once.</summary>
    public static void Start(params Type[] anchors)
    {
        var assemblies = anchors.Select(t => t.Assembly).Distinct().ToArray();
        var thread = new Thread(() =>
        {
            // Warming is only ever a head start: whatever goes wrong here, the code is compiled on first call as usual.
            try { Warm(assemblies); }
            catch (Exception) { }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    /// <summary>Compiles every method with a body of the assemblies' non-generic types; returns how many it compiled.</summary>
    internal static int Warm(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); compiled++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
                    {
                        // A method the runtime will not compile ahead of its first call is simply compiled then.
                    }
                }
            }
        }
        return compiled;
    }
}
