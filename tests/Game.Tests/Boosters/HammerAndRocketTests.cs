using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Blockers;
using Libs.Scripts;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Boosters;

/// <summary>
/// The hammer and the rocket on a board of real blockers, trays and grass, made at their targets the way the
/// booster bar and the input handler make them and stepped in frames of 1/60 s.
/// </summary>
public sealed class HammerAndRocketTests
{
    private const float Frame = 1f / 60f;

    private sealed class Fixture : IDisposable
    {
        public Fixture(IReadOnlyDictionary<int, BlockerType>? blockers = null, IEnumerable<int>? grass = null)
        {
            Board = new BlockerFixture(blockers, grass);
            Looks = new BoosterTemplates(Sound);
        }

        public BlockerFixture Board { get; }
        public BoosterTemplates Looks { get; }
        public RecordingBoosterSound Sound { get; } = new();
        public EngineHost Host => Board.Host;
        public List<string> Events => Board.Level.Events;

        public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Frame);

        /// <summary>A hammer standing at its target and striking it with <paramref name="strike"/>.</summary>
        public Hammer Smash(Vector3 target, Action strike)
        {
            var hammer = Looks.Hammer.Instantiate<Hammer>(target + new Hammer().offsetVector, Hammer.SpawnRotation);
            hammer.Smash(strike);
            return hammer;
        }

        public Rocket Fire(int column) =>
            Looks.Rocket.Instantiate<Rocket>(new Vector3(1.4f * column - 2.1f, 3.2f, -6f), Quaternion.Identity);

        public int Bursts(string name) => GameObject.FindObjectsOfType<SelfDestructiveEntity>().Count(e => e.Name == name && !e.IsDestroying);

        public void Dispose() => Board.Dispose();
    }

    internal sealed class RecordingBoosterSound : IBoosterSound
    {
        public List<string> Played { get; } = new();
        public void PlayBoosterSoundFX(BoosterFX fx) => Played.Add(fx.ToString());
    }

    // ---- hammer ----

    [Fact]
    public void The_hammer_strikes_a_quarter_second_in_and_is_gone_after_its_sequence()
    {
        using var f = new Fixture();
        var tray = f.Board.Place(5, "CV....");
        var strikes = 0;
        var hammer = f.Smash(tray.Transform.Position, () => strikes++);
        Assert.Equal(new[] { "Hammer" }, f.Sound.Played);
        Assert.Equal(0.25f, hammer.StrikeTime, 4);
        Assert.Equal(1.1f, hammer.TotalTime, 4);

        // 14 frames are 0.233 s, 16 are 0.267 s.
        f.Host.StepFrames(14, Frame);
        Assert.Equal(0, strikes);
        f.Host.StepFrames(2, Frame);
        Assert.Equal(1, strikes);
        // The stars burst where the head lands: on the target.
        var burst = Assert.Single(GameObject.FindObjectsOfType<SelfDestructiveEntity>(), e => e.Name == "Hammer Burst");
        Assert.True(Vector3.Distance(tray.Transform.Position, burst.Transform.Position) < 1e-4f);

        // Stood up again and shrinking, then gone.
        f.StepSeconds(1.05f - 16 * Frame);
        Assert.False(hammer.IsDestroyed);
        Assert.True(hammer.Transform.LocalScale.X is > 0f and < 1f);
        f.StepSeconds(0.1f);
        Assert.True(hammer.IsDestroyed);
        Assert.Equal(1, strikes);
        f.Board.AssertNoFailures();
    }

    [Fact]
    public void The_hammer_swings_back_then_down_onto_its_target_and_stands_up_again()
    {
        using var f = new Fixture();
        var target = f.Board.Cell(9).Transform.Position;
        var hammer = f.Smash(target, () => { });
        var head = hammer.Transform.Find("Head")!;
        float Reach() => Vector2.Distance(new Vector2(head.Position.X, head.Position.Z), new Vector2(target.X, target.Z));
        var standing = Reach();

        f.StepSeconds(0.1f);
        Assert.True(Reach() > standing, "the wind-up tips the head away from the target");
        f.StepSeconds(0.15f);
        // At the strike the head is over the target, come down low.
        Assert.True(Reach() < 0.25f, $"head {Reach()} from the target at the strike");
        Assert.True(head.Position.Y - target.Y < 1f);
        f.StepSeconds(0.45f);
        Assert.Equal(standing, Reach(), 2);
    }

    public static TheoryData<string, BlockerType, bool, string> HammerTargets => new()
    {
        // target on cell 5, grass under it, the state the cell is left in ("" when free), the events of the strike
        { "tray", BlockerType.None, false, "" },
        { "tray on grass", BlockerType.None, true, "" },
        { "box", BlockerType.Box3, false, "" },
        { "towel", BlockerType.Towel, false, "" },
        { "mystery box", BlockerType.MysteryBox, false, "" },
        { "toaster", BlockerType.Toaster, false, "score 6 @5" },
    };

    [Theory]
    [MemberData(nameof(HammerTargets))]
    public void A_hammer_strike_removes_its_target_and_scores_only_for_a_toaster(string what, BlockerType blocker, bool grass, string events)
    {
        using var f = new Fixture(blocker == BlockerType.None ? null : new Dictionary<int, BlockerType> { [5] = blocker },
            grass ? new[] { 5 } : null);
        var cell = f.Board.Cell(5);
        Tray? tray = blocker == BlockerType.None ? f.Board.Place(5, "CCCVV.") : null;
        var target = (Component?)tray ?? (Component)cell.blocker!;
        f.Smash(target.Transform.Position, () =>
        {
            if (tray is not null) tray.DestroyWithEffect();
            else cell.blocker!.Destroy();
        });
        f.StepSeconds(1.2f);

        Assert.Equal(events, string.Join(", ", f.Events));
        Assert.Equal(0, f.Board.Level.ExtraPieces);
        if (blocker == BlockerType.Toaster)
        {
            // The toaster bakes and stays; its cell stays blocked.
            Assert.Equal(BaseState.Blocked, cell.State);
            Assert.IsType<ToasterBlocker>(cell.blocker);
            Assert.False(((Component)cell.blocker!).IsDestroyed);
        }
        else
        {
            Assert.Equal(BaseState.Available, cell.State);
            Assert.Null(cell.tray);
            Assert.True(target.IsDestroyed, what + " is still there");
        }
        if (tray is not null)
        {
            // Its cups count for nothing, the burst shows, and the grass under it stays.
            Assert.Equal(0, f.Board.Level.Board.CupsCollected);
            Assert.Equal(1, f.Bursts("Tray Burst"));
            Assert.Equal(grass, cell.hasGrass);
        }
        f.Board.AssertNoFailures();
    }

    // ---- rocket ----

    [Fact]
    public void The_rocket_spins_smokes_from_0_8_s_and_is_gone_after_one_second_and_its_flight()
    {
        using var f = new Fixture();
        var rocket = f.Fire(2);
        var fins = rocket.rotateTransform!;
        var smoke = rocket.smoke!;
        Assert.Equal(3f, rocket.moveDuration);
        Assert.Equal(4f, rocket.TotalTime);

        // A quarter of a turn every 0.05 s, the negative way about the rocket's z axis, round after round.
        f.Host.StepFrames(3, Frame);
        AssertTurned(fins, -90f);
        f.Host.StepFrames(3, Frame);
        Assert.Equal(0f, smoke.EmissionRate);
        Assert.Empty(f.Sound.Played);
        f.StepSeconds(0.68f);
        Assert.Equal(0, smoke.AliveCount);
        // 47 frames in, twelve frames to a turn.
        AssertTurned(fins, -360f * 47f / 12f);
        Assert.Empty(f.Sound.Played);
        f.StepSeconds(0.04f);
        Assert.Equal(50f, smoke.EmissionRate);
        Assert.Equal(new[] { "Rocket" }, f.Sound.Played);

        // Backed up to z = −7 after 1 s, then off toward z = 5 along its column.
        f.StepSeconds(1f - 0.82f);
        Assert.Equal(-7f, rocket.Transform.Position.Z, 2);
        Assert.Equal(0.7f, rocket.Transform.Position.X, 4);
        f.StepSeconds(2.95f);
        Assert.False(rocket.IsDestroyed);
        Assert.True(smoke.AliveCount > 0);
        f.StepSeconds(0.1f);
        Assert.True(rocket.IsDestroyed);
        f.Board.AssertNoFailures();
    }

    /// <summary>The fin ring stands turned <paramref name="degrees"/> about z (a whole number of turns aside).</summary>
    private static void AssertTurned(Transform fins, float degrees)
    {
        var expected = MathX.Euler(0f, 0f, degrees);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, fins.LocalRotation)) > 0.9999f,
            $"fins at {MathX.ToEuler(fins.LocalRotation)}, expected {degrees % 360f} degrees about z");
    }

    public static TheoryData<string, BlockerType, bool, BaseState, string> RocketTargets => new()
    {
        // what stands on cell 9 (column 1), grass there, the cell's state after the flight, the events
        { "tray on grass", BlockerType.None, true, BaseState.Available, "score 7 @9" },
        { "tray", BlockerType.None, false, BaseState.Available, "" },
        { "grass alone", BlockerType.None, true, BaseState.Available, "score 7 @9" },
        { "box", BlockerType.Box3, false, BaseState.Available, "" },
        { "box on grass", BlockerType.Box2, true, BaseState.Available, "score 7 @9" },
        { "towel", BlockerType.Towel, false, BaseState.Available, "" },
        { "mystery box", BlockerType.MysteryBox, false, BaseState.Available, "" },
        { "toaster", BlockerType.Toaster, false, BaseState.Blocked, "score 6 @9" },
        { "ad tile", BlockerType.AdTile, false, BaseState.Blocked, "" },
        { "ad tile on grass", BlockerType.AdTile, true, BaseState.Blocked, "" },
    };

    [Theory]
    [MemberData(nameof(RocketTargets))]
    public void The_rocket_clears_what_stands_in_its_column_but_a_toaster_and_an_ad_tile(string what, BlockerType blocker, bool grass,
        BaseState after, string events)
    {
        using var f = new Fixture(blocker == BlockerType.None ? null : new Dictionary<int, BlockerType> { [9] = blocker },
            grass ? new[] { 9 } : null);
        var cell = f.Board.Cell(9);
        var before = cell.blocker;
        Tray? tray = blocker == BlockerType.None && what.StartsWith("tray", StringComparison.Ordinal) ? f.Board.Place(9, "CCCVV.") : null;
        // The neighbours on both sides are left alone.
        var left = f.Board.Place(8, "P.....");
        var right = f.Board.Place(10, "O.....");

        var rocket = f.Fire(1);
        f.StepSeconds(rocket.TotalTime + 0.1f);

        Assert.True(rocket.IsDestroyed);
        Assert.Equal(after, cell.State);
        Assert.Equal(events, string.Join(", ", f.Events));
        Assert.Equal(0, f.Board.Level.ExtraPieces);
        if (tray is not null)
        {
            Assert.True(tray.IsDestroyed);
            Assert.Equal(0, f.Board.Level.Board.CupsCollected);
        }
        Assert.Null(cell.tray);
        Assert.Equal(after == BaseState.Blocked && grass, cell.hasGrass);
        switch (blocker)
        {
            case BlockerType.Toaster:
                Assert.Same(before, cell.blocker);
                break;
            case BlockerType.AdTile:
                // Only its ad opens an ad tile: the tile stays with its badge, its cell keeps the ad layer.
                Assert.Same(before, cell.blocker);
                Assert.True(cell.IsAdBlockerBase);
                Assert.False(((Component)before!).IsDestroyed);
                Assert.Equal(GameConstant.AD_NUMBER_LAYER, cell.GameObject.Layer);
                break;
            default:
                Assert.Null(cell.blocker);
                if (before is Component c) Assert.True(c.IsDestroyed, what + " is still there");
                break;
        }
        Assert.Same(left, f.Board.Cell(8).tray);
        Assert.Same(right, f.Board.Cell(10).tray);
        Assert.False(left.IsDestroyed || right.IsDestroyed);
        f.Board.AssertNoFailures();
    }

    [Fact]
    public void The_rocket_sweeps_its_column_front_to_back_and_never_hits_an_offered_piece()
    {
        using var f = new Fixture();
        var trays = Enumerable.Range(0, 6).Select(row => f.Board.Place(row * 4 + 3, "K.....")).ToArray();
        // A tray of an offered piece, under the rocket's path in front of the board.
        var offered = f.Board.Level.Board.Templates.Tray.Instantiate<Tray>(new Vector3(2.1f, 1.6f, -11f), Quaternion.Identity);
        var rocket = f.Fire(3);
        var gone = new List<int>();
        for (var frame = 0; frame < rocket.TotalTime / Frame + 6; frame++)
        {
            f.Host.StepFrames(1, Frame);
            for (var row = 5; row >= 0; row--)
                if (trays[row].IsDestroyed && !gone.Contains(row)) gone.Add(row);
            if (frame == 30) Assert.Empty(gone);
        }
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, gone);
        Assert.False(offered.IsDestroyed);
        f.Board.AssertNoFailures();
    }
}
