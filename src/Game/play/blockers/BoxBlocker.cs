using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Entity;

/// <summary>
/// A kraft box tied with one to three ribbons. Every hit takes the highest ribbon still tied; the hit that
/// takes the last one bursts the box and frees its cell.
/// </summary>
public sealed class BoxBlocker : Component, IBlocker
{
    public const int MAX_RIBBON = 3;

    /// <summary>The ribbons, lowest first: ribbon i is tied while i &lt; <see cref="counter"/>.</summary>
    public GameObject?[] ribbons = new GameObject?[MAX_RIBBON];

    public Template? effectConfettiPrefab;
    public Base? basePlatform;

    /// <summary>Ribbons left, 1..3 while the box stands.</summary>
    public int counter = MAX_RIBBON;

    /// <summary>The part of the box that jolts when a ribbon comes off.</summary>
    public Transform? visual;

    /// <summary>A puff of ribbon bits where a ribbon came off.</summary>
    public Template? effectRibbonPrefab;

    public IBlockerSound sound = SilentBlockerSound.Instance;

    private bool _gone;

    /// <summary>The next hit removes the box.</summary>
    public bool CanBeDestroy => counter == 1;

    /// <summary>The box with the ribbons it has left.</summary>
    public BlockerType Type => counter switch
    {
        1 => BlockerType.Box1,
        2 => BlockerType.Box2,
        3 => BlockerType.Box3,
        _ => BlockerType.None,
    };

    /// <summary>Ties <paramref name="numberOfRibbon"/> ribbons (1..3); any other number changes nothing.</summary>
    public void Initialize(int numberOfRibbon)
    {
        if (numberOfRibbon is < 1 or > MAX_RIBBON) return;
        counter = numberOfRibbon;
        for (var i = 0; i < ribbons.Length; i++) ribbons[i]?.SetActive(i < numberOfRibbon);
    }

    public void SetBase(Base b) => basePlatform = b;

    public void ProcessOpening()
    {
        if (_gone || counter <= 0) return;
        counter--;
        var ribbon = counter < ribbons.Length ? ribbons[counter] : null;
        if (ribbon is not null)
        {
            if (effectRibbonPrefab is not null && counter > 0)
                effectRibbonPrefab.Instantiate(ribbon.Transform.Position + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            ribbon.SetActive(false);
        }
        if (counter == 0)
        {
            Destroy();
            return;
        }
        if (visual is not null)
        {
            Tweens.Kill(visual, complete: true);
            visual.TweenPunchScale(new Vector3(0.14f, -0.12f, 0.14f), 0.35f, 6, 0.6f);
        }
    }

    public void Destroy()
    {
        if (_gone) return;
        _gone = true;
        effectConfettiPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        if (basePlatform is not null && basePlatform.blocker == this) basePlatform.ClearBlocker();
        Destroy(GameObject);
        sound.PlaySoundFX(SoundFX.BoxExplosion);
    }
}
