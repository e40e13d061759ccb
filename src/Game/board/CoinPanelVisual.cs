using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>A coin counter with its "+" button that leads to the shop.</summary>
public class CoinPanelVisual : Component
{
    public GameObject? plusBtn;

    public void ToggleBuyButton(bool isActive) => plusBtn?.SetActive(isActive);
}
