namespace Main.Scripts.Utils;

/// <summary>The sounds the board plays.</summary>
public interface IBoardSound
{
    /// <summary>A cup starts its flight to a slot, or a lid pops on.</summary>
    void PlayCupPop();

    /// <summary>A carton's lids close as it gets ready to fly.</summary>
    void PlayBoxFly();

    /// <summary>The cups drop into the carton.</summary>
    void PlayBoxClose();
}

/// <summary>Plays nothing: the board before a sound player is plugged in.</summary>
public sealed class SilentBoardSound : IBoardSound
{
    public static readonly SilentBoardSound Instance = new();
    public void PlayCupPop() { }
    public void PlayBoxFly() { }
    public void PlayBoxClose() { }
}

/// <summary>Where the board's sounds come from: set once when the game starts (silent until then).</summary>
public static class BoardPresentation
{
    private static IBoardSound _sound = SilentBoardSound.Instance;

    public static IBoardSound Sound
    {
        get => _sound;
        set => _sound = value ?? throw new ArgumentNullException(nameof(value));
    }
}
