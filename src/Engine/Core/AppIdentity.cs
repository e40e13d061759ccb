namespace CartonCafe.Engine;

/// <summary>
/// Who the running application is, in the places the engine shows or stores it. The application hands it in;
/// the engine has no name of its own for it.
/// </summary>
public sealed record AppIdentity
{
    /// <summary>The name people see: the window's title, and messages about the application.</summary>
    public required string Name { get; init; }

    /// <summary>The data folder's name under the XDG data folder, e.g. "my-game".</summary>
    public required string FolderName { get; init; }

    /// <summary>The data folder's name under the application data folder of Windows and macOS, e.g. "MyGame".</summary>
    public required string PlatformFolderName { get; init; }

    /// <summary>The environment variable that names the data folder, e.g. "MY_GAME_DATA_DIR".</summary>
    public required string DataFolderVariable { get; init; }

    /// <summary>The number written into the preference store's file header, so that only our files are taken for stores.</summary>
    public required int StoreApplicationId { get; init; }
}
