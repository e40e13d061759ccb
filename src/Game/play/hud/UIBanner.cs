using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// Where a celebration banner ("Stage Clear!" or "Level Complete!") is shown on the HUD: its animated picture plays
/// its clip once and the banner hides again when the clip ends.
/// </summary>
public class UIBanner : Component
{
    /// <summary>The clip each banner plays once.</summary>
    public const string CLIP = "animation";

    /// <summary>The banner enters from this x and slides to <see cref="END_X"/>.</summary>
    public const float START_X = -400f;
    public const float END_X = 26f;
    public const float SLIDE_DURATION = 0.3f;

    public SkeletonGraphic graphic = null!;

    /// <summary>How many times the banner has been played (the HUD's checks read it).</summary>
    public int PlayCount { get; private set; }

    public void Play(string clip)
    {
        PlayCount++;
        Log.Debug($"Banner {GameObject.Name} plays {clip}");
        if (!graphic.Play(clip, false, () => GameObject.SetActive(false))) GameObject.SetActive(false);
    }

    /// <summary>A banner holder under <paramref name="parent"/> showing <paramref name="picture"/> (null: a holder that shows nothing).</summary>
    public static UIBanner Create(string name, Transform parent, Skeleton? picture, Vector2 size)
    {
        var rt = UiBuilder.Rect(name, parent, Anchors.Center, Anchors.Center, new Vector2(END_X, 120f), size);
        var banner = rt.GameObject.AddComponent<UIBanner>();
        banner.graphic = rt.GameObject.AddComponent<SkeletonGraphic>();
        banner.graphic.Skeleton = picture;
        rt.GameObject.SetActive(false);
        return banner;
    }
}
