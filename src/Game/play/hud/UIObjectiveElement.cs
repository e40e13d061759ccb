using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// One objective slot: the objective's picture on a round well, the count still to score under it, and a green tick
/// in place of the count once it is done. A landing point makes the picture bounce and sparkle.
/// </summary>
public class UIObjectiveElement : Component
{
    public Image contentImg = null!;
    public Text text = null!;
    public GameObject tickObject = null!;
    public UISparkBurst ps = null!;

    /// <summary>The objective shown (a <see cref="GameObjective"/> value), −1 before it is given one.</summary>
    public int typeId = -1;

    private Sequence? _scale;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The count as shown ("" once the objective is done).</summary>
    public string CountText => text.GameObject.ActiveSelf ? text.Value : "";

    public bool IsDone => tickObject.ActiveSelf;

    public void Init(Sprite? sprite, int value)
    {
        contentImg.Sprite = sprite;
        contentImg.Color = sprite is null ? Color.Clear : Color.White;
        contentImg.GameObject.SetActive(true);
        contentImg.Transform.LocalScale = Vector3.One;
        SetCount(value);
    }

    /// <summary>A point has landed: the count (or the tick when nothing is left), then the bounce and the sparkles.</summary>
    public void SetTextAndPlayFX(int value)
    {
        SetCount(value);
        Scale();
        PlayFX();
    }

    public void SetObjectiveVisible(bool isActive) => GameObject.SetActive(isActive);

    /// <summary>The objective is done: the count gives way to the tick.</summary>
    public void ShowDisable()
    {
        text.GameObject.SetActive(false);
        tickObject.SetActive(true);
    }

    public void PlayFX() => ps.Play();

    /// <summary>The picture swells to 1.2 over 0.2 s and settles back to 1 over 0.1 s.</summary>
    public void Scale()
    {
        _scale?.Kill();
        var t = contentImg.Transform;
        t.LocalScale = Vector3.One;
        var s = Tweens.Sequence();
        s.Append(t.TweenScale(1.2f, 0.2f));
        s.Append(t.TweenScale(1f, 0.1f));
        s.SetLink(GameObject);
        _scale = s;
    }

    private void SetCount(int value)
    {
        if (value > 0)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
            text.GameObject.SetActive(true);
            tickObject.SetActive(false);
        }
        else ShowDisable();
    }

    protected override void OnDestroy() => _scale?.Kill();

    /// <summary>A slot, <paramref name="size"/> across, made under <paramref name="parent"/>.</summary>
    public static UIObjectiveElement Create(Transform parent, string name, float size)
    {
        var root = UiBuilder.Rect(name, parent, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(size));
        var e = root.GameObject.AddComponent<UIObjectiveElement>();
        var k = size / 120f;
        var well = UiBuilder.Image("Well", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 6f * k), new Vector2(112f * k), UiTheme.PanelInset, 56f * k);
        well.GradientBottom = UiTheme.DialogWellBottom;
        well.OutlineColor = UiTheme.PanelEdge;
        well.OutlineWidth = 4f * k;
        well.ShadowColor = UiTheme.DialogFaceShadow;
        well.ShadowOffset = new Vector2(0, 3f * k);
        well.ShadowSoftness = 6f * k;
        well.RaycastTarget = false;
        e.contentImg = UiBuilder.Image("Content", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 10f * k), new Vector2(112f * k), Color.White);
        e.contentImg.RaycastTarget = false;
        e.text = UiBuilder.Text("Count", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -52f * k), new Vector2(120f * k, 62f * k),
            "0", 54f * k, Color.White);
        e.text.OutlineColor = UiTheme.Title;
        e.text.OutlineWidth = 5f * k;
        e.text.AutoShrink = true;
        var tick = UiBuilder.Image("Tick", root.Transform, Anchors.Center, Anchors.Center, new Vector2(30f * k, -40f * k), new Vector2(62f * k), Color.White);
        tick.Sprite = HudPictures.Tick;
        tick.RaycastTarget = false;
        e.tickObject = tick.GameObject;
        tick.GameObject.SetActive(false);
        var fx = UiBuilder.Rect("Sparkles", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(10f));
        e.ps = fx.GameObject.AddComponent<UISparkBurst>();
        e.ps.radius = 95f * k;
        e.ps.size = 44f * k;
        return e;
    }
}
