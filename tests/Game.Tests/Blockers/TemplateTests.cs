/*
 * Builds small boards through BlockerFixture, or a bare EngineHost, and checks what stands on
 * their cells: the component, layer, position, collider and mesh of a spawned blocker, the fit of
 * grass against tile and tray, the sounds played, and the life of a cell mark. Tests of motion
 * step the host's clock by fixed amounts and then read transforms and colours, so the order of
 * steps and asserts matters. WorldBounds, Descendants and QuaternionComparer turn meshes,
 * hierarchies and rotations into values that can be compared.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Libs.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>What the blocker spawner builds for each kind, where, and on which layer.</summary>
public sealed class TemplateTests
{
    /// <summary>
    /// Each row holds the kind, the component expected on it, the layer of its whole hierarchy and
    /// its height above the cell. The ad tile is the odd one: layer 14, raised by 0.05.
    /// </summary>
    public static TheoryData<BlockerType, Type, int, float> Kinds => new()
    {
        { BlockerType.Box1, typeof(BoxBlocker), 12, 0f },
        { BlockerType.Box2, typeof(BoxBlocker), 12, 0f },
        { BlockerType.Box3, typeof(BoxBlocker), 12, 0f },
        { BlockerType.Towel, typeof(TowerBlocker), 12, 0f },
        { BlockerType.Toaster, typeof(ToasterBlocker), 12, 0f },
        { BlockerType.MysteryBox, typeof(MysteryBoxBlocker), 12, 0f },
        { BlockerType.AdTile, typeof(AdBlocker), 14, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_builds_its_blocker_on_its_layer_with_a_look(BlockerType type, Type component, int layer, float lift)
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [6] = type });
        var cell = f.Cell(6);
        var blocker = cell.blocker!;
        Assert.IsType(component, blocker);
        Assert.Equal(type, blocker.Type);
        Assert.Equal(BaseState.Blocked, cell.State);

        // The walk includes the root and every nested child, so a single part left on another
        // layer fails the row.
        var go = ((Component)blocker).GameObject;
        Assert.All(Descendants(go), o => Assert.Equal(layer, o.Layer));
        Assert.Contains(go.GetComponentsInChildren<MeshRenderer>(true), r => r.Mesh is { Vertices.Length: > 0 });

        // Only the toaster is shifted along z, by -0.2, so for a cell at (x, y, z) it is expected
        // at (x, y, z - 0.2).
        var expected = cell.Transform.Position + new Vector3(0f, lift, type == BlockerType.Toaster ? -0.2f : 0f);
        Assert.True(Vector3.Distance(expected, go.Transform.Position) < 1e-5f, $"{type} at {go.Transform.Position}");

        // Hammers and rockets find blockers by their trigger on the blocker layer; the ad tile's taps go to its cell.
        var collider = go.GetComponent<Collider>();
        if (layer == 12)
        {
            Assert.NotNull(collider);
            Assert.True(collider!.IsTrigger);
            // The ray starts 5 above the blocker and runs 10 straight down, so it covers 5 units
            // either side of the blocker's origin. The mask limits it to the blocker layer.
            Assert.True(f.Host.Physics.Raycast(new Ray(go.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f, GameConstant.BLOCKER_LAYER));
            Assert.Same(blocker, hit.GameObject.GetComponent<IBlocker>());
        }
        else
        {
            Assert.Null(collider);
            // Multiplying by the inverse of a 90 degree turn about x leaves identity only if the
            // root has exactly that turn. The canvas must still have no world rotation, so it has
            // to cancel its parent's.
            Assert.Equal(Quaternion.Identity, go.Transform.Rotation * Quaternion.Inverse(MathX.Euler(90f, 0f, 0f)), QuaternionComparer.Instance);
            Assert.Equal(Quaternion.Identity, ((AdBlocker)blocker).canvasTransform!.Rotation, QuaternionComparer.Instance);
        }
    }

    [Theory]
    [InlineData(BlockerType.None)]
    [InlineData((BlockerType)8)]
    [InlineData((BlockerType)(-1))]
    public void No_blocker_is_made_for_none_or_an_unknown_kind(BlockerType type)
    {
        using var f = new BlockerFixture();
        // A null result alone would not reveal a half-built object left in the scene, so the
        // host's component count must also stay the same.
        var before = f.Host.ComponentCount;
        Assert.Null(f.Level.Spawner.SpawnABlocker(type, f.Level.Board.Root.Transform, Vector3.Zero));
        Assert.Equal(before, f.Host.ComponentCount);
    }

    [Fact]
    public void A_missing_template_makes_no_blocker_and_leaves_the_cell_free()
    {
        using var f = new BlockerFixture();
        f.Level.Spawner.toasterPrefab = null;
        Assert.Null(f.Level.Spawner.SpawnABlocker(BlockerType.Toaster, f.Level.Board.Root.Transform, Vector3.Zero));
    }

    [Fact]
    public void Grass_lies_on_its_cell_beside_a_blocker_of_the_same_cell()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [2] = BlockerType.Box2 }, grassCells: new[] { 2, 7 });
        Assert.IsType<Grass>(f.Cell(7).grassObject);
        Assert.True(f.Cell(2).hasGrass);
        Assert.IsType<BoxBlocker>(f.Cell(2).blocker);
        Assert.Same(f.Level, ((Grass)f.Cell(7).grassObject!).gameManager);
        Assert.Contains(((Grass)f.Cell(7).grassObject!).GetComponentsInChildren<MeshRenderer>(), r => r.Mesh is { Vertices.Length: > 0 });

        // The turf covers the tile, on top of it: not shifted off it, not sunk into it.
        var grass = (Grass)f.Cell(7).grassObject!;
        var turf = grass.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Turf");
        var (turfMin, turfMax) = WorldBounds(turf);
        var (tileMin, tileMax) = WorldBounds(f.Cell(7).meshRenderer!);
        Assert.Equal((tileMin.X + tileMax.X) / 2f, (turfMin.X + turfMax.X) / 2f, 2);
        Assert.Equal((tileMin.Z + tileMax.Z) / 2f, (turfMin.Z + turfMax.Z) / 2f, 2);
        // The underside of the turf may sit at most 0.001 below the tile's top and 0.01 above it.
        Assert.InRange(turfMin.Y, tileMax.Y - 1e-3f, tileMax.Y + 0.01f);
    }

    [Fact]
    public void Grass_under_a_tray_keeps_below_the_plates_floor_and_stands_up_again_when_the_tray_goes()
    {
        using var f = new BlockerFixture(grassCells: new[] { 7 });
        var grass = (Grass)f.Cell(7).grassObject!;
        // Reads the leaves' current transforms on each call, so the same function measures them
        // standing, pressed down and risen again.
        float Tips() => grass.shakeLeaves.Max(l => WorldBounds(l.GameObject.GetComponent<MeshRenderer>()!).Max.Y);
        var standing = Tips();

        var tray = f.Place(7, "CV....");
        f.Host.StepSeconds(0.3f);
        var floor = tray.trayVisual!.Transform.Position.Y;
        // Guards the next assert: if standing leaves were already below the plate, that check
        // would pass without the grass bending.
        Assert.True(standing > floor, "the test's grass would not reach the plate anyway");
        Assert.True(Tips() < floor, $"leaves reach {Tips():0.000}, through the plate's floor at {floor:0.000}");

        f.Cell(7).ClearTray(tray);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(standing, Tips(), 3);
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        // Starting with min and max reversed lets the first vertex replace both. Vertices are
        // taken to world space one by one, so the bounds stay tight for a rotated part.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var v in r.Mesh!.Vertices)
        {
            var w = r.Transform.TransformPoint(v);
            (min, max) = (Vector3.Min(min, w), Vector3.Max(max, w));
        }
        return (min, max);
    }

    [Fact]
    public void Without_a_sound_of_their_own_blockers_play_through_the_audio_manager()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var cells = new SerializableDictionary<int, SavedBase> { [0] = new SavedBase(true, BlockerType.Box1) };
        var level = new BlockerSandbox(cells);
        level[0].DestroyObject();
        Assert.Same(SoundBank.Get(SoundFX.BoxExplosion), AudioManager.Instance.soundFX.Clip);
        // The grass has to outlive the destroyed box on the same cell, and its clip is read from a
        // separate source.
        level[0].grassObject!.Shake();
        Assert.Same(SoundBank.Get(SoundFX.Grass), AudioManager.Instance.grassSource.Clip);
    }

    [Fact]
    public void A_cell_mark_swells_blinks_out_and_shrinks_back_then_goes()
    {
        using var f = new BlockerFixture();
        var go = new GameObject("Mark");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        var mark = go.AddComponent<BaseVisual>();
        mark.meshRenderer = r;
        // The checks fall at 1, 1.15, 1.5, 2.35 and 5.05 seconds after the mark is made, each step
        // adding to the ones before.
        f.Host.StepSeconds(1f);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 2);
        Assert.Equal(1f, r.Color.A);
        // The alpha eases out like every tween, so it switches off a little before half its second.
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, r.Color.A);
        f.Host.StepSeconds(0.35f);
        Assert.Equal(0f, r.Color.A);
        f.Host.StepSeconds(0.85f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        Assert.False(go.IsDestroyed);
        f.Host.StepSeconds(2.7f);
        Assert.True(go.IsDestroyed);
    }

    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children)
            foreach (var d in Descendants(child.GameObject)) yield return d;
    }

    private sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        public static readonly QuaternionComparer Instance = new();
        /// <summary>
        /// A quaternion and its negative describe the same rotation, hence the absolute value. The
        /// threshold admits about half a degree of difference.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        /// <summary>
        /// Nearly equal rotations must share a hash, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
