/*
 * Plays through the rewards scene as a user would: it loads the scene by name, opens each
 * presentation from its button, taps the double and the claim, and checks that the menu hides and
 * returns.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.UI;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Meta;

public sealed class RewardsSceneTests : WidgetFixture
{
    [Fact]
    public void Each_button_of_the_rewards_scene_opens_its_presentation_and_the_claim_brings_the_buttons_back()
    {
        var ads = new ScriptedAds();
        ADBridge.instance = ads;
        Assert.Contains(RewardsScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(Host);
        Host.Scenes.LoadScene(RewardsScene.Name);
        Step();
        var preview = GameObject.FindObjectOfType<RewardsPreview>()!;

        // The flag says whether the button should open a chest; coins and boosters must leave
        // currentChest null. The menu has to be back before the next round, because its buttons
        // are tapped again.
        foreach (var (button, chest) in new[] { ("Opencoins", false), ("Openbooster", false), ("Opengold", true) })
        {
            Tap(GameObject.Find(button)!.GetComponent<Button>()!);
            Step();
            var overlay = preview.current!;
            Assert.False(preview.menu!.ActiveSelf);
            Assert.Equal(chest, overlay.currentChest is not null);
            StepSeconds(2.5f);
            if (chest) Assert.InRange(overlay.currentChest!.prizes.Count, 1, 3);

            // The double only presents: the scene grants nothing.
            Tap(overlay.x2Btn!);
            Tap(overlay.claimBtn!);
            StepSeconds(0.6f);
            Assert.True(overlay.IsDestroyed);
            Step();
            Assert.True(preview.menu.ActiveSelf);
        }
        // One ad request for each of the three presentations, and no failure recorded by the host
        // along the way.
        Assert.Equal(3, ads.Requests.Count);
        Assert.Equal(0, Host.FailureCount);
    }
}
