/*
 * Wins stages and levels by packing real trays, then finds the confetti emitters by the name of
 * their parent object and checks how many pieces live and where they appear on screen. PackOne
 * causes the win, Emitters picks the cannons or the shower, and OnScreen projects their paper
 * through the camera so that it can be compared with the board's area. Timing matters throughout:
 * the emitters are looked up as soon as the state changes and have to be read before their paper
 * dies.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The confetti of a won stage and of a won level, thrown over the table from the camera's view.</summary>
public sealed class CelebrationTests
{
    /// <summary>
    /// Each stage needs a single tray of its own colour, so one call of PackOne wins the stage and
    /// a second one, in Pink, wins the level.
    /// </summary>
    private static readonly string TwoStages = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Pink }, new[] { (GameObjective.Pink, 1) }));

    /// <summary>
    /// Five cups on one cell and the sixth dropped beside them complete a tray. Nothing is stepped
    /// after the drop, so the caller has to wait for the result. A second call in the same level
    /// passes another place, since the first has been used.
    /// </summary>
    private static void PackOne(LevelFixture f, char colour, int full, int beside, int place = 0)
    {
        f.PlaceTray(full, new string(colour, 5) + ".");
        f.Deal(place, GrabType.Single, colour + ".....");
        f.Drag(place, beside);
    }

    private static List<ParticleEmitter> Emitters(string root) =>
        GameObject.FindObjectsOfType<ParticleEmitter>().Where(e => e.Transform.Parent?.GameObject.Name == root).ToList();

    /// <summary>Where the live paper of <paramref name="emitters"/> is on screen.</summary>
    private static List<Vector2> OnScreen(LevelFixture f, IEnumerable<ParticleEmitter> emitters)
    {
        var points = new List<Vector2>();
        foreach (var e in emitters)
            foreach (var p in e.Particles.ToArray())
                points.Add(f.ScreenOf(p.Position));
        return points;
    }

    /// <summary>
    /// A tall and a wide window, because the camera's view, and with it the corners, differs
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_won_stage_fires_two_volleys_from_the_lower_corners_up_over_the_board_and_they_go_in_5_s(int width, int height)
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = TwoStages }, window: new HeadlessWindow(width, height));
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.currentStage == 1, what: "the stage change");

        var cannons = Emitters("Stage Confetti");
        Assert.Equal(2, cannons.Count);
        var area = f.Screen.BoardArea;
        var left = f.ScreenOf(cannons.Single(c => c.GameObject.Name == "Left Cannon").Transform.Position);
        var right = f.ScreenOf(cannons.Single(c => c.GameObject.Name == "Right Cannon").Transform.Position);
        Assert.InRange(left.X, area.X, area.X + area.Width * 0.2f);
        Assert.InRange(right.X, area.XMax - area.Width * 0.2f, area.XMax);
        // Screen Y grows upwards here, so the lowest 40 % of the area starts at area.Y.
        Assert.All(new[] { left, right }, p => Assert.InRange(p.Y, area.Y, area.Y + area.Height * 0.4f));
        Assert.All(cannons, c => Assert.Equal(Celebration.VOLLEY, c.AliveCount));

        // A second on, the paper is up over the board: most of it in the middle half of the table's part of the screen.
        f.StepSeconds(1f);
        var paper = OnScreen(f, cannons);
        // Counts the paper that is at least 15 % of the width away from both sides and above the
        // lowest 30 % of the height.
        var over = paper.Count(p => p.X > area.X + area.Width * 0.15f && p.X < area.XMax - area.Width * 0.15f
            && p.Y > area.Y + area.Height * 0.3f && p.Y < area.YMax);
        Assert.True(over > paper.Count / 2, $"only {over} of {paper.Count} pieces over the board");
        Assert.Empty(Emitters("Level Confetti"));

        // Together with the second above this makes 5.1 s, just past the 5 s that the paper may
        // last.
        f.StepSeconds(4.1f);
        Assert.Empty(Emitters("Stage Confetti"));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_won_level_adds_a_second_volley_and_a_shower_over_the_board()
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = TwoStages });
        PackOne(f, 'C', 9, 10);
        // Lets the first win and its stage change pass before the next tray is placed.
        f.StepSeconds(4f);
        PackOne(f, 'P', 14, 15, place: 1);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");

        var parts = Emitters("Level Confetti");
        var cannons = parts.Where(e => e.GameObject.Name.EndsWith("Cannon", StringComparison.Ordinal)).ToList();
        var shower = parts.Single(e => e.GameObject.Name == "Shower");
        Assert.Equal(2, cannons.Count);
        // The shower exists from the moment of the win but has thrown nothing yet.
        Assert.Equal(0, shower.AliveCount);

        f.StepSeconds(Celebration.SECOND_VOLLEY_DELAY + Celebration.SHOWER_DURATION + 0.05f);
        // More live pieces than one volley holds means that the second has joined the first.
        Assert.All(cannons, c => Assert.True(c.AliveCount > Celebration.VOLLEY, $"{c.GameObject.Name}: {c.AliveCount}"));
        // Emission has just ended, so up to a fifth of the shower may be gone already, but there
        // can never be more than its full number.
        Assert.InRange(shower.AliveCount, Celebration.SHOWER * 0.8f, Celebration.SHOWER);
        Assert.False(shower.IsEmitting);
        // The shower falls over the board, seen below the level screen's bar.
        var area = f.Screen.BoardArea;
        Assert.All(OnScreen(f, new[] { shower }), p => Assert.InRange(p.X, area.X - 60f, area.XMax + 60f));
        Assert.True(f.Screen.IsWinShown || f.Manager.State == GameState.WinGame);
        Assert.Equal(0, f.Host.FailureCount);
    }
}
