/*
 * Tests the lobby tab button: sliding its page sideways, choosing which page to slide, switching
 * between normal and highlighted looks, and hooking the tap. The constructor assembles a tab by
 * hand, with its images, label, badge and a page stretched over the canvas, and steps one frame
 * before a test begins. Swipe and ToggleVisualIcon start tweens that progress as frames are
 * stepped. Most page checks go through AssertPageAt, which verifies the horizontal position
 * together with what a slide must leave alone.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

public sealed class TwoStateButtonTests : WidgetFixture
{
    private const float Width = 1080f; // the page fills the 1080-unit-wide canvas

    /// <summary>
    /// Stands in for the lobby, handing out a page and counting the requests, so a test can tell
    /// whether the tab asked for it.
    /// </summary>
    private sealed class Lobby : ILobbySwipeHost
    {
        public RectTransform? Page;
        public int Asked;
        public RectTransform? SwipeShop() { Asked++; return Page; }
    }

    private readonly TwoStateButton _tab;
    private readonly RectTransform _page;
    private readonly GameObject _badge;

    public TwoStateButtonTests()
    {
        _page = UiBuilder.Stretch("Page", Canvas.Transform);
        // The vertical offsets are non-zero and unequal, so a slide that reset or swapped them
        // would be noticed.
        _page.OffsetMin = new Vector2(0f, 120f); // a lower bar below it
        _page.OffsetMax = new Vector2(0f, -40f);
        var tabRect = Rect("Tab", new Vector2(-300f, -860f), new Vector2(200f, 160f));
        _tab = tabRect.GameObject.AddComponent<TwoStateButton>();
        _tab.rectTransform = tabRect;
        tabRect.GameObject.AddComponent<Image>();
        _tab.btn = tabRect.GameObject.AddComponent<Button>();
        _tab.normalImg = UiBuilder.Rect("Normal", tabRect.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100f));
        _tab.highlightImg = UiBuilder.Rect("Highlight", tabRect.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100f));
        _tab.selectedText = UiBuilder.Text("Label", tabRect.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100f), "Home", 30f, Color.White);
        _badge = new GameObject("Badge", tabRect.Transform);
        _tab.notification = _badge;
        _tab.contentDialogRect = _page;
        _tab.dialogType = LobbyDialogType.WeeklyMission;
        Step();
    }

    private float Left => _page.OffsetMin.X;

    private void AssertPageAt(float left)
    {
        // Both horizontal offsets must move by the same amount. On a stretched page the width is
        // the canvas width plus right offset minus left offset, so moving only one would resize
        // the page.
        Assert.Equal(left, _page.OffsetMin.X, 2);
        Assert.Equal(left, _page.OffsetMax.X, 2);
        Assert.Equal(120f, _page.OffsetMin.Y, 3); // the vertical offsets never move
        Assert.Equal(-40f, _page.OffsetMax.Y, 3);
        Assert.Equal(Width, _page.Rect.Width, 2);
    }

    /// <summary>
    /// A direction of None is not a standstill: it slides the page to the right, just as Right
    /// does.
    /// </summary>
    [Theory]
    [InlineData(LobbySwipeType.Left, -Width)]
    [InlineData(LobbySwipeType.Right, Width)]
    [InlineData(LobbySwipeType.None, Width)]
    public void A_slide_moves_the_page_by_its_own_width_with_an_out_quart_ease(LobbySwipeType direction, float end)
    {
        _tab.Swipe(direction, 0.5f);
        StepSeconds(0.25f);
        // Halfway through, an out-quart ease has covered 1 - 0.5^4 = 0.9375 of the way, which is
        // 1012.5 of the 1080 units.
        Assert.Equal(end * (1f - MathF.Pow(0.5f, 4)), Left, 1);
        StepSeconds(0.3f);
        AssertPageAt(end);
        Assert.Equal(0f, _tab.startTweenPositon);
    }

    [Fact]
    public void A_slide_asked_for_while_one_runs_starts_from_where_that_one_started()
    {
        _tab.Swipe(LobbySwipeType.Left, 0.5f);
        StepSeconds(0.2f);
        var interrupted = Left;
        // Makes sure the first slide is really in mid-flight; at either end the snap-back below
        // would prove nothing.
        Assert.InRange(interrupted, -Width + 1f, -1f);
        _tab.Swipe(LobbySwipeType.Right, 0.5f);
        AssertPageAt(0f); // snapped back to the start of the slide it stopped
        StepSeconds(0.6f);
        AssertPageAt(Width); // not interrupted + width
        Assert.Equal(0f, _tab.startTweenPositon);

        // Once a slide has ended, the next one starts where the page is.
        _tab.Swipe(LobbySwipeType.Left, 0.5f);
        // The first leg ended at 1080, so this is the new start, and a slide to the left by 1080
        // brings the page back to 0.
        Assert.Equal(Width, _tab.startTweenPositon, 2);
        StepSeconds(0.6f);
        AssertPageAt(0f);
    }

    [Fact]
    public void The_shop_tab_asks_the_lobby_for_its_page_and_a_tab_without_a_page_does_nothing()
    {
        var shopPage = UiBuilder.Stretch("Shop Page", Canvas.Transform);
        var lobby = new Lobby { Page = shopPage };
        _tab.dialogType = LobbyDialogType.Shop;
        _tab.lobbyDialog = lobby;
        _tab.Swipe(LobbySwipeType.Left, 0.3f);
        StepSeconds(0.4f);
        Assert.Equal(1, lobby.Asked);
        Assert.Equal(-Width, shopPage.OffsetMin.X, 2);
        // The tab's own page stays put, because for the shop type the lobby's page is moved
        // instead of contentDialogRect.
        AssertPageAt(0f);

        // With type None neither page moves, although contentDialogRect is still set, and the
        // lobby is not asked again.
        _tab.dialogType = LobbyDialogType.None;
        _tab.Swipe(LobbySwipeType.Right, 0.3f);
        StepSeconds(0.4f);
        Assert.Equal(1, lobby.Asked);
        Assert.Equal(-Width, shopPage.OffsetMin.X, 2);
    }

    /// <summary>
    /// The badge needs both conditions, the shop type and an unselected tab; the other rows each
    /// break at least one of them.
    /// </summary>
    [Theory]
    [InlineData(true, LobbyDialogType.Shop, false)]
    [InlineData(false, LobbyDialogType.Shop, true)]
    [InlineData(false, LobbyDialogType.WeeklyMission, false)]
    [InlineData(true, LobbyDialogType.None, false)]
    public void Selecting_shows_the_highlight_grown_and_the_shop_badge_only_when_not_selected(bool selected, LobbyDialogType type, bool badge)
    {
        _tab.dialogType = type;
        _tab.ToggleVisualIcon(selected);
        var h = _tab.highlightImg!;
        Assert.Equal(selected, h.GameObject.ActiveSelf);
        Assert.Equal(!selected, _tab.normalImg!.GameObject.ActiveSelf);
        // No duration was passed, so position and size must have their final values at once,
        // without a frame being stepped.
        Assert.Equal(selected ? TwoStateButton.newPosition : TwoStateButton.oldPosition, h.AnchoredPosition);
        Assert.Equal(selected ? TwoStateButton.newScale : TwoStateButton.oldScale, h.SizeDelta);
        Assert.Equal(badge, _badge.ActiveSelf);
    }

    [Fact]
    public void The_highlight_moves_over_the_given_time_and_a_disabled_tab_is_not_hooked()
    {
        // Puts the highlight at its old position and size first, so the timed change has a
        // distance to cover.
        _tab.ToggleVisualIcon(false);
        _tab.ToggleVisualIcon(true, 0.3f);
        var h = _tab.highlightImg!;
        // One frame is about an eighteenth of the 0.3 s, too early for the final size; the 21
        // frames after it go past the end.
        Step();
        Assert.NotEqual(TwoStateButton.newScale, h.SizeDelta);
        StepSeconds(0.35f);
        Assert.Equal(TwoStateButton.newPosition.Y, h.AnchoredPosition.Y, 3);
        Assert.Equal(TwoStateButton.newScale.X, h.SizeDelta.X, 3);

        var taps = 0;
        _tab.isEnabled = false;
        // Initialize reads isEnabled when it is called, so enabling the tab later hooks nothing by
        // itself and Initialize has to be called again. Had this call hooked its action, the final
        // count would be above 1.
        _tab.Initialize(() => taps++);
        Tap(_tab);
        _tab.isEnabled = true;
        _tab.Initialize(() => taps++);
        Tap(_tab);
        Assert.Equal(1, taps);
    }
}
