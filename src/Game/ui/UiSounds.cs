using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The one place the shared widgets make their sounds. Every button's click goes through here, so the
/// sound switch of the settings only has to silence this seam.
/// </summary>
public static class UiSounds
{
    /// <summary>Plays the interface click once; without a running host (or a sound device) nothing happens.</summary>
    public static void PlayClick()
    {
        var host = EngineHost.Current;
        if (host is null) return;
        try { host.Audio.PlayOneShot(SoundBank.Get(SoundFX.Click)); }
        catch (Exception e) { Log.Warning($"RedFlag click sound skipped: {e.Message}"); }
    }
}
