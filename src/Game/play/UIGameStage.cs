using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// Stand-in for the stage indicator until the level HUD is built: "Stage 2 / 3" in the level screen's top bar
/// instead of the bar with its stars. Moving to a stage reports it to the analytics as the real one does.
/// </summary>
public class UIGameStage : Component
{
    public Text? stageTxt;
    public GameManager? gameManager;

    /// <summary>Stages of the level; 3 until set.</summary>
    public int numberOfStage = 3;

    public int CurrentStage { get; private set; }

    public void Initialize(int totalStage)
    {
        numberOfStage = totalStage;
        Refresh();
    }

    public void UpdateStageUI(int current)
    {
        CurrentStage = current;
        Refresh();
        if (current < numberOfStage) GameEventTracker.LogStage(gameManager?.currentLevel ?? 0, current + 1);
    }

    private void Refresh()
    {
        if (stageTxt is null) return;
        var shown = Math.Clamp(CurrentStage + 1, 1, Math.Max(1, numberOfStage));
        stageTxt.Value = numberOfStage <= 1 ? "" : string.Format(CultureInfo.InvariantCulture, "Stage {0} / {1}", shown, numberOfStage);
    }
}
