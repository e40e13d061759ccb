using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts.UI;
using Libs.Scripts.Patterns;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// One button of the booster bar: a rounded face with the booster's picture, and in one corner either the count badge
/// (what is owned) or a green plus (none owned: a tap buys one), or, while locked, a padlock with the unlock level and
/// a greyed picture. It presses like every button of the game.
/// </summary>
public class BoosterButton : ButtonsVisual
{
    /// <summary>The face (its colour is the active or the locked look).</summary>
    public Image bgImg = null!;

    /// <summary>The booster's picture.</summary>
    public Image content = null!;

    public GameObject plusIcon = null!;

    /// <summary>The count badge.</summary>
    public GameObject boosterCount = null!;

    public GameObject lockObject = null!;
    public Button boosterBtn = null!;
    public Text amountTxt = null!;

    /// <summary>The unlock level shown on the padlock.</summary>
    public Text lockLevelTxt = null!;

    /// <summary>The face colour of the unlocked and of the locked look (the face is drawn in code, so the looks are colours).</summary>
    public Color activeSprite = UiTheme.Panel;
    public Color deActiveSprite = Color.FromHex("#CDBFAE");

    public static readonly Color LockedIconColor = new(0.5f, 0.5f, 0.5f, 1f);

    private Action<int>? _follow;
    private IntObserver? _followed;

    public bool IsLockedLook => lockObject.ActiveSelf;
    public bool IsPlusShown => plusIcon.ActiveSelf;
    public bool IsCountShown => boosterCount.ActiveSelf;

    public void ShowLock()
    {
        bgImg.Color = deActiveSprite;
        bgImg.GradientBottom = deActiveSprite.Shade(0.92f);
        content.Color = LockedIconColor;
        lockObject.SetActive(true);
        plusIcon.SetActive(false);
        boosterCount.SetActive(false);
    }

    /// <summary>The unlocked look with <paramref name="value"/> as its count: the plus when it is 0, the badge otherwise.</summary>
    public void UnlockObjective(int value)
    {
        bgImg.Color = activeSprite;
        bgImg.GradientBottom = UiTheme.PanelInset;
        content.Color = Color.White;
        plusIcon.SetActive(value == 0);
        boosterCount.SetActive(value != 0);
        lockObject.SetActive(false);
        amountTxt.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTxt(int value) => UnlockObjective(value);

    public void InitText(IntObserver observer) => UnlockObjective(observer.Value);

    /// <summary>Follows <paramref name="observer"/>: the badge shows every change of the count.</summary>
    public void Follow(IntObserver observer)
    {
        Unfollow();
        _followed = observer;
        _follow = UpdateTxt;
        observer.Subcribe(_follow);
    }

    public void ToggleInteract(bool isActive)
    {
        boosterBtn.Interactable = isActive;
        SetInteractable(isActive);
    }

    public void AddListener(Action action) => boosterBtn.OnClick += action;

    protected override void OnDestroy() => Unfollow();

    private void Unfollow()
    {
        if (_followed is not null && _follow is not null) _followed.UnSubcribe(_follow);
        _followed = null;
        _follow = null;
    }

    /// <summary>Builds a button for booster <paramref name="index"/> that unlocks at <paramref name="unlockLevel"/>.</summary>
    public static BoosterButton Create(Transform parent, int index, int unlockLevel, Vector2 pos, float size)
    {
        var root = UiBuilder.Image("Booster " + (BoosterType)index, parent, Anchors.Center, Anchors.Center, pos, new Vector2(size), Color.FromHex("#C9A37A"), 44f);
        root.ShadowColor = UiTheme.Shadow;
        root.ShadowOffset = new Vector2(0, -10f);
        root.ShadowSoftness = 16f;
        var face = UiBuilder.Image("Face", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 6f), new Vector2(-12f, -24f), UiTheme.Panel, 38f);
        face.RaycastTarget = false;
        face.OutlineColor = UiTheme.PanelEdge;
        face.OutlineWidth = 4f;
        var icon = UiBuilder.Image("Icon", face.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 2f), new Vector2(size * 0.72f), Color.White);
        icon.Sprite = BoosterIcons.For(index);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var badge = UiBuilder.Image("Count", root.Transform, Anchors.TopRight, Anchors.TopRight, new Vector2(-6f, -6f), new Vector2(78f), UiTheme.Red, 39f);
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 5f;
        badge.RaycastTarget = false;
        var amount = UiBuilder.Text("Amount", badge.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-12f, -12f), "0", 46f, Color.White);
        amount.OutlineColor = UiTheme.RedEdge;
        amount.OutlineWidth = 3f;
        amount.AutoShrink = true;

        var plus = UiBuilder.Image("Plus", root.Transform, Anchors.TopRight, Anchors.TopRight, new Vector2(-6f, -6f), new Vector2(78f), UiTheme.Green, 39f);
        plus.OutlineColor = Color.White;
        plus.OutlineWidth = 5f;
        plus.RaycastTarget = false;
        var plusMark = UiBuilder.Image("Mark", plus.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(46f), Color.White);
        plusMark.Sprite = Icons.Plus;
        plusMark.RaycastTarget = false;

        var lockGo = UiBuilder.Rect("Lock", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A small padlock at the lower right of the greyed picture, and the unlock level on a pill across the bottom.
        var padlock = UiBuilder.Rect("Padlock", lockGo.Transform, Anchors.Center, Anchors.Center, new Vector2(size * 0.22f, -size * 0.02f), new Vector2(70f, 80f));
        var shackle = UiBuilder.Image("Shackle", padlock.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 16f), new Vector2(44f, 52f), Color.Clear, 22f);
        shackle.FillCenter = false;
        shackle.OutlineColor = Color.FromHex("#6F6257");
        shackle.OutlineWidth = 9f;
        shackle.RaycastTarget = false;
        var body = UiBuilder.Image("Body", padlock.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -12f), new Vector2(64f, 48f), Color.FromHex("#F2C14E"), 12f);
        body.GradientBottom = Color.FromHex("#D99A12");
        body.OutlineColor = Color.FromHex("#8E5F12");
        body.OutlineWidth = 4f;
        body.RaycastTarget = false;
        var hole = UiBuilder.Image("Keyhole", body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 2f), new Vector2(12f, 20f), Color.FromHex("#7A4E2D"), 6f);
        hole.RaycastTarget = false;
        var level = UiBuilder.Image("Level", lockGo.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 22f), new Vector2(size * 0.7f, 44f), UiTheme.Title, 22f);
        level.RaycastTarget = false;
        var levelTxt = UiBuilder.Text("Text", level.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10f, -6f),
            "Lv " + unlockLevel.ToString(CultureInfo.InvariantCulture), 32f, Color.White);
        levelTxt.AutoShrink = true;

        var btn = root.GameObject.AddComponent<Button>();
        btn.TargetGraphic = face;
        btn.Colors = btn.Colors with { Normal = Color.White, Highlighted = Color.White };
        var b = root.GameObject.AddComponent<BoosterButton>();
        b.dontPopAtStart = true;
        b.bgImg = face;
        b.content = icon;
        b.plusIcon = plus.GameObject;
        b.boosterCount = badge.GameObject;
        b.lockObject = lockGo.GameObject;
        b.boosterBtn = btn;
        b.amountTxt = amount;
        b.lockLevelTxt = levelTxt;
        b.ShowLock();
        return b;
    }
}
