/*
 * Packs the same six cups with the sound switch on and then off, and compares the clip names the
 * null audio device recorded. Each run has its own host, so the lists do not mix.
 */
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The board plays its sounds through the audio manager, so the sound switch silences them.</summary>
public sealed class BoardSoundTests
{
    private static List<string> PlayedWhilePacking(bool soundOn)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        // The switch is stored before the manager is first touched, so its starting value is
        // already in place.
        PlayerPrefs.SetInt("Toggle_Sound_On", soundOn ? 1 : 0);
        _ = AudioManager.Instance;
        var board = new BoardSandbox();
        var pink = (int)CupType.Pink;
        // Cells 9 and 10 are neighbours, and 3 + 3 pink cups fill one six-slot tray.
        board.PlaceTray(9, new[] { pink, pink, pink, -1, -1, -1 });
        var dropped = board.CreateTray(new[] { pink, pink, pink, -1, -1, -1 }, board[10].Transform.Position);
        board.Drop(dropped, 10);
        host.StepSeconds(4f);
        Assert.Equal(0, host.FailureCount);
        return ((NullAudioDevice)host.Audio.Device).Played.Select(c => c.Name).ToList();
    }

    [Fact]
    public void Cup_moves_and_the_carton_play_their_sounds_and_the_switch_silences_them()
    {
        var played = PlayedWhilePacking(soundOn: true);
        foreach (var fx in new[] { SoundFX.CupMovePop, SoundFX.BoxClose, SoundFX.BoxFly })
            Assert.Contains(SoundBank.Get(fx).Name, played);

        Assert.Empty(PlayedWhilePacking(soundOn: false));
    }
}
