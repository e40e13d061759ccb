namespace Main.Scripts.Manager;

/// <summary>The service configuration asset: the defaults of the remotely tunable values.</summary>
public class GameConfigScriptable
{
    public RemoteConfigData remoteConfig = new();
}
