using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The reward presentations one by one, for developers and artists: five buttons open the overlay with 250 coins, two
/// hammers, or a bronze, silver or gold chest with contents rolled from the chest's table (keys 1 to 5 do the same).
/// Nothing is granted here: the overlay only presents, and its double only logs that it would grant again.
/// <see cref="OPEN_ENV"/> set to "coins", "booster", "bronze", "silver" or "gold" opens that one as the scene starts.
/// </summary>
public static class RewardsScene
{
    public const string Name = "Rewards";

    /// <summary>Names the presentation to open as the scene starts.</summary>
    public const string OPEN_ENV = "CARTON_CAFE_REWARDS_OPEN";

    public static readonly string[] Presentations = { "coins", "booster", "bronze", "silver", "gold" };

    public static void Build(Scene scene)
    {
        // A slow frame plays a sixtieth of a second, not more, so frame N is always the same moment of a presentation.
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var longestFrame = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;
        var canvas = PlaceholderScene.BuildWall("RewardsUI");
        var root = canvas.Transform;

        var menu = UiBuilder.Stretch("Menu", root).GameObject;
        var title = UiBuilder.Text("Title", menu.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 640f), new Vector2(960f, 160f), "Rewards", 120f, Color.White);
        title.OutlineColor = Color.FromHex("#8E4A24");
        title.OutlineWidth = 7f;

        var driver = new GameObject("Rewards Preview").AddComponent<RewardsPreview>();
        driver.menu = menu;
        driver.longestFrameBefore = longestFrame;
        var labels = new[] { "250 coins", "2 hammers", "Bronze chest", "Silver chest", "Gold chest" };
        for (var i = 0; i < labels.Length; i++)
        {
            var which = i;
            var colour = i < 2 ? (UiTheme.Green, UiTheme.GreenEdge) : (UiTheme.Orange, UiTheme.OrangeEdge);
            UiTheme.MakeButton($"Open{Presentations[i]}", menu.Transform, labels[i], new Vector2(0, 380f - i * 190f), new Vector2(640f, 150f),
                colour.Item1, colour.Item2, () => driver.Open(which));
        }
        var hint = UiBuilder.Text("Hint", menu.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -640f), new Vector2(900f, 70f),
            "Keys 1 to 5 open them too", 44f, Color.FromHex("#8E5A36"));
        hint.AutoShrink = true;

        var open = Environment.GetEnvironmentVariable(OPEN_ENV);
        if (!string.IsNullOrWhiteSpace(open))
        {
            var at = Array.IndexOf(Presentations, open.Trim().ToLowerInvariant());
            if (at >= 0) driver.openAtStart = at;
            else Log.Warning($"{OPEN_ENV}={open} names no presentation; use one of {string.Join(", ", Presentations)}");
        }
    }
}

/// <summary>Opens the presentations of the Rewards scene.</summary>
public sealed class RewardsPreview : Component
{
    /// <summary>The scene's buttons, hidden while a presentation is on.</summary>
    public GameObject? menu;
    public int openAtStart = -1;

    /// <summary>The host's longest frame before the scene capped it; given back when the scene goes.</summary>
    public float longestFrameBefore = 1f / 3f;

    /// <summary>The overlay on show, if any.</summary>
    public UIGrantReward? current;


    protected override void OnDestroy() => Host.Time.MaximumDeltaTime = longestFrameBefore;

    protected override void Update()
    {
        // The presentation asked for at the start waits for the doors to be open, so that it is seen from its first frame.
        if (openAtStart >= 0 && ScreenTransitioner.TryGetInstance() is not { IsOpen: false })
        {
            var index = openAtStart;
            openAtStart = -1;
            Open(index);
        }
        menu?.SetActive(current is null || current.IsDestroyed);
        Key[] keys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5 };
        for (var i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) Open(i);
    }

    /// <summary>Opens presentation <paramref name="index"/> (coins, booster, bronze, silver, gold), in place of the one on show.</summary>
    public void Open(int index)
    {
        if (current is { IsDestroying: false }) Destroy(current.GameObject);
        current = RewardTemplates.GrantReward().Instantiate<UIGrantReward>();
        void GrantAgain() => Log.Info("Rewards preview: the double would grant the reward again here");
        switch (index)
        {
            case 0:
                current.ShowGold(250, true, GrantAgain);
                break;
            case 1:
                current.ShowBoosterReward(RewardType.Hammer, 2, true, GrantAgain);
                break;
            default:
                var type = (ChestType)(index - 2);
                var contents = new ChestReward(type).GetReward();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewards preview: {0} chest holds {1}", type, string.Join(", ", contents)));
                current.ShowOpenChest(type, contents, true, GrantAgain);
                break;
        }
    }
}
