/*
 * Plays a level whose cells 13 and 9 are ad tiles and checks what a drop or a tap on one does.
 * Start builds the level and then installs ScriptedAds, whose answer decides whether the ad pays,
 * does not pay or is held until the test releases it. A drop and a tap ask for their ads in
 * different ways, so the text in Requests also shows which path ran. The tests then read the cell,
 * the piece and the offer slot to see whether the tile opened.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Ad tiles under the pointer: a drop on one asks for the free-slot ad, a tap on one offers it.</summary>
public sealed class AdTileTests
{
    /// <summary>
    /// Two ad tiles, so that a test can open one and check that the other stays closed.
    /// </summary>
    private static readonly string AdLevel = LevelFixture.LevelJson(
        new Dictionary<int, (BlockerType, bool)> { [13] = (BlockerType.AdTile, false), [9] = (BlockerType.AdTile, false) },
        (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));

    private static LevelFixture Start(AdAnswer answer, out ScriptedAds ads)
    {
        var f = new LevelFixture(1, new Dictionary<int, string> { [1] = AdLevel });
        ads = new ScriptedAds { Answer = answer };
        // Set after the level is built, so it replaces any instance the level's start may have put
        // there.
        ADBridge.instance = ads;
        return f;
    }

    [Fact]
    public void Ad_tile_cells_stand_on_their_own_layer_and_are_never_lit()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        Assert.Equal(GameConstant.AD_NUMBER_LAYER, f.Cell(13).GameObject.Layer);
        Assert.Equal(GameConstant.BASE_NUMBER_LAYER, f.Cell(12).GameObject.Layer);
        var piece = f.Piece(0)!;
        f.Down(f.ScreenOf(piece.Transform.Position));
        f.MoveTo(f.AimAt(13));
        // The piece is held over the ad tile without being released, with frames enough for a
        // highlight to appear.
        f.Step(12);
        Assert.DoesNotContain(f.Manager.allBases, b => b.isHighLight);
        // The ordinary cell beside it does light up, which proves that the drag was live and that
        // the dark ad tile was no accident.
        f.MoveTo(f.AimAt(12));
        f.Step(3);
        Assert.True(f.Cell(12).isHighLight);
        f.Up();
    }

    [Fact]
    public void A_drop_on_an_ad_tile_whose_ad_pays_opens_the_tile_and_lands_there()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        // Taken before the drop, so that the cell can be checked for this very tray and not a
        // copy.
        var tray = f.Piece(0)!.Trays[0].tray;
        f.Drag(0, 13);
        Assert.Equal(new[] { "careful gameplay_free_slot" }, ads.Requests);
        Assert.Same(tray, f.Cell(13).tray);
        Assert.Equal(GameConstant.BASE_NUMBER_LAYER, f.Cell(13).GameObject.Layer);
        Assert.Null(f.Cell(13).blocker);
        // The reward opens only the tile that was dropped on.
        Assert.Equal(BaseState.Blocked, f.Cell(9).State);
        Assert.True(f.Offer.checkSpawns[0]);
    }

    /// <summary>
    /// The answers that end without a reward. A held ad is tested on its own below.
    /// </summary>
    public static TheoryData<AdAnswer> Unpaid => new() { AdAnswer.NotReady, AdAnswer.Decline };

    [Theory]
    [MemberData(nameof(Unpaid))]
    public void A_drop_on_an_ad_tile_whose_ad_does_not_pay_sends_the_piece_home_a_moment_later(AdAnswer answer)
    {
        using var f = Start(answer, out var ads);
        var piece = f.Piece(0)!;
        f.Drag(0, 13);
        Assert.Single(ads.Requests);
        // Where it was let go, for the 0.15 s in which a late reward could still arrive.
        Assert.NotEqual(piece.RestingPosition, piece.Transform.Position);
        // Just past the 0.15 s wait, after which the piece has to be home.
        f.StepSeconds(0.2f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.False(f.Offer.checkSpawns[0]);
        Assert.True(f.Cell(13).IsAdBlockerBase);
    }

    [Fact]
    public void A_reward_that_arrives_just_after_the_ad_hides_still_lands_the_piece()
    {
        using var f = Start(AdAnswer.Hold, out var ads);
        var piece = f.Piece(0)!;
        f.Drag(0, 13);
        f.StepSeconds(1f);
        // The ad is still showing: the piece waits where it was released.
        Assert.NotEqual(piece.RestingPosition, piece.Transform.Position);
        // Hiding the ad starts the short wait for a late reward, so only three frames pass before
        // the reward is released. A longer gap would send the piece home first.
        ads.HeldHidden!();
        f.Step(3);
        ads.HeldReward!();
        f.StepSeconds(0.5f);
        Assert.Equal(BaseState.Occupied, f.Cell(13).State);
        Assert.Same(piece.Trays[0].tray, f.Cell(13).tray);
        // The piece must not have started back at all, even though it ends on the tile.
        Assert.Equal(0, f.Log.Count("RedFlag move back!"));
    }

    [Fact]
    public void Without_internet_a_drop_on_an_ad_tile_goes_back_at_once_and_asks_for_no_ad()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        ((HeadlessPlatform)f.Host.Platform).IsNetworkReachable = false;
        var piece = f.Piece(0)!;
        f.Drag(0, 13);
        // The scripted ad would have paid, so an empty list can only mean that the missing network
        // stopped the request.
        Assert.Empty(ads.Requests);
        // Checked with no further steps, unlike the unpaid ad, where the piece first waits.
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.True(f.Cell(13).IsAdBlockerBase);
    }

    [Fact]
    public void A_two_tray_piece_whose_upper_cell_is_an_ad_tile_asks_for_the_ad_and_opens_it()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        var piece = f.Deal(0, GrabType.Vertical, "P.....", "M.....");
        f.Drag(0, 17); // the upper tray goes to 13, the ad tile
        // One request for the whole piece, although it covers two cells.
        Assert.Equal(new[] { "careful gameplay_free_slot" }, ads.Requests);
        f.StepSeconds(0.6f);
        Assert.Equal("P.....", f.At(17));
        Assert.Equal("M.....", f.At(13));
        Assert.Null(f.Cell(13).blocker);
        // Once both trays have gone to their cells nothing is left of the piece.
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void A_tap_on_an_ad_tile_offers_its_ad_and_opens_it_on_the_reward()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        // A press and release with no move between them counts as a tap.
        f.Down(f.ScreenOf(f.Cell(9).Transform.Position));
        f.Up();
        Assert.Equal(new[] { "rewarded gameplay_free_slot" }, ads.Requests);
        // Available and not Occupied, since a tap opens the tile but brings no tray.
        Assert.Equal(BaseState.Available, f.Cell(9).State);
        Assert.True(f.Cell(13).IsAdBlockerBase);
        Assert.False(f.Input.hasSelected);
    }

    [Fact]
    public void While_taps_on_ad_tiles_are_off_a_tap_on_one_asks_for_nothing()
    {
        using var f = Start(AdAnswer.Pay, out var ads);
        f.Input.ToggleClickAdBlocker(false);
        f.Down(f.ScreenOf(f.Cell(9).Transform.Position));
        f.Up();
        // The ad is set to pay, so a request would have opened the tile. Both the list and the
        // tile have to stay as they were.
        Assert.Empty(ads.Requests);
        Assert.True(f.Cell(9).IsAdBlockerBase);
    }
}
