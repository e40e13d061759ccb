using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Libs.Scripts.Dialog;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

/// <summary>
/// The level's dialogs stay whole on screen in a window of any shape: a wide window, where the level screen's canvas
/// is shorter than a dialog's panel, shrinks the panel until its ribbon, close button and buttons are all in view; a
/// portrait one keeps it at its own size. The shrunk dialog still takes its taps where they are drawn.
/// </summary>
public sealed class DialogFitTests
{
    public static TheoryData<int, int, InGameDialogType> Dialogs()
    {
        var data = new TheoryData<int, int, InGameDialogType>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (960, 540), (1920, 1080), (900, 900) })
            foreach (var type in new[] { InGameDialogType.Setting, InGameDialogType.LevelComplete, InGameDialogType.LoseHeart,
                         InGameDialogType.ExitLobby, InGameDialogType.Level, InGameDialogType.AdBreak })
                data.Add(w, h, type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_level_dialog_is_whole_on_screen(int width, int height, InGameDialogType type)
    {
        using var f = new LevelFixture(level: 5, window: new HeadlessWindow(width, height));
        f.Screen.uiDialog!.OpenDialog((int)type);
        f.StepSeconds(1.5f);
        var dialog = GameObject.FindObjectOfType<UIDialog>()!;
        var content = dialog.ContentRect!;
        var window = new Rect(0, 0, width, height);
        void AssertInView(RectTransform part)
        {
            var r = part.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{type} at {width} x {height}: '{part.Name}' at {r} is cut off by the window");
        }
        // The panel's frame, its ribbon and its cross, and every button on the panel (a dialog of phases keeps the
        // phases not showing beside the panel, out of view on purpose).
        var frame = content.Transform.Find("Frame")!.GameObject.GetComponent<RectTransform>()!;
        if (frame.GameObject.ActiveInHierarchy) AssertInView(frame);
        foreach (var part in new[] { "Ribbon", "CloseButton" })
            if (content.Transform.Find(part) is { GameObject.ActiveInHierarchy: true } t) AssertInView(t.GameObject.GetComponent<RectTransform>()!);
        var buttons = 0;
        foreach (var button in content.GameObject.GetComponentsInChildren<Button>())
        {
            var rt = button.GameObject.GetComponent<RectTransform>()!;
            if (!button.GameObject.ActiveInHierarchy || !frame.ScreenRect.Contains(rt.ScreenRect.Center)) continue;
            AssertInView(rt);
            buttons++;
        }
        // The break between stages shows a banner alone, without the panel.
        if (type == InGameDialogType.AdBreak) AssertInView(content.Transform.Find("Ad Break")!.GameObject.GetComponent<RectTransform>()!);
        else Assert.True(buttons > 0, $"{type} shows no button on its panel");
        var fit = content.Transform.Parent!.GameObject.GetComponent<DialogFit>()!;
        // In the portrait window the game is laid out for, the panel keeps its size.
        if (width == 540) Assert.Equal(1f, fit.Transform.LocalScale.X);
    }

    [Fact]
    public void A_shrunk_dialog_closes_by_its_cross_where_it_is_drawn()
    {
        using var f = new LevelFixture(level: 5, window: new HeadlessWindow(1280, 720));
        f.Screen.uiDialog!.OpenSettingDialog();
        f.StepSeconds(1.5f);
        var dialog = GameObject.FindObjectOfType<SettingDialog>()!;
        Assert.True(dialog.ContentRect!.Transform.Parent!.LocalScale.X < 1f, "the setting dialog needs shrinking at 1280 x 720");
        f.Tap(dialog.closeBtnImg!);
        Assert.True(dialog.IsClosing, "the cross did not close the dialog");
    }

    [Theory]
    [InlineData(1080f, 1920f, 900f, 1100f, 1f)]       // the portrait canvas: room to spare
    [InlineData(1620f, 1080f, 900f, 1100f, 0.8190f)]  // a wide window's canvas: the height decides
    [InlineData(700f, 2000f, 900f, 1100f, 0.6318f)]   // a narrow one: the width decides
    [InlineData(1080f, 1920f, 1040f, 1780f, 1f)]      // a panel made to reach the portrait screen's edges keeps its size there
    [InlineData(1620f, 1080f, 1040f, 1780f, 0.5513f)] // and shrinks as far as a short canvas needs
    [InlineData(0f, 0f, 900f, 1100f, 1f)]             // no room worked out yet: left alone
    public void The_scale_fits_the_room_with_its_margin(float roomW, float roomH, float panelW, float panelH, float expected)
    {
        var need = DialogFit.Need(new Vector2(panelW, panelH), new Vector2(0f, -10f));
        Assert.Equal(expected, DialogFit.ScaleFor(new Vector2(roomW, roomH), need, new Vector2(1080f, 1920f)), 3);
    }
}
