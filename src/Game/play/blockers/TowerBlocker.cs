using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>
/// A folded tea towel lying over a tray. The first hit whisks the cloth away: the tray under it gets freshly
/// rolled cups, stands on the cell like any landed tray and is sorted against its neighbours at once.
/// </summary>
public sealed class TowerBlocker : Component, IBlocker
{
    /// <summary>The tray hidden under the cloth, part of the towel until it is revealed.</summary>
    public Tray? tray;

    /// <summary>The cloth.</summary>
    public GameObject? visual;

    /// <summary>The towel's collider, taken away when the cloth goes.</summary>
    public Collider? c;

    public Template? effectConfettiPrefab;
    public Base? basePlatform;
    public CupSpawner? cupSpawner;
    public IBlockerHost? gameManager;

    /// <summary>The cloth flying off, made from the cloth's own look.</summary>
    public Template? effectWhiskPrefab;

    public IBlockerSound sound = SilentBlockerSound.Instance;

    private bool _gone;

    public BlockerType Type => BlockerType.Towel;

    /// <summary>The cloth is gone and its tray stands on the cell.</summary>
    public bool IsRevealed { get; private set; }

    public void Initialize(IBlockerHost? manager, CupSpawner? spawner)
    {
        gameManager = manager;
        cupSpawner = spawner;
    }

    public void SetBase(Base b) => basePlatform = b;

    public void ProcessOpening()
    {
        if (_gone || IsRevealed) return;
        if (tray is null || basePlatform is null || gameManager is null || cupSpawner is null)
        {
            Log.Warning("RedFlag towel cannot reveal its tray");
            return;
        }
        IsRevealed = true;
        effectConfettiPrefab?.Instantiate(Transform.Position, Quaternion.Identity);

        tray.GameObject.SetActive(true);
        var cups = gameManager.GetColorCups();
        cupSpawner.SpawnCups(tray.Transform, cups);
        tray.Initialize(cups, gameManager);

        // From here on the tray belongs to the board, not to the towel.
        tray.Transform.SetParent(Transform.Parent, true);
        tray.GameObject.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
        basePlatform.blocker = null;
        basePlatform.PutTray(tray);
        gameManager.ArrangeCups(tray);

        if (visual is not null)
        {
            effectWhiskPrefab?.Instantiate(visual.Transform.Position, visual.Transform.Rotation);
            visual.SetActive(false);
        }
        if (c is not null) Destroy(c);
        c = null;
        sound.PlaySoundFX(SoundFX.TableCloth);
    }

    public void Destroy()
    {
        if (_gone || IsRevealed) return;
        _gone = true;
        effectConfettiPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        if (basePlatform is not null && basePlatform.blocker == this) basePlatform.ClearBlocker();
        Destroy(GameObject);
        sound.PlaySoundFX(SoundFX.BoxExplosion);
    }
}
