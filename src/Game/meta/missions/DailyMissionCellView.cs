using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>What a mission cell's button does: go and play, claim, or nothing (claimed: a tick shows instead).</summary>
public enum ButtonState
{
    GoToPlay = 0,
    CanClaim = 1,
    Claimed = 2,
}

/// <summary>One row of the missions list: the dialog, today's progress for the mission's type, the mission, and whether it is paid.</summary>
public sealed class DailyMissionScrollerData
{
    public DailyMissionDialog? missionDialog;
    public int userValue;
    public DailyMission mission;
    public bool hasClaimed;
}

/// <summary>The missions list's rows, handed to the engine's recycling list: one cell of 180.9 units per row.</summary>
public sealed class DailyMissionScrollerController : IRecyclingListSource
{
    public const float CELL_HEIGHT = 180.9f;

    public readonly RecyclingList list;
    private List<DailyMissionScrollerData> _rows = new();

    public DailyMissionScrollerController(RecyclingList list)
    {
        this.list = list;
        list.Source = this;
    }

    public IReadOnlyList<DailyMissionScrollerData> Rows => _rows;

    /// <summary>Replaces the rows and reloads the list.</summary>
    public void DisplayItems(List<DailyMissionScrollerData> rows)
    {
        _rows = rows ?? new List<DailyMissionScrollerData>();
        list.Reload();
    }

    public int RowCount => _rows.Count;

    public float RowHeight(int index) => CELL_HEIGHT;

    public RectTransform CreateRowView(RectTransform parent) => DailyMissionCellView.Create(parent).RectTransform;

    public void BindRow(RectTransform view, int index) => view.GameObject.GetComponent<DailyMissionCellView>()!.SetData(_rows[index]);

    /// <summary>The cell showing row <paramref name="index"/>, when it is in sight.</summary>
    public DailyMissionCellView? CellAt(int index) => list.GetView(index)?.GameObject.GetComponent<DailyMissionCellView>();
}

/// <summary>
/// A mission in the list: what to do, a bar with today's progress, the stars and coins it pays, and its button: PLAY
/// (off to a level) while the target is not reached, CLAIM once it is, and a tick once it is paid.
/// </summary>
public sealed class DailyMissionCellView : Component
{
    public Image fillBarImg = null!;
    public RectTransform starRect = null!;
    public RectTransform coinRect = null!;
    public Image buttonImg = null!;
    public Button functionButton = null!;
    public Text buttonTxt = null!;
    public Text descriptionTxt = null!;
    public Text starTxt = null!;
    public Text coinTxt = null!;
    public Text progressTxt = null!;
    public GameObject tickObject = null!;
    public Image wellImg = null!;

    /// <summary>The button's face colours by <see cref="ButtonState"/> (face, lower edge).</summary>
    public (Color Face, Color Edge)[] buttonSprites = { (UiTheme.Green, UiTheme.GreenEdge), (UiTheme.Orange, UiTheme.OrangeEdge) };

    public string[] buttonContents = { "PLAY", "CLAIM" };

    /// <summary>The progress bar's full width.</summary>
    public float maxFillbar = 437.2f;

    public DailyMissionScrollerData? missionData;
    public bool hasAssignButtonFunction;

    public ButtonState CurrentState { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public void SetData(DailyMissionScrollerData row)
    {
        missionData = row;
        if (!hasAssignButtonFunction)
        {
            functionButton.OnClick += OnPressButton;
            hasAssignButtonFunction = true;
        }
        RefreshCellView();
    }

    public void RefreshCellView()
    {
        if (missionData is null) return;
        SetVisual(missionData.userValue, missionData.mission, missionData.hasClaimed);
    }

    public void SetVisual(int progress, DailyMission mission, bool claimed)
    {
        descriptionTxt.Value = GetMissionDescription(mission.type, mission.value);
        progressTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, mission.value);
        starTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}", mission.reward.star);
        coinTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}", mission.reward.coin);
        if (progress < mission.value)
        {
            SetButtonState(ButtonState.GoToPlay);
            functionButton.Interactable = true;
        }
        else
        {
            SetButtonState(claimed ? ButtonState.Claimed : ButtonState.CanClaim);
            functionButton.Interactable = !claimed;
        }
        UpdateFillbar(mission.value <= 0 ? 1f : (float)progress / mission.value);
        wellImg.Color = claimed ? UiTheme.DialogWell.Shade(0.97f).WithAlpha(0.7f) : UiTheme.DialogWell;
    }

    public void SetButtonState(ButtonState s)
    {
        CurrentState = s;
        if (s == ButtonState.Claimed)
        {
            functionButton.GameObject.SetActive(false);
            tickObject.SetActive(true);
            return;
        }
        functionButton.GameObject.SetActive(true);
        tickObject.SetActive(false);
        buttonTxt.Value = buttonContents[(int)s];
        var (face, edge) = buttonSprites[(int)s];
        buttonImg.Color = face;
        buttonImg.GradientBottom = face.Shade(0.92f);
        functionButton.GetComponent<Image>()!.Color = edge;
    }

    /// <summary>"Use 3 tools", "Collect 100 cups", "Spin 1 time", "Spin 3 times".</summary>
    public static string GetMissionDescription(MissionType t, int target) => t switch
    {
        MissionType.UsedTool => string.Format(CultureInfo.InvariantCulture, "Use {0} tools", target),
        MissionType.CollectCups => string.Format(CultureInfo.InvariantCulture, "Collect {0} cups", target),
        MissionType.Spin => string.Format(CultureInfo.InvariantCulture, "Spin {0} {1}", target, target == 1 ? "time" : "times"),
        _ => "",
    };

    /// <summary>The bar at <paramref name="pct"/> of its width (held to 1); hidden at 1% or less.</summary>
    public void UpdateFillbar(float pct)
    {
        pct = Math.Min(pct, 1f);
        fillBarImg.GameObject.SetActive(pct > 0.01f);
        var rt = fillBarImg.RectTransform;
        rt.SizeDelta = new Vector2(pct * maxFillbar, rt.SizeDelta.Y);
    }

    /// <summary>
    /// The button: an unfinished mission sends the player to play; a finished one is claimed: the stars and coins fly
    /// from the cell, it shows its tick at once, and the profile pays when the coins land. A paid row does nothing.
    /// </summary>
    public void OnPressButton()
    {
        var row = missionData;
        if (row is null) return;
        if (row.userValue < row.mission.value)
        {
            row.missionDialog?.GoToPlay();
            return;
        }
        if (row.hasClaimed) return;
        row.hasClaimed = true;
        SetButtonState(ButtonState.Claimed);
        functionButton.Interactable = false;
        wellImg.Color = UiTheme.DialogWell.Shade(0.97f).WithAlpha(0.7f);
        row.missionDialog?.ClaimMission(row.mission, starRect, coinRect);
    }

    // ---- the cell's look ----

    public static DailyMissionCellView Create(RectTransform parent)
    {
        var root = UiBuilder.Rect("MissionCell", parent.Transform, Anchors.Top, Anchors.Top, Vector2.Zero, new Vector2(0f, DailyMissionScrollerController.CELL_HEIGHT));
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(1f, 1f);
        root.SizeDelta = new Vector2(0f, DailyMissionScrollerController.CELL_HEIGHT);
        var well = UiBuilder.Image("Well", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -14f), UiTheme.DialogWell, 34f);
        well.GradientBottom = UiTheme.DialogWellBottom;
        well.OutlineColor = UiTheme.DialogWellEdge;
        well.OutlineWidth = 3f;
        well.RaycastTarget = false;
        var t = well.Transform;

        var description = UiBuilder.Text("Description", t, Anchors.Left, Anchors.Left, new Vector2(250f, 34f), new Vector2(460f, 62f), "", 48f, UiTheme.Title, TextAlignment.MiddleLeft);
        description.AutoShrink = true;
        description.RaycastTarget = false;

        const float barW = 437.2f;
        var track = UiBuilder.Image("Track", t, Anchors.Left, Anchors.Left, new Vector2(30f + barW * 0.5f, -34f), new Vector2(barW, 48f), UiTheme.Title.WithAlpha(0.18f), 24f);
        track.OutlineColor = UiTheme.DialogWellEdge.Shade(0.9f);
        track.OutlineWidth = 3f;
        track.RaycastTarget = false;
        var fill = UiBuilder.Image("Fill", track.Transform, Anchors.Left, Anchors.Left, Vector2.Zero, new Vector2(0f, 48f), UiTheme.Green, 24f, null, new Vector2(0f, 0.5f));
        fill.GradientBottom = UiTheme.GreenEdge;
        fill.RaycastTarget = false;
        var progress = UiBuilder.Text("Progress", track.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 1f), new Vector2(-20f, -4f), "0/0", 36f, Color.White);
        progress.OutlineColor = UiTheme.TextOutline;
        progress.OutlineWidth = 4f;
        progress.AutoShrink = true;
        progress.RaycastTarget = false;

        var star = Reward(t, "Star", Icons.Star, new Vector2(66f, 30f), 64f, out var starTxt);
        var coin = Reward(t, "Coin", Icons.Coin, new Vector2(66f, -36f), 60f, out var coinTxt);

        var button = UiTheme.MakeButton("FunctionButton", t, "PLAY", new Vector2(-120f, 0f), new Vector2(210f, 116f), UiTheme.Green, UiTheme.GreenEdge, null, 50f, Anchors.Right);
        var face = button.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        var label = button.Transform.Find("Face/Label")!.GameObject.GetComponent<Text>()!;

        var tick = Tick(t, new Vector2(-120f, 0f));

        var cell = root.GameObject.AddComponent<DailyMissionCellView>();
        cell.fillBarImg = fill;
        cell.starRect = star;
        cell.coinRect = coin;
        cell.buttonImg = face;
        cell.functionButton = button;
        cell.buttonTxt = label;
        cell.descriptionTxt = description;
        cell.starTxt = starTxt;
        cell.coinTxt = coinTxt;
        cell.progressTxt = progress;
        cell.tickObject = tick;
        cell.wellImg = well;
        return cell;
    }

    // A reward of the cell: its icon and the amount beside it; the icon's rect is where the burst leaves from.
    private static RectTransform Reward(Transform parent, string name, Sprite sprite, Vector2 pos, float size, out Text amount)
    {
        var icon = UiBuilder.Image(name, parent, Anchors.Center, Anchors.Center, pos, new Vector2(size), Color.White, 0f, sprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        amount = UiBuilder.Text(name + "Amount", parent, Anchors.Center, Anchors.Center, pos + new Vector2(size * 0.5f + 56f, 0f), new Vector2(100f, 56f), "0", 44f, UiTheme.Title, TextAlignment.MiddleLeft);
        amount.AutoShrink = true;
        amount.RaycastTarget = false;
        return icon.RectTransform;
    }

    // The tick of a paid mission: a green round badge with a white check.
    private static GameObject Tick(Transform parent, Vector2 pos)
    {
        var edge = UiBuilder.Image("Tick", parent, Anchors.Right, Anchors.Right, pos, new Vector2(104f), UiTheme.GreenEdge, 52f);
        edge.RaycastTarget = false;
        var face = UiBuilder.Image("Face", edge.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 4f), new Vector2(0f, -8f), UiTheme.Green, 48f);
        face.GradientBottom = UiTheme.Green.Shade(0.9f);
        face.OutlineColor = Color.White;
        face.OutlineWidth = 5f;
        face.RaycastTarget = false;
        var shortArm = UiBuilder.Image("Short", face.Transform, Anchors.Center, Anchors.Center, new Vector2(-15f, -6f), new Vector2(34f, 14f), Color.White, 7f);
        shortArm.Transform.LocalRotation = MathX.Euler(0, 0, -45f);
        shortArm.RaycastTarget = false;
        var longArm = UiBuilder.Image("Long", face.Transform, Anchors.Center, Anchors.Center, new Vector2(9f, 2f), new Vector2(58f, 14f), Color.White, 7f);
        longArm.Transform.LocalRotation = MathX.Euler(0, 0, 50f);
        longArm.RaycastTarget = false;
        edge.GameObject.SetActive(false);
        return edge.GameObject;
    }
}
