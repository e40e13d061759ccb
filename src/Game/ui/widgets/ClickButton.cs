using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Lib.Scripts;

/// <summary>Gives a button its click sound, and nothing else.</summary>
public class ClickButton : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => UiSounds.PlayClick();
}
