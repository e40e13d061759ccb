using CartonCafe.Game.Tests.Play;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>A value fetched from the remote configuration reaches the level that reads it: the mid-level ad break's first level.</summary>
public sealed class RemoteValuesInPlayTests
{
    private static readonly string ThreeStages = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));

    private static void PackOne(LevelFixture f, char colour, int full, int beside, int place = 0)
    {
        f.PlaceTray(full, new string(colour, 5) + ".");
        f.Deal(place, GrabType.Single, colour + ".....");
        f.Drag(place, beside);
    }

    private static void Fetch(LevelFixture f, string document)
    {
        using var server = new LocalHttpServer(new(200, document));
        using var service = new HttpRemoteConfigService(server.Url, TimeSpan.FromSeconds(20));
        var fetched = false;
        // The services root's record: what the level reads through the root's controller.
        var c = new RemoteConfigController(GameServiceController.instance.gameConfig.remoteConfig, ok => fetched = ok, null,
            service, () => RemoteConfigController.DEPENDENCY_AVAILABLE);
        for (var i = 0; i < 40 && c.updatesApplied == 0; i++)
        {
            Assert.True(c.BackgroundWork.Wait(TimeSpan.FromSeconds(30)));
            f.Step();
        }
        Assert.True(fetched);
    }

    [Theory]
    [InlineData(5, 8, 0)]
    [InlineData(4, 3, GameManager.QUICK_AD_COINS)]
    [InlineData(5, 5, GameManager.QUICK_AD_COINS)]
    public void The_fetched_inter_middle_start_level_decides_the_ad_break_before_the_third_stage(int level, int remote, int coins)
    {
        using var f = new LevelFixture(level, new Dictionary<int, string> { [level] = ThreeStages });
        Fetch(f, "{\"inter_middle_start_level\": " + remote + "}");
        Assert.Equal(remote, GameServiceController.instance.configController.ShowInterMiddleStartLevel);
        PackOne(f, 'C', 9, 10);
        f.StepSeconds(4f);
        PackOne(f, 'C', 14, 15, place: 1);
        f.StepUntil(() => f.Manager.currentStage == 2, what: "the third stage");
        // The break opens 1.5 s after the stage changes and pays when its interstitial closes, some 1.7 s later.
        f.StepSeconds(1.55f + 1.8f);
        Assert.Equal(coins, f.Assets.userData.gold.Value);
    }
}
