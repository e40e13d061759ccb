using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Shipped levels played from the first piece to the win, every move a drag of the scripted pointer.</summary>
public sealed class WholeLevelTests
{
    [Theory]
    [InlineData(3)]  // one stage, three colours
    [InlineData(6)]  // two stages; the boxes stay shut until the blockers are in
    [InlineData(11)] // stacked pieces and grass
    public void A_level_is_won_by_dragging_pieces(int level)
    {
        using var f = new LevelFixture(level);
        var moves = PlayToTheEnd(f, maxMoves: 150);

        Assert.True(f.Screen.IsWinShown, $"level {level} was not won in {moves} moves (lose screen: {f.Screen.IsLoseShown})");
        Assert.Equal(GameState.WinGame, f.Manager.State);
        Assert.Equal(f.Manager.Stages.Count, f.Manager.currentStage);
        Assert.All(f.Manager.Stages, s => Assert.All(s.stageMissions, m => Assert.Equal(0, m.amount)));
        Assert.Equal(0, f.Host.FailureCount);
        Assert.Empty(f.Log.Errors);

        f.Screen.winOverlay.Button("Next level").Click();
        Assert.Equal(level + 1, f.Store.GetInt("Level_Key"));
        f.Step(2);
        f.WaitForOffer();
        Assert.Equal(level + 1, f.Manager.currentLevel);
    }

    /// <summary>
    /// Plays until the level is won or lost: each move drags the piece and cell that put the most cups next to cups
    /// of their colours, then waits for the board to come to rest.
    /// </summary>
    internal static int PlayToTheEnd(LevelFixture f, int maxMoves)
    {
        var moves = 0;
        while (moves < maxMoves)
        {
            f.StepUntil(() => f.Screen.IsWinShown || f.Screen.IsLoseShown || IsAtRest(f), maxSeconds: 20f, what: "the board at rest");
            if (f.Screen.IsWinShown || f.Screen.IsLoseShown) return moves;
            if (f.Manager.State == GameState.WinGame)
            {
                f.CollectCoinsAndWaitForWin();
                return moves;
            }
            var move = BestMove(f);
            if (move is null) return moves;
            f.Drag(move.Value.place, move.Value.cell);
            moves++;
        }
        return moves;
    }

    private static bool IsAtRest(LevelFixture f) =>
        f.Manager.State != GameState.InGame
        || (!f.Input.IsLanding
            && f.Manager.allBases.All(b => b.State != BaseState.WaitingForDestroy)
            && f.Offer.OpenItems().All(p => System.Numerics.Vector3.Distance(p.Transform.Position, p.RestingPosition) < 1e-3f)
            && f.Scene.trayContainer.GameObject.GetComponentsInChildren<Tray>().All(t => t.isStatic && t.cups.All(c => c.moveState != CupMoveState.StartMove || c.IsEmpty)));

    internal static (int place, int cell)? BestMove(LevelFixture f)
    {
        (int place, int cell, int score)? best = null;
        for (var place = 0; place < 3; place++)
        {
            if (f.Piece(place) is not { } piece) continue;
            foreach (var cell in f.Manager.allBases)
            {
                if (!f.Manager.GetDestinationBases(piece.GrabType, cell.Coordinate, out var cells)) continue;
                if (cells.Any(c => c.IsAdBlockerBase)) continue;
                var score = 0;
                for (var i = 0; i < cells.Count && i < piece.Trays.Count; i++)
                {
                    score += Affinity(piece.Trays[i].tray, f.Manager.GetAdjacentBase(cells[i].Coordinate));
                    // Grass goes only with a tray packed on it: cover it while the stage asks for grass.
                    if (cells[i].hasGrass && WantsGrass(f)) score += 6;
                }
                if (best is null || score > best.Value.score) best = (place, cell.Key, score);
            }
        }
        return best is { } b ? (b.place, b.cell) : null;
    }

    private static bool WantsGrass(LevelFixture f) =>
        f.Manager.currentStage < f.Manager.Stages.Count
        && f.Manager.Stages[f.Manager.currentStage].stageMissions.Any(m => m.objective == Main.Scripts.GameObjective.Grass && m.amount > 0);

    // Cups of the tray's colours in the trays around, weighted by how many of each colour the tray has.
    private static int Affinity(Tray tray, List<Base> around)
    {
        var score = 0;
        foreach (var b in around)
        {
            if (b.State != BaseState.Occupied || b.tray is null) continue;
            foreach (var colour in tray.GetTotalCupTypes())
                score += tray.GetNumberOfType(colour) * b.tray.GetNumberOfType(colour) * 4;
            score += 1;
        }
        return score;
    }
}
