using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>The game's name and the places named after it: the window, the data folder, the preference store.</summary>
public static class GameIdentity
{
    public const string NAME = "Carton Cafe";

    /// <summary>The environment variable that names the data folder (after <c>--data-dir</c>).</summary>
    public const string DATA_DIR_ENV = "CARTON_CAFE_DATA_DIR";

    /// <summary>The data folder under $XDG_DATA_HOME (usually ~/.local/share).</summary>
    public const string DATA_FOLDER_NAME = "carton-cafe";

    /// <summary>The prefix of the game's own messages on stderr.</summary>
    public const string COMMAND = "carton-cafe";

    /// <summary>"CCAF" in the preference store's header: every store the game has written carries it.</summary>
    public const int STORE_APPLICATION_ID = 0x43434146;

    public static readonly AppIdentity App = new()
    {
        Name = NAME,
        FolderName = DATA_FOLDER_NAME,
        PlatformFolderName = "CartonCafe",
        DataFolderVariable = DATA_DIR_ENV,
        StoreApplicationId = STORE_APPLICATION_ID,
    };
}
