namespace Jellimo.Platform;

/// <summary>Particles: cosmetic, drawn on a random source of their own.</summary>
public sealed class ParticleSystem : Renderer
{
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Whether any particle of this system (and of the systems below it) is alive or still to come.</summary>
    public bool IsAlive(bool withChildren = true) => false;

    public override void Draw(DrawContext context) { }
}
