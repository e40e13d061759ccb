using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The game's own blockers and grass on a level's board, answered by the level controller: what a tray packed
/// next to them does, reached by a drag of the pointer. (How each blocker behaves on its own is checked with them.)
/// </summary>
public sealed class BlockersInPlayTests
{
    /// <summary>A level whose cell 5 (above cell 9, where a tray packs) holds <paramref name="blocker"/>.</summary>
    private static LevelFixture WithBlocker(BlockerType blocker, params (GameObjective, int)[] missions)
    {
        var level = LevelFixture.LevelJson(new Dictionary<int, (BlockerType, bool)> { [5] = (blocker, false) },
            (new[] { CupType.Cream, CupType.Violet }, missions.Length > 0 ? missions : new[] { (GameObjective.Orange, 9) }));
        return new LevelFixture(1, new Dictionary<int, string> { [1] = level });
    }

    /// <summary>Packs a Cream tray on cell 9: five cups there, the sixth dragged onto cell 10.</summary>
    private static void PackBeside(LevelFixture f, int place = 0)
    {
        f.PlaceTray(9, "CCCCC.");
        f.Deal(place, GrabType.Single, "C.....");
        f.Drag(place, 10);
        f.Settle(3f);
    }

    [Fact]
    public void A_box_loses_a_ribbon_for_every_tray_packed_beside_it_and_goes_with_the_last()
    {
        using var f = WithBlocker(BlockerType.Box2);
        var box = Assert.IsType<BoxBlocker>(f.Cell(5).blocker);
        PackBeside(f);
        Assert.Equal(1, box.counter);
        Assert.Equal(BaseState.Blocked, f.Cell(5).State);
        PackBeside(f, place: 1);
        Assert.Equal(BaseState.Available, f.Cell(5).State);
        Assert.Null(f.Cell(5).blocker);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_towel_beside_a_packed_tray_reveals_a_tray_of_new_cups_that_is_sorted_at_once()
    {
        using var f = WithBlocker(BlockerType.Towel);
        var steps = f.Manager.gameStep;
        PackBeside(f);
        Assert.Equal(BaseState.Occupied, f.Cell(5).State);
        Assert.NotNull(f.Cell(5).tray);
        Assert.Null(f.Cell(5).blocker);
        // The drop and the revealed tray each ran a sort pass through the level.
        Assert.Equal(steps + 2, f.Manager.gameStep);
        Assert.All(f.Cell(5).tray!.cups.Where(c => c.IsOccupied), c => Assert.Contains((CupType)c.typeId, new[] { CupType.Cream, CupType.Violet }));
        // It counts the cups it will pack in the player's profile, like every tray of the level.
        Assert.Same(f.Assets.userData, f.Cell(5).tray!.userData);
    }

    [Fact]
    public void A_toaster_beside_a_packed_tray_scores_a_toaster_point_and_stays()
    {
        using var f = WithBlocker(BlockerType.Toaster, (GameObjective.Toaster, 2));
        PackBeside(f);
        f.Settle(2f);
        Assert.Equal(1, f.Manager.Stages[0].stageMissions[0].amount);
        Assert.Equal("1", f.Screen.objectives[0].CountText);
        Assert.Equal(BaseState.Blocked, f.Cell(5).State);
    }

    [Fact]
    public void A_mystery_box_beside_a_packed_tray_adds_a_piece_to_the_highest_taken_place()
    {
        using var f = WithBlocker(BlockerType.MysteryBox);
        f.Offer.MarkRemoveGrabItem(2);
        PackBeside(f);
        Assert.Equal(BaseState.Available, f.Cell(5).State);
        // Place 0 was used for the drop and place 2 was taken: the extra piece goes to place 2.
        Assert.Equal(new[] { true, false, false }, f.Offer.checkSpawns);
    }

    [Fact]
    public void Grass_under_a_packed_tray_scores_a_grass_point()
    {
        var level = LevelFixture.LevelJson(new Dictionary<int, (BlockerType, bool)> { [9] = (BlockerType.None, true) },
            (new[] { CupType.Cream }, new[] { (GameObjective.Grass, 1), (GameObjective.Cream, 5) }));
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = level });
        Assert.IsType<Grass>(f.Cell(9).grassObject);
        PackBeside(f);
        Assert.False(f.Cell(9).hasGrass);
        Assert.Equal(0, f.Manager.Stages[0].stageMissions[0].amount);
        Assert.Equal(4, f.Manager.Stages[0].stageMissions[1].amount);
    }

    [Fact]
    public void A_game_ad_tile_opens_under_a_dropped_piece()
    {
        using var f = WithBlocker(BlockerType.AdTile);
        Assert.IsType<AdBlocker>(f.Cell(5).blocker);
        Assert.Equal(GameConstant.AD_NUMBER_LAYER, f.Cell(5).GameObject.Layer);
        f.Drag(0, 5);
        f.Settle(1f);
        Assert.Equal(BaseState.Occupied, f.Cell(5).State);
        Assert.Equal(GameConstant.BASE_NUMBER_LAYER, f.Cell(5).GameObject.Layer);
        Assert.Null(f.Cell(5).blocker);
    }
}
