using Libs.Scripts;

namespace Main.Scripts.Scriptables;

/// <summary>
/// The player's sound settings: music, sound effects and vibration, and the picture's smooth edges, each on by
/// default, stored on the device and written through at every change. One object is shared for the whole run.
/// </summary>
public class MusicConfigSO
{
    public const string TOGGLE_MUSIC_ON = "Toggle_Music_On";
    public const string TOGGLE_SOUND_ON = "Toggle_Sound_On";
    public const string TOGGLE_VIBRATION_ON = "Toggle_Vibration_On";
    public const string TOGGLE_SMOOTH_EDGES_ON = "Toggle_Smooth_Edges_On";

    public bool IsMusicOn { get; private set; } = true;
    public bool IsSoundOn { get; private set; } = true;

    /// <summary>Stored and shown only: nothing in the game vibrates (a desktop has no vibrator).</summary>
    public bool IsVibrationOn { get; private set; } = true;

    /// <summary>
    /// Whether the edges of the 3D picture are smoothed. A slow machine (a software renderer) may turn it off to
    /// draw its frames faster; the renderer follows at once.
    /// </summary>
    public bool IsSmoothEdgesOn { get; private set; } = true;

    /// <summary>Reads the stored settings (a missing one is on) and hands the smooth edges to the renderer.</summary>
    public void InitializeData()
    {
        IsMusicOn = PlayerPrefX.GetBool(TOGGLE_MUSIC_ON, true);
        IsSoundOn = PlayerPrefX.GetBool(TOGGLE_SOUND_ON, true);
        IsVibrationOn = PlayerPrefX.GetBool(TOGGLE_VIBRATION_ON, true);
        IsSmoothEdgesOn = PlayerPrefX.GetBool(TOGGLE_SMOOTH_EDGES_ON, true);
        ApplySmoothEdges();
    }

    public void ToogleMusic(bool isActive)
    {
        IsMusicOn = isActive;
        PlayerPrefX.SetBool(TOGGLE_MUSIC_ON, isActive);
    }

    public void ToogleSound(bool isActive)
    {
        IsSoundOn = isActive;
        PlayerPrefX.SetBool(TOGGLE_SOUND_ON, isActive);
    }

    public void ToogleVibration(bool isActive)
    {
        IsVibrationOn = isActive;
        PlayerPrefX.SetBool(TOGGLE_VIBRATION_ON, isActive);
    }

    public void ToogleSmoothEdges(bool isActive)
    {
        IsSmoothEdgesOn = isActive;
        PlayerPrefX.SetBool(TOGGLE_SMOOTH_EDGES_ON, isActive);
        ApplySmoothEdges();
    }

    /// <summary>Switches the running game's renderer to this setting.</summary>
    public void ApplySmoothEdges()
    {
        if (CartonCafe.Engine.EngineHost.Current is not { } host || host.Renderer.SmoothEdges == IsSmoothEdgesOn) return;
        host.Renderer.SmoothEdges = IsSmoothEdgesOn;
        CartonCafe.Engine.Log.Debug($"Smooth edges {(IsSmoothEdgesOn ? "on" : "off")}");
    }
}
