/*
 * Checks the objective pictures by sampling pixels of their textures and comparing them with the
 * palettes the game itself uses. At turns a position given as fractions into a pixel, and Near
 * compares two colours with some slack, so the tests do not depend on the size of a texture. The
 * last test starts a real level and checks that its slots show these same sprites.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The pictures of the objectives on the level screen: one of its own for each, painted in the colours of what it stands for.</summary>
public sealed class ObjectiveIconTests
{
    /// <summary>
    /// Both fractions must be at least 0 and below 1, since 1 would give an index one past the last
    /// pixel. On a texture 128 wide, u = 0.5 reads column 64.
    /// </summary>
    private static Color At(Sprite sprite, float u, float v) =>
        sprite.Texture.GetPixel((int)(u * sprite.Texture.Width), (int)(v * sprite.Texture.Height));

    /// <summary>
    /// Alpha is not compared, so transparency needs its own check. The usual slack of 0.04 is about
    /// 10 steps out of 255 per channel.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance = 0.04f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void Each_objective_has_a_picture_of_its_own_and_no_value_outside_them_has_one()
    {
        var sprites = Enum.GetValues<GameObjective>().Select(o => ObjectiveIcons.For((int)o)).ToList();

        Assert.All(sprites, Assert.NotNull);
        // Textures are compared rather than sprites, so two sprites sharing one picture would
        // lower the distinct count and fail.
        Assert.Equal(sprites.Count, sprites.Select(s => s!.Texture).Distinct().Count());
        Assert.Same(sprites[0], ObjectiveIcons.For(0));
        Assert.Null(ObjectiveIcons.For(-1));
        // The values run from 0 without a gap, so their count is the first number past the last
        // one.
        Assert.Null(ObjectiveIcons.For(sprites.Count));
    }

    [Theory]
    [InlineData(CupType.Cream)]
    [InlineData(CupType.Violet)]
    [InlineData(CupType.Matcha)]
    [InlineData(CupType.Coffee)]
    [InlineData(CupType.Pink)]
    [InlineData(CupType.Orange)]
    public void A_cup_objective_is_a_cup_of_its_colour_with_its_sleeve_mark_and_lid(CupType type)
    {
        // The cast works because a cup colour and its objective share the same number.
        var icon = ObjectiveIcons.For((int)type)!;
        var colours = BoardPalette.Cup(type);

        Assert.True(Near(colours.Body, At(icon, 0.5f, 0.36f)), $"paper {At(icon, 0.5f, 0.36f)}");
        Assert.True(Near(colours.Lid, At(icon, 0.5f, 0.21f)), $"lid {At(icon, 0.5f, 0.21f)}");
        // The sleeve band holds the colour's mark: pixels of both.
        var band = Enumerable.Range(0, 40).SelectMany(i => Enumerable.Range(0, 12).Select(j => At(icon, 0.31f + i * 0.0095f, 0.46f + j * 0.02f))).ToList();
        // The grid takes 40 by 12 samples across the band, and one hit is enough, so the mark may
        // lie anywhere in it.
        Assert.Contains(band, p => Near(p, colours.Sleeve));
        Assert.Contains(band, p => Near(p, colours.Mark, 0.06f));
        // Clear around the cup: the picture is no disc or square.
        Assert.Equal(0f, At(icon, 0.05f, 0.05f).A);
        Assert.Equal(0f, At(icon, 0.1f, 0.6f).A);
    }

    [Fact]
    public void The_toaster_is_mint_with_its_toast_up_and_the_grass_a_green_tuft()
    {
        var toaster = ObjectiveIcons.For((int)GameObjective.Toaster)!;
        Assert.True(Near(BlockerPalette.ToasterPastel, At(toaster, 0.8f, 0.5f)), $"body {At(toaster, 0.8f, 0.5f)}");
        var toast = At(toaster, 0.38f, 0.2f);
        // Red well above blue means a warm colour, and the alpha test rules out an empty pixel.
        Assert.True(toast.A > 0.99f && toast.R > toast.B + 0.2f, $"toast {toast}");
        Assert.Equal(0f, At(toaster, 0.15f, 0.15f).A);

        var grass = ObjectiveIcons.For((int)GameObjective.Grass)!;
        // Only nearly opaque samples of the 1024 are kept, so blended edge pixels do not disturb
        // the colour test.
        var solid = Enumerable.Range(0, 32).SelectMany(i => Enumerable.Range(0, 32).Select(j => At(grass, i / 32f, j / 32f)))
            .Where(p => p.A > 0.9f).ToList();
        // An empty list would satisfy the check on all samples, so enough solid ones are required
        // first.
        Assert.True(solid.Count > 150, $"only {solid.Count} solid samples");
        Assert.All(solid, p => Assert.True(p.G > p.R && p.G > p.B, $"not green: {p}"));
        Assert.Equal(0f, At(grass, 0.08f, 0.1f).A);
    }

    [Fact]
    public void The_level_screen_shows_each_objective_of_the_stage_with_its_picture()
    {
        using var f = new LevelFixture(70, seed: 3);
        var stage = f.Manager.Stages[f.Manager.currentStage].stageMissions;

        // Makes sure the level covers an objective that is not a cup.
        Assert.Contains(stage, m => m.objective is GameObjective.Toaster or GameObjective.Grass);
        for (var i = 0; i < stage.Length; i++)
        {
            var slot = f.Screen.objectives[i];
            Assert.True(slot.IsShown);
            Assert.Same(ObjectiveIcons.For((int)stage[i].objective), slot.contentImg.Sprite);
        }
    }
}
