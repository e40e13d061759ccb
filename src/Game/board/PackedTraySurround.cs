using Main.Scripts.Entity;

namespace Main.Scripts.Manager;

/// <summary>
/// What a tray that packs away does to the cells around it, the one rule for the level, the bare boards and the
/// playtest bot's copy of the board. The neighbours are the cells above, below, left and right
/// (<see cref="ILevelController.GetAdjacentBase"/>).
/// <list type="number">
/// <item>When the tray turns one colour, every neighbour is marked: a box on its last ribbon and a mystery box already
/// count as on their way out (<see cref="Base.MarkWaitForClear"/>); an ad tile is left alone.</item>
/// <item>When its packing starts, the grass of its own cell scores and goes (<see cref="Base.ClearAndRemoveGrass(Tray)"/>),
/// then every neighbour takes one hit (<see cref="Base.ProcessBlockerLogic"/>): each blocker there is worn down or
/// opened once, ad tiles excepted.</item>
/// </list>
/// </summary>
public static class PackedTraySurround
{
    /// <summary>Step 1: the tray at <paramref name="coordinate"/> has become one colour.</summary>
    public static void Mark(ILevelController level, (int row, int col) coordinate)
    {
        foreach (var b in level.GetAdjacentBase(coordinate)) b.MarkWaitForClear(false);
    }

    /// <summary>Step 2, after the grass: every blocker around <paramref name="coordinate"/> takes one hit.</summary>
    public static void Hit(ILevelController level, (int row, int col) coordinate)
    {
        foreach (var b in level.GetAdjacentBase(coordinate)) b.ProcessBlockerLogic(false);
    }

    /// <summary>
    /// Whether a hit from a packing beside it reaches a cell in <paramref name="state"/> holding a blocker of kind
    /// <paramref name="blocker"/>: a blocker still standing (or on its way out) takes it, unless it is an ad tile.
    /// </summary>
    public static bool TakesHit(BaseState state, BlockerType blocker) =>
        state is BaseState.Blocked or BaseState.WaitingForDestroy && blocker is not (BlockerType.None or BlockerType.AdTile);

    /// <summary>
    /// The keys of the neighbours of <paramref name="cell"/> that its packing hits, in neighbour order, added to
    /// <paramref name="hits"/>; <paramref name="blockerOf"/> tells the kind of blocker on a cell.
    /// </summary>
    public static void AddHits(ILevelController level, Base cell, Func<Base, BlockerType> blockerOf, List<int> hits)
    {
        foreach (var n in level.GetAdjacentBase(cell.Coordinate))
            if (TakesHit(n.State, blockerOf(n))) hits.Add(n.Key);
    }

    /// <summary>Whether packing the tray standing on <paramref name="cell"/> scores a grass point.</summary>
    public static bool ScoresGrass(Base cell) => cell.hasGrass;
}
