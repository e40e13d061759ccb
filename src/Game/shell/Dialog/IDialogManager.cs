namespace Libs.Scripts.Dialog;

/// <summary>The screen that owns a list of dialog templates, opens them by index and counts the open ones.</summary>
public interface IDialogManager
{
    /// <summary>A dialog has opened.</summary>
    void AddCounter();

    /// <summary>A dialog has finished closing.</summary>
    void RemoveCounter();

    /// <summary>Builds the dialog with this index from the manager's list and opens it.</summary>
    void OpenDialog(int dialogIndex);
}
