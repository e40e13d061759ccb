/*
 * Runs short soaks through SoakRunner, then tests the judges the soak depends on: SoakChecks for
 * game invariants, MemoryVerdict for memory growth and the command line's option checks. The soak
 * tests look at the returned result, including signs that play really took place. The invariant
 * tests use CheckedLevel, which brings up a level on a real store file, steps one frame per Check
 * and can damage the state between two checks. A clean Check must come before the damage, so that
 * the reported problem can be put down to it.
 */
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using CartonCafe.Soak;
using Libs.Scripts.Dialog;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Shell;
using Main.Scripts.Utils;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Game.Tests.Soak;

/// <summary>
/// The soak in short: seeded random play from a new install and from a returning player's lobby, every invariant
/// held after every frame; and the invariants themselves, each shown to catch the fault it is there for.
/// </summary>
public sealed class SoakTests
{
    public static TheoryData<int, int?, long> ShortRuns => new()
    {
        // A new install: the start-up, the first launch's level 1 and its tutorial, the levels after it.
        { 1, null, 3000 },
        // A returning player at level 16: the lobby with every feature open, its dialogs, a level from it.
        { 2, 16, 3000 },
    };

    [Theory]
    [MemberData(nameof(ShortRuns))]
    public void A_short_soak_holds_every_invariant_after_every_frame(int seed, int? level, long frames)
    {
        var result = SoakRunner.Run(new SoakOptions { Frames = frames, Seed = seed, StartLevel = level });

        // The failure message carries the seed and frame, which is what is needed to replay the
        // run.
        Assert.True(result.Passed, $"frame {result.ProblemFrame}, seed {seed}: {result.Problem}");
        Assert.Equal(frames, result.Frames);
        Assert.Equal(0, result.Failures);
        Assert.Contains(StartupScene.NAME, result.Scenes.Keys);
        // A new install goes into a level and a returning player into the lobby, so the scene that
        // must turn up depends on whether a level was given.
        Assert.Contains(level is null ? MainGameScene.NAME : LobbyScene.NAME, result.Scenes.Keys);
        Assert.True(result.Dialogs.Count > 0, "no dialog was opened");
        Assert.True(result.CupsDealt > 0, "no cup was dealt");
        Assert.True(result.Gestures.GetValueOrDefault("tap a button") > 0, string.Join(", ", result.Gestures));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = SoakRunner.Run(new SoakOptions { Frames = 1200, Seed = 5, StartLevel = 16 });
        var b = SoakRunner.Run(new SoakOptions { Frames = 1200, Seed = 5, StartLevel = 16 });

        // Passing is checked first, because two runs that stopped at the same problem would also
        // compare equal.
        Assert.True(a.Passed && b.Passed, a.Problem ?? b.Problem);
        Assert.Equal(a.Dialogs, b.Dialogs);
        Assert.Equal(a.Scenes, b.Scenes);
        Assert.Equal(a.Gestures, b.Gestures);
        Assert.Equal((a.CupsDealt, a.CupsGone, a.ClockAtEnd), (b.CupsDealt, b.CupsGone, b.ClockAtEnd));
    }

    /// <summary>
    /// The first text selects the case in CheckedLevel.Break and must match it exactly. The second
    /// is a piece of the message that SoakChecks should report.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "coins below zero", "coins are -5" },
        { "six lives", "lives are 6" },
        { "too many mission stars", "mission stars are" },
        { "a booster count below zero", "booster 2 counts -1" },
        { "a dialog counter below zero", "counts -1 open dialogs" },
        { "a dialog closed twice", "none counted open" },
        { "a cup emptied in its tray", "vanished from a tray that is still there" },
        { "a cup changing colour", "a cup changed from" },
        { "the store holding other coins", "the store holds Gold_Key = 777" },
        { "the store file gone", "the store" },
        { "a failure in an update", "failure(s) in game code" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_invariant_catches_its_fault(string fault, string reported)
    {
        using var game = new CheckedLevel();
        // This takes the baseline. Some faults, such as a cup changing colour, show only against
        // what an earlier check saw.
        Assert.Null(game.Check());

        game.Break(fault);

        var problem = game.Check();
        Assert.NotNull(problem);
        Assert.Contains(reported, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cup_sorted_into_a_tray_that_goes_in_the_same_frame_counts_as_gone_with_it()
    {
        using var game = new CheckedLevel();
        Assert.Null(game.Check());

        game.MoveACupIntoATrayThatGoes();

        Assert.Null(game.Check());
        // Silence alone is not enough: the cup must also have been counted as gone with its tray.
        Assert.True(game.CupsGone > 0);
    }

    public static TheoryData<string, long[], bool> Series => new()
    {
        // (name, one sample a minute from minute 1, flat?)
        { "level after the warm-up", Mb(60, 80, 90, 100, 100, 101, 100, 99, 100, 101, 100, 100, 100), true },
        { "noisy but level", Mb(90, 100, 103, 98, 102, 97, 103, 99, 101, 98, 102, 100, 101), true },
        { "steady growth", Mb(100, 100, 100, 100, 100, 102, 104, 106, 108, 110, 112, 114, 116), false },
        { "growth in the last half only", Mb(100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 104, 107, 104.5), false },
        { "a peak that comes back down", Mb(100, 100, 100, 100, 100, 100, 130, 100, 100, 100, 100, 100, 100), true },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_memory_verdict_tells_growth_from_noise(string name, long[] bytes, bool flat)
    {
        // Sample i is given minute i + 1, so index 4 is minute 5, where the warm-up ends. Start is
        // therefore bytes[4], and the peak is taken from there on.
        var samples = bytes.Select((b, i) => ((double)(i + 1), b)).ToList();

        var verdict = MemoryVerdict.Of(name, samples, warmUpMinutes: 5);

        Assert.True(verdict.Flat == flat, $"{name}: {verdict.Why}");
        Assert.Equal(bytes[4], verdict.Start);
        Assert.Equal(bytes[^1], verdict.End);
        Assert.Equal(bytes.Skip(4).Max(), verdict.Peak);
    }

    [Fact]
    public void A_memory_run_too_short_to_judge_is_not_called_flat()
    {
        // Both samples lie after the warm-up and are equal, yet two points must not be enough for
        // a flat verdict.
        var verdict = MemoryVerdict.Of("short", new List<(double, long)> { (6, 1), (7, 1) }, warmUpMinutes: 5);
        Assert.False(verdict.Flat);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--level", "0")]
    [InlineData("--memory --minutes", "15")]
    public void Bad_options_are_refused_before_anything_runs(string option, string value)
    {
        var error = new StringWriter();
        // Splitting on spaces lets one entry carry several arguments: "--memory --minutes" with
        // "15" becomes three.
        var args = option.Split(' ').Append(value).ToArray();

        var code = CartonCafe.Soak.Program.Run(args, new StringWriter(), error);

        Assert.Equal(CartonCafe.Soak.Program.UsageError, code);
        Assert.Contains("must be at least", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes doubles so that a series can hold fractions: 104.5 becomes 109,576,192 bytes.
    /// </summary>
    private static long[] Mb(params double[] mb) => mb.Select(m => (long)(m * 1024 * 1024)).ToArray();

    /// <summary>A level in play on a real store file, with the soak's checks over it.</summary>
    private sealed class CheckedLevel : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-soak-check-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// As a field initialiser this freezes the clock before the constructor opens the store and
        /// builds the host.
        /// </summary>
        private readonly IDisposable _clock = GameClock.Freeze(SoakRunner.StartUtc(1), SoakRunner.Zone);
        private readonly EngineHost _host;
        private readonly SoakChecks _checks;
        private long _frame;

        /// <summary>
        /// The preferences are filled before the host takes the store, so the level loads with
        /// them. The checks get the path of the same database file, to compare what is stored with
        /// what the game holds. The loop then steps up to 600 frames until some trays are open for
        /// play, since Break and the cup move need them.
        /// </summary>
        public CheckedLevel()
        {
            var store = PreferenceStores.Open(_dir, GameIdentity.STORE_APPLICATION_ID);
            store.SetInt(KeyGame.LEVEL_KEY, 2);
            store.SetInt(KeyGame.FIRST_TIME_KEY, 0);
            foreach (var key in GameConstant.keyBoosterUnlocks) store.SetInt(key, 1);
            _host = new EngineHost(new HostOptions { Seed = 3, Preferences = store });
            GameAssets.For(_host).cheatConfig.isEnableAds = false;
            SceneCatalog.RegisterAll(_host);
            _host.Scenes.LoadScene(MainGameScene.NAME);
            _checks = new SoakChecks(Path.Combine(_dir, SqlitePreferenceStore.FileName));
            for (var i = 0; i < 600 && !(Level?.gameManager.TrayOrderer?.OpenItems().Any() ?? false); i++) _host.Step(SoakRunner.FrameSeconds);
            Assert.NotNull(Level?.gameManager.TrayOrderer);
        }

        private LevelSceneObjects? Level => GameObject.FindObjectOfType<LevelSceneObjects>();

        /// <summary>
        /// A frame is always stepped before checking, so damage done by Break goes through one
        /// update first. The frame number counts checks and leaves out the frames of the warm-up.
        /// </summary>
        public string? Check()
        {
            _host.Step(SoakRunner.FrameSeconds);
            return _checks.Check(_host, ++_frame);
        }

        public void Break(string fault)
        {
            var user = GameAssets.For(_host).userData;
            // Picked for every fault, so even the cases that ignore it need an occupied cup in the
            // first open tray.
            var cup = Level!.gameManager.TrayOrderer!.OpenItems().First().Trays[0].tray.cups.First(c => c.IsOccupied);
            switch (fault)
            {
                case "coins below zero": user.gold.value = -5; break;
                case "six lives": user.HeartCount.value = 6; break;
                // Built from the checker's own limit, so it stays one too many if that limit
                // changes.
                case "too many mission stars": user.missionStars.value = SoakChecks.MaxMissionStars + 1; break;
                case "a booster count below zero": user.boosterCounters[2].value = -1; break;
                case "a dialog counter below zero": GameObject.FindObjectOfType<DialogManagerBase>()!.counter = -1; break;
                case "a dialog closed twice": GameObject.FindObjectOfType<DialogManagerBase>()!.RemoveCounter(); break;
                case "a cup emptied in its tray": cup.state = CupState.Empty; break;
                // Adds one and wraps at 6, so 5 becomes 0 and the colour is sure to differ.
                case "a cup changing colour": cup.typeId = (cup.typeId + 1) % 6; break;
                case "the store holding other coins": WriteBehindTheGame(KeyGame.GOLD_KEY, 777); break;
                case "the store file gone":
                    // The checker's own connection is closed before the files are moved, since an
                    // open handle can block the move on some systems.
                    _checks.CloseReader();
                    foreach (var f in Directory.GetFiles(_dir)) File.Move(f, f + ".moved");
                    break;
                // The component throws in the frame stepped by the next Check. The engine has to
                // record that failure for the checker to report it.
                case "a failure in an update": new GameObject("Faulty").AddComponent<Faulty>(); break;
                default: throw new ArgumentException(fault);
            }
        }

        public int CupsGone => _checks.CupsGone;

        /// <summary>
        /// What a sorting pass followed by a rocket does within one frame: a cup leaves one offered tray for a free
        /// slot of another, and that other tray is destroyed at once.
        /// </summary>
        public void MoveACupIntoATrayThatGoes()
        {
            var trays = Level!.gameManager.TrayOrderer!.OpenItems().SelectMany(p => p.Trays).Select(t => t.tray).ToList();
            var from = trays.First(t => t.cups.Any(c => c.IsOccupied));
            var to = trays.First(t => !ReferenceEquals(t, from) && t.cups.Any(c => c.IsEmpty));
            var slot = Array.FindIndex(from.cups, c => c.IsOccupied);
            var free = Array.FindIndex(to.cups, c => c.IsEmpty);
            // The same Cup object moves across and a new empty one takes its old slot, so the
            // checker can follow the cup by identity. The copy must come first, or the cup would
            // be lost from both trays.
            to.cups[free] = from.cups[slot];
            from.cups[slot] = new Cup(CupState.Empty, 0);
            GameObject.Destroy(to.GameObject);
        }

        private void WriteBehindTheGame(string key, int value)
        {
            // Writes through a connection of its own, so the game's value in memory stays as it
            // was. With pooling off, disposing the connection really closes the file, which the
            // later directory delete needs.
            using var c = new SqliteConnection($"Data Source={Path.Combine(_dir, SqlitePreferenceStore.FileName)};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // Works whether or not the key is stored yet: an existing row keeps its kind and gets
            // just the new value.
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, 0, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // The checker and the host are disposed before the directory is deleted, because they
            // use the database inside it. A delete that fails with an IOException leaves a
            // temporary folder behind but does not fail the test.
            _checks.Dispose();
            _host.Dispose();
            _clock.Dispose();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("a fault in an update");
    }
}
