namespace Jellimo.Platform;

/// <summary>A picture of the interface, filling its rectangle.</summary>
public class Image : Renderer, IColored
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public override void Draw(DrawContext context) { }
}
