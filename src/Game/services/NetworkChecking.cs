using CartonCafe.Engine;
using Libs.Scripts;
using Lib.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The connectivity checker: once a second it compares the connection rule with the device's network and, while
/// the lobby is the active scene, a connection is required and the device has none, shows the lobby's no-internet
/// overlay (<see cref="NoInternetOverlay"/>); otherwise it hides it. In a level the overlay is never shown. The rule:
/// a connection is required when the remote value "connection_enable" is on and the current level is above
/// "connection_enable_start_level". The device counts as online when it reports any network reachability.
/// Persists for the whole run.
/// </summary>
public sealed class NetworkChecking : Singleton<NetworkChecking>
{
    /// <summary>The profile whose level the rule looks at (the run's profile when not set).</summary>
    public UserDataSO? userData;

    /// <summary>The overlay object placed by the lobby, its opacity and its signal icon.</summary>
    public GameObject? canvas;
    public CanvasGroup? canvasGroup;
    public Image? wifiImg;

    /// <summary>Fade time of the overlay, in seconds.</summary>
    public float duration = 0.3f;

    /// <summary>Kept on the component for designers; the live values come from the remote configuration.</summary>
    public bool hasInternetFake, fakeForceInternet;

    /// <summary>Kept on the component for designers; the live value comes from the remote configuration.</summary>
    public int forceInternetStartLevel = 9;

    /// <summary>Seconds of game time between two checks.</summary>
    public const float POLL_SECONDS = 1f;

    private NoInternetOverlay? _overlay;
    private DelayedCall? _poll;

    /// <summary>Whether a connection is required at <paramref name="level"/>: the requirement is on and the level is above its start level.</summary>
    public static bool IsConnectionRequired(bool connectionEnable, int startLevel, int level) => connectionEnable && level > startLevel;

    /// <summary>The rule with the remote values in force now, at <paramref name="level"/>.</summary>
    public static bool IsConnectionRequired(RemoteConfigController config, int level) =>
        IsConnectionRequired(IsForceInternet(config), GetForceInternetStartLevel(config), level);

    /// <summary>
    /// Whether the lobby's play button must do nothing at <paramref name="level"/>: a connection is required and
    /// the device has none.
    /// </summary>
    public static bool IsPlayBlocked(int level) =>
        IsConnectionRequired(GameServiceController.instance.configController, level) && !IsInternetAvailabe();

    public static bool IsInternetAvailabe() => ToolUtils.IsInternetAvailable();

    public static bool IsForceInternet(RemoteConfigController c) => c.IsForceInternet;

    public static int GetForceInternetStartLevel(RemoteConfigController c) => c.ForceInternetStartLevel;

    /// <summary>The overlay the checker shows and hides (the lobby's latest); null when none is placed.</summary>
    public NoInternetOverlay? Overlay => _overlay is { IsDestroying: false } o ? o : null;

    /// <summary>Takes over the overlay a screen has placed: it starts hidden, and the next check decides.</summary>
    public void Attach(NoInternetOverlay overlay)
    {
        _overlay = overlay;
        canvas = overlay.GameObject;
        canvasGroup = overlay.canvasGroup;
        wifiImg = overlay.wifiImg;
        canvas.SetActive(false);
    }

    /// <summary>
    /// Forgets <paramref name="overlay"/> when it is the one placed: the overlay belongs to the lobby scene and goes with
    /// it, and the checker, which lives for the whole run, keeps nothing of a scene that is gone.
    /// </summary>
    public void Detach(NoInternetOverlay overlay)
    {
        if (!ReferenceEquals(_overlay, overlay)) return;
        _overlay = null;
        canvas = null;
        canvasGroup = null;
        wifiImg = null;
    }

    protected override void Start()
    {
        if (Overlay is { } o) o.GameObject.SetActive(false);
        _poll = Invoke(POLL_SECONDS, Poll);
    }

    private void Poll()
    {
        Check();
        _poll = Invoke(POLL_SECONDS, Poll);
    }

    /// <summary>One check of the rule: shows or hides the overlay.</summary>
    public void Check()
    {
        var config = GameServiceController.instance.configController;
        var level = (userData ?? GameAssets.For(Host).userData).Level;
        var inLobby = string.Equals(Host.Scenes.ActiveSceneName, ScenesManager.LOBBY_SCENE, StringComparison.Ordinal);
        var online = IsInternetAvailabe();
        if (IsConnectionRequired(config, level) && inLobby && !online)
        {
            Log.Debug($"No internet at level {level}: the lobby waits for a connection");
            Show();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Shows the overlay (fade in, the icon blinking); nothing when no overlay is placed.</summary>
    public void Show()
    {
        if (Overlay is not { } o || o.IsShown) return;
        o.Show(duration);
    }

    /// <summary>Hides the overlay (fade out, then inactive); also when it is hidden already.</summary>
    public void Hide() => Overlay?.Hide(duration);

    protected override void OnDestroy()
    {
        _poll?.Cancel();
        base.OnDestroy();
    }
}
