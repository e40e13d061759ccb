namespace Libs.Scripts.Dialog
{
    /// <summary>How the player can close a dialog.</summary>
    public enum DialogType
    {
        /// <summary>The close (cross) button closes it, with the click sound.</summary>
        CloseButton = 0,

        /// <summary>A tap anywhere on the dimmed background closes it; the cross is hidden.</summary>
        NoButton = 1,

        /// <summary>No generic close control; the cross is hidden and the dialog closes through its own buttons.</summary>
        NoCloseFunction = 2,
    }
}

namespace Libs.Scripts.UI
{
    /// <summary>How the player can close the message pop-up.</summary>
    public enum DialogType
    {
        /// <summary>The close (cross) button closes it.</summary>
        CloseButton = 0,

        /// <summary>A tap anywhere on the background closes it; the cross is hidden.</summary>
        NoButton = 1,
    }
}
