using System.Globalization;

namespace CartonCafe.Window.Tests;

/// <summary>
/// Levels played to their ends with the mouse in the real window (the same steps as tools/level-end.sh): level 1 to
/// its win, and the stuck board of the developer scene "StuckBoard" (level 13) to out of space, the give-up dialog's
/// three phases and the revive. The game's log says when each step has come.
/// </summary>
public sealed class LevelEndMouseTests
{
    // The places below are those of a level without the ad banner, which would raise the bar and the board; and an
    // interstitial would stand over the dialogs.
    private static readonly Dictionary<string, string> NoAds = new() { ["CARTON_CAFE_ADS"] = "off" };

    // Places in the 540 × 960 window: the board's cells, the bottom row first; the offer row's places; the buttons.
    private static readonly (int X, int Y)[] Cells =
    {
        (80, 689), (207, 689), (333, 689), (460, 689), (82, 616), (207, 616), (333, 616), (459, 616),
        (83, 543), (208, 543), (332, 543), (457, 543), (84, 471), (208, 471), (332, 471), (456, 471),
        (86, 401), (209, 401), (332, 401), (455, 401), (87, 331), (209, 331), (331, 331), (453, 331),
    };

    private static readonly int[] Places = { 73, 270, 467 };
    private const int PlaceY = 780;
    private static readonly (int X, int Y) GiveUp = (270, 550), Close = (486, 244), ReviveAd = (368, 674), Collect = (270, 760), Next = (173, 694);

    private sealed class Mouse(string window, string log)
    {
        public string Log => File.Exists(log) ? ReadShared(log) : "";

        public int Count(string line) => Log.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

        public bool Saw(string line) => Count(line) > 0;

        public void Tap((int X, int Y) at) =>
            Xdotool.Run("mousemove", "--window", window, N(at.X), N(at.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.08", "mouseup", "1");

        public void Drag(int x0, int y0, int x1, int y1)
        {
            var s = new List<string> { "mousemove", "--window", window, N(x0), N(y0), "sleep", "0.25", "mousedown", "1" };
            for (var k = 1; k <= 8; k++) s.AddRange(new[] { "sleep", "0.04", "mousemove", "--window", window, N(x0 + (x1 - x0) * k / 8), N(y0 + (y1 - y0) * k / 8) });
            s.AddRange(new[] { "sleep", "0.4", "mouseup", "1" });
            Xdotool.Run(s.ToArray());
        }

        public static void Sleep(double seconds) => Xdotool.Run("sleep", seconds.ToString(CultureInfo.InvariantCulture));

        /// <summary>Waits (at most <paramref name="seconds"/>) until the log holds more than <paramref name="before"/> lines with <paramref name="line"/>.</summary>
        public bool WaitFor(string line, double seconds = 10, int before = 0)
        {
            for (var t = 0.0; t < seconds; t += 0.25)
            {
                if (Count(line) > before) return true;
                Sleep(0.25);
            }
            return Count(line) > before;
        }

        /// <summary>Drops the offered pieces in turn on the cells in order, round after round, until the log has one more <paramref name="line"/>.</summary>
        public bool DropUntil(string line, int rounds = 4)
        {
            var before = Count(line);
            var place = 0;
            for (var round = 0; round < rounds; round++)
                foreach (var (x, y) in Cells)
                {
                    if (Count(line) > before) return true;
                    Drag(Places[place], PlaceY, x, y);
                    Sleep(0.7);
                    place = (place + 1) % Places.Length;
                }
            return Count(line) > before;
        }

        private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

        private static string ReadShared(string path)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Opens the game once, headless, so that the level plays its opening rather than the first launch's tutorial.</summary>
    private static void OpenedBefore(TempFolder temp) =>
        Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--frames", "2", "--data-dir", temp.File("data") }, withoutDisplay: true).ExitCode);

    private static Mouse Open(TempFolder temp)
    {
        var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
        Xdotool.Focus(id);
        Mouse.Sleep(4.5); // the start-up, then the level's opening: the objectives presented, the HUD sliding in
        return new Mouse(id, temp.File("data/logs/game.log"));
    }

    [MouseFact]
    public void Level_1_is_played_with_the_mouse_to_its_win_its_counted_reward_and_the_next_level()
    {
        using var temp = new TempFolder();
        OpenedBefore(temp);
        var steps = new List<string>();
        var run = GameProcess.Run(new[] { "--level", "1", "--seed", "1", "--data-dir", temp.File("data") }, endWhenDone: true, environment: NoAds, whileRunning: () =>
        {
            var m = Open(temp);
            if (!m.DropUntil("The level's end sequence starts")) { steps.Add("no win"); return; }
            steps.Add("won");
            Mouse.Sleep(3.2);
            if (!m.Saw("Level screen: the win")) m.Tap(Collect);
            if (!m.WaitFor("Level complete: the reward counted to")) { steps.Add("no count"); return; }
            steps.Add("counted");
            Mouse.Sleep(1.5);
            m.Tap(Next);
            if (m.WaitFor("Level 1 won:")) steps.Add("next");
        });

        Assert.True(run.ExitCode == GameProcess.Ended, run.ToString());
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.Equal(new[] { "won", "counted", "next" }, steps);
        // Every tray left on the board is a coin: the reward is those coins plus 35, counted and paid.
        var counted = int.Parse(run.Output.Split('\n').First(l => l.Contains("the reward counted to", StringComparison.Ordinal)).Split(' ')[^1].Trim(),
            CultureInfo.InvariantCulture);
        var collected = int.Parse(run.Output.Split('\n').First(l => l.Contains("coins collected from the board", StringComparison.Ordinal) && l.Contains("Level screen", StringComparison.Ordinal))
            .Split(',')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.Equal(collected + 35, counted);
        Assert.Contains($"Level 1 won: {counted} coins paid, level 2 is next", run.Output);
    }

    [MouseFact]
    public void A_stuck_board_is_played_with_the_mouse_through_the_arrows_the_give_up_phases_and_a_revive()
    {
        using var temp = new TempFolder();
        OpenedBefore(temp);
        var steps = new List<string>();
        var run = GameProcess.Run(new[] { "--scene", "StuckBoard", "--seed", "1", "--data-dir", temp.File("data") }, endWhenDone: true, environment: NoAds, whileRunning: () =>
        {
            var m = Open(temp);
            // A single piece fits the free cell (a stacked one does not): the offered pieces are tried in turn.
            foreach (var place in Places)
            {
                if (m.Saw("RedFlag show lose")) break;
                m.Drag(place, PlaceY, Cells[0].X, Cells[0].Y);
                Mouse.Sleep(1.5);
            }
            if (!m.WaitFor("Out of space: 4 booster arrows")) { steps.Add("not stuck"); return; }
            steps.Add("out of space");
            m.Tap(GiveUp);
            if (!m.WaitFor("Give up: the dialog opens")) return;
            Mouse.Sleep(1.5);
            m.Tap(Close);
            if (!m.WaitFor("Give up: closing will cost a life")) return;
            steps.Add("warning");
            Mouse.Sleep(0.8);
            m.Tap(ReviveAd);
            if (!m.WaitFor("Give up: revived")) return;
            steps.Add("revived");
            Mouse.Sleep(2);
            if (!m.DropUntil("RedFlag show lose")) { steps.Add("not stuck again"); return; }
            Mouse.Sleep(1);
            m.Tap(GiveUp);
            if (!m.WaitFor("Give up: the dialog opens", before: 1)) return;
            Mouse.Sleep(1.5);
            m.Tap(Close);
            Mouse.Sleep(1);
            m.Tap(Close);
            if (!m.WaitFor("Give up: a life is spent")) return;
            steps.Add("life spent");
            Mouse.Sleep(1.8);
            m.Tap(Close);
            if (m.WaitFor("RedFlag load scene Lobby")) steps.Add("left");
        });

        Assert.True(run.ExitCode == GameProcess.Ended, run.ToString());
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.Equal(new[] { "out of space", "warning", "revived", "life spent", "left" }, steps);
        Assert.Contains("A life was spent: 4 left", run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("A life was spent", StringComparison.Ordinal));
    }
}
