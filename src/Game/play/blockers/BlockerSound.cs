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

/// <summary>The game's audio manager: the effects on its general source, the grass on its own.</summary>
public sealed class AudioManagerBlockerSound : IBlockerSound
{
    public static readonly AudioManagerBlockerSound Instance = new();

    public void PlaySoundFX(SoundFX fx) => AudioManager.Instance.PlaySoundFX(fx, false);

    public void PlayGrassSound() => AudioManager.Instance.PlayGrassSound();
}
