/*
 * Checks a collectible coin's endless spin, its flight to the coin counter and its clean-up. The
 * constructor places a counter and a coin apart and links them through Init, so each test starts
 * with a coin already spinning. Tests then advance time and read the visual's local Z angle, the
 * tween handle and the coin's position.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.UI;

public sealed class CoinTests : WidgetFixture
{
    private readonly Coin _coin;
    private readonly Transform _counter;

    public CoinTests()
    {
        _counter = new GameObject("Coin Counter").Transform;
        _counter.Position = new Vector3(2f, 5f, 0f);
        _coin = Coin.MakeTemplate().Instantiate<Coin>(new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        _coin.Init(_counter);
    }

    private float Spin => _coin.coinVisual!.LocalEulerAngles.Z;

    /// <summary>
    /// The spin runs at 180 degrees a second and the angle wraps: 2.5 s is 450 degrees, read back
    /// as 90.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 90f)]
    [InlineData(1f, 180f)]
    [InlineData(1.5f, 270f)]
    [InlineData(2.5f, 90f)]
    [InlineData(5f, 180f)]
    public void The_coin_turns_once_every_two_seconds_for_ever(float seconds, float angle)
    {
        StepSeconds(seconds);
        Assert.Equal(angle, Spin, 1);
        Assert.Equal(0f, _coin.coinVisual!.LocalEulerAngles.X, 2);
        Assert.True(_coin.tween is { IsActive: true });
    }

    [Fact]
    public void The_spin_turns_about_the_upright_and_the_face_looks_at_the_camera_at_rest()
    {
        var visual = _coin.coinVisual!;
        // Local Z points up in the world, so changing the local Z angle turns the coin about the
        // upright.
        var axis = visual.TransformDirection(Vector3.UnitZ);
        Assert.True(Vector3.Distance(Vector3.UnitY, axis) < 1e-4f, $"spin axis {axis}");
        var face = visual.TransformDirection(Vector3.UnitY); // the coin mesh's own axis
        Assert.True(Vector3.Distance(-Vector3.UnitZ, face) < 1e-4f, $"face {face}");
        Assert.NotNull(visual.GameObject.GetComponent<MeshRenderer>()?.Mesh);
    }

    [Fact]
    public void A_collected_coin_stops_spinning_flies_to_the_counter_and_is_gone()
    {
        StepSeconds(0.3f);
        // The handle is taken before collecting, so the test can see that this very tween was
        // ended.
        var spin = _coin.tween!;
        _coin.CollectCoin(GameConstant.COIN_COLLECT_DURATION);
        Assert.False(spin.IsActive);
        var angle = Spin;
        StepSeconds(0.15f);
        Assert.Equal(angle, Spin, 3);
        Assert.False(_coin.IsDestroyed);
        var x = _coin.Transform.Position.X;
        Assert.InRange(x, -1f, 2f);
        StepSeconds(0.15f);
        Assert.True(_coin.IsDestroyed);
        // The position can still be read after destruction and shows the coin went only on
        // arrival.
        Assert.True(Vector3.Distance(_counter.Position, _coin.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_coin_destroyed_while_it_spins_leaves_no_running_spin()
    {
        var spin = _coin.tween!;
        GameObject.Destroy(_coin.GameObject);
        Step();
        Assert.False(spin.IsActive);
        Assert.Equal(0, Host.FailureCount);
    }
}
