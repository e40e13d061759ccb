namespace CartonCafe.Engine;

/// <summary>Draws a mesh at its object's transform, in its colour times a tint.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The base colour of the surface.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied on top of <see cref="Color"/>; highlights and flashes change it and leave the base colour alone.</summary>
    public Color Tint { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Drawn in its flat colour, ignoring the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Opaque meshes are drawn in rising order, and within an order near to far, so that what stands in front hides
    /// what lies behind before it is coloured in. Large backdrops that everything stands on (a table, a floor) take a
    /// higher order and are drawn last.
    /// </summary>
    public int DrawOrder { get; set; }

    /// <summary>When false the renderer is skipped, while its component stays enabled.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The colour the surface is drawn with.</summary>
    public Color FinalColor => Color * Tint;

    /// <summary>Drawn after the opaque scene and the shadows, far to near, when its final alpha is below 1.</summary>
    public bool IsTransparent => FinalColor.A < 0.999f;

    /// <summary>Sets the per-renderer colour (the base colour).</summary>
    public void SetColor(Color color) => Color = color;

    public Color GetColor() => Color;
}
