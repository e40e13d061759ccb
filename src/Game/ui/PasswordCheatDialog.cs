using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// The developer password prompt, opened from the settings' hidden button in a level until the password has been
/// accepted once on this device. The right password opens the developer panel, remembers the unlock and closes this
/// prompt; a wrong one changes nothing. A build with no password hash set cannot be unlocked, and the prompt says so.
/// The typed text is checked and cleared; it is never logged or stored.
/// </summary>
public sealed class PasswordCheatDialog : UIDialog
{
    public const string LOCKED_MESSAGE = "This build has no developer password set:\nthe panel cannot be unlocked.";
    public const string PROMPT = "Enter the developer password";

    public InputField? inputField;
    public Button? unlockBtn;
    public Text? messageTxt;

    /// <summary>The check in use; the running game's when null.</summary>
    public DeveloperAccess? access;

    private DeveloperAccess Access => access ??= DeveloperAccess.Current;

    protected override void Start()
    {
        base.Start();
        if (unlockBtn is not null) unlockBtn.OnClick += ChooseLevel;
        if (inputField is not null) inputField.OnSubmit += _ => ChooseLevel();
        var locked = !Access.CanUnlock;
        if (messageTxt is not null)
        {
            messageTxt.Value = locked ? LOCKED_MESSAGE : PROMPT;
            messageTxt.Color = locked ? UiTheme.RedEdge : UiTheme.Body;
        }
        if (unlockBtn is not null) unlockBtn.Interactable = !locked;
        if (inputField is not null) inputField.Interactable = !locked;
    }

    /// <summary>The unlock button: the right password with a dialog manager there opens the panel and remembers the unlock.</summary>
    public void ChooseLevel()
    {
        if (IsClosing || inputField is null) return;
        var typed = inputField.Text;
        var right = Access.Check(typed);
        if (!right || dialogManager is null)
        {
            Log.Debug("Developer password prompt: not unlocked");
            return;
        }
        inputField.SetTextWithoutNotify("");
        dialogManager.OpenDialog((int)InGameDialogType.Level);
        Access.MarkUnlocked();
        Log.Info("Developer panel unlocked on this device");
        Close();
    }

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<PasswordCheatDialog>("PasswordCheatDialog",
        new DialogStyle { Title = "Developer", PanelSize = new Vector2(880f, 800f) }, Fill);

    private static void Fill(PasswordCheatDialog d, DialogLayout ui)
    {
        var badge = DialogBuilder.MakeBadge("Badge", ui.Body.Transform, IconKind.Gear, UiTheme.Purple, new Vector2(0, 196f), 150f);
        ui.Pop(badge);
        d.messageTxt = ui.Label("Message", PROMPT, new Vector2(0, 56f), new Vector2(720f, 120f), 46f, UiTheme.Body);
        d.messageTxt.Wrap = true;
        d.messageTxt.AutoShrink = true;
        d.inputField = DevPanelWidgets.Field("Password", ui.Body.Transform, new Vector2(0, -80f), new Vector2(640f, 118f), "Password", ContentType.Password, 64);
        ui.Pop(d.inputField);
        d.unlockBtn = ui.Pop(ui.Button("UnlockButton", "Unlock", new Vector2(0, -236f), new Vector2(440f, 140f), UiTheme.Green, UiTheme.GreenEdge));
    }
}

/// <summary>The developer dialogs' text box: a cream well with a caramel rim, in the dialog font.</summary>
public static class DevPanelWidgets
{
    public static InputField Field(string name, Transform parent, Vector2 pos, Vector2 size, string placeholder, ContentType type, int limit)
    {
        var field = UiBuilder.InputField(name, parent, Anchors.Center, Anchors.Center, pos, size, placeholder, 52f);
        var bg = (Image)field.TargetGraphic!;
        bg.Color = Color.White;
        bg.GradientBottom = UiTheme.Panel;
        bg.CornerRadius = 30f;
        bg.OutlineColor = UiTheme.DialogFrameEdge.WithAlpha(0.7f);
        bg.OutlineWidth = 4f;
        bg.ShadowColor = UiTheme.DialogFaceShadow;
        bg.ShadowOffset = new Vector2(0, 4f);
        bg.ShadowSoftness = 8f;
        field.TextComponent!.Color = UiTheme.Title;
        field.Placeholder!.Color = UiTheme.Muted;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }
}
