using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Entity;

/// <summary>The sounds blockers and grass make.</summary>
public interface IBlockerSound
{
    void PlaySoundFX(SoundFX fx);

    /// <summary>The rustle of grass under a hovering piece.</summary>
    void PlayGrassSound();
}

/// <summary>Plays nothing.</summary>
public sealed class SilentBlockerSound : IBlockerSound
{
    public static readonly SilentBlockerSound Instance = new();
    public void PlaySoundFX(SoundFX fx) { }
    public void PlayGrassSound() { }
}

/// <summary>
/// Plays the café's clips straight through the host's audio. It stands in for the sound player of the
/// settings screen (which adds the sound switch) until that is built.
/// </summary>
public sealed class HostBlockerSound : IBlockerSound
{
    public static readonly HostBlockerSound Instance = new();

    public void PlaySoundFX(SoundFX fx) => EngineHost.Current?.Audio.PlayOneShot(SoundBank.Get(fx));

    public void PlayGrassSound() => PlaySoundFX(SoundFX.Grass);
}
