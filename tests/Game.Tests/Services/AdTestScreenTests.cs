/*
 * Plays the developer's ad test screen as a person would: a level is started, the panel is opened,
 * and the buttons are tapped through the scripted pointer. Start attaches the ads to the level's
 * host and waits until they are loaded; OpenTestScreen then walks through the dialogs to the test
 * screen. The tests tap its controls and compare the ad network, the status text and the player's
 * coins. Game time moves only when a test steps it, so waits are given in game seconds.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The developer panel's ad test screen over the café's own ad network, in a level, through the pointer.</summary>
public sealed class AdTestScreenTests
{
    private static LevelFixture Start(out AdsRig rig)
    {
        // A lambda may not assign an out parameter, so the rig is caught in a local first. The
        // setup callback has run by the time the fixture's constructor returns.
        AdsRig? made = null;
        var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel },
            setup: _ => made = AdsRig.Attach(EngineHost.Current!));
        rig = made!;
        rig.WaitForAds();
        return f;
    }

    private static AdTestDialog OpenTestScreen(LevelFixture f, AdsRig rig)
    {
        f.Screen.uiDialog!.OpenLevelDialog();
        // Game time has to pass before the dialog's buttons can be looked up and tapped, and the
        // same holds after the next tap.
        f.StepSeconds(1f);
        var panel = GameObject.FindObjectOfType<CheatDialog>()!;
        rig.Tap(panel.adDebuggerBtn!);
        f.StepSeconds(1f);
        return GameObject.FindObjectOfType<AdTestDialog>()!;
    }

    [Fact]
    public void The_switches_make_every_load_and_display_fail_and_back()
    {
        using var f = Start(out var rig);
        var screen = OpenTestScreen(f, rig);
        // The switch starts off, so the first taps turn failures on and the second taps turn them
        // off again.
        Assert.False(screen.failLoadsToggle!.state);
        rig.Tap(screen.failLoadsToggle);
        rig.Tap(screen.failDisplaysToggle!);
        Assert.True(rig.Network.FailLoads);
        Assert.True(rig.Network.FailDisplays);
        rig.Tap(screen.failLoadsToggle);
        rig.Tap(screen.failDisplaysToggle!);
        Assert.False(rig.Network.FailLoads);
        Assert.False(rig.Network.FailDisplays);
    }

    [Fact]
    public void A_test_interstitial_and_a_test_rewarded_ad_show_at_once_and_the_rewarded_one_grants_nothing()
    {
        using var f = Start(out var rig);
        // Taken before any ad, for the comparison at the end that shows the test reward is worth
        // nothing.
        var coins = f.Assets.userData.gold.Value;
        var screen = OpenTestScreen(f, rig);

        rig.Tap(screen.interstitialBtn!);
        Assert.Equal(LocalAdTestPanel.PLACEMENT, rig.Card.Placement);
        // The close button appears only after the delay; the extra half second puts the tap
        // clearly past it.
        f.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY + 0.5f);
        rig.Tap(rig.Card.CloseButton);
        f.Step(3);
        Assert.Equal("Test interstitial over", screen.statusTxt!.Value);

        rig.StepUntil(() => rig.Wrapper.IsRewardedReady, what: "a rewarded ad");
        rig.Tap(screen.rewardedBtn!);
        Assert.Equal(LocalAdTestPanel.PLACEMENT, rig.Card.Placement);
        f.StepSeconds(LocalAdNetwork.REWARD_SECONDS + 0.5f);
        // A rewarded ad watched to its end may have closed by itself by now. Reading rig.Card
        // would then throw, so the card is tapped only if it is still there.
        if (rig.Network.ShowingCard is { } card) rig.Tap(card.CloseButton);
        f.Step(3);
        Assert.Equal("Test rewarded ad watched (nothing granted)", screen.statusTxt.Value);
        Assert.Equal(coins, f.Assets.userData.gold.Value);
    }
}
