namespace Jellimo.Game;

/// <summary>A picture behind everything a camera shows, kept centred on the camera and large enough to cover its
/// whole view at any window shape and zoom, without stretching the picture. Of its pictures (a tall one for phones, a
/// wide one for landscape windows) it draws the one that needs the least enlarging, and only that one is drawn into
/// pixels.</summary>
public sealed class CameraBackdrop : Behaviour
{
    /// <summary>How much larger than the view the picture is drawn, so that a shake never shows its edge.</summary>
    private const float Overscan = 1.08f;

    public Camera? m_camera;
    public SpriteRenderer? m_renderer;

    /// <summary>The pictures to choose from; without any, the renderer's own picture.</summary>
    public Sprite?[] m_pictures = [];

    protected override void OnStart() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (m_camera == null || m_renderer == null) return;
        var screen = Screen.Size;
        var height = 2 * m_camera.OrthoSize;
        var view = new Vector2(height * screen.X / MathF.Max(1, screen.Y), height) * Overscan;
        ReadOnlySpan<Sprite?> pictures = m_pictures.Length > 0 ? m_pictures : [m_renderer.Sprite];
        if (CoverBackdrop.Choose(view, pictures, p => p.WorldSize) is not { } chosen) return;
        var (best, scale) = chosen;
        if (m_renderer.Sprite != best) Resources.Prepare(best);
        m_renderer.Sprite = best;
        m_renderer.DrawSize = best.WorldSize * scale;
    }
}
