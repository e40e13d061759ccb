namespace Main.Scripts.Utils;

/// <summary>
/// The game's calendar clock: UTC for the daily features, the device's local clock for lives.
/// Tests fix it (and the local time zone) instead of waiting; like the engine host, a fixed clock
/// belongs to the thread that set it.
/// </summary>
public static class GameClock
{
    [ThreadStatic] private static DateTime? _fixedUtc;
    [ThreadStatic] private static TimeZoneInfo? _zone;

    /// <summary>Whether the clock stands at a set moment instead of following the device.</summary>
    public static bool IsFixed => _fixedUtc.HasValue;

    /// <summary>The current UTC time (kind Utc). Setting it fixes the clock at that moment; an unspecified kind is taken as UTC.</summary>
    public static DateTime UtcNow
    {
        get => _fixedUtc ?? DateTime.UtcNow;
        set => _fixedUtc = ToUtc(value);
    }

    /// <summary>The current local time (kind Local) in <see cref="LocalZone"/>. Setting it fixes the clock.</summary>
    public static DateTime Now
    {
        get => ToLocal(UtcNow);
        set => _fixedUtc = value.Kind == DateTimeKind.Utc ? value : ToUtc(DateTime.SpecifyKind(value, DateTimeKind.Local));
    }

    /// <summary>The device's time zone, or the one a test set.</summary>
    public static TimeZoneInfo LocalZone
    {
        get => _zone ?? TimeZoneInfo.Local;
        set => _zone = value;
    }

    /// <summary>Moves a fixed clock on; a clock that follows the device is fixed at its current time first.</summary>
    public static void Advance(TimeSpan span) => _fixedUtc = UtcNow + span;

    /// <summary>Back to the device's clock and time zone.</summary>
    public static void Reset()
    {
        _fixedUtc = null;
        _zone = null;
    }

    /// <summary>Fixes the clock at <paramref name="utc"/> (and optionally the time zone) until the returned scope is disposed.</summary>
    public static IDisposable Freeze(DateTime utc, TimeZoneInfo? zone = null)
    {
        var scope = new Scope(_fixedUtc, _zone);
        if (zone is not null) _zone = zone;
        UtcNow = utc;
        return scope;
    }

    /// <summary>A UTC time in <see cref="LocalZone"/>'s wall clock, of kind Local.</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) return utc;
        var offset = LocalZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        return Shift(utc, offset, DateTimeKind.Local);
    }

    /// <summary>A time as UTC: local values are read in <see cref="LocalZone"/>, unspecified ones are taken as UTC already.</summary>
    public static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => Shift(time, -LocalOffset(time), DateTimeKind.Utc),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };

    /// <summary>
    /// The offset from UTC of a local wall-clock time in <see cref="LocalZone"/>. A time skipped by a
    /// daylight-saving jump gets the standard offset; nothing here throws.
    /// </summary>
    public static TimeSpan LocalOffset(DateTime local) =>
        LocalZone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));

    // Moves a time by an offset, held inside the calendar's range (the zero date stays the zero date).
    private static DateTime Shift(DateTime time, TimeSpan offset, DateTimeKind kind)
    {
        var ticks = Math.Clamp(time.Ticks + offset.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, kind);
    }

    private sealed class Scope(DateTime? utc, TimeZoneInfo? zone) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _fixedUtc = utc;
            _zone = zone;
        }
    }
}
