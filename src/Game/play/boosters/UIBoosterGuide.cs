using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The short guide of an aiming mode: a card above the bar's place with the booster's picture and one line on what
/// to tap. One card per <see cref="BoosterGuide"/> value 0..2; showing fades the card in over 0.4 s, hiding fades it out.
/// </summary>
public class UIBoosterGuide : Component
{
    public const float FADE_DURATION = 0.4f;

    /// <summary>The guide texts, in <see cref="BoosterGuide"/> order.</summary>
    public static readonly string[] Lines =
    {
        "Tap a tray or a blocker to smash it",
        "Pick a column to clear it",
        "Tap two trays to swap them",
    };

    /// <summary>One card per guide (faded as a whole).</summary>
    public CanvasGroup[] guideImgs = Array.Empty<CanvasGroup>();

    public BoosterGuide current = BoosterGuide.None;

    public void Show(BoosterGuide guide)
    {
        current = guide;
        if (guide == BoosterGuide.None) return;
        var g = guideImgs[(int)guide];
        g.GameObject.SetActive(true);
        Tweens.Kill(g);
        g.TweenFade(1f, FADE_DURATION);
    }

    public void Hide()
    {
        if (current != BoosterGuide.None)
        {
            var g = guideImgs[(int)current];
            Tweens.Kill(g);
            g.TweenFade(0f, FADE_DURATION);
        }
        current = BoosterGuide.None;
    }

    public static UIBoosterGuide Create(Transform parent)
    {
        var root = UiBuilder.Rect("Booster Guide", parent, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 330f), new Vector2(900f, 150f));
        var guide = root.GameObject.AddComponent<UIBoosterGuide>();
        var cards = new List<CanvasGroup>();
        for (var i = 0; i < Lines.Length; i++)
        {
            var card = UiTheme.MakePanel("Guide " + (BoosterGuide)i, root.Transform, Vector2.Zero, new Vector2(900f, 150f));
            card.RaycastTarget = false;
            var well = UiBuilder.Image("Well", card.Transform, Anchors.Left, Anchors.Left, new Vector2(88f, 0), new Vector2(116f), UiTheme.PanelInset, 58f);
            well.RaycastTarget = false;
            var icon = UiBuilder.Image("Icon", well.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100f), Color.White);
            icon.Sprite = BoosterIcons.For(i + 1);
            icon.RaycastTarget = false;
            var text = UiTheme.MakeLabel("Text", card.Transform, Lines[i], new Vector2(70f, 0), new Vector2(680f, 110f), 50f, TextAlignment.MiddleCenter, UiTheme.Title);
            text.RaycastTarget = false;
            var group = card.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            cards.Add(group);
        }
        guide.guideImgs = cards.ToArray();
        return guide;
    }
}
