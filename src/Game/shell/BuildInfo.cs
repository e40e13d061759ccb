using System.Diagnostics;

namespace Main.Scripts.Shell;

/// <summary>How the game's code was built.</summary>
public static class BuildInfo
{
    /// <summary>The game's code was compiled without optimisations (a Debug build): timings of it mislead.</summary>
    public static bool IsUnoptimised { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(a => a.IsJITOptimizerDisabled);
}
