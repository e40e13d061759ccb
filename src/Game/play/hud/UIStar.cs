using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>A star that lights once when the bar it stands on reaches <see cref="mainPct"/>: it pops in with a burst of sparkles.</summary>
public class UIStar : Component
{
    public GameObject starObject = null!;
    public RectTransform contentStarRect = null!;
    public UISparkBurst starPopFX = null!;
    public bool hasShown;

    /// <summary>The bar fraction at which the star lights.</summary>
    public float mainPct;

    public const float POP_DURATION = 0.3f;

    /// <summary>Back to unlit.</summary>
    public void ResetStar()
    {
        hasShown = false;
        contentStarRect.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Lights the star once: its content scales to 1 with a bounce and the sparkles burst.</summary>
    public void Light()
    {
        if (hasShown) return;
        hasShown = true;
        contentStarRect.Transform.LocalScale = Vector3.Zero;
        contentStarRect.Transform.TweenScale(1f, POP_DURATION).SetEase(Ease.OutBack).SetLink(GameObject);
        starPopFX.Play();
    }
}

/// <summary>A star of the stage bar, placed along the bar at its stage's fraction.</summary>
public class UIStarStage : UIStar
{
    public RectTransform starRect = null!;

    public static UIStarStage Create(Transform bar, int index, float size)
    {
        var rt = UiBuilder.Rect("Star " + index, bar, Anchors.Left, Anchors.Left, Vector2.Zero, new Vector2(size));
        var star = rt.GameObject.AddComponent<UIStarStage>();
        star.starRect = rt;
        star.starObject = rt.GameObject;
        var slot = UiBuilder.Image("Slot", rt.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(size), Color.White);
        slot.Sprite = HudPictures.StarSlot;
        slot.RaycastTarget = false;
        var lit = UiBuilder.Image("Content", rt.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 2f), new Vector2(size * 1.08f), Color.White);
        lit.Sprite = Icons.Star;
        lit.RaycastTarget = false;
        star.contentStarRect = lit.RectTransform;
        var fx = UiBuilder.Rect("Pop", rt.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(10f));
        star.starPopFX = fx.GameObject.AddComponent<UISparkBurst>();
        star.starPopFX.radius = size * 0.9f;
        star.starPopFX.size = size * 0.4f;
        star.ResetStar();
        return star;
    }
}
