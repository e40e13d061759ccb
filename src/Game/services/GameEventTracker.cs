namespace Main.Scripts.Manager;

/// <summary>
/// The game's progress milestones for the analytics: a level started, a stage reached, a level lost or won.
/// In this build no analytics service is attached, so every call does nothing; the callers already report at
/// the moments the analytics want, and a service goes in behind these same calls.
/// </summary>
public static class GameEventTracker
{
    public static void LogStartLevel(int level) { }

    public static void LogLoseLevel(int level) { }

    public static void LogWinLevel(int level) { }

    /// <summary>The level screen has moved on to stage <paramref name="stage"/>, counted from 1.</summary>
    public static void LogStage(int level, int stage) { }
}
