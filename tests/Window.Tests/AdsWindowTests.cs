namespace CartonCafe.Window.Tests;

/// <summary>The house ads in the real window, driven by xdotool as a player's mouse would.</summary>
public sealed class AdsWindowTests
{
    // "Out of space" in the 540 × 960 window of the AdsPreview scene: its Revive button.
    private const string ReviveX = "170", ReviveY = "535";

    [MouseFact]
    public void A_click_on_revive_plays_the_rewarded_ad_and_once_it_is_waited_out_the_revive_lands()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(
            new[] { "--scene", "AdsPreview", "--seed", "1", "--frames", "1200", "--data-dir", temp.File("data") },
            whileRunning: () =>
            {
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                Xdotool.Focus(id);
                // The board sticks once the level is in play and the first rewarded ad loads meanwhile; then the
                // click on Revive, and the five seconds of the ad waited out without touching anything.
                Xdotool.Run("sleep", "4.5", "mousemove", "--window", id, ReviveX, ReviveY, "sleep", "0.3",
                    "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "7");
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"AdsPreview: out of space; Revive at {ReviveX},{ReviveY}", run.Output);
        Assert.Contains("Can Show Reward: True", run.Output);
        Assert.Contains("Ads Reward Earn", run.Output);
        Assert.Contains("Ads Reward Hidden", run.Output);
        Assert.Contains("AdsPreview: revived, 4 cells free", run.Output);
        Assert.True(run.Output.IndexOf("Ads Reward Earn", StringComparison.Ordinal) < run.Output.IndexOf("AdsPreview: revived", StringComparison.Ordinal));
    }
}
