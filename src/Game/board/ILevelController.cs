using System.Numerics;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// What the cells, trays and the sorting ask of the level around them: the neighbours of a cell, the blocker
/// reactions around a completed tray, the objective count and the coins of the level end. The level
/// controller (the game manager) answers it in play; <see cref="BoardSandbox"/> answers it for a bare board.
/// </summary>
public interface ILevelController
{
    /// <summary>The neighbour cells of a coordinate: row above, row below, column left, column right.</summary>
    List<Base> GetAdjacentBase((int row, int col) coordinate);

    /// <summary>A tray at the coordinate has become one colour: blockers around it that it will remove get ready.</summary>
    void MarkSurroundBlocker((int row, int col) coordinate);

    /// <summary>A tray at the coordinate is being packed away: every blocker around it takes one hit.</summary>
    void ScoreSurroundBlocker((int row, int col) coordinate);

    /// <summary>One unit of objective <paramref name="typeId"/> collected; the icon flies from <paramref name="position"/>.</summary>
    void ScorePoint(int typeId, Vector3 position);

    /// <summary>A tray resting on the board was destroyed at <paramref name="position"/> (a coin once the level is won).</summary>
    void SpawnCoinInGamePlay(Vector3 position);

    /// <summary>Where the trays of this level count the cups they pack (the player's profile in play); none where nothing counts.</summary>
    ICupsCollectedCounter? CupsCollectedCounter { get; }
}
