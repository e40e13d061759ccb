using Libs.Scripts;

namespace Main.Scripts.Entity;

/// <summary>The sounds the hammer and the rocket make.</summary>
public interface IBoosterSound
{
    void PlayBoosterSoundFX(BoosterFX fx);
}

/// <summary>Plays nothing.</summary>
public sealed class SilentBoosterSound : IBoosterSound
{
    public static readonly SilentBoosterSound Instance = new();
    public void PlayBoosterSoundFX(BoosterFX fx) { }
}

/// <summary>The game's audio manager.</summary>
public sealed class AudioManagerBoosterSound : IBoosterSound
{
    public static readonly AudioManagerBoosterSound Instance = new();
    public void PlayBoosterSoundFX(BoosterFX fx) => AudioManager.Instance.PlayBoosterSoundFX(fx);
}
