using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The rule of what a packed tray does around it, as the level, the bare boards and the bot's mirror read it.</summary>
public sealed class PackedTraySurroundTests
{
    public static TheoryData<BlockerType, BaseState> Cells()
    {
        var data = new TheoryData<BlockerType, BaseState>();
        foreach (var type in Enum.GetValues<BlockerType>())
            foreach (var state in Enum.GetValues<BaseState>())
                data.Add(type, state);
        return data;
    }

    /// <summary>
    /// The hit the mirror counts is the hit the board gives: for every kind of blocker on a neighbour in every state,
    /// <see cref="PackedTraySurround.TakesHit"/> says yes exactly when a packing beside it opens it once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cells))]
    public void A_neighbour_takes_a_hit_exactly_when_the_rule_says_so(BlockerType type, BaseState state)
    {
        var log = new List<string>();
        using var f = new BoardFixture(type == BlockerType.None ? null : new Dictionary<int, BlockerType> { [5] = type },
            new RecordingBlockerSpawner(log));
        f.Board[5].State = state;
        PackedTraySurround.Hit(f.Board, f.Board[9].Coordinate);

        Assert.Equal(PackedTraySurround.TakesHit(state, type) ? 1 : 0, log.Count(l => l.StartsWith("hit 5", StringComparison.Ordinal)));
        var hits = new List<int>();
        PackedTraySurround.AddHits(f.Board, f.Board[9], b => b.blocker?.Type ?? BlockerType.None, hits);
        Assert.Equal(PackedTraySurround.TakesHit(state, type) ? new[] { 5 } : Array.Empty<int>(), hits);
    }

    [Fact]
    public void Hits_go_round_the_neighbours_above_below_left_right_and_only_those()
    {
        var log = new List<string>();
        var blockers = new Dictionary<int, BlockerType>();
        foreach (var key in new[] { 13, 5, 10, 8, 4, 15, 1 }) blockers[key] = BlockerType.Box2;
        using var f = new BoardFixture(blockers, new RecordingBlockerSpawner(log));
        PackedTraySurround.Hit(f.Board, f.Board[9].Coordinate);
        Assert.Equal(new[] { "hit 5", "hit 13", "hit 8", "hit 10" }, log.Select(l => l.Split(" @")[0]));
        var hits = new List<int>();
        PackedTraySurround.AddHits(f.Board, f.Board[9], b => b.blocker?.Type ?? BlockerType.None, hits);
        Assert.Equal(new[] { 5, 13, 8, 10 }, hits);
    }
}
