/*
 * Drives the reward overlay through simulated frames and taps: coins, a booster or a chest appear,
 * may be doubled by watching an ad, and leave on a claim or by themselves. Overlay builds the
 * widget from its template, and ScriptedAds stands behind ADBridge to pay, decline or hold each ad
 * request. The callback given to a show method is the second grant, so most tests count its runs
 * instead of looking at a profile. Animation is checked by stepping the time to just before or
 * just after a known moment, which ties the step lengths to the overlay's own timings. The last
 * tests check the table that gives each reward its picture and size.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Meta;

public sealed class RewardOverlayTests : WidgetFixture
{
    private readonly ScriptedAds _ads = new();

    /// <summary>
    /// ADBridge.instance is static while xUnit builds a new test object for each test, so each test
    /// starts with its own ad script and an empty request list.
    /// </summary>
    public RewardOverlayTests() => ADBridge.instance = _ads;

    private static UIGrantReward Overlay(bool isWaitForCollect = true) =>
        RewardTemplates.GrantReward(isWaitForCollect).Instantiate<UIGrantReward>();

    /// <summary>
    /// The order matters: the chest test expects amounts 170, 1, 1 and the coin, rocket and re-roll
    /// picture sizes in this sequence, and the doubling test takes the first two.
    /// </summary>
    private static readonly RewardData[] ThreeThings =
        { new(RewardType.Gold, 170), new(RewardType.Rocket, 1), new(RewardType.ReRoll, 1) };

    [Fact]
    public void A_completed_ad_pops_the_booster_again_and_grants_it_a_second_time_and_the_button_goes()
    {
        var overlay = Overlay();
        var granted = 0;
        // The granting dialog lands the reward once itself, and once more in its grant-again step.
        granted++;
        overlay.ShowBoosterReward(RewardType.Hammer, 2, true, () => granted++);
        // Half a second is enough for the fade-in to finish, so the alpha can be compared with
        // exactly 1.
        StepSeconds(0.5f);
        Assert.Equal(1f, overlay.fadeGroup!.Alpha);
        Assert.Equal("2", overlay.itemTxt!.Value);
        Assert.Equal(new Vector2(122f, 126f), overlay.contentImg!.RectTransform.SizeDelta);
        Assert.True(overlay.x2Btn!.GameObject.ActiveInHierarchy);

        // No Answer is set here, and the script then pays during the tap itself, so the grant can
        // be checked without another step.
        Tap(overlay.x2Btn);
        Assert.Equal(new[] { "rewarded daily_reward_x2" }, _ads.Requests);
        Assert.Equal(2, granted);
        Assert.False(overlay.x2Btn.GameObject.ActiveSelf);
        Assert.True(overlay.itemObject!.Transform.LocalScale.X < 0.5f, "the picture pops again from nothing");
        StepSeconds(0.5f);
        Assert.Equal(UIGrantReward.ITEM_SCALE, overlay.itemObject.Transform.LocalScale.X, 3);
        Assert.Equal(1f, overlay.glowGroup!.Transform.LocalScale.X, 3);

        // The button is gone: a tap where it was reaches nothing.
        Tap(overlay.x2Btn);
        Assert.Equal(2, granted);
        Assert.Single(_ads.Requests);
        Assert.False(overlay.IsDestroyed);
    }

    /// <summary>
    /// A declined ad must leave the overlay ready to ask again: the first tap makes one request and
    /// no grant, the second makes another request and one grant.
    /// </summary>
    [Fact]
    public void A_failed_ad_grants_nothing_more_and_leaves_the_button_for_another_try()
    {
        var overlay = Overlay();
        var again = 0;
        overlay.ShowGold(250, true, () => again++);
        StepSeconds(0.5f);
        Assert.Equal("250", overlay.coinTxt!.Value);

        _ads.Answer = AdAnswer.Decline;
        Tap(overlay.x2Btn!);
        Step();
        Assert.Equal(0, again);
        Assert.True(overlay.x2Btn!.GameObject.ActiveInHierarchy);
        Assert.True(overlay.x2Btn.Interactable);

        _ads.Answer = AdAnswer.Pay;
        Tap(overlay.x2Btn);
        Step();
        Assert.Equal(1, again);
        Assert.Equal(2, _ads.Requests.Count);
    }

    [Fact]
    public void While_the_ad_is_on_a_second_press_asks_for_no_second_ad()
    {
        var overlay = Overlay();
        var again = 0;
        overlay.ShowGold(100, true, () => again++);
        StepSeconds(0.5f);
        _ads.Answer = AdAnswer.Hold;

        Tap(overlay.x2Btn!);
        Tap(overlay.x2Btn!);
        // Calling the handler directly goes past the button, so the overlay itself has to refuse a
        // second request while an ad is pending, whatever state the button is in.
        overlay.ClaimX2Reward();
        Assert.Single(_ads.Requests);
        Assert.True(overlay.IsWaitingForAd);

        _ads.HeldReward!.Invoke();
        // The ad reports its reward twice, and the second report must not grant again.
        _ads.HeldReward.Invoke();
        Assert.Equal(1, again);
    }

    [Fact]
    public void An_ad_that_pays_after_the_overlay_went_still_grants_the_reward_again()
    {
        var overlay = Overlay();
        var again = 0;
        overlay.ShowGold(100, true, () => again++);
        StepSeconds(0.5f);
        _ads.Answer = AdAnswer.Hold;
        Tap(overlay.x2Btn!);
        // The player leaves while the ad is still held. The 0.6 seconds that follow cover the
        // fade-out, so the reward arrives when the overlay is already destroyed and must still be
        // granted.
        overlay.Hide();
        StepSeconds(0.6f);
        Assert.True(overlay.IsDestroyed);

        _ads.HeldReward!.Invoke();
        Step();

        Assert.Equal(1, again);
    }

    [Fact]
    public void The_claim_button_fades_the_overlay_out_and_removes_it()
    {
        var overlay = Overlay();
        overlay.ShowGold(35, false, null);
        StepSeconds(0.5f);
        Assert.False(overlay.x2Btn!.GameObject.ActiveSelf);

        Tap(overlay.claimBtn!);
        StepSeconds(0.2f);
        // 0.2 seconds into the fade the alpha must lie strictly between its ends, which proves a
        // gradual fade and not a jump. The range is wide so that the exact curve may change.
        Assert.InRange(overlay.fadeGroup!.Alpha, 0.05f, 0.95f);
        StepSeconds(0.3f);
        Assert.True(overlay.IsDestroyed);
    }

    /// <summary>
    /// The first three shows ask for the double, yet neither button may appear on an overlay that
    /// does not wait for its claim.
    /// </summary>
    [Theory]
    [InlineData("coins")]
    [InlineData("booster")]
    [InlineData("chest")]
    [InlineData("chest once")]
    public void An_overlay_that_does_not_wait_for_its_claim_hides_itself_3_seconds_after_a_show(string show)
    {
        var overlay = Overlay(isWaitForCollect: false);
        var ran = 0;
        switch (show)
        {
            case "coins": overlay.ShowGold(10, true, () => ran++); break;
            case "booster": overlay.ShowBoosterReward(RewardType.Swap, 1, true, () => ran++); break;
            case "chest": overlay.ShowOpenChest(ChestType.Bronze, new[] { new RewardData(RewardType.Gold, 50) }, true, () => ran++); break;
            default: overlay.ShowOpenChest1Time(ChestType.Bronze, new[] { new RewardData(RewardType.Gold, 50) }, () => ran++); break;
        }
        Step();
        Assert.False(overlay.claimBtn!.GameObject.ActiveSelf);
        Assert.False(overlay.x2Btn!.GameObject.ActiveSelf);

        // One frame plus 2.95 seconds stops just short of the 3-second limit, and 0.1 more crosses
        // it. The last 0.45 seconds cover the fade-out up to the destruction.
        StepSeconds(2.95f);
        Assert.False(overlay.IsHiding);
        Assert.Equal(1f, overlay.fadeGroup!.Alpha);
        StepSeconds(0.1f);
        Assert.True(overlay.IsHiding);
        StepSeconds(0.45f);
        Assert.True(overlay.IsDestroyed);
        // Only the one-time chest runs its callback, at once; the others keep theirs for a double that never came.
        Assert.Equal(show == "chest once" ? 1 : 0, ran);
    }

    [Fact]
    public void A_chest_pops_in_plays_idle_then_action_and_its_tiles_fly_out_one_after_another()
    {
        var overlay = Overlay();
        // Here the double is offered but its callback is null, which showing the chest must
        // tolerate.
        overlay.ShowOpenChest(ChestType.Gold, ThreeThings, true, null);
        var chest = overlay.currentChest!;
        Assert.NotNull(chest);
        Assert.Same(overlay.chestParent, chest.parent);
        Step();
        Assert.Equal("idle", chest.chest!.Player!.ClipName);
        StepSeconds(0.5f);
        Assert.Equal(1f, chest.chest.Transform.LocalScale.X, 2);
        Assert.True(chest.starFX!.IsPlaying);

        // About 1.05 seconds after the show, the pop and the idle clip are over and "action" has
        // begun, but no tile may exist yet.
        StepSeconds(0.55f);
        Assert.Equal("action", chest.chest.Player.ClipName);
        Assert.Empty(chest.prizes);

        // "action" lasts 0.9 s: the tiles come at its end and the sparkle stops.
        StepSeconds(0.9f);
        Assert.Equal(3, chest.prizes.Count);
        Assert.False(chest.starFX.IsPlaying);
        var tiles = chest.prizes.Select(p => p.GetComponent<RectTransform>()!).ToArray();
        Assert.Equal(new[] { "170", "1", "1" }, chest.prizes.Select(p => p.amountTxt!.Value));
        Assert.Equal(new[] { new Vector2(144f, 117f), new Vector2(117f, 132f), new Vector2(148f, 137f) },
            chest.prizes.Select(p => p.contentRect!.SizeDelta));

        // 0.1 s in: the first tile is on its way, the third still waits at the start (but grows already).
        StepSeconds(0.1f);
        Assert.NotEqual(UIChestRewardElement.START, tiles[0].AnchoredPosition);
        Assert.Equal(UIChestRewardElement.START, tiles[2].AnchoredPosition);
        Assert.True(chest.prizes[2].Transform.LocalScale.X > 0.2f);

        StepSeconds(0.6f);
        // After about 0.7 seconds in flight the last tile has landed too. Positions are rounded to
        // two decimals because the animation ends on floats that need not match the target
        // exactly.
        Assert.Equal(UIChestVisual.GetTargetPosition(3), tiles.Select(t => Round(t.AnchoredPosition)));
        Assert.All(chest.prizes, p => Assert.Equal(1f, p.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void Doubling_a_chest_clears_its_tiles_and_the_old_chest_then_opens_a_new_one_with_the_same_contents()
    {
        var overlay = Overlay();
        var again = 0;
        overlay.ShowOpenChest(ChestType.Silver, ThreeThings[..2], true, () => again++);
        // Opening takes roughly 2 seconds, so after 2.6 the first chest has made its tiles. They
        // are copied to an array so they can still be checked once the doubling has cleared the
        // list.
        StepSeconds(2.6f);
        var first = overlay.currentChest!;
        var firstTiles = first.prizes.ToArray();
        Assert.Equal(2, firstTiles.Length);

        Tap(overlay.x2Btn!);
        Step(2);

        Assert.Equal(1, again);
        Assert.True(first.IsDestroyed);
        Assert.All(firstTiles, t => Assert.True(t.IsDestroyed));
        var second = overlay.currentChest!;
        Assert.NotSame(first, second);
        // The contents are compared by value with the same two rewards, so the double repeats the
        // chest instead of drawing a new one.
        Assert.Equal(ThreeThings[..2], second.testData);
        StepSeconds(2.5f);
        Assert.Equal(new[] { "170", "1" }, second.prizes.Select(p => p.amountTxt!.Value));
        Assert.Equal(UIChestVisual.GetTargetPosition(2), second.prizes.Select(p => Round(p.GetComponent<RectTransform>()!.AnchoredPosition)));
    }

    /// <summary>
    /// With ChestType.None the overlay stays fully transparent and makes no chest, but it does
    /// record the callback and the grant type. A change that returns earlier would break the last
    /// two of these checks.
    /// </summary>
    [Fact]
    public void No_chest_shows_nothing_and_keeps_its_callback_unrun()
    {
        var overlay = Overlay();
        var ran = 0;
        overlay.ShowOpenChest(ChestType.None, ThreeThings, true, () => ran++);
        StepSeconds(1f);

        Assert.Equal(0f, overlay.fadeGroup!.Alpha);
        Assert.Null(overlay.currentChest);
        Assert.NotNull(overlay.onShowComplete);
        Assert.Equal(0, ran);
        Assert.Equal(RewardGrantType.Chest, overlay.grantType);
    }

    /// <summary>
    /// The counts lie just outside the 1 to 3 tiles a chest can lay out. The position table must be
    /// empty for them as well, so tiles and positions agree.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_chest_with_no_rewards_or_more_than_three_makes_no_tiles(int count)
    {
        var overlay = Overlay();
        var rewards = Enumerable.Repeat(new RewardData(RewardType.Gold, 5), count).ToArray();
        overlay.ShowOpenChest(ChestType.Bronze, rewards, false, null);
        StepSeconds(2.5f);

        Assert.Empty(overlay.currentChest!.prizes);
        Assert.Empty(UIChestVisual.GetTargetPosition(count));
    }

    /// <summary>
    /// Index 0 is the coin picture and 1 to 4 are the boosters in enum order. Values outside the
    /// known kinds, such as -1 and 9, fall back to 0 and so never index past the table.
    /// </summary>
    [Theory]
    [InlineData(RewardType.ReRoll, 1)]
    [InlineData(RewardType.Hammer, 2)]
    [InlineData(RewardType.Rocket, 3)]
    [InlineData(RewardType.Swap, 4)]
    [InlineData(RewardType.Gold, 0)]
    [InlineData(RewardType.Empty, 0)]
    [InlineData((RewardType)(-1), 0)]
    [InlineData((RewardType)9, 0)]
    public void The_sprite_table_shows_boosters_by_their_picture_and_everything_else_as_coins(RewardType t, int index)
    {
        var config = new RewardSpriteConfigSO();
        Vector2[] sizes = { new(144f, 117f), new(148f, 137f), new(122f, 126f), new(117f, 132f), new(168f, 119f) };

        Assert.Equal(index, config.GetVisualIndex(t));
        var (sprite, size) = config.GetRewardUIParam(t);
        // The same index must pick both sprite and size, since each picture has its own
        // proportions.
        Assert.Same(config.rewardSprites[index], sprite);
        Assert.Equal(sizes[index], size);
    }

    [Fact]
    public void A_short_sprite_table_shows_coins_for_what_it_lacks_and_an_empty_one_shows_no_picture_at_the_coin_size()
    {
        var coin = new Sprite(TextureBuilder.Solid(2, 2, Color.White), null, "coin");
        // Only index 0 exists here, so Swap, which would want index 4, has to fall back to the
        // coin entry for both the picture and the size.
        var config = new RewardSpriteConfigSO { rewardSprites = new Sprite?[] { coin }, sizeSprites = new[] { new Vector2(10f, 20f) } };

        Assert.Equal((coin, new Vector2(10f, 20f)), config.GetRewardUIParam(RewardType.Swap));
        Assert.Equal((coin, new Vector2(10f, 20f)), config.GetRewardUIParam(RewardType.Gold));

        var empty = new RewardSpriteConfigSO { rewardSprites = Array.Empty<Sprite?>(), sizeSprites = Array.Empty<Vector2>() };
        // Without even a coin entry the sprite is null and the size is the built-in 144 by 117, so
        // callers must cope with a null sprite.
        Assert.Equal(((Sprite?)null, new Vector2(144f, 117f)), empty.GetRewardUIParam(RewardType.Hammer));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
