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
        if (area.X <= 0 || area.Y <= 0) return;
        var (best, scale) = ((Sprite?)null, float.MaxValue);
        foreach (var picture in m_pictures)
        {
            if (picture is not { Size: { X: > 0, Y: > 0 } size }) continue;
            var cover = MathF.Max(area.X / size.X, area.Y / size.Y);
            if (cover < scale - 1e-4f) (best, scale) = (picture, cover);
        }
        if (best == null) return;
        if (m_image.Sprite != best) Resources.Prepare(best);
        m_image.Sprite = best;
        var fitted = best.Size * scale;
        if (rect.SizeDelta != fitted) rect.SizeDelta = fitted;
    }

    /// <summary>A backdrop behind everything else under <paramref name="parent"/>, from the named pictures.</summary>
    public static Image Add(Node parent, params string[] pictures)
    {
        var image = Ui.Image(parent, null, Vector2.One, default, "Backdrop");
        image.Node.Add(new CoverBackdrop { m_image = image, m_pictures = [.. pictures.Select(p => Resources.LoadSprite(p, prepare: false))] });
        return image;
    }
}
