/*
 * Checks a dialog's life against its manager: building, opening, closing, and being kept or
 * destroyed, along with the counter that blocks input while dialogs are open. A test typically
 * makes a TestDialogManager from templates, opens a dialog by index and steps a headless host in
 * fixed frames, so durations are checked to the frame. Opening raises the counter at once and
 * fades the dialog in; closing lets touches through at once but gives the count back only after
 * 0.7 s. The tests on repeated closing and showing guard the main rule: an open dialog is counted
 * once, and its count is given back once.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;

namespace CartonCafe.Game.Tests.UI;

public sealed class DialogLifecycleTests : UiTestBase
{
    private readonly NullAudioDevice _audio;

    /// <summary>
    /// The base constructor needs the device before this class can set its own field, so the device
    /// is passed up and read back from Host. The cast holds only while the host keeps the device it
    /// was given.
    /// </summary>
    public DialogLifecycleTests() : base(new NullAudioDevice()) => _audio = (NullAudioDevice)Host.Audio.Device;

    /// <summary>
    /// Counts plays of the click clip by reference, which relies on SoundBank.Get handing back the
    /// same clip object for the same sound. The number runs on through a test.
    /// </summary>
    private int Clicks => _audio.Played.Count(c => ReferenceEquals(c, SoundBank.Get(SoundFX.Click)));

    /// <summary>Opens dialog 0 of the manager and lets it finish its opening.</summary>
    private UIDialog OpenAndSettle(TestDialogManager manager)
    {
        // OpenDialog returns nothing, so the dialog is looked up by type. Use this helper only
        // while the scene holds no other dialog.
        manager.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<UIDialog>()!;
        // Outlasts the 0.15 s fade and the pops after it, so a tap that follows meets a dialog at
        // full size.
        StepSeconds(1.5f);
        return dialog;
    }

    [Fact]
    public void A_built_dialog_is_invisible_and_lets_touches_through_until_it_is_opened()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = manager.Build(0)!;
        Assert.Equal(0f, dialog.Group!.Alpha);
        Assert.False(dialog.Group.BlocksRaycasts);
        // Half a second is longer than the fade, so this shows that passing time alone does not
        // open a built dialog.
        StepSeconds(0.5f);
        Assert.Equal(0f, dialog.Group.Alpha);
        Assert.Equal(0, manager.counter);
        // The point 270, 480 is the middle of the 540 × 960 screen.
        Assert.False(Host.Ui.IsPointerOverUi(new Vector2(270, 480)));

        // No frame is stepped between this call and the checks, so the count and the block must be
        // set inside Initialize, not by the first frame of the fade.
        dialog.Initialize(manager);
        Assert.True(dialog.Group.BlocksRaycasts);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);
        Assert.Same(manager, dialog.DialogManager);
    }

    [Fact]
    public void Opening_fades_in_over_the_show_up_duration()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        manager.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<UIDialog>()!;
        // FramesFor(0.15f) is 0.15 × 60 = 9. Eight frames must leave the fade unfinished and the
        // ninth must complete it.
        Step(FramesFor(0.15f) - 1);
        Assert.InRange(dialog.Group!.Alpha, 0.5f, 0.99f);
        Step();
        Assert.Equal(1f, dialog.Group.Alpha, 3);
    }

    [Fact]
    public void A_close_keeps_the_count_and_the_block_for_0_7_s_then_removes_the_dialog()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = OpenAndSettle(manager);
        var clicksBefore = Clicks;

        Tap(dialog.closeBtnImg!);
        // The release frame asked for the close; touches pass at once.
        Assert.False(dialog.Group!.BlocksRaycasts);
        Assert.Equal(clicksBefore + 1, Clicks);

        StepSeconds(0.15f);
        Assert.Equal(0f, dialog.Group.Alpha, 3);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput); // the fade is over, the block is not

        // This is 42 − 9 − 1 = 32 frames. With the 9 already stepped, 41 have passed since the
        // release, and the count must hold until the 42nd.
        Step(FramesFor(0.7f) - FramesFor(0.15f) - 1);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);
        Assert.False(dialog.IsDestroyed);

        Step();
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
        Assert.True(dialog.IsDestroyed);
        // The manager logs each OnBlockInput event, so the exact list also rules out a repeated or
        // flickering change that the final state would hide.
        Assert.Equal(new[] { true, false }, manager.BlockChanges);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void Once_closing_has_started_the_close_button_cannot_be_pressed_again()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = OpenAndSettle(manager);
        // Read once before closing, so that all three taps go to the same spot.
        var where = dialog.closeBtnImg!.RectTransform.ScreenRect.Center;
        Tap(where);
        Tap(where);
        Tap(where);
        // The taps take only six frames, 0.1 s, so the dialog still exists here. The pointer
        // passes through because the group stopped blocking, not because the dialog was removed.
        Assert.False(Host.Ui.IsPointerOverUi(where));
        StepSeconds(1f);
        Assert.Equal(0, manager.counter); // one close, not three
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void A_no_button_dialog_closes_on_a_tap_on_the_background_but_not_on_the_panel()
    {
        var manager = Manager(PlainTemplate(DialogType.NoButton));
        var dialog = OpenAndSettle(manager);
        Assert.False(dialog.closeBtnImg!.GameObject.ActiveSelf);

        Tap(dialog.ContentRect!.ScreenRect.Center);
        // Closing clears BlocksRaycasts at once, so a true value here means that no close has
        // begun.
        Assert.True(dialog.Group!.BlocksRaycasts);

        Tap(new Vector2(12, 12)); // a corner of the screen, far from the panel
        Assert.False(dialog.Group.BlocksRaycasts);
        StepSeconds(0.7f);
        Assert.Equal(0, manager.counter);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(0, Clicks); // only the close button clicks
    }

    [Fact]
    public void A_no_close_function_dialog_shows_no_close_control_and_ignores_background_taps()
    {
        var manager = Manager(PlainTemplate(DialogType.NoCloseFunction));
        var dialog = OpenAndSettle(manager);
        Assert.False(dialog.closeBtnImg!.GameObject.ActiveInHierarchy);
        // The cross image exists for this type but closeBtn is null, so code that handles every
        // dialog type must allow for that.
        Assert.Null(dialog.closeBtn);

        Tap(new Vector2(12, 12));
        Tap(dialog.closeBtnImg.RectTransform.ScreenRect.Center);
        StepSeconds(1f);
        Assert.True(dialog.Group!.BlocksRaycasts);
        Assert.Equal(1, manager.counter);

        dialog.Close(); // its own buttons close it
        StepSeconds(0.7f);
        Assert.Equal(0, manager.counter);
        // Close is silent for this type. A CloseButton dialog clicks once even when a script
        // closes it, as the double-close cases expect.
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void The_elements_pop_in_one_after_another_once_the_fade_is_over()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton, extraElements: 2));
        manager.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<UIDialog>()!;
        var elements = dialog.ScaleElements;
        // The panel itself is the first element, followed by the two rows.
        Assert.Equal(3, elements.Count);
        Assert.All(elements, e => Assert.Equal(Vector3.Zero, e.Transform.LocalScale));

        var firstGrowth = new float?[3];
        var lastChange = new float[3];
        var previous = new float[3];
        var fadeDone = -1f;
        // Ninety frames are 1.5 s. The last element starts at about 0.15 + 0.1 × 2 = 0.35 s and
        // settles at about 0.55 s, so the loop sees all the motion end.
        for (var frame = 0; frame < 90; frame++)
        {
            Step();
            var t = Time.GameTime;
            if (fadeDone < 0 && dialog.Group!.Alpha >= 1f) fadeDone = t;
            for (var i = 0; i < 3; i++)
            {
                var s = elements[i].Transform.LocalScale.X;
                // The ??= keeps the first frame with any growth, while lastChange is overwritten
                // at each change and so ends as the frame where the pop settled.
                if (s > 0f) firstGrowth[i] ??= t;
                if (s != previous[i]) lastChange[i] = t;
                previous[i] = s;
            }
        }

        // The tolerance of 0.02 s is just over one frame, as an event is only seen at the end of a
        // step. No frame ran before the dialog opened, so game time here equals time since
        // opening.
        Assert.Equal(0.15f, fadeDone, 0.02f);
        for (var i = 0; i < 3; i++)
        {
            // Each starts waitDuration × i after the fade, and takes popUpDuration.
            Assert.Equal(fadeDone + 0.1f * i, firstGrowth[i]!.Value, 0.02f);
            Assert.Equal(firstGrowth[i]!.Value + 0.2f, lastChange[i], 0.02f);
            Assert.Equal(Vector3.One, elements[i].Transform.LocalScale);
        }
    }

    [Fact]
    public void A_dialog_without_elements_to_pop_only_fades()
    {
        // Build and Initialize are called separately so that the element list can be emptied
        // before the opening uses it.
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = manager.Build(0)!;
        dialog.scaleElements = Array.Empty<RectTransform>();
        dialog.Initialize(manager);
        for (var frame = 0; frame < 40; frame++)
        {
            Step();
            // Checked on each frame, because a pop that ran and finished would also end at scale
            // one.
            Assert.Equal(Vector3.One, dialog.ContentRect!.Transform.LocalScale);
        }
        Assert.Equal(1f, dialog.Group!.Alpha, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_dialog_kept_after_closing_stays_hidden_and_opens_again()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = OpenAndSettle(manager);
        dialog.allowDestroy = false;
        Tap(dialog.closeBtnImg!);
        StepSeconds(1f);
        Assert.False(dialog.IsDestroyed);
        Assert.Equal(0f, dialog.Group!.Alpha);
        Assert.Equal(0, manager.counter);

        // Called on the same object without a second Initialize, so ShowDialog itself must bring
        // back the alpha, the raycasts and the count.
        dialog.ShowDialog();
        StepSeconds(1f);
        Assert.Equal(1f, dialog.Group.Alpha, 3);
        Assert.Equal(1, manager.counter);
        Assert.True(dialog.Group.BlocksRaycasts);
    }

    [Fact]
    public void A_dialog_without_a_manager_or_without_a_group_opens_and_closes_quietly()
    {
        var template = PlainTemplate(DialogType.CloseButton);
        // Instantiating the template directly leaves out the manager. Closing must still fade and
        // destroy the dialog with no counter to update.
        var dialog = template.Instantiate<UIDialog>();
        dialog.Initialize(null);
        StepSeconds(1f);
        Tap(dialog.closeBtnImg!);
        StepSeconds(1f);
        Assert.True(dialog.IsDestroyed);

        // Added to an empty object instead of built from a template, so it lacks the parts
        // DialogBuilder makes. Opening must cope with that too.
        var bare = new GameObject("Bare").AddComponent<PlainDialog>();
        bare.Initialize(null);
        StepSeconds(1f);
        bare.Close(); // no group: nothing happens
        StepSeconds(1f);
        Assert.False(bare.IsDestroyed);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void Two_dialogs_keep_the_block_until_the_last_has_finished_closing()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton), PlainTemplate(DialogType.NoCloseFunction));
        manager.OpenDialog(0);
        manager.OpenDialog(1);
        StepSeconds(1f);
        // The order of the found dialogs does not matter: whichever closes first, one count must
        // remain.
        var dialogs = GameObject.FindObjectsOfType<UIDialog>();
        Assert.Equal(2, manager.counter);

        dialogs[1].Close();
        StepSeconds(1f);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);

        dialogs[0].Close();
        StepSeconds(1f);
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
    }

    private static Template OverridingTemplate(DialogType type) =>
        DialogBuilder.Create<OverridingDialog>("Overriding", new DialogStyle { Title = "Test", Type = type }, (_, _) => { });

    /// <summary>The ways a dialog gets closed twice: each step runs once, a frame apart, after the dialog has settled.</summary>
    public static TheoryData<string, int> DoubleCloses => new()
    {
        { "twice at once", 1 },
        { "the cross, then a script while it fades", 1 },
        { "a script, then the cross", 1 },
        { "again while it fades out", 1 },
        { "again after it is gone", 1 },
        { "once, by an override that reaches the base twice", 2 },
    };

    [Theory]
    [MemberData(nameof(DoubleCloses))]
    public void A_dialog_closed_twice_gives_its_count_back_once_and_the_next_dialog_still_unblocks(string how, int baseCalls)
    {
        var manager = Manager(OverridingTemplate(DialogType.CloseButton), PlainTemplate(DialogType.CloseButton));
        manager.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<OverridingDialog>()!;
        // Set after opening, which is early enough because only HideDialog reads it.
        dialog.BaseCalls = baseCalls;
        StepSeconds(1f);
        Assert.Equal(1, manager.counter);

        switch (how)
        {
            // The first case calls Close twice. The second calls it once, with BaseCalls at 2, so
            // the repeat happens inside the override, beyond the reach of any check in Close.
            case "twice at once" or "once, by an override that reaches the base twice":
                dialog.Close();
                if (baseCalls == 1) dialog.Close();
                break;
            case "the cross, then a script while it fades":
                // The tap steps a press frame and a release frame, and the release starts the
                // close, so the script's call meets a dialog that is already closing.
                Tap(dialog.closeBtnImg!);
                dialog.Close();
                break;
            case "a script, then the cross":
                // The position is taken before Close; the tap then lands where the cross was, on a
                // dialog that no longer takes touches.
                var cross = dialog.closeBtnImg!.RectTransform.ScreenRect.Center;
                dialog.Close();
                Tap(cross);
                break;
            case "again while it fades out":
                dialog.Close();
                // At 0.3 s the 0.15 s fade is over but the 0.7 s wait is not, so the second call
                // comes while the count is still held.
                StepSeconds(0.3f);
                dialog.Close();
                break;
            case "again after it is gone":
                dialog.Close();
                StepSeconds(1f);
                Assert.True(dialog.IsDestroyed);
                // The C# reference outlives the destroyed dialog, so this call must be harmless.
                dialog.Close();
                break;
        }
        StepSeconds(1f);
        Assert.Equal(1, dialog.Hides);   // the dialog's own closing step ran once
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
        Assert.Equal(new[] { true, false }, manager.BlockChanges);
        Assert.Equal(1, Clicks);         // one close, one click

        // The next dialog blocks the board and unblocks it when it closes.
        manager.OpenDialog(1);
        StepSeconds(1f);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);
        Tap(GameObject.FindObjectOfType<PlainDialog>()!.closeBtnImg!);
        StepSeconds(1f);
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
        // The list carries on from the first dialog, so four entries in this order show one block
        // and one release for each.
        Assert.Equal(new[] { true, false, true, false }, manager.BlockChanges);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void A_closing_step_called_directly_twice_gives_the_count_back_once()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton), PlainTemplate(DialogType.CloseButton));
        manager.OpenDialog(0);
        StepSeconds(1f);
        var dialog = GameObject.FindObjectOfType<PlainDialog>()!;
        // HideDialog is called without Close, so the single give-back cannot depend on a check
        // made in Close alone.
        dialog.HideDialog();
        dialog.HideDialog();
        StepSeconds(1f);
        Assert.Equal(0, manager.counter);
        Assert.Equal(new[] { true, false }, manager.BlockChanges);

        manager.OpenDialog(1);
        StepSeconds(1f);
        Assert.True(manager.IsBlockingInput);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void A_dialog_whose_override_skips_the_base_step_never_touches_the_count()
    {
        var manager = Manager(OverridingTemplate(DialogType.NoCloseFunction));
        manager.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<OverridingDialog>()!;
        dialog.BaseCalls = 0;
        StepSeconds(1f);
        dialog.Close();
        dialog.Close();
        StepSeconds(1f);
        // The second Close is refused although the base step never ran, so the closing mark cannot
        // depend on base.HideDialog.
        Assert.Equal(1, dialog.Hides);
        Assert.True(dialog.IsClosing);
        Assert.Equal(1, manager.counter); // still open as far as the board knows: it never faded out
    }

    [Fact]
    public void A_kept_dialog_is_counted_once_however_often_it_is_shown_and_a_show_during_its_fade_keeps_it_open()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        var dialog = OpenAndSettle(manager);
        dialog.allowDestroy = false;
        // The dialog is already open and counted, so this call must not raise the counter to 2.
        dialog.ShowDialog();
        Assert.Equal(1, manager.counter);

        dialog.Close();
        StepSeconds(0.3f);
        dialog.ShowDialog(); // back before the count was given back: the old close step must not take it
        // The first close would have given its count back 0.4 s into this wait, so a leftover step
        // would show in the checks below.
        StepSeconds(1f);
        Assert.Equal(1, manager.counter);
        Assert.True(manager.IsBlockingInput);
        Assert.False(dialog.IsClosing);
        Assert.True(dialog.Group!.BlocksRaycasts);

        // Works only if showing the dialog cleared its closing mark; otherwise this call would be
        // ignored as a repeat.
        dialog.Close();
        StepSeconds(1f);
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
        Assert.False(dialog.IsDestroyed);
    }

    [Fact]
    public void A_close_heard_with_no_dialog_open_leaves_the_count_at_zero()
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        for (var i = 0; i < 2; i++)
        {
            manager.RemoveCounter();
            Assert.Equal(0, manager.counter);
        }
        Assert.Empty(manager.BlockChanges);

        // If the two calls above had taken the counter to −2, this would only bring it to −1 and
        // input would stay unblocked.
        manager.AddCounter();
        Assert.True(manager.IsBlockingInput);
        manager.RemoveCounter();
        Assert.Equal(0, manager.counter);
        Assert.False(manager.IsBlockingInput);
        Assert.Equal(new[] { true, false }, manager.BlockChanges);
    }

    /// <summary>
    /// The manager holds one template, so only index 0 is valid: −1 lies below the range and 2
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_without_a_dialog_opens_nothing(int index)
    {
        var manager = Manager(PlainTemplate(DialogType.CloseButton));
        manager.OpenDialog(index);
        Step();
        Assert.Empty(GameObject.FindObjectsOfType<UIDialog>());
        Assert.Equal(0, manager.counter);
        Assert.Equal(0, Host.FailureCount);
    }
}
