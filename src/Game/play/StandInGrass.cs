using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>
/// Stand-in for the grass until the blockers and grass are built: a flat green patch that shakes when hovered and,
/// when the tray standing on it is packed, scores its grass point at its position and goes.
/// </summary>
public class StandInGrass : Component, IGrass
{
    public ILevelController? gameManager;

    private static readonly Lazy<Mesh> PatchMesh = new(() => MeshBuilder.Disc(0.5f, 20));

    public static readonly Template Template = new("Grass", go =>
    {
        var patch = new GameObject("Patch", go.Transform);
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.Mesh = PatchMesh.Value;
        renderer.Color = Color.FromHex("#5FB55C");
        go.AddComponent<StandInGrass>();
    });

    public void Initialize(ILevelController gManager) => gameManager = gManager;

    public void Shake()
    {
        Tweens.Kill(Transform, complete: true);
        Transform.TweenShakePosition(0.2f, new Vector3(0.05f, 0f, 0.05f));
    }

    public void ScorePointThenDestroy()
    {
        gameManager?.ScorePoint((int)Scripts.GameObjective.Grass, Transform.Position);
        Destroy(GameObject);
    }
}
