using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The social service's start-up. No social service is attached in this build: the controller registers itself,
/// persists across scenes and reports nothing; <see cref="OnGameVisibility"/> keeps the rule that the game clock
/// stops while a social screen hides the game. No events are ever sent to a social service.
/// </summary>
public class SocialController : Component
{
    /// <summary>The registered controller of the running game (the first one created).</summary>
    public static SocialController? instance
    {
        get => EngineHost.Current is { } host && Registry.TryGetValue(host, out var c) ? c : null;
        private set
        {
            if (EngineHost.Current is { } host) Registry.AddOrUpdate(host, value!);
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, SocialController> Registry = new();

    /// <summary>Whether a social service has been initialised (never, in this build).</summary>
    public bool IsInitialized { get; private set; }

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
        else
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        try
        {
            Log.Debug("Social: no social service attached; nothing to initialise");
        }
        catch (Exception)
        {
            // Start-up failures of the social service are ignored.
        }
    }

    /// <summary>The social service hides the game (false) or shows it again (true): the game clock stops or runs.</summary>
    public void OnGameVisibility(bool isGameShown) => Host.Time.TimeScale = isGameShown ? 1f : 0f;
}
