/*
 * Runs the store review routine against a real dialog and a fake platform that records the
 * addresses it is asked to open. The constructor sets up a host with an empty scene, OpenDialog
 * shows the dialog in it, and the test starts the routine and steps frames until it has ended. The
 * outcome is then read from three places: the log lines, the recorded addresses and whether the
 * dialog object is destroyed.
 */
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The review routine on the rating dialog: the store page opened in the browser, or the error and the dialog left open.</summary>
public sealed class StoreReviewTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Platform _platform = new();
    private readonly EngineHost _host;

    public StoreReviewTests()
    {
        _host = new EngineHost(new HostOptions { Seed = 1, Preferences = new MemoryPreferenceStore(), Platform = _platform });
        _host.Scenes.Register("Rating", _ => { });
        _host.Scenes.LoadScene("Rating");
        _host.StepFrames(1, Frame);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Needs the scene loaded by the constructor. One frame passes between creating the dialog and
    /// showing it, so the new object has been through a frame by then.
    /// </summary>
    private UIDialog OpenDialog()
    {
        var dialog = DialogBuilder.Create<UIDialog>("RateDialog", new DialogStyle { Title = "Rate us" }).Instantiate().GetComponent<UIDialog>()!;
        _host.StepFrames(1, Frame);
        dialog.ShowDialog();
        return dialog;
    }

    [Theory]
    [InlineData("https://store.example.com/carton-cafe", true, true, "")]
    [InlineData("http://store.example.com/app?id=7&ref=rate", true, true, "")]
    [InlineData("", false, false, "RedFlag requestFlowOperation error NoStorePage")]
    [InlineData("file:///etc/passwd", false, false, "RedFlag requestFlowOperation error NoStorePage")]
    [InlineData("javascript:alert(1)", false, false, "RedFlag requestFlowOperation error NoStorePage")]
    [InlineData("https://store.example.com/carton-cafe", false, true, "RedFlag launchFlowOperation error BrowserUnavailable")]
    public void The_store_page_opens_and_the_dialog_closes_or_the_error_is_logged_and_the_dialog_stays(
        string url, bool browserWorks, bool opened, string error)
    {
        // Set before the routine starts, because OpenUrl reads it at the moment of the call.
        _platform.Works = browserWorks;
        var lines = new List<string>();
        var sink = new Lines(lines);
        Log.AddSink(sink);
        UIDialog dialog;
        try
        {
            dialog = OpenDialog();
            // The result is discarded, since the routine moves on with the host's frames; the 1
            // second stepped next is 60 frames, which must cover both the routine and the closing
            // of the dialog.
            _ = StoreReview.RateGameToStore(dialog, url);
            _host.StepSeconds(1f, Frame);
        }
        finally
        {
            // Log is shared by the whole process, so the sink has to come off even when the
            // routine throws, or it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }
        Assert.Contains("Rate Game!", lines);
        Assert.Contains("RedFlag IERateGame", lines);
        // An address counts as asked for even when the browser fails: in the last row it is
        // recorded, yet the dialog stays.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _platform.Asked);
        var closed = browserWorks && opened;
        Assert.Equal(closed, dialog.GameObject.IsDestroyed);
        if (error.Length > 0) Assert.Contains(error, lines);
        Assert.Equal(0, _host.FailureCount);
    }

    private sealed class Platform : IPlatformServices
    {
        public bool Works = true;
        public List<string> Asked { get; } = new();
        public bool IsNetworkReachable => true;
        public string AppVersion => "1.0.0";

        public bool OpenUrl(string url)
        {
            Asked.Add(url);
            return Works;
        }
    }

    private sealed class Lines(List<string> lines) : ILogSink
    {
        /// <summary>
        /// Taken when the sink is made, on the test's own thread. Lines from other threads are
        /// dropped, which keeps tests running in parallel out of the list and spares the
        /// unsynchronised List concurrent writes.
        /// </summary>
        private readonly int _thread = Environment.CurrentManagedThreadId;

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == _thread) lines.Add(message);
        }
    }
}
