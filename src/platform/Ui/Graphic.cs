namespace Jellimo.Platform;

/// <summary>Something of the interface that is drawn in its rectangle and can take the pointer.</summary>
public abstract class Graphic : Renderer, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (and reaches the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectLayout? Rect => Node.Rect;

    /// <summary>The rectangle in the object's local space: lower-left corner and size.</summary>
    protected bool TryGetLocalRect(out Vector2 min, out Vector2 size)
    {
        if (Rect is not { } r)
        {
            min = size = default;
            return false;
        }
        size = r.Size;
        min = r.LocalRectMin;
        return size.X > 0 && size.Y > 0;
    }
}
