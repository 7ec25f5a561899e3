/*
 * Turns calls on transforms, rectangles and coloured things into tweens that start by themselves,
 * since a tween registers with Tweens when it is made. The plain changes pass Tweens.To a getter,
 * a setter and an end value; paths, punches and shakes have tween classes of their own. The start
 * value is read when the delay is over, not at the call, so a motion begins wherever the object is
 * by then. The object is also passed as the target, by which Tweens.Kill finds its tweens.
 */
namespace Jellimo.Platform;

/// <summary>The tweens of transforms and colours.</summary>
public static class TweenExtensions
{
    public static Tween Move(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration, t);

    /// <summary>
    /// The setter reads the position anew at each step and replaces Y only, so another tween can
    /// move X or Z meanwhile.
    /// </summary>
    public static Tween MoveY(this Transform t, float y, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration, t);

    public static Tween LocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static Tween LocalMoveX(this Transform t, float x, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration, t);

    public static Tween LocalMoveY(this Transform t, float y, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration, t);

    /// <summary>A move through points on a Catmull-Rom curve (or straight lines), from where the object is when it starts.</summary>
    public static Tween Path(this Transform t, IEnumerable<Vector3> points, float duration, PathKind kind = PathKind.CatmullRom,
        bool local = false) => new PathTween(t, duration, [.. points], local, kind);

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public static Tween Rotate(this Transform t, float degrees, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, degrees, duration, t);

    /// <summary>
    /// The angle is interpolated as a plain number: from 350 to 10 it turns back through 180, not
    /// across 360.
    /// </summary>
    public static Tween LocalRotate(this Transform t, float degrees, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, t);

    public static Tween LocalRotate(this Transform t, Vector3 euler, float duration) =>
        Tweens.To(() => t.LocalEuler, v => t.LocalEuler = v, euler, duration, t);

    public static Tween Scale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    public static Tween Scale(this Transform t, float to, float duration) => t.Scale(new Vector3(to, to, to), duration);

    public static Tween ScaleX(this Transform t, float x, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, x, duration, t);

    public static Tween ScaleY(this Transform t, float y, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, y, duration, t);

    /// <summary>
    /// The punch is added to the scale, not multiplied: at scale 1, a punch of 0.2 with vibrato 10
    /// first peaks at 1 + 0.2 * 0.95 = 1.19.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        new PunchTween(t, duration, () => t.LocalScale, v => t.LocalScale = v, punch, vibrato, elasticity);

    /// <summary>
    /// Z stays still because its strength is 0. Vibrato counts new offsets per second of duration,
    /// and randomness is in degrees to either side.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90) =>
        new ShakeTween(t, duration, () => t.LocalPosition, v => t.LocalPosition = v, new Vector3(strength, strength, 0), vibrato,
            randomness);

    public static Tween AnchorMove(this RectLayout r, Vector2 to, float duration) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration, r);

    public static Tween SizeTo(this RectLayout r, Vector2 to, float duration) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration, r);

    /// <summary>
    /// Writes the alpha too, so if a Fade of the same object runs alongside, the tween made later
    /// wins in each frame.
    /// </summary>
    public static Tween ColorTo(this IColored c, Color to, float duration) =>
        Tweens.To(() => c.Color, v => c.Color = v, to, duration, c);

    /// <summary>The alpha of anything with a colour, from its alpha at the start.</summary>
    public static Tween Fade(this IColored c, float alpha, float duration) =>
        Tweens.To(() => c.Color.A, v => c.Color = c.Color with { A = v }, alpha, duration, c);
}

/// <summary>Something drawn in a colour: sprites, images, texts.</summary>
public interface IColored
{
    /// <summary>
    /// Fade reads this back before each write, so the getter has to return the colour last set.
    /// </summary>
    Color Color { get; set; }
}
