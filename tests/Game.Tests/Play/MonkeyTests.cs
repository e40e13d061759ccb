/*
 * Drives the real pointer with seeded random input for a fixed number of frames on each level in
 * turn, and checks the whole board after each one. A frame first moves or presses the pointer,
 * then steps the game, then runs CheckBoard on the cells and CupLedger on the cups. PickPress and
 * PickTarget favour buttons, pieces and cells, because uniformly random points would seldom hit
 * them. The counts gathered on the way are asserted at the end, so a run that never reached the
 * board or the booster bar fails instead of passing quietly.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// Random hands on the real input path: presses on pieces, on buttons and anywhere, drags in every direction,
/// releases and cancelled touches, over several shipped levels. After every frame the board must still make sense.
/// </summary>
public sealed class MonkeyTests
{
    /// <summary>
    /// The run plays these in order; frame / FramesPerLevel is the index, so frames 4000 to 7999
    /// play level 11.
    /// </summary>
    private static readonly int[] Levels = { 1, 11, 23, 30, 48 };
    private const int FramesPerLevel = 4000;

    [Fact]
    public void Twenty_thousand_frames_of_random_input_keep_the_board_consistent()
    {
        // Both seeds are fixed, so the frame number in a failure message can be reached again by
        // running the test.
        using var f = new LevelFixture(Levels[0], seed: 7);
        var rng = new Random(12345);
        var cups = new CupLedger();
        var pressed = false;
        var target = Vector2.Zero;
        var stats = new Dictionary<string, int>();
        var lastStep = 0;
        void Count(string what) => stats[what] = stats.GetValueOrDefault(what) + 1;

        for (var frame = 0; frame < Levels.Length * FramesPerLevel; frame++)
        {
            if (frame % FramesPerLevel == 0 && frame > 0)
            {
                // Lift the pointer before the scene changes, so the next level does not begin with
                // a press held over from the last one.
                f.Pointer.PrimaryDown = false;
                pressed = false;
                f.Assets.userData.level.Value = Levels[frame / FramesPerLevel];
                ScenesManager.Instance.LoadSceneGamePlay();
            }

            var screen = new Vector2(f.Host.Window.Width, f.Host.Window.Height);
            // One draw decides the frame's main event: a press while the pointer is up, or a
            // cancel or release while it is down.
            var roll = rng.NextDouble();
            if (!pressed)
            {
                if (roll < 0.15)
                {
                    var (at, onButton) = PickPress(f, rng, screen);
                    f.Pointer.PointerPosition = at;
                    f.Pointer.PrimaryDown = true;
                    pressed = true;
                    // A press on a button stays put, so that letting go clicks it.
                    target = onButton ? at : PickTarget(f, rng, screen);
                }
            }
            else
            {
                // A change of target in mid-drag gives bent paths: about one frame in twenty turns
                // the pointer elsewhere.
                if (rng.NextDouble() < 0.05) target = PickTarget(f, rng, screen);
                var p = f.Pointer.PointerPosition;
                var step = target - p;
                var speed = 10f + (float)rng.NextDouble() * 50f;
                // The pointer moves 10 to 60 pixels a frame and snaps to the target once within
                // reach. The snap also covers a step of length zero, which Normalize would turn
                // into NaN.
                f.Pointer.PointerPosition = step.Length() <= speed ? target : p + Vector2.Normalize(step) * speed;
                var arrived = Vector2.Distance(f.Pointer.PointerPosition, target) < 1f;
                if (roll < 0.004)
                {
                    // The pointer stays down and pressed stays true, so the following frames keep
                    // dragging a touch the game was told is cancelled, until a release is rolled.
                    f.Pointer.CancelNextFrame = true;
                    Count("cancel");
                }
                else if (roll < 0.02 || (arrived && roll < 0.4))
                {
                    // A roll of 0.01 lets go wherever the pointer is, while 0.3 lets go only once
                    // it has arrived. Most drags therefore reach their target, and some are
                    // dropped on the way.
                    f.Pointer.PrimaryDown = false;
                    pressed = false;
                    Count("release");
                }
            }

            f.Step();
            Assert.True(f.Host.FailureCount == 0, $"a failure in game code at frame {frame}: {string.Join(" | ", f.Log.Errors)}");
            var level = GameObject.FindObjectOfType<LevelSceneObjects>();
            // With no level in the scene there is nothing to check this frame; the ledger keeps
            // its last state for the next one.
            if (level is null) continue;
            CheckBoard(level.gameManager, frame);
            cups.Check(frame);
            if (level.screen.IsWinShown) Count("win");
            if (level.screen.IsLoseShown) Count("lose");
            if (level.inputHandler.Mode != InputMode.Normal) Count("frames aiming a booster");
            if (level.gameManager.gameStep > 0) Count("frames after a drop");
            // Counts a change of gameStep to a value above zero, so a step that lasts many frames
            // counts once.
            if (level.gameManager.gameStep != lastStep && level.gameManager.gameStep > 0) Count("sort passes");
            lastStep = level.gameManager.gameStep;
        }

        // The log is searched as well as the failure count, so a failure that was only written
        // there still fails the run.
        Assert.DoesNotContain(f.Log.Errors, e => e.Contains("Unobserved failure", StringComparison.Ordinal) || e.Contains("Failure in", StringComparison.Ordinal));
        // The run did reach the board: pieces were dropped and released, and the row was dealt again.
        Assert.True(stats.GetValueOrDefault("frames after a drop") > FramesPerLevel, string.Join(", ", stats));
        // The ledger lives through all the levels, so this is the total for the whole run.
        Assert.True(cups.Dealt > 100, $"only {cups.Dealt} cups dealt");
        // The bar was reached too: boosters were aimed, and the counts (or the coins) paid for some.
        Assert.True(stats.GetValueOrDefault("frames aiming a booster") > 0, string.Join(", ", stats));
        Assert.True(f.Assets.userData.boosterCounters.Any(c => c.Value == 0), "no booster was used");
    }

    /// <summary>
    /// One draw r chooses the kind of press: below 0.5 a button, below 0.75 an offered piece,
    /// otherwise any point. A kind with no candidates falls through to the next, so with no buttons
    /// showing r = 0.3 presses a piece. The flag tells the caller to hold still, because only a
    /// button is meant to be clicked.
    /// </summary>
    private static (Vector2 at, bool onButton) PickPress(LevelFixture f, Random rng, Vector2 screen)
    {
        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        var r = rng.NextDouble();
        if (level is not null)
        {
            var buttons = new[] { level.screen.loadFailureOverlay }.Where(o => o.IsShown).SelectMany(o => o.buttons).ToList();
            // The out-of-space screen's give-up and cancel, and every button of the open dialogs.
            if (level.result.IsLoseShown) buttons.AddRange(new[] { level.result.giveUpBtn, level.result.cancelBtn });
            // Dialogs on their way out are left out, so the press goes to one that is still open.
            buttons.AddRange(GameObject.FindObjectsOfType<Libs.Scripts.Dialog.UIDialog>().Where(d => !d.IsClosing)
                .SelectMany(d => d.GetComponentsInChildren<Button>()));
            // The booster bar's buttons, the exit and column buttons of an aim, and the shop's button when it is open.
            var boosters = level.boosters;
            if (boosters.IsBarShown) buttons.AddRange(boosters.boosterButtons.Select(b => b.boosterBtn));
            if (boosters.exitButton.GameObject.ActiveSelf) buttons.Add(boosters.exitButton);
            if (boosters.IsColumnViewShown) buttons.AddRange(boosters.clearColumnBtns);
            // The pattern matches only when a shop dialog is found and its closeBtn is set, so
            // neither can be null here.
            if (GameObject.FindObjectOfType<ShopDialog>() is { closeBtn: { } ok }) buttons.Add(ok);
            if (buttons.Count > 0 && r < 0.5)
            {
                var rect = buttons[rng.Next(buttons.Count)].RectTransform.ScreenRect;
                return (new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), true);
            }
            // The orderer can be missing, in which case the list is empty and the press falls
            // through to a random point.
            var pieces = level.gameManager.TrayOrderer?.OpenItems().ToList() ?? new List<GrabItem>();
            if (pieces.Count > 0 && r < 0.75)
                return (f.ScreenOf(pieces[rng.Next(pieces.Count)].Transform.Position) + Jitter(rng, 25f), false);
        }
        return (new Vector2((float)rng.NextDouble() * screen.X, (float)rng.NextDouble() * screen.Y), false);
    }

    /// <summary>
    /// Seven targets in ten lie near a random cell, so that many drags end in a real drop; the
    /// rest, and all of them while there is no board, are random screen points.
    /// </summary>
    private static Vector2 PickTarget(LevelFixture f, Random rng, Vector2 screen)
    {
        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        if (level is not null && level.gameManager.allBases.Count > 0 && rng.NextDouble() < 0.7)
            return f.AimAt(rng.Next(level.gameManager.allBases.Count)) + Jitter(rng, 30f);
        return new Vector2((float)rng.NextDouble() * screen.X, (float)rng.NextDouble() * screen.Y);
    }

    /// <summary>
    /// Each axis gets an offset from -size up to size: a draw of 0.75 with size 25 gives 0.25 * 2 *
    /// 25 = 12.5 pixels.
    /// </summary>
    private static Vector2 Jitter(Random rng, float size) =>
        new(((float)rng.NextDouble() - 0.5f) * 2f * size, ((float)rng.NextDouble() - 0.5f) * 2f * size);

    /// <summary>Each cell's state agrees with what stands on it, and no tray stands on two cells.</summary>
    private static void CheckBoard(GameManager manager, int frame)
    {
        // The rules below are checked only in play; in other states the board is left alone.
        if (manager.State != GameState.InGame) return;
        var seen = new HashSet<Tray>();
        foreach (var cell in manager.allBases)
        {
            var where = $"frame {frame}, cell {cell.Key} ({cell.State})";
            var tray = cell.tray;
            switch (cell.State)
            {
                case BaseState.Available:
                    Assert.True(tray is null, where + " is free but holds a tray");
                    Assert.True(cell.blocker is null, where + " is free but holds a blocker");
                    break;
                case BaseState.Occupied:
                    // The null test comes first so that the later ones can read the tray; a tray
                    // already being destroyed must not keep its cell occupied.
                    Assert.True(tray is not null && tray.Exists() && !tray.IsDestroying, where + " holds no live tray");
                    // The link must hold both ways: the cell names the tray, and the tray names
                    // this cell.
                    Assert.True(tray!.BasePlatform == cell, where + " holds a tray that stands elsewhere");
                    Assert.True(cell.blocker is null, where + " holds a tray and a blocker");
                    break;
                case BaseState.Blocked:
                    Assert.True(cell.blocker is not null, where + " is blocked by nothing");
                    Assert.True(tray is null, where + " is blocked but holds a tray");
                    break;
                case BaseState.WaitingForDestroy:
                    // A cell may wait only for a blocker, or for a tray that is full of one colour
                    // and not static, which is one that can pack.
                    Assert.True(cell.blocker is not null || (tray is not null && tray.IsFull1Color() && !tray.isStatic),
                        where + " waits for neither a packing tray nor a blocker");
                    break;
            }
            // Add returns false for a tray already met. This runs for every state, so a tray
            // shared by an occupied and a waiting cell is caught too.
            if (tray is not null) Assert.True(seen.Add(tray), $"frame {frame}: a tray stands on two cells, one of them {cell.Key}");
        }
    }

    /// <summary>
    /// Every cup dealt stays in some tray (on the board, in an offered piece, landing, or packing into its carton)
    /// until that tray itself goes; no cup is ever in two slots, and no cup changes colour or empties.
    /// </summary>
    private sealed class CupLedger
    {
        /// <summary>
        /// Cups are compared by reference, so two cups of the same colour remain two entries and
        /// one cup can be followed from tray to tray.
        /// </summary>
        private Dictionary<Cup, (Tray tray, int colour)> _last = new(ReferenceEqualityComparer.Instance);

        public int Dealt { get; private set; }

        /// <summary>
        /// Builds a fresh picture of all cups in live trays, compares it with the previous one,
        /// then keeps it for the next call. It must run after the frame's step; changes between two
        /// calls are seen only as their end result.
        /// </summary>
        public void Check(int frame)
        {
            var now = new Dictionary<Cup, (Tray tray, int colour)>(ReferenceEqualityComparer.Instance);
            // Inactive trays are included, otherwise a cup would seem to vanish whenever its tray
            // was hidden.
            foreach (var tray in GameObject.FindObjectsOfType<Tray>(includeInactive: true))
            {
                // A tray on its way out takes its cups off the books; the check on vanished cups
                // accepts this because it looks at the same flag.
                if (tray.IsDestroying) continue;
                foreach (var cup in tray.cups)
                {
                    if (cup is null || !cup.IsOccupied) continue;
                    Assert.True(!now.ContainsKey(cup), $"frame {frame}: a {cup} cup is in two slots");
                    now[cup] = (tray, cup.typeId);
                }
            }
            foreach (var (cup, (tray, colour)) in _last)
            {
                // A cup may turn up in another tray, since sorting moves cups; only its colour
                // must stay the same.
                if (now.TryGetValue(cup, out var found))
                {
                    Assert.True(found.colour == colour && cup.IsOccupied, $"frame {frame}: a cup changed from {(Main.Scripts.CupType)colour} to {cup}");
                    continue;
                }
                // The tray here is the one that held the cup at the last check, so a cup may go
                // missing only together with that tray.
                Assert.True(tray.IsDestroying || tray.IsDestroyed, $"frame {frame}: a {(Main.Scripts.CupType)colour} cup vanished from a tray that is still there ({tray})");
            }
            // A cup counts as dealt when it was not in the previous picture. This must come before
            // _last is replaced, or nothing would ever look new.
            foreach (var cup in now.Keys)
                if (!_last.ContainsKey(cup)) Dealt++;
            _last = now;
        }
    }
}
