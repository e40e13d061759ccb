using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>
/// A purple surprise box. Opened by a packed neighbour it adds one piece to the offer row and frees its
/// cell; knocked away by force it frees the cell and adds nothing.
/// </summary>
public sealed class MysteryBoxBlocker : Component, IBlocker
{
    public Template? effectConfettiPrefab;
    public Base? basePlatform;

    private bool _gone;

    public BlockerType Type => BlockerType.MysteryBox;

    public void SetBase(Base b) => basePlatform = b;

    public void ProcessOpening()
    {
        if (_gone) return;
        if (basePlatform?.gameManager is IBlockerHost host) host.SpawnOneGrabItem();
        else Log.Warning("RedFlag mystery box has no offer row to add to");
        Remove();
    }

    public void Destroy()
    {
        if (_gone) return;
        Remove();
    }

    private void Remove()
    {
        _gone = true;
        if (basePlatform is not null && basePlatform.blocker == this) basePlatform.ClearBlocker();
        effectConfettiPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
