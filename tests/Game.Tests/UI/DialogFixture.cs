using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;

namespace CartonCafe.Game.Tests.UI;

/// <summary>
/// A sound device that keeps what a real one would: every play with its clip, volume and loop flag,
/// which voices are playing or paused, and their volumes. Nothing ever ends by itself.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice(int id, AudioClip clip, float volume, bool loop)
    {
        public int Id { get; } = id;
        public AudioClip Clip { get; } = clip;
        public float StartVolume { get; } = volume;
        public bool Loop { get; } = loop;
        public float Volume { get; set; } = volume;
        public bool Stopped { get; set; }
        public bool Paused { get; set; }
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    public List<Voice> Plays { get; } = new();

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice(++_next, clip, volume, loop);
        _voices[v.Id] = v;
        Plays.Add(v);
        return v.Id;
    }

    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Stopped = true; }
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Paused;
    public void Update() { }
    public void Dispose() { }

    public int CountOf(AudioClip clip) => Plays.Count(p => ReferenceEquals(p.Clip, clip));
}

/// <summary>A dialog manager that remembers what it was asked, and builds from whatever templates a test gives it.</summary>
public sealed class TestDialogManager : DialogManagerBase
{
    public List<int> Opened { get; } = new();
    public List<bool> BlockChanges { get; } = new();

    public TestDialogManager() => OnBlockInput += b => BlockChanges.Add(b);

    public override void OpenDialog(int dialogIndex)
    {
        Opened.Add(dialogIndex);
        base.OpenDialog(dialogIndex);
    }

    /// <summary>Builds the dialog without opening it.</summary>
    public UIDialog? Build(int index) => CreateDialog(index);
}

/// <summary>A dialog with nothing of its own.</summary>
public sealed class PlainDialog : UIDialog;

/// <summary>A dialog whose own closing step counts its runs and reaches the base step <see cref="BaseCalls"/> times (0 to skip it).</summary>
public sealed class OverridingDialog : UIDialog
{
    public int BaseCalls = 1;
    public int Hides;

    public override void HideDialog()
    {
        Hides++;
        for (var i = 0; i < BaseCalls; i++) base.HideDialog();
    }
}

/// <summary>A headless game at 540 × 960 with a scripted pointer, stepped in fixed frames of 1/60 s.</summary>
public abstract class UiTestBase : IDisposable
{
    public const float Frame = 1f / 60f;

    protected readonly EngineHost Host;
    protected readonly ScriptedInput Pointer;

    protected UiTestBase(IAudioDevice? audio = null, IPreferenceStore? store = null)
    {
        Host = new EngineHost(new HostOptions { Seed = 1, Audio = audio, Preferences = store });
        Pointer = (ScriptedInput)Host.InputSource;
    }

    public virtual void Dispose() => Host.Dispose();

    protected void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    protected void StepSeconds(float seconds) => Host.StepFrames(FramesFor(seconds), Frame);

    protected static int FramesFor(float seconds) => (int)MathF.Round(seconds / Frame);

    /// <summary>A press and a release at a screen point, one frame each.</summary>
    protected void Tap(Vector2 screen)
    {
        Pointer.PointerPosition = screen;
        Pointer.PrimaryDown = true;
        Step();
        Pointer.PrimaryDown = false;
        Step();
    }

    protected void Tap(Component target) => Tap(target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>A manager in the scene with these templates at indices 0, 1, …</summary>
    protected TestDialogManager Manager(params Template[] templates)
    {
        var manager = new GameObject("Dialogs").AddComponent<TestDialogManager>();
        manager.prefabs.AddRange(templates);
        return manager;
    }

    /// <summary>A template of a plain dialog of this type, with <paramref name="extraElements"/> more elements popping in after the panel.</summary>
    protected static Template PlainTemplate(DialogType type, int extraElements = 0) =>
        DialogBuilder.Create<PlainDialog>("Plain", new DialogStyle { Title = "Test", Type = type }, (d, ui) =>
        {
            for (var i = 0; i < extraElements; i++)
                ui.Pop(ui.Row("Row" + i, new Vector2(0, 300 - i * 180), new Vector2(600, 150)));
        });
}
