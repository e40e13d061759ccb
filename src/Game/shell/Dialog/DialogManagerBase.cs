using CartonCafe.Engine;

namespace Libs.Scripts.Dialog;

/// <summary>
/// A screen's dialog manager: it owns the list of dialog templates, builds one by its index and
/// opens it, and counts the open dialogs. While any is open the screen behind ignores touches
/// (<see cref="IsBlockingInput"/>): opening one blocks, and the count falling from 1 to 0 unblocks.
/// The level's and the lobby's managers build on this one.
/// </summary>
public abstract class DialogManagerBase : Component, IDialogManager
{
    /// <summary>The dialog templates, indexed by the screen's dialog enumeration.</summary>
    public List<Template?> prefabs = new();

    /// <summary>Where new dialogs are built; the scene root when null (each dialog is its own canvas).</summary>
    public Transform? dialogRoot;

    /// <summary>Dialogs opened and not yet finished closing.</summary>
    public int counter;

    /// <summary>True while a dialog keeps the screen behind from taking touches.</summary>
    public bool IsBlockingInput { get; private set; }

    /// <summary>Raised with true at every opening, and with false when the last open dialog has finished closing.</summary>
    public event Action<bool>? OnBlockInput;

    /// <summary>A dialog has opened: one more, and the screen is blocked.</summary>
    public virtual void AddCounter()
    {
        counter++;
        SetBlocked(true);
    }

    /// <summary>
    /// A dialog has finished closing: one fewer, and the screen unblocks when that was the last one. The
    /// count never goes below zero: a close with no dialog counted open is logged and changes nothing.
    /// </summary>
    public virtual void RemoveCounter()
    {
        if (counter <= 0)
        {
            Log.Warning($"RedFlag {GetType().Name} heard a dialog close with none counted open; the count stays 0");
            counter = 0;
            return;
        }
        counter--;
        if (counter == 0) SetBlocked(false);
    }

    /// <summary>Builds the dialog of this index and opens it for this manager.</summary>
    public virtual void OpenDialog(int dialogIndex) => CreateDialog(dialogIndex)?.Initialize(this);

    /// <summary>Builds the dialog of this index, hidden; null (with a log line) when the index has no dialog.</summary>
    protected UIDialog? CreateDialog(int dialogIndex)
    {
        var template = dialogIndex >= 0 && dialogIndex < prefabs.Count ? prefabs[dialogIndex] : null;
        if (template is null)
        {
            Log.Warning($"RedFlag invalid index! No dialog {dialogIndex} in {GetType().Name}");
            return null;
        }
        var go = template.Instantiate(dialogRoot);
        var dialog = go.GetComponentInChildren<UIDialog>(true);
        if (dialog is null)
        {
            Log.Warning($"RedFlag template '{template.Name}' builds no dialog");
            Destroy(go);
        }
        return dialog;
    }

    /// <summary>Builds the dialog of this index, opens it and hands it back typed (null when it is missing or of another type).</summary>
    protected T? OpenDialog<T>(int dialogIndex) where T : UIDialog
    {
        var dialog = CreateDialog(dialogIndex);
        if (dialog is null) return null;
        dialog.Initialize(this);
        return dialog as T;
    }

    /// <summary>Called with true at every opening and with false when the last dialog is gone; the level's manager passes it on to its input.</summary>
    protected virtual void BlockInput(bool isBlocked) { }

    private void SetBlocked(bool blocked)
    {
        IsBlockingInput = blocked;
        BlockInput(blocked);
        OnBlockInput?.Invoke(blocked);
    }
}
