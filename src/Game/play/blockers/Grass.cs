using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>
/// A patch of grass on a cell, lying under whatever stands there. Its leaves shake when a piece hovers over
/// it; packing a tray that stands on it (or a rocket) clears it for one grass point.
/// </summary>
public sealed class Grass : Component, IGrass
{
    /// <summary>The tufts that shake.</summary>
    public Transform[] shakeLeaves = Array.Empty<Transform>();

    /// <summary>What holds the tufts; it is pressed flat while a tray stands on the cell.</summary>
    public Transform? leaves;

    /// <summary>Height the tufts keep under a tray, of their own: low enough to stay under the plate's floor.</summary>
    public float coveredHeight = 0.3f;

    public float pressDuration = 0.2f;

    public float duration = 0.2f;
    public float strength = 1f;
    public ILevelController? gameManager;

    /// <summary>The running shake, if any.</summary>
    public Tween? animationTween;

    /// <summary>Leaves flying off when the grass is cleared.</summary>
    public Template? effectLeavesPrefab;

    public IBlockerSound sound = SilentBlockerSound.Instance;

    private Vector3[] _rest = Array.Empty<Vector3>();
    private Vector3 _leavesScale = Vector3.One;
    private Tween? _press;
    private bool _cleared;

    /// <summary>Shakes played so far.</summary>
    public int ShakeCount { get; private set; }

    public void Initialize(ILevelController gManager) => gameManager = gManager;

    /// <summary>Remembers where the leaves rest; call it once they are in place.</summary>
    public void CaptureRest()
    {
        _rest = shakeLeaves.Select(l => l.LocalPosition).ToArray();
        if (leaves is not null) _leavesScale = leaves.LocalScale;
    }

    /// <summary>
    /// A tray stands on the cell, or has left it: the tufts are pressed down under its plate, where only the leaves
    /// reaching past its rim show, or stand up again.
    /// </summary>
    public void SetCovered(bool covered)
    {
        if (_cleared || leaves is null) return;
        _press?.Kill();
        var target = covered ? _leavesScale with { Y = _leavesScale.Y * coveredHeight } : _leavesScale;
        _press = leaves.TweenScale(target, pressDuration).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    public void Shake()
    {
        if (_cleared) return;
        StopShake();
        var s = Tweens.Sequence();
        s.SetLink(GameObject);
        foreach (var leaf in shakeLeaves)
            s.Join(leaf.TweenShakePosition(duration, strength, 10, 90f, fadeOut: true));
        animationTween = s;
        ShakeCount++;
        sound.PlayGrassSound();
    }

    public void ScorePointThenDestroy()
    {
        if (_cleared) return;
        _cleared = true;
        StopShake();
        gameManager?.ScorePoint((int)GameObjective.Grass, Transform.Position);
        effectLeavesPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }

    /// <summary>Stops a running shake and puts every leaf back where it rests, so shakes never drift.</summary>
    private void StopShake()
    {
        animationTween?.Kill();
        animationTween = null;
        if (_rest.Length != shakeLeaves.Length) return;
        for (var i = 0; i < shakeLeaves.Length; i++) shakeLeaves[i].LocalPosition = _rest[i];
    }
}
