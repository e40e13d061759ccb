using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// A developer scene for the no-internet overlay: the café's placeholder screen with the overlay shown over it
/// as the connectivity checker shows it in the lobby (the overlay here is not the checker's, so it stays up
/// whatever the network). The lobby itself places the overlay with <see cref="NoInternetOverlay.Create"/>.
/// </summary>
public static class NoInternetScene
{
    public const string NAME = "NoInternet";

    public static void Build(Scene scene)
    {
        PlaceholderScene.Build(scene);
        var overlay = NoInternetOverlay.Create(register: false);
        overlay.Show(0f);
    }
}
