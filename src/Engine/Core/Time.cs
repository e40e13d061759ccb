namespace CartonCafe.Engine;

/// <summary>The clock of one host. Game time stops while paused (time scale 0 or focus lost).</summary>
public sealed class TimeState : IFrameClock
{
    /// <summary>Seconds of game time this frame (scaled, 0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of real frame time this frame, unaffected by scale and pause.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the host started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled time since the host started (stops with the frame loop, not with pause).</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real wall time since the host started, read from the real clock.</summary>
    public double RealTimeSinceStartup => RealClock() - StartRealTime;

    public int FrameCount { get; internal set; }

    /// <summary>Multiplies frame time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames a second the window loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When set, game time stands still while the app has no focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    public bool IsPausedByFocus { get; internal set; }

    /// <summary>The longest frame the window loop passes on; longer real frames (a debugger stop, a dragged window) are clamped to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal Func<double> RealClock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    internal double StartRealTime;

    internal void Advance(float rawDelta)
    {
        var unscaled = Math.Max(0f, rawDelta);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = IsPausedByFocus ? 0f : unscaled * TimeScale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The running host's clock, for component code.</summary>
public static class Time
{
    private static TimeState S => EngineHost.Current?.Time ?? throw new InvalidOperationException("No engine host is running on this thread");
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float GameTime => (float)S.GameTime;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float RealTimeSinceStartup => (float)S.RealTimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
