/*
 * Plays the demo scene with a scripted pointer and checks the dragged carton, the button and the
 * ray test beneath the drag. Each scene test registers the scenes on its own host, loads the demo
 * and finds its objects by name, then sets the pointer and steps frames of a sixtieth of a second
 * or the host's default. Positions are compared with a small tolerance because movement takes
 * place over frames. The last test needs no host and calls GroundPoint directly.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_carton_follows_a_drag_across_the_table_and_settles_when_let_go()
    {
        var input = new ScriptedInput();
        var screen = new NullRenderer();
        using var host = new EngineHost(new HostOptions { Seed = 1, Input = input, Renderer = screen });
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(DemoScene.Name);
        var carton = GameObject.Find("Carton")!.Transform;
        var camera = Camera.Main!;

        // The goal is chosen on the table and projected to the screen, so the pointer lies over
        // that point whatever the camera's placing.
        var goal = new Vector3(1.5f, 0f, 2f);
        var onScreen = camera.WorldToScreenPoint(goal);
        input.PointerPosition = new Vector2(onScreen.X, onScreen.Y);
        input.PrimaryDown = true;
        for (var i = 0; i < 60; i++) host.Frame(1f / 60f);

        // Only X and Z are compared, since the held carton is raised above the table; its height
        // is checked on the next line.
        Assert.True(Vector2.Distance(new Vector2(carton.Position.X, carton.Position.Z), new Vector2(goal.X, goal.Z)) < 0.02f, carton.Position.ToString());
        Assert.True(carton.Position.Y > DragAcrossTable.HalfHeight + 0.3f, "lifted while held");
        Assert.Equal(2, screen.MeshesDrawnLastFrame); // the table and the carton

        input.PrimaryDown = false;
        input.PointerPosition = Vector2.Zero; // moving the pointer without the button does nothing
        for (var i = 0; i < 60; i++) host.Frame(1f / 60f);

        // At rest the carton's centre is HalfHeight above the table, so the goal takes that Y. X
        // and Z must be unchanged although the pointer has moved far away.
        Assert.True(Vector3.Distance(carton.Position, goal with { Y = DragAcrossTable.HalfHeight }) < 0.02f, carton.Position.ToString());
        Assert.Equal(0, host.FailureCount);
    }

    [Fact]
    public void The_carton_stays_on_the_table_when_dragged_past_its_edge()
    {
        // The button is down from the first frame and the pointer is far left of the screen, so
        // the drag asks for a place well beyond the edge.
        var input = new ScriptedInput { PrimaryDown = true, PointerPosition = new Vector2(-5000f, 480f) };
        using var host = new EngineHost(new HostOptions { Seed = 1, Input = input });
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(DemoScene.Name);
        for (var i = 0; i < 120; i++) host.Step(1f / 60f);

        var x = GameObject.Find("Carton")!.Transform.Position.X;
        // The range is checked on both sides: the carton must reach the edge as well as stop
        // there.
        Assert.InRange(x, -2.61f, -2.5f);
    }

    [Fact]
    public void Tapping_the_button_pops_it_and_counts_without_moving_the_carton()
    {
        var input = new ScriptedInput();
        using var host = new EngineHost(new HostOptions { Seed = 1, Input = input });
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(DemoScene.Name);
        // The button's rectangle on the screen is read only after these frames have run.
        host.StepFrames(2);
        var button = GameObject.Find("Pop")!.GetComponent<RectTransform>()!;
        var carton = GameObject.Find("Carton")!.Transform;
        var before = carton.Position;

        input.PointerPosition = button.ScreenRect.Center;
        input.PrimaryDown = true;
        host.StepFrames(3);
        input.PrimaryDown = false;
        // Six frames after the release the pop must still be running, so this count depends on the
        // length of the animation; the 60 frames stepped later must be enough to end it.
        host.StepFrames(6);

        Assert.NotEqual(Vector3.One, button.Transform.LocalScale); // mid-pop
        Assert.Equal("1 pop", GameObject.Find("Taps")!.GetComponent<Text>()!.Value);
        host.StepFrames(60);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(before, carton.Position) < 0.01f, "a touch on the UI is not a drag of the table");
        Assert.Equal(0, host.FailureCount);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, true)]
    [InlineData(0.3f, -0.5f, 0.1f, true)]
    [InlineData(0f, 1f, 0f, false)]  // looking up
    [InlineData(1f, 0f, 0f, false)]  // level with the plane
    public void A_ray_meets_the_table_plane_only_when_it_points_down_at_it(float dx, float dy, float dz, bool hits)
    {
        // Starts 4 above the plane. For the second row, 0.5 down per step takes 8 steps, so the
        // ray meets the table at (3.4, 0, -1.2). Pointing up, the plane lies behind the ray; level
        // with it, they never meet, and both must give null.
        var ray = new Ray(new Vector3(1f, 4f, -2f), Vector3.Normalize(new Vector3(dx, dy, dz)));

        var p = DragAcrossTable.GroundPoint(ray);

        Assert.Equal(hits, p.HasValue);
        if (p is { } point) Assert.Equal(0f, point.Y, 4);
    }
}
