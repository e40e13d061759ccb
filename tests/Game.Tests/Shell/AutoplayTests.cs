using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The game playing by itself from a new player's first launch, through the pointer, on fixed frames.</summary>
public sealed class AutoplayTests
{
    [Fact]
    public void A_new_players_session_plays_through_the_first_levels_and_stores_its_progress()
    {
        using var f = new LevelFixture(launch: true, boostersSeen: false, blockerIntrosSeen: false, waitForOffer: false);
        var notes = new List<string>();
        var player = new Autoplay(f.Host, seed: 5, notes.Add);

        // Twenty minutes of game time at most; the first three levels take a few.
        for (var i = 0; i < 60 * 60 * 20 && f.Store.GetInt(KeyGame.LEVEL_KEY, 1) < 4; i++)
        {
            player.BeforeFrame();
            f.Step();
        }

        Assert.True(f.Store.GetInt(KeyGame.LEVEL_KEY, 1) >= 4, $"levels 1 to 3 were not won (win {f.Screen.IsWinShown}, scene {f.Host.Scenes.ActiveSceneName}): " + string.Join(" | ", notes.TakeLast(12)));
        Assert.Contains("won level 1", notes);
        Assert.Contains("won level 3", notes);
        Assert.True(f.Store.GetInt(KeyGame.GOLD_KEY) > 0, "no coins were paid");
        Assert.Equal(1, f.Store.GetInt(GameConstant.keyBoosterUnlocks[(int)BoosterType.ReRoll])); // its presentation was claimed
        Assert.Equal(0, f.Host.FailureCount);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void It_plays_only_on_the_scripted_pointer_of_the_headless_host()
    {
        using var host = new EngineHost(new HostOptions { Input = new NoPointer() });
        Assert.Throws<InvalidOperationException>(() => new Autoplay(host, seed: 1));
    }

    private sealed class NoPointer : IInputSource
    {
        public void Read(RawInput input) { }
    }
}
