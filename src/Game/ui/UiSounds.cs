using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The one place the shared widgets make their sounds. Every button's click goes through the audio
/// manager from here, so the sound switch of the settings silences the widgets as well.
/// </summary>
public static class UiSounds
{
    /// <summary>Plays the interface click once, unless sound is off; without a running host nothing happens.</summary>
    public static void PlayClick()
    {
        if (EngineHost.Current is null) return;
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
    }
}
