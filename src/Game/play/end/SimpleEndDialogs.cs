/*
 * Defines the dialogs that can end or interrupt a level, each built from a static Prefab template
 * whose fill callback lays out the pictures, notes and buttons. Where a dialog has buttons of its
 * own, that callback stores them in the dialog's fields, and Start later subscribes to their
 * clicks. FailedDialog leaves the scene through LevelExits, while OutOfSpaceDialog hands over to
 * another dialog through dialogManager. FailDialog and LoseDialog attach nothing but Close to
 * their buttons.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>A failed level: "Try again" plays it again; the close control leads to the lobby.</summary>
public sealed class FailedDialog : UIDialog
{
    public Button? tryAgainBtn;
    /// <summary>
    /// Set by whichever exit runs first, retry or lobby, and not cleared in this class, so one
    /// instance starts at most one scene load even if both controls are pressed.
    /// </summary>
    private bool _leaving;

    protected override void Start()
    {
        base.Start();
        if (tryAgainBtn is not null) tryAgainBtn.OnClick += TryAgain;
    }

    /// <summary>
    /// Loads the level without calling HideDialog, because in this class hiding the dialog is the
    /// way to the lobby.
    /// </summary>
    private void TryAgain()
    {
        if (_leaving) return;
        _leaving = true;
        LevelExits.PlayLevel();
    }

    /// <summary>
    /// Closing counts as giving up the retry: the first call hides the dialog and then loads the
    /// lobby, and a call after either exit does nothing.
    /// </summary>
    public override void HideDialog()
    {
        if (_leaving) return;
        _leaving = true;
        base.HideDialog();
        LevelExits.ToLobby();
    }

    public static readonly Template Prefab = DialogBuilder.Create<FailedDialog>("FailedDialog",
        new DialogStyle { Title = "Level failed", PanelSize = new Vector2(860f, 900f) }, (d, ui) =>
        {
            ui.Pop(EndLook.Picture(ui.Body.Transform, "Sad Carton", EndPictures.SadCarton, new Vector2(0f, 150f), new Vector2(280f)).RectTransform);
            ui.Pop(EndLook.Note(ui.Body.Transform, "Note", "No more room on the table.", new Vector2(0f, -40f)).RectTransform);
            d.tryAgainBtn = ui.Pop(ui.Button("Try Again", "Try again", new Vector2(0f, -220f), new Vector2(520f, 150f), UiTheme.Green, UiTheme.GreenEdge));
        });
}

/// <summary>Out of space, as a dialog: closing it opens the give-up dialog.</summary>
public sealed class OutOfSpaceDialog : UIDialog
{
    /// <summary>
    /// Has no once-only guard, so each call opens the LoseHeart dialog again; with no dialogManager
    /// the dialog just hides and nothing follows.
    /// </summary>
    public override void HideDialog()
    {
        base.HideDialog();
        dialogManager?.OpenDialog((int)InGameDialogType.LoseHeart);
    }

    public static readonly Template Prefab = DialogBuilder.Create<OutOfSpaceDialog>("OutOfSpaceDialog",
        new DialogStyle { Title = "Out of space", PanelSize = new Vector2(860f, 760f) }, (d, ui) =>
        {
            ui.Pop(EndLook.Picture(ui.Body.Transform, "Full Table", EndPictures.FullTable, new Vector2(0f, 90f), new Vector2(280f)).RectTransform);
            ui.Pop(EndLook.Note(ui.Body.Transform, "Note", "No piece fits on the table.", new Vector2(0f, -150f)).RectTransform);
        });
}

/// <summary>A lost level with a retry and a home button; each only closes the dialog.</summary>
public sealed class FailDialog : UIDialog
{
    public Button? replayBtn;
    public Button? homeBtn;

    protected override void Start()
    {
        base.Start();
        // The null checks let the dialog start without its buttons, as when it was not filled from
        // Prefab.
        if (replayBtn is not null) replayBtn.OnClick += Close;
        if (homeBtn is not null) homeBtn.OnClick += Close;
    }

    public static readonly Template Prefab = DialogBuilder.Create<FailDialog>("FailDialog",
        new DialogStyle { Title = "Level failed", PanelSize = new Vector2(860f, 960f) }, (d, ui) =>
        {
            ui.Pop(EndLook.Picture(ui.Body.Transform, "Sad Carton", EndPictures.SadCarton, new Vector2(0f, 170f), new Vector2(260f)).RectTransform);
            d.replayBtn = ui.Pop(ui.Button("Replay", "Retry", new Vector2(0f, -80f), new Vector2(520f, 150f), UiTheme.Green, UiTheme.GreenEdge));
            d.homeBtn = ui.Pop(ui.Button("Home", "Home", new Vector2(0f, -250f), new Vector2(520f, 140f), UiTheme.Blue, UiTheme.BlueEdge, IconKind.Home));
        });
}

/// <summary>A lost level with the two revive buttons; each only closes the dialog.</summary>
public sealed class LoseDialog : UIDialog
{
    public Button? reviveBtn;
    public Button? reviveAdBtn;

    protected override void Start()
    {
        base.Start();
        if (reviveBtn is not null) reviveBtn.OnClick += Close;
        if (reviveAdBtn is not null) reviveAdBtn.OnClick += Close;
    }

    public static readonly Template Prefab = DialogBuilder.Create<LoseDialog>("LoseDialog",
        new DialogStyle { Title = "Revive?", PanelSize = new Vector2(860f, 820f) }, (d, ui) =>
        {
            ui.Pop(EndLook.Picture(ui.Body.Transform, "Full Table", EndPictures.FullTable, new Vector2(0f, 120f), new Vector2(260f)).RectTransform);
            // The two buttons share a row: 360 wide and centred at x -195 and 195, they leave a
            // gap of 30 between them, so widening either means moving both.
            d.reviveBtn = ui.Pop(EndLook.PictureButton("Revive Coins", ui.Body.Transform, "750", Icons.Coin, new Vector2(-195f, -170f), new Vector2(360f, 150f),
                UiTheme.Green, UiTheme.GreenEdge));
            d.reviveAdBtn = ui.Pop(EndLook.PictureButton("Revive Ad", ui.Body.Transform, "Free", EndPictures.Play, new Vector2(195f, -170f), new Vector2(360f, 150f),
                UiTheme.Orange, UiTheme.OrangeEdge));
        });
}
