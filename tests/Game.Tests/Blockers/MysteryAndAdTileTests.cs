/*
 * Covers two blockers that a neighbour's packing treats in opposite ways. A mystery box opens when
 * hit and pays one extra piece, but pays nothing when removed by force. An ad tile ignores both
 * and gives up its cell only through ProcessBlockerLogic or a completed ad. The ad tests swap
 * ScriptedAds into the level to hold back the reward or to fail, and log the callbacks to see
 * their order against the cell's state.
 */
using System.Numerics;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>The mystery box's extra piece, and the ad tile that only its ad opens.</summary>
public sealed class MysteryAndAdTileTests
{
    [Fact]
    public void A_mystery_box_opened_by_a_packed_neighbour_adds_one_piece_and_frees_its_cell()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.MysteryBox });
        var box = f.BlockerAt<MysteryBoxBlocker>(5);
        // Cell 1 lies above the box. Cell 0, where the sixth Cream is dropped, does not touch it,
        // so the box gets a single hit.
        f.PackAt(1, 0);
        // Free for the lose check at once; not yet for a drop.
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(5));
        Assert.True(f.Cell(5).IsAvailableForChecking);
        Assert.False(f.Cell(5).IsAvailable);
        Assert.Equal(0, f.Level.ExtraPieces);

        f.StepUntil(() => f.StateOf(1) == BaseState.Available);
        Assert.Equal(1, f.Level.ExtraPieces);
        Assert.Equal(BaseState.Available, f.StateOf(5));
        Assert.Null(f.Cell(5).blocker);
        f.Host.StepFrames(1);
        Assert.True(box.IsDestroyed);
        f.AssertNoFailures();
    }

    [Fact]
    public void A_mystery_box_removed_by_force_adds_no_piece()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.MysteryBox });
        // Forced removal frees the cell without the neighbour's hit, and the extra piece comes
        // only with that hit.
        f.Cell(5).DestroyObject();
        Assert.Equal(BaseState.Available, f.StateOf(5));
        Assert.Equal(0, f.Level.ExtraPieces);
        f.Host.StepFrames(1);
        Assert.Null(f.Cell(5).blocker);
    }

    [Fact]
    public void An_ad_tile_puts_its_cell_on_the_ad_layer_and_counts_as_placeable_but_not_as_free()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.AdTile });
        var cell = f.Cell(5);
        Assert.Equal(GameConstant.AD_NUMBER_LAYER, cell.GameObject.Layer);
        Assert.True(cell.IsAdBlockerBase);
        // The reverse of a marked mystery box: the ad tile's cell accepts a drop but is not
        // counted as free by the check, though its state is still Blocked.
        Assert.True(cell.IsAvailable);
        Assert.False(cell.IsAvailableForChecking);
        // The board's graph must still return the cell as a one-cell target, or a piece could not
        // be aimed at it.
        Assert.True(f.Level.Board.Graph.GetPair(cell.Coordinate, GrabType.Single, out var pair));
        Assert.Equal(new[] { cell }, pair);
    }

    [Fact]
    public void Packing_next_to_an_ad_tile_and_hammering_it_leave_it_untouched()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.AdTile });
        var tile = f.BlockerAt<AdBlocker>(5);
        f.PackAt(1, 0);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        f.StepUntil(() => f.StateOf(1) == BaseState.Available);
        f.Cell(5).DestroyObject();
        // A full second is longer than the half second in which an opened badge shrinks, so an
        // opening started by mistake would show in the scale checked below.
        f.Host.StepSeconds(1f);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        Assert.Same(tile, f.Cell(5).blocker);
        Assert.Equal(GameConstant.AD_NUMBER_LAYER, f.Cell(5).GameObject.Layer);
        Assert.False(tile.IsOpened);
        Assert.Equal(Vector3.One, tile.canvasTransform!.LocalScale);
    }

    [Fact]
    public void The_reward_of_a_tap_frees_the_cell_at_once_and_the_badge_shrinks_away_over_half_a_second()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.AdTile });
        var tile = f.BlockerAt<AdBlocker>(5);
        var cell = f.Cell(5);
        // State, blocker and layer are checked before a frame is stepped: the cell is freed within
        // this call, while the tile object lives on for its animation.
        cell.ProcessBlockerLogic(true);
        Assert.Equal(BaseState.Available, cell.State);
        Assert.Null(cell.blocker);
        Assert.Equal(GameConstant.BASE_NUMBER_LAYER, cell.GameObject.Layer);
        Assert.False(cell.IsAdBlockerBase);

        // The badge must be partway here; the wide range leaves the easing curve open. Another 0.3
        // s makes 0.55 s in all, just past the end of the shrinking.
        f.Host.StepSeconds(0.25f);
        var half = tile.canvasTransform!.LocalScale.X;
        Assert.InRange(half, 0.01f, 0.99f);
        Assert.False(tile.IsDestroyed);
        f.Host.StepSeconds(0.3f);
        Assert.True(tile.IsDestroyed);

        // A piece can land there now like on any empty cell.
        f.Drop(5, "C.....");
        Assert.Equal(BaseState.Occupied, cell.State);
        f.AssertNoFailures();
    }

    [Fact]
    public void Clearing_through_the_ad_opens_the_tile_before_the_success_action_and_a_failed_ad_leaves_it()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.AdTile, [6] = BlockerType.AdTile });
        var log = new List<string>();

        var ads = new ScriptedAds();
        f.Level.RewardedAds = ads;
        // The action reads the cell's state while it runs, so "success Available" proves that the
        // tile was opened before the action was called.
        f.Cell(5).CheckAdBlockerAndRemoveBlocker(() => log.Add("success " + f.StateOf(5)), () => log.Add("fail"));
        // ScriptedAds keeps the reward until Pay is called, so neither action may have run yet and
        // the cell must still be blocked.
        Assert.Empty(log);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        ads.Pay();
        Assert.Equal(new[] { "success Available" }, log);

        f.Level.RewardedAds = new ScriptedAds { Fail = true };
        f.Cell(6).CheckAdBlockerAndRemoveBlocker(() => log.Add("success"), () => log.Add("fail"));
        Assert.Equal("fail", log[^1]);
        Assert.Equal(BaseState.Blocked, f.StateOf(6));
        Assert.Equal(GameConstant.AD_NUMBER_LAYER, f.Cell(6).GameObject.Layer);

        // Any other cell needs no ad.
        f.Cell(4).CheckAdBlockerAndRemoveBlocker(() => log.Add("plain"), () => log.Add("fail"));
        // The failing ads are still installed, so if this cell had asked for an ad the log would
        // end with "fail".
        Assert.Equal("plain", log[^1]);
        // The failed request went to the second ScriptedAds, so this first one holds only the
        // placement asked for cell 5.
        Assert.Equal(new[] { "gameplay_free_slot" }, ads.Placements);
    }

    [Fact]
    public void With_ads_switched_off_the_ad_pays_at_once()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.AdTile });
        var opened = false;
        // The level keeps the ads it was built with, and the reward arrives inside this call, with
        // no frame stepped. No failure action is given.
        f.Cell(5).CheckAdBlockerAndRemoveBlocker(() => opened = true, null);
        Assert.True(opened);
        Assert.Equal(BaseState.Available, f.StateOf(5));
    }
}
