using Libs.Scripts;

namespace Main.Scripts.Scriptables;

/// <summary>
/// The player's sound settings: music, sound effects and vibration, each on by default, stored on the
/// device and written through at every change. One object is shared for the whole run.
/// </summary>
public class MusicConfigSO
{
    public const string TOGGLE_MUSIC_ON = "Toggle_Music_On";
    public const string TOGGLE_SOUND_ON = "Toggle_Sound_On";
    public const string TOGGLE_VIBRATION_ON = "Toggle_Vibration_On";

    public bool IsMusicOn { get; private set; } = true;
    public bool IsSoundOn { get; private set; } = true;

    /// <summary>Stored and shown only: nothing in the game vibrates (a desktop has no vibrator).</summary>
    public bool IsVibrationOn { get; private set; } = true;

    /// <summary>Reads the three stored settings (a missing one is on).</summary>
    public void InitializeData()
    {
        IsMusicOn = PlayerPrefX.GetBool(TOGGLE_MUSIC_ON, true);
        IsSoundOn = PlayerPrefX.GetBool(TOGGLE_SOUND_ON, true);
        IsVibrationOn = PlayerPrefX.GetBool(TOGGLE_VIBRATION_ON, true);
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
}
