using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>A marker kept on text objects of the level screen; it has no behaviour.</summary>
public class TextZoom : Component
{
}
