namespace Jellimo.Game;

/// <summary>A picture behind everything a camera shows, kept centred on the camera and large enough to cover its
/// whole view at any window shape and zoom, without stretching the picture.</summary>
public sealed class CameraBackdrop : Behaviour
{
    /// <summary>How much wider than the view the picture is drawn, so that a shake never shows its edge.</summary>
    private const float Overscan = 1.08f;

    public Camera? m_camera;
    public SpriteRenderer? m_renderer;

    protected override void OnStart() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (m_camera == null || m_renderer == null) return;
        var screen = Screen.Size;
        var height = 2 * m_camera.OrthoSize;
        var width = height * screen.X / MathF.Max(1, screen.Y);
        var side = MathF.Max(width, height) * Overscan;
        m_renderer.DrawSize = new Vector2(side, side);
    }
}
