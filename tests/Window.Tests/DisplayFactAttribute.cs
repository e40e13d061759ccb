namespace CartonCafe.Window.Tests;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run the tests under xvfb-run -a to include the window tests";
    }
}

/// <summary>A test that drives a real window with xdotool: skipped, saying why, without a display or xdotool.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run the tests under xvfb-run -a to include the window tests";
        else if (Xdotool.Missing is { } why)
            Skip = why;
    }
}
