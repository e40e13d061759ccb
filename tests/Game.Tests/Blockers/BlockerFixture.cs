using CartonCafe.Engine;
using CartonCafe.Game.Tests.Board;
using Libs.Scripts;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>
/// A headless host with a board of real blockers and grass. Trays are written as in <see cref="BoardFixture"/>:
/// six letters, slot 0 first (C Cream, V Violet, M Matcha, K Coffee, P Pink, O Orange, "." empty).
/// Cell keys are row × 4 + column; the neighbours of a cell are, in order, the cell above (key − 4), below
/// (key + 4), left (key − 1) and right (key + 1).
/// </summary>
internal sealed class BlockerFixture : IDisposable
{
    public BlockerFixture(IReadOnlyDictionary<int, BlockerType>? blockers = null, IEnumerable<int>? grassCells = null)
    {
        Host = new EngineHost(new HostOptions { Seed = 1 });
        var cells = new SerializableDictionary<int, SavedBase>();
        foreach (var (key, type) in blockers ?? new Dictionary<int, BlockerType>()) cells[key] = new SavedBase(false, type);
        foreach (var key in grassCells ?? Array.Empty<int>())
        {
            if (cells.TryGetValue(key, out var existing)) existing.hasGrass = true;
            else cells[key] = new SavedBase(true, BlockerType.None);
        }
        Level = new BlockerSandbox(cells, sound: Sound);
    }

    public EngineHost Host { get; }
    public BlockerSandbox Level { get; }
    public RecordingBlockerSound Sound { get; } = new();

    public Base Cell(int key) => Level[key];

    public BaseState StateOf(int key) => Level[key].State;

    public T BlockerAt<T>(int key) where T : class => (Level[key].blocker as T)!;

    public Tray Place(int key, string cups) => Level.PlaceTray(key, BoardFixture.Slots(cups));

    public List<Tray> Drop(int key, string cups) => Level.Drop(key, BoardFixture.Slots(cups));

    public string At(int key) => Level[key].tray is { } t ? BoardFixture.Text(t) : "";

    public void Roll(string cups) => Level.Rolls.Enqueue(BoardFixture.Slots(cups));

    /// <summary>Steps one frame at a time until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public int StepUntil(Func<bool> done, float seconds = 5f)
    {
        var frames = 0;
        while (!done())
        {
            Assert.True(frames < seconds * 60f, $"Still waiting after {seconds} s");
            Host.StepFrames(1);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Packs a tray on cell <paramref name="key"/>: five Creams stand there and a sixth is dropped on
    /// <paramref name="from"/> next to it; returns the tray that packs.
    /// </summary>
    public Tray PackAt(int key, int from)
    {
        var tray = Place(key, "CCCCC.");
        Drop(from, "C.....");
        Assert.Equal(BaseState.WaitingForDestroy, StateOf(key));
        return tray;
    }

    /// <summary>Steps until the packing tray has hit its neighbours (its cell is free again).</summary>
    public void StepUntilHits(int key) => StepUntil(() => StateOf(key) == BaseState.Available);

    /// <summary>No component threw and no routine failed on the host.</summary>
    public void AssertNoFailures() => Assert.Equal(0, Host.FailureCount);

    public void Dispose() => Host.Dispose();
}

internal sealed class RecordingBlockerSound : IBlockerSound
{
    public List<string> Played { get; } = new();
    public void PlaySoundFX(SoundFX fx) => Played.Add(fx.ToString());
    public void PlayGrassSound() => Played.Add("Grass");
}

/// <summary>Rewarded ads that fail, or keep the reward until the test pays it.</summary>
internal sealed class ScriptedAds : IRewardedAds
{
    public bool Fail { get; init; }
    public List<string> Placements { get; } = new();
    public Action? Pending { get; private set; }

    public void ShowRewarded(string placement, Action? onCompleted, Action? onFailed = null)
    {
        Placements.Add(placement);
        if (Fail) onFailed?.Invoke();
        else Pending = onCompleted;
    }

    public void Pay()
    {
        var p = Pending;
        Pending = null;
        p?.Invoke();
    }
}
