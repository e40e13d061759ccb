using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// A toaster that never leaves the board. Every hit, ordinary or forced, bakes: the bread pops up and one
/// toaster point is scored from its cell.
/// </summary>
public sealed class ToasterBlocker : Component, IBlocker
{
    public const string BAKE_TRIGGER = "Bake";

    /// <summary>Crumbs thrown up when the bread pops.</summary>
    public Template? effectConfettiPrefab;

    public ToasterAnimator? animator;
    public Base? basePlatform;

    public BlockerType Type => BlockerType.Toaster;

    /// <summary>Gives the toaster its animator; the crumbs fly when it pops.</summary>
    public void SetAnimator(ToasterAnimator a)
    {
        if (animator is not null) animator.Popped -= OnPopped;
        animator = a;
        a.Popped += OnPopped;
    }

    public void SetBase(Base b) => basePlatform = b;

    public void ProcessOpening()
    {
        animator?.SetTrigger(BAKE_TRIGGER);
        basePlatform?.Score((int)GameObjective.Toaster);
    }

    /// <summary>A hammer or a rocket only makes it bake.</summary>
    public void Destroy() => ProcessOpening();

    private void OnPopped(Vector3 at) => effectConfettiPrefab?.Instantiate(at, Quaternion.Identity);
}
