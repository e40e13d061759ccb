namespace Main.Scripts.Scriptables;

/// <summary>The player's tally of cups packed into cartons.</summary>
public interface ICupsCollectedCounter
{
    void AddCupsCollected(int amount);
}
