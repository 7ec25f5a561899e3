namespace Jellimo.Game;

/// <summary>An illustrated backdrop that covers its parent at any window shape without stretching: of its pictures
/// (a tall one for phones, a wide one for landscape windows) it shows the one that needs the least enlarging, scaled
/// to cover and centred, so that the edges are cropped rather than squeezed. Only the picture shown is drawn into
/// pixels: the others are large and most windows never change shape.</summary>
public sealed class CoverBackdrop : Behaviour
{
    public Image? m_image;
    public Sprite?[] m_pictures = [];

    protected override void OnStart() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (m_image?.Rect is not { } rect) return;
        var area = rect.ParentSize;
        if (Choose(area, m_pictures) is not { } chosen) return;
        var (best, scale) = chosen;
        if (m_image.Sprite != best) Resources.Prepare(best);
        m_image.Sprite = best;
        var fitted = best.Size * scale;
        if (rect.SizeDelta != fitted) rect.SizeDelta = fitted;
    }

    /// <summary>Of the pictures, the one that covers an area with the least enlarging, and its scale; null when the
    /// area is empty or no picture has a size. Sizes are the pictures' own, or those <paramref name="sizeOf"/> gives
    /// (world units, for a picture in the world).</summary>
    public static (Sprite Picture, float Scale)? Choose(Vector2 area, ReadOnlySpan<Sprite?> pictures,
        Func<Sprite, Vector2>? sizeOf = null)
    {
        if (area.X <= 0 || area.Y <= 0) return null;
        var (best, scale) = ((Sprite?)null, float.MaxValue);
        foreach (var picture in pictures)
        {
            if (picture == null || (sizeOf?.Invoke(picture) ?? picture.Size) is not { X: > 0, Y: > 0 } size) continue;
            var cover = MathF.Max(area.X / size.X, area.Y / size.Y);
            if (cover < scale - 1e-4f) (best, scale) = (picture, cover);
        }
        return best == null ? null : (best, scale);
    }

    /// <summary>Begins the pixels of the picture a backdrop of these pictures would show in a window of this size, so
    /// that a screen still to be built finds them ready.</summary>
    public static void PrepareFor(Vector2 window, params string[] pictures)
    {
        if (Choose(window, [.. pictures.Select(p => Resources.LoadSprite(p, prepare: false))]) is { } chosen)
            Resources.Prepare(chosen.Picture);
    }

    /// <summary>A backdrop behind everything else under <paramref name="parent"/>, from the named pictures.</summary>
    public static Image Add(Node parent, params string[] pictures)
    {
        var image = Ui.Image(parent, null, Vector2.One, default, "Backdrop");
        image.Node.Add(new CoverBackdrop { m_image = image, m_pictures = [.. pictures.Select(p => Resources.LoadSprite(p, prepare: false))] });
        return image;
    }
}
