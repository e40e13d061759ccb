using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lucky spin's dialog over the café wall, for developers and artists. It is the real wheel on the player's
/// profile: a spin here is stored and granted. <see cref="STOP_ENV"/> set to a number of seconds presses the button
/// (stopping the wheel) that long after the scene opens. A slow frame plays a sixtieth of a second, so frame N is always the same moment.
/// </summary>
public static class SpinScene
{
    public const string Name = "Spin";
    public const string STOP_ENV = "CARTON_CAFE_SPIN_STOP";

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var driver = PreviewBackdrop.Make("SpinUI", host);
        var dialog = UISpinWheel.Open(null);
        dialog.userData = GameAssets.For(host).userData;
        var stop = Environment.GetEnvironmentVariable(STOP_ENV);
        if (string.IsNullOrWhiteSpace(stop)) return;
        if (float.TryParse(stop, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0f)
            driver.Invoke(seconds, () => dialog.spinPauseBtn?.Click());
        else Log.Warning($"{STOP_ENV}={stop} is not a number of seconds");
    }
}
