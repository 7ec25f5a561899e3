namespace Jellimo.Platform;

/// <summary>An orthographic view of the world: <see cref="OrthoSize"/> world units from the centre to the top edge.
/// A window narrower than <see cref="MinAspect"/> widens the view so the sides stay in sight.</summary>
public sealed class Camera : Component
{
    public float OrthoSize { get; set; } = 5;
    public Color Background { get; set; } = Color.Black;

    /// <summary>Cameras draw in order of depth; the lowest is the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>The narrowest width-to-height ratio that shows the whole intended view.</summary>
    public float MinAspect { get; set; } = 9f / 16f;

    public bool Enabled { get; set; } = true;

    // Every camera ever attached, so that the main one is found without a walk of the world: touches and drawing
    // ask for it many times a frame. Destroyed ones drop out when next looked at.
    private static readonly List<Camera> s_all = [];

    internal override void Attach(Node node)
    {
        base.Attach(node);
        s_all.Add(this);
    }

    /// <summary>The switched-on camera of the lowest depth (the first attached among equals).</summary>
    public static Camera? Main
    {
        get
        {
            s_all.RemoveAll(static c => c.IsDestroyed);
            Camera? best = null;
            foreach (var c in s_all)
                if (c.Enabled && c.Node.ActiveInHierarchy && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The half height of the view for a screen of this size.</summary>
    public float EffectiveOrthoSize(Vector2 screen)
    {
        var aspect = screen.Y <= 0 ? 1 : screen.X / screen.Y;
        return aspect < MinAspect ? OrthoSize * MinAspect / aspect : OrthoSize;
    }

    /// <summary>World units to window pixels (Y down).</summary>
    public Matrix3x2 WorldToPixels(Vector2 screen)
    {
        var half = EffectiveOrthoSize(screen);
        var scale = screen.Y / (2 * half);
        var p = Transform.Position;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(scale, -scale) *
               Matrix3x2.CreateTranslation(screen.X / 2, screen.Y / 2);
    }

    public Vector2 ScreenToWorld(Vector2 pixels, Vector2 screen)
    {
        Matrix3x2.Invert(WorldToPixels(screen), out var inverse);
        return Vector2.Transform(pixels, inverse);
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 screen) => Vector2.Transform(world, WorldToPixels(screen));
}
