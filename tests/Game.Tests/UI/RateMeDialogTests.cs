/*
 * Drives the rating dialog through a headless lobby scene and checks what the player sees, what
 * reaches the log and which addresses are opened. The constructor registers and loads a lobby
 * whose dialog manager has the rating prefab at index 0, so a test can go straight to opening it
 * and tapping stars. One in-memory store is shared by the host and the test, which is how the
 * remembered flag is both prepared and read back. Time only moves through the step helpers, so
 * delays and closing animations are awaited explicitly.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

/// <summary>The rating prompt: when the lobby offers it, its stars through the pointer, and what confirming does.</summary>
public sealed class RateMeDialogTests : UiTestBase
{
    private readonly MemoryPreferenceStore _store;
    private readonly CapturedLog _log = new();

    public RateMeDialogTests() : this(new MemoryPreferenceStore()) { }

    /// <summary>
    /// The store must exist before the base constructor runs, but the field can only be assigned
    /// after it. The public constructor therefore creates the store and this one gives the same
    /// instance to both.
    /// </summary>
    private RateMeDialogTests(MemoryPreferenceStore store) : base(null, store)
    {
        _store = store;
        Host.Scenes.Register("Lobby", _ => Manager(RateMeDialog.Prefab));
        Host.Scenes.LoadScene("Lobby");
        Step();
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    private TestDialogManager Dialogs => GameObject.FindObjectOfType<TestDialogManager>()!;

    private RateMeDialog Open()
    {
        // Index 0 is the rating prefab, the only one passed to the manager in the constructor. The
        // second that follows lets the opening finish before a test taps anything.
        Dialogs.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<RateMeDialog>()!;
        StepSeconds(1f);
        return dialog;
    }

    /// <summary>
    /// Reads each star in order, so a comparison with FirstFilled catches a gap as well as a wrong
    /// total: FirstFilled(3) is true for indexes 0, 1 and 2 and false from there on.
    /// </summary>
    private static bool[] Filled(RateMeDialog d) => Enumerable.Range(0, RateMeDialog.STAR_COUNT).Select(d.IsStarFilled).ToArray();

    private static bool[] FirstFilled(int n) => Enumerable.Range(0, RateMeDialog.STAR_COUNT).Select(i => i < n).ToArray();

    [Theory]
    [InlineData(true, 14, false, true)]   // level 13 won: back in the lobby at level 14
    [InlineData(true, 15, false, false)]
    [InlineData(true, 4, false, true)]
    [InlineData(false, 14, false, false)] // no win in this run
    [InlineData(true, 24, true, false)]   // a later visit at 24: it was shown at 14
    public void The_lobby_offers_the_prompt_once_after_a_win_when_the_next_level_ends_in_4(bool won, int level, bool shownBefore, bool offered)
    {
        // The flag is written before the profile is initialised and asked, as it would be when
        // left over from an earlier visit.
        if (shownBefore) _store.SetInt("Has_Shown_Rate_Me", 1);
        var profile = new UserDataSO();
        profile.InitializeData();
        profile.level.Value = level;
        if (won) profile.MarkHasPlayGame();

        Assert.Equal(offered, RateMeDialog.CheckShowRate(profile, Dialogs, () => Dialogs.OpenDialog(0)));
        // Marked at once: leaving the lobby within the delay never offers it again.
        Assert.Equal(offered || shownBefore ? 1 : 0, _store.GetInt("Has_Shown_Rate_Me"));
        // False in each case, whether the prompt was just offered, had been shown earlier or was
        // not due.
        Assert.False(profile.CanShowRateMe());
        StepSeconds(1.1f);
        Assert.Empty(Dialogs.Opened);
        // The two waits bracket the delay: nothing is open after 1.1 s, and an offered prompt is
        // open by 1.25 s.
        StepSeconds(0.15f);
        Assert.Equal(offered ? new[] { 0 } : Array.Empty<int>(), Dialogs.Opened);
    }

    [Fact]
    public void It_opens_with_empty_stars_and_no_confirm_and_a_tapped_star_fills_up_to_itself_until_another_replaces_it()
    {
        var d = Open();
        Assert.Equal(FirstFilled(0), Filled(d));
        Assert.False(d.gYes!.ActiveSelf);

        // The order goes up, down and up again, so stars must be emptied as well as filled. Going
        // from 5 to 1 has to clear indexes 1 to 4.
        foreach (var stars in new[] { 3, 5, 1, 4 })
        {
            Tap(d.rateButtons[stars - 1]);
            Assert.Equal(stars, d.index);
            Assert.Equal(FirstFilled(stars), Filled(d));
            Assert.True(d.gYes.ActiveSelf);
            Assert.Equal(RateMeDialog.HintFor(stars), d.hintTxt!.Value);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Fewer_than_five_stars_confirmed_thank_the_player_and_close_without_the_store(int stars)
    {
        var d = Open();
        Tap(d.rateButtons[stars - 1]);
        Tap(d.okBtn!);
        Assert.Equal(1, _log.Count($"Index {stars}!"));
        Assert.Equal(1, _log.Count(RateMeDialog.THANK_YOU));
        Assert.Equal(0, _log.Count("Rate Game!"));
        // Closing is animated, so the dialog only counts as destroyed after some frames have run.
        StepSeconds(1f);
        Assert.True(d.IsDestroyed);
        Assert.Empty(((HeadlessPlatform)Host.Platform).OpenedUrls);
    }

    [Theory]
    [InlineData("https://store.example.com/carton-cafe", true)]
    [InlineData("", false)]
    public void Five_stars_confirmed_open_the_store_review_and_close_or_stay_open_when_there_is_no_store_page(string url, bool closes)
    {
        var d = Open();
        // The address is set on the opened dialog, before the confirm tap that uses it.
        d.storeUrl = url;
        Tap(d.rateButtons[2]);
        Tap(d.rateButtons[4]); // changed to five
        Tap(d.okBtn!);
        StepSeconds(1f);
        Assert.Equal(1, _log.Count("Index 5!"));
        Assert.Equal(1, _log.Count("Rate Game!"));
        Assert.Equal(0, _log.Count(RateMeDialog.THANK_YOU));
        // With an empty address the review is still logged as requested, but no page is opened and
        // the dialog stays.
        Assert.Equal(closes ? new[] { url } : Array.Empty<string>(), ((HeadlessPlatform)Host.Platform).OpenedUrls);
        Assert.Equal(closes, d.IsDestroyed);
    }

    [Fact]
    public void The_rate_me_scene_opens_the_prompt_alone()
    {
        SceneCatalog.RegisterAll(Host);
        Host.Scenes.LoadScene(RateMeScene.Name);
        StepSeconds(1f);
        var d = GameObject.FindObjectOfType<RateMeDialog>();
        Assert.NotNull(d);
        Assert.False(d.IsClosing);
        Assert.Equal(0, Host.FailureCount);
    }
}
