namespace Jellimo.Platform;

/// <summary>How a renderer maps its picture: the part of the picture shown (<see cref="MainTextureScale"/>) and where
/// that part starts (<see cref="MainTextureOffset"/>), in picture units of 0 to 1. Shared by several renderers, one change
/// moves them all, which is how a strip of frames is animated.</summary>
public sealed class Material
{
    /// <summary>The picture of every renderer that uses the material, when set.</summary>
    public Sprite? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 Map(Vector2 uv) => uv * MainTextureScale + MainTextureOffset;
}
