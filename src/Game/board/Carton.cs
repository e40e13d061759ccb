using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>The box a one-colour tray packs into: four side flaps fold up, then two lids close.</summary>
public class Carton : Component
{
    public GameObject? view;

    /// <summary>The four side flaps: back, right, front, left.</summary>
    public Transform[] edges = Array.Empty<Transform>();

    /// <summary>The two lids: back, front.</summary>
    public Transform[] lids = Array.Empty<Transform>();

    public float closeEdgesDuration = 0.4f;
    public float closeLidsDuration = 0.3f;

    protected override void Awake() => view?.SetActive(false);

    /// <summary>
    /// Shows the box, folds the flaps while it rises to local y 0.7 over 0.5 s, then closes the lids with the
    /// box-fly sound. The box shows when the sequence starts, so the sequence can wait inside a longer one.
    /// </summary>
    public Sequence PlayAnimation()
    {
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() => view?.SetActive(true));
        sequence.Append(CloseEdges());
        sequence.Join(Transform.TweenLocalMoveY(0.7f, 0.5f));
        sequence.AppendCallback(() => AudioManager.Instance.PlaySoundFX(SoundFX.BoxFly, false));
        sequence.Append(CloseLids());
        sequence.AppendCallback(PutAwayPackedCups);
        sequence.SetLink(GameObject);
        return sequence;
    }

    /// <summary>
    /// Once the lids are shut nothing inside shows: the cups packed in the box stop being drawn (and casting their
    /// shadows) for the rest of its flight. A full board flies several boxes at once.
    /// </summary>
    private void PutAwayPackedCups()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<CupVisual>() is not null) child.GameObject.SetActive(false);
    }

    /// <summary>The four flaps turn up together over <see cref="closeEdgesDuration"/>.</summary>
    public Sequence CloseEdges()
    {
        var sequence = Tweens.Sequence();
        if (edges.Length < 4)
        {
            sequence.AppendInterval(closeEdgesDuration);
            return sequence;
        }
        sequence.Append(edges[0].TweenLocalRotate(new Vector3(-90f, 0f, 0f), closeEdgesDuration));
        sequence.Join(edges[2].TweenLocalRotate(new Vector3(90f, 0f, 0f), closeEdgesDuration));
        sequence.Join(edges[3].TweenLocalRotate(new Vector3(0f, 0f, -90f), closeEdgesDuration));
        sequence.Join(edges[1].TweenLocalRotate(new Vector3(0f, 0f, 90f), closeEdgesDuration));
        return sequence;
    }

    /// <summary>The two lids swing shut together over <see cref="closeLidsDuration"/>, turning through the angles as written.</summary>
    public Sequence CloseLids()
    {
        var sequence = Tweens.Sequence();
        if (lids.Length < 2)
        {
            sequence.AppendInterval(closeLidsDuration);
            return sequence;
        }
        sequence.Append(lids[0].TweenLocalRotate(new Vector3(-90f, 0f, 0f), closeLidsDuration, RotateMode.FastBeyond360));
        sequence.Join(lids[1].TweenLocalRotate(new Vector3(450f, 0f, 0f), closeLidsDuration, RotateMode.FastBeyond360));
        return sequence;
    }
}
