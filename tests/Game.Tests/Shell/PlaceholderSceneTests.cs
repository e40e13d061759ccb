/*
 * Drives the placeholder scene through its gear button to check that the settings dialog opens
 * once, shields the gear while it is up and can be opened again after closing.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.UI;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Shell;

public sealed class PlaceholderSceneTests : UiTestBase
{
    /// <summary>
    /// Scenes are loaded by name, so they have to be registered before the test body runs.
    /// </summary>
    public PlaceholderSceneTests() : base(new NullAudioDevice()) => SceneCatalog.RegisterAll(Host);

    [Fact]
    public void The_gear_opens_the_settings_and_is_out_of_reach_while_they_are_open()
    {
        Host.Scenes.LoadScene(PlaceholderScene.NAME);
        Step();
        var manager = GameObject.FindObjectOfType<UIPlaceholderDialog>()!;
        var gear = manager.settingBtn!;

        Tap(gear);
        StepSeconds(1f);
        var dialog = GameObject.FindObjectOfType<SettingDialog>()!;
        Assert.NotNull(dialog);
        // The counter stands at 1 while the dialog is up and returns to 0 once it has closed,
        // which is when the gear answers again.
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);
        Assert.True(dialog.homeBtn!.GameObject.ActiveSelf); // not the lobby: laid out as in a level

        Tap(gear); // the backdrop takes it
        StepSeconds(1f);
        Assert.Single(GameObject.FindObjectsOfType<SettingDialog>());

        Tap(dialog.closeBtnImg!);
        StepSeconds(0.7f);
        Assert.Equal(0, manager.counter);
        Tap(gear);
        Step();
        Assert.Single(GameObject.FindObjectsOfType<SettingDialog>());
        Assert.Equal(0, Host.FailureCount);
    }
}
