using Main.Scripts.Entity;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>The cups of every new tray, drawn from the current stage's colours.</summary>
public partial class GameManager
{
    /// <summary>Cups a smart roll gives: its neighbour's main colour first, then random allowed colours.</summary>
    public const int SMART_ROLL_CUPS = 4;

    // Cup slots of a tray.
    private const int TraySlots = 6;

    /// <summary>
    /// The six slots of one new tray. On a nearly full board a third of the time (the default) the tray is rolled
    /// to match a tray next to a free cell; otherwise its colours are random.
    /// </summary>
    public Cup[] GetColorCups()
    {
        if (CheckIfLessEmptySlot(out var free) && Host.Random.Next(0, 100) < gameConfig.smartRollUpPct)
            return SmartRollCups(free);
        return RollRandomCups();
    }

    /// <summary>
    /// The free cells (empty, or with their tray or blocker on the way out) in board order, and whether the board
    /// is nearly full: one to three free cells, and some cell holding a tray.
    /// </summary>
    public bool CheckIfLessEmptySlot(out List<Base> selectedFreeBases)
    {
        selectedFreeBases = new List<Base>();
        var anyTray = false;
        foreach (var b in allBases)
        {
            if (b.IsAvailableForChecking) selectedFreeBases.Add(b);
            if (b.State == BaseState.Occupied) anyTray = true;
        }
        return selectedFreeBases.Count is >= 1 and <= GameConstant.MIN_FREE_SLOT && anyTray;
    }

    /// <summary>
    /// Four cups that match a tray next to a free cell picked at random: as many of that tray's main colour as it
    /// holds (at most four), then random allowed colours. With no tray next to the picked cell, a random roll.
    /// </summary>
    public Cup[] SmartRollCups(List<Base> selectedFreeBases)
    {
        var random = Host.Random;
        if (selectedFreeBases.Count == 0) return RollRandomCups();
        var cell = selectedFreeBases[random.Next(0, selectedFreeBases.Count)];
        var neighbours = GetAdjacentBase(cell.Coordinate).Where(b => b.State == BaseState.Occupied && b.tray is not null).ToList();
        if (neighbours.Count == 0) return RollRandomCups();
        var (colour, count) = neighbours[random.Next(0, neighbours.Count)].tray!.GetColorInfo();
        if (currentStage < 0 || currentStage >= Stages.Count) return RollRandomCups();
        var allowed = Stages[currentStage].allowedColors;
        var colours = new int[TraySlots];
        for (var i = 0; i < colours.Length; i++)
            colours[i] = i < count ? colour : (int)allowed[random.Next(0, allowed.Length)];
        return Cup.GetRandomCups(colours, SMART_ROLL_CUPS, SMART_ROLL_CUPS);
    }

    /// <summary>Six independently drawn allowed colours, of which the first 1 to 6 hold cups by the cup-count weights.</summary>
    public Cup[] RollRandomCups()
    {
        var random = Host.Random;
        var stages = Stages;
        if (stages.Count == 0) return EmptyTray();
        // After the last stage the rolls keep the last stage's colours (a tray can still be revealed then).
        var stage = stages[Math.Clamp(currentStage, 0, stages.Count - 1)];
        var allowed = stage.allowedColors;
        if (allowed.Length == 0) return EmptyTray();
        var colours = new int[TraySlots];
        for (var i = 0; i < colours.Length; i++) colours[i] = (int)allowed[random.Next(0, allowed.Length)];
        var k = GameUtils.GetPct(random.Next(0, 100), gameConfig.chanceRandomCupAmount);
        k = Math.Clamp(k, 0, TraySlots - 1);
        return Cup.GetRandomCups(colours, k + 1, k + 1);
    }

    private static Cup[] EmptyTray()
    {
        var cups = new Cup[TraySlots];
        for (var i = 0; i < cups.Length; i++) cups[i] = new Cup(CupState.Empty, 0);
        return cups;
    }
}
