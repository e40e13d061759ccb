using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// A burst of rewards: copies of a piece pop out around a point, then hop one after the other to a
/// target (the stars of the daily missions flying to their bar). Positions are canvas positions in the
/// parent the copies are made under.
/// </summary>
public class UIBurstElement : Component
{
    public int coinAmount = 7;
    public float minX = -50f;
    public float maxX = 50f;
    public float minY = -50f;
    public float maxY = 50f;
    public float duration1 = 0.1f;
    public float duration2 = 0.5f;
    public float waitInterval = 1f;

    /// <summary>Stagger between two copies leaving for the target.</summary>
    public const float STAGGER = 0.05f;

    /// <summary>
    /// Makes <see cref="coinAmount"/> copies of <paramref name="template"/> at <paramref name="startPosition"/> under
    /// <paramref name="parent"/>, scatters them and sends them to <paramref name="endPosition"/>.
    /// <paramref name="onComplete"/> runs when the first copy lands (the last ones are still on their way).
    /// </summary>
    public List<JumpUIElement> Show(Template? template, Vector3 startPosition, Vector3 endPosition, Transform? parent, Action? onComplete = null)
    {
        var made = new List<JumpUIElement>(Math.Max(0, coinAmount));
        if (template is null || parent is null || parent.GameObject.IsDestroying)
        {
            Log.Warning("RedFlag burst has no piece to copy or no parent to put the copies in");
            return made;
        }
        var random = Host.Random;
        for (var i = 0; i < coinAmount; i++)
        {
            var element = template.Instantiate<JumpUIElement>(parent);
            if (element.myTransform is { } rt) UiPositions.Place(rt, startPosition);
            var offset = new Vector3(Range(random, minX, maxX), Range(random, minY, maxY), 0f);
            element.Move(startPosition + offset, endPosition, duration1, duration2, waitInterval + STAGGER * i);
            made.Add(element);
        }
        if (onComplete is not null) Invoke(duration1 + duration2 + waitInterval, onComplete);
        return made;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
