using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Entity;

/// <summary>
/// One offered piece: one tray, or two trays stacked one row apart. It slides into its place in the offer row,
/// waits there shrunk, grows to full size when the player lifts it, leans with the drag, and either hands its
/// trays to the board or goes back to its place.
/// </summary>
public class GrabItem : Component
{
    /// <summary>Seconds before a new piece starts sliding in, and how long the slide takes.</summary>
    public const float SLIDE_DELAY = 0.2f;

    public const float SLIDE_DURATION = 0.5f;

    /// <summary>Seconds the holder takes to shrink back into the row.</summary>
    public const float SHRINK_DURATION = 0.5f;

    public GameFeelConfigSO gameFeelConfig = new();
    public MapConfigSO mapConfig = new();
    public GameConfigSO gameConfig = new();

    /// <summary>The child that carries the trays and is scaled.</summary>
    public Transform holderTransform = null!;

    public Template? trayPrefab;

    /// <summary>Carried, not read.</summary>
    public float speed = 10f;

    /// <summary>Carried, not read.</summary>
    public float inertiaFactor = 0.5f;

    /// <summary>Degrees of tilt per unit of drag speed.</summary>
    public float rotationFactor = 30f;

    public Vector3 lastTrayPosition;
    public Vector3 trayVelocity;
    public List<Transform> trayTransforms = new();

    /// <summary>Scale of the holder while the piece waits in the offer row.</summary>
    public float scaleFactor = 0.8f;

    /// <summary>The piece's place in the offer row, 0 to 2.</summary>
    public int spawnIndex;

    public GameManager? manager;
    public Transform myTransform = null!;

    public GrabType GrabType { get; private set; }

    /// <summary>Each tray with its local position in the offer row, in tray order.</summary>
    public List<(Tray tray, Vector3 position)> Trays { get; } = new();

    /// <summary>Layout offset of the first tray (see <see cref="GetSpawnOffset"/>).</summary>
    public Vector3 offset;

    /// <summary>The piece has been taken out of the offer row (revive, re-roll) and is sliding away; it cannot be picked up.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The piece has been dropped and its trays are landing; it cannot be picked up again.</summary>
    public bool IsTaken { get; private set; }

    /// <summary>The piece's place in the offer row, where it waits and where a refused drop sends it.</summary>
    public Vector3 RestingPosition { get; private set; }

    protected override void Awake()
    {
        myTransform = Transform;
        holderTransform ??= Transform;
    }

    /// <summary>Rolls the piece's trays and slides it into its place at <paramref name="position"/>.</summary>
    public void Initialize(GameManager gameManager, CupSpawner? cupSpawner, GrabType t, Vector3 position, int index)
    {
        GrabType = t;
        manager = gameManager;
        myTransform = Transform;
        lastTrayPosition = Transform.Position;
        spawnIndex = index;
        RestingPosition = position;
        GetSpawnOffset(t, out offset, out var step);
        var count = t == GrabType.Single ? 1 : 2;
        for (var i = 0; i < count; i++)
        {
            var local = offset + step * i;
            var tray = SpawnTray(gameManager, cupSpawner, holderTransform, local);
            if (tray is null) continue;
            Trays.Add((tray, local));
            trayTransforms.Add(tray.Transform);
        }
        FitCollider();
        HideSelection(false);
        Transform.TweenMove(position, SLIDE_DURATION).SetDelay(SLIDE_DELAY);
    }

    /// <summary>Where the first tray sits and the step to the second, for each shape.</summary>
    public void GetSpawnOffset(GrabType t, out Vector3 offset1, out Vector3 offset2)
    {
        switch (t)
        {
            case GrabType.Horizontal:
                offset1 = new Vector3(-mapConfig.platformWidth / 2f, 0f, 0f);
                offset2 = new Vector3(1.3f, 0f, 0f);
                break;
            case GrabType.Vertical:
                offset1 = new Vector3(0f, 0f, -mapConfig.platformHeight / 2f);
                offset2 = new Vector3(0f, 0f, 1f);
                break;
            default:
                offset1 = Vector3.Zero;
                offset2 = Vector3.Zero;
                break;
        }
    }

    /// <summary>
    /// A tray of freshly rolled cups at local <paramref name="position"/> under <paramref name="parent"/>. The holder is
    /// still at full size here, so the cups take their slots in the tray's own units.
    /// </summary>
    public Tray? SpawnTray(GameManager gameManager, CupSpawner? cupSpawner, Transform parent, Vector3 position)
    {
        if (trayPrefab is null)
        {
            Log.Error("RedFlag no tray template for an offered piece");
            return null;
        }
        var go = trayPrefab.Instantiate(parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.Identity;
        var tray = go.GetComponent<Tray>() ?? go.AddComponent<Tray>();
        var cups = gameManager.GetColorCups();
        cupSpawner?.SpawnCups(go.Transform, cups);
        tray.Initialize(cups, gameManager);
        return tray;
    }

    /// <summary>The piece waits in the row: the holder shrinks and each tray takes its place in the row layout.</summary>
    public void HideSelection(bool hasAnimation)
    {
        Tweens.Kill(holderTransform);
        if (hasAnimation) holderTransform.TweenScale(scaleFactor, SHRINK_DURATION);
        else holderTransform.LocalScale = new Vector3(scaleFactor);
        foreach (var (tray, position) in Trays)
            if (tray.Exists()) tray.Transform.LocalPosition = position;
    }

    /// <summary>The player lifts the piece: full size, the first tray at the piece's origin, the piece under the finger.</summary>
    public void ShowSelection(Vector3 targetPosition)
    {
        Tweens.Kill(Transform);
        Tweens.Kill(holderTransform);
        holderTransform.LocalScale = Vector3.One;
        foreach (var (tray, position) in Trays)
            if (tray.Exists()) tray.Transform.LocalPosition = position - offset;
        Transform.Position = targetPosition;
        // The drag speed is measured from here, not from where the piece rested.
        lastTrayPosition = targetPosition;
        trayVelocity = Vector3.Zero;
        AudioManager.Instance.PlayPopTray();
    }

    /// <summary>One frame of the drag: the piece follows the finger smoothly and its trays lean with the motion.</summary>
    public void ShowSelected(Vector3 targetPosition)
    {
        var dt = Time.DeltaTime;
        var current = Transform.Position;
        var next = current + (targetPosition - current) * MathX.Clamp01(gameFeelConfig.grabItemLerpFactor);
        Transform.Position = next;
        if (dt <= 0f) return;
        trayVelocity = (next - lastTrayPosition) / dt;
        lastTrayPosition = next;

        var tiltX = Math.Clamp(-trayVelocity.Z * rotationFactor, -30f, 30f) * gameConfig.xAcelMul;
        var tiltZ = Math.Clamp(trayVelocity.X * rotationFactor, -40f, 40f) * gameConfig.zAcelMul;
        var lean = MathX.Euler(tiltX, 0f, tiltZ);
        var k = dt * 5f;
        var resting = trayVelocity.Length() < 0.1f;
        foreach (var t in trayTransforms)
        {
            if (!t.GameObject.Exists()) continue;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, lean, k);
            if (resting) t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Quaternion.Identity, k);
        }
    }

    /// <summary>A refused drop: the trays straighten, the piece goes back to its place and shrinks into the row.</summary>
    public void ShowDeSelection(Vector3 oldPosition)
    {
        ResetTrayRotation();
        Tweens.Kill(Transform);
        Transform.Position = oldPosition;
        HideSelection(true);
    }

    public void ResetTrayRotation()
    {
        foreach (var t in trayTransforms)
            if (t.GameObject.Exists()) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The piece has been dropped: its place in the offer row is taken, and the piece no longer offered.</summary>
    public void MarkSpawnCounter()
    {
        IsTaken = true;
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = false;
        manager?.TrayOrderer?.MarkRemoveGrabItem(spawnIndex);
    }

    /// <summary>After 0.2 s the piece slides 8 units to the left over 0.5 s and is removed. It cannot be picked up meanwhile.</summary>
    public void MoveOutThenDestroy()
    {
        IsLeaving = true;
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = false;
        Tweens.Kill(Transform);
        Transform.TweenMove(Transform.Position - GameConstant.GrabItemMoveOffset, SLIDE_DURATION)
            .SetDelay(SLIDE_DELAY)
            .OnComplete(DestroyObject);
    }

    public void DestroyObject() => Destroy(GameObject);

    /// <summary>The pick-up box covers the trays as they sit in the row, with some room around them for a finger.</summary>
    private void FitCollider()
    {
        var box = GetComponent<BoxCollider>();
        if (box is null) return;
        if (Trays.Count == 0)
        {
            box.Size = new Vector3(1.6f, 0.6f, 1.2f);
            box.Center = new Vector3(0f, 0.1f, 0f);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var half = new Vector3(mapConfig.platformWidth, 0f, mapConfig.platformHeight) * 0.5f;
        foreach (var (_, position) in Trays)
        {
            var p = position * scaleFactor;
            min = Vector3.Min(min, p - half * scaleFactor);
            max = Vector3.Max(max, p + half * scaleFactor);
        }
        var margin = new Vector3(0.32f, 0f, 0.28f);
        box.Center = new Vector3((min.X + max.X) * 0.5f, 0.1f, (min.Z + max.Z) * 0.5f);
        box.Size = new Vector3(max.X - min.X, 0f, max.Z - min.Z) + margin * 2f + new Vector3(0f, 0.6f, 0f);
    }
}
