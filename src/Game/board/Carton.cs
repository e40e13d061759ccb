using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>The box a one-colour tray packs into: four side flaps fold up, then two lids close.</summary>
public class Carton : Component
{
    public GameObject? view;

    /// <summary>The four side flaps.</summary>
    public Transform[] edges = Array.Empty<Transform>();

    /// <summary>The two lids.</summary>
    public Transform[] lids = Array.Empty<Transform>();

    public float closeEdgesDuration = 0.4f;
    public float closeLidsDuration = 0.3f;

    protected override void Awake() => view?.SetActive(false);

    /// <summary>Shows the box, folds the flaps while it rises to local y 0.7, then closes the lids.</summary>
    public async Task PlayAnimation()
    {
        view?.SetActive(true);
        await Task.WhenAll(CloseEdges(), BoardPresentation.Motion.LocalMoveY(Transform, 0.7f, 0.5f).Completion);
        BoardPresentation.Sound.PlayBoxFly();
        await CloseLids();
    }

    public Task CloseEdges()
    {
        if (edges.Length < 4) return Task.CompletedTask;
        var m = BoardPresentation.Motion;
        return Task.WhenAll(
            m.LocalRotate(edges[0], new Vector3(-90f, 0f, 0f), closeEdgesDuration).Completion,
            m.LocalRotate(edges[2], new Vector3(90f, 0f, 0f), closeEdgesDuration).Completion,
            m.LocalRotate(edges[3], new Vector3(0f, 0f, -90f), closeEdgesDuration).Completion,
            m.LocalRotate(edges[1], new Vector3(0f, 0f, 90f), closeEdgesDuration).Completion);
    }

    public Task CloseLids()
    {
        if (lids.Length < 2) return Task.CompletedTask;
        var m = BoardPresentation.Motion;
        return Task.WhenAll(
            m.LocalRotate(lids[0], new Vector3(-90f, 0f, 0f), closeLidsDuration, BoardRotateMode.FastBeyond360).Completion,
            m.LocalRotate(lids[1], new Vector3(450f, 0f, 0f), closeLidsDuration, BoardRotateMode.FastBeyond360).Completion);
    }
}
