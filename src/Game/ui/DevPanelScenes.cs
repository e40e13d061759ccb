using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The rating prompt by itself over the café wall, for developers: it opens as the scene starts (whatever the profile
/// says) and again on R; closing it leaves the wall. <see cref="STARS_ENV"/> set to 1 to 5 chooses that many stars
/// once it has opened. Five stars confirmed open the store page of the setting "reviewUrl".
/// </summary>
public static class RateMeScene
{
    public const string Name = "RateMe";

    /// <summary>Stars chosen once the prompt is open (1 to 5); none when unset.</summary>
    public const string STARS_ENV = "CARTON_CAFE_RATEME_STARS";

    public static void Build(Scene scene)
    {
        var canvas = PlaceholderScene.BuildWall("RateMeUI");
        var dialogs = new GameObject("Dialogs").AddComponent<DeveloperSceneDialogs>();
        dialogs.prefabs.Add(RateMeDialog.Prefab);
        var driver = new GameObject("RateMe Preview").AddComponent<RateMePreview>();
        driver.dialogs = dialogs;
        var stars = Environment.GetEnvironmentVariable(STARS_ENV);
        if (int.TryParse(stars, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= RateMeDialog.STAR_COUNT) driver.stars = n;
        else if (!string.IsNullOrEmpty(stars)) Log.Warning($"{STARS_ENV} must be 1 to 5, not '{stars}'; no star is chosen");
    }
}

/// <summary>Opens the rating prompt at the start and on R, and chooses its stars when told to.</summary>
public sealed class RateMePreview : Component
{
    public DeveloperSceneDialogs? dialogs;
    public int stars;
    private RateMeDialog? _open;
    private float _since;

    protected override void Start() => Open();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R) && (_open is null || _open.IsDestroyed)) Open();
        if (_open is null || _open.IsDestroyed || stars == 0) return;
        _since += Time.DeltaTime;
        if (_since >= 0.5f && _open.index == 0) _open.OnClickStar(stars);
    }

    private void Open()
    {
        dialogs!.OpenDialog(0);
        _open = GameObject.FindObjectOfType<RateMeDialog>();
        _since = 0f;
    }
}

/// <summary>The dialog manager of a developer scene: it builds from its list and blocks nothing.</summary>
public sealed class DeveloperSceneDialogs : DialogManagerBase;

/// <summary>
/// The level scene (level 14) with the developer panel opened over it once the level's opening is over, for
/// developers and pictures; <see cref="DevPanelPreview.OPEN_ENV"/>=ads opens its ad test screen too. As in play, a
/// device where the password was never accepted gets the password prompt instead.
/// </summary>
public static class DevPanelScene
{
    public const string Name = "DevPanel";

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var assets = GameAssets.For(host);
        assets.levelOverride = 14;
        assets.userData.SetHasOpened();
        MainGameScene.Build(scene);
        new GameObject("DevPanel Preview").AddComponent<DevPanelPreview>();
    }
}

/// <summary>Opens the developer panel once the level's opening is over, and its ad test screen too when told to.</summary>
public sealed class DevPanelPreview : Component
{
    /// <summary>"ads" opens the ad network's test screen over the panel.</summary>
    public const string OPEN_ENV = "CARTON_CAFE_DEVPANEL_OPEN";

    private bool _opened;
    private float _since = -1f;

    protected override void Update()
    {
        if (_since >= 0f)
        {
            _since += Time.DeltaTime;
            if (_since < 0.6f) return;
            _since = -1f;
            GameObject.FindObjectOfType<CheatDialog>()?.OpenAdTestScreen();
            return;
        }
        if (_opened) return;
        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        if (level is null || !level.gameManager.IsIntroFinished) return;
        _opened = true;
        // The same door as in play: the panel once this device has been unlocked, the password prompt before.
        if (!DeveloperAccess.Current.IsUnlocked)
        {
            level.screen.uiDialog?.OpenPasswordDialog();
            return;
        }
        level.screen.uiDialog?.OpenLevelDialog();
        if (Environment.GetEnvironmentVariable(OPEN_ENV) == "ads") _since = 0f;
    }
}
