/*
 * Builds a headless 1080 by 1920 screen with 40 decorated buttons and a recycling list, then times
 * it in two ways. StepAndDraw feeds a wheel notch and runs a whole frame, while DrawOnly renders
 * without new input. The list calls back into Rows to make row views and to fill them with text.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;

namespace CartonCafe.Benchmarks;

/// <summary>A busy screen: a HUD of rounded, shadowed buttons with labels over a scrolling list of 1000 rows.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private EngineHost _host = null!;

    private sealed class Rows : IRecyclingListSource
    {
        public int RowCount => 1000;
        public float RowHeight(int index) => 120f;

        public RectTransform CreateRowView(RectTransform parent)
        {
            // The image is the row's root and the label its child, which is where BindRow looks
            // for the text.
            var img = UiBuilder.Image("row", parent.Transform, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(-20, 0), Color.White, 20);
            UiBuilder.Text("label", img.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, 0), "", 40, Color.Black, TextAlignment.MiddleLeft);
            return img.RectTransform;
        }

        /// <summary>
        /// A view can be bound to another index later, so the text is set here and not at creation.
        /// Each bind builds a new string.
        /// </summary>
        public void BindRow(RectTransform view, int index) => view.GetComponentInChildren<Text>()!.Value = "Level " + index;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(1080, 1920) });
        var hud = UiBuilder.Canvas("hud", 1);
        for (var i = 0; i < 40; i++)
        {
            // Buttons stand eight to a row in five rows: button 13 is in column 5, row 1, at (730,
            // 230).
            var b = UiBuilder.Button($"b{i}", hud.Transform, Anchors.BottomLeft, Anchors.BottomLeft,
                new Vector2(80 + i % 8 * 130, 100 + i / 8 * 130), new Vector2(120, 120), $"{i}");
            var img = (Image)b.TargetGraphic!;
            img.ShadowColor = new Color(0, 0, 0, 0.3f);
            img.OutlineColor = Color.Black;
            img.OutlineWidth = 4;
            img.GradientBottom = Color.Gray;
        }
        var screen = UiBuilder.Canvas("screen", 0);
        var scroll = UiBuilder.ScrollView("list", screen.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-100, -800));
        scroll.GameObject.AddComponent<RecyclingList>().Source = new Rows();
        var input = (ScriptedInput)_host.InputSource;
        input.PointerPosition = new Vector2(540, 1200);
        // A few frames run first, so the initial layout and row creation stay out of the timing.
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepAndDraw()
    {
        var input = (ScriptedInput)_host.InputSource;
        // Set before Frame so that the frame about to run sees the notch.
        input.WheelNextFrame = -1;
        _host.Frame(1f / 60f);
    }

    [Benchmark]
    public void DrawOnly() => _host.Render();
}
