using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;

namespace CartonCafe.Game.Tests.UI;

/// <summary>
/// A headless host at a phone-sized window with a canvas, a scripted pointer, a real clock the test
/// moves by hand, and the log lines of the test's thread.
/// </summary>
public abstract class WidgetFixture : IDisposable
{
    internal const float Dt = 1f / 60f;
    internal readonly EngineHost Host;
    internal readonly Canvas Canvas;
    internal readonly ThreadLog Log = new();

    protected WidgetFixture()
    {
        Host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960) });
        Canvas = UiBuilder.Canvas("Canvas");
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    internal HeadlessWindow Window => (HeadlessWindow)Host.Window;
    internal ScriptedInput Pointer => (ScriptedInput)Host.InputSource;

    /// <summary>Steps frames of 1/60 s, moving the real clock along with them (as the window loop does).</summary>
    internal void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Window.Now += Dt;
            Host.Step(Dt);
        }
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> have passed.</summary>
    internal void StepSeconds(float seconds) => Step(Frames(seconds));

    internal static int Frames(float seconds) => (int)MathF.Round(seconds / Dt);

    internal double GameTime => Host.Time.GameTime;

    internal void Down(Vector2 p) { Pointer.PointerPosition = p; Pointer.PrimaryDown = true; Step(); }
    internal void Up(Vector2 p) { Pointer.PointerPosition = p; Pointer.PrimaryDown = false; Step(); }

    /// <summary>A press and a release over the element, one frame each (the click comes with the release).</summary>
    internal void Tap(Component c)
    {
        var p = CenterOf(c);
        Down(p);
        Up(p);
    }

    internal static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>How many times the interface click has played so far.</summary>
    internal int Clicks
    {
        get
        {
            var click = SoundBank.Get(SoundFX.Click);
            return ((NullAudioDevice)Host.Audio.Device).Played.Count(c => ReferenceEquals(c, click));
        }
    }

    /// <summary>A centred UI rect under the canvas.</summary>
    internal RectTransform Rect(string name, Vector2 pos, Vector2 size) =>
        UiBuilder.Rect(name, Canvas.Transform, Anchors.Center, Anchors.Center, pos, size);
}
