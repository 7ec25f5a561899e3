/*
 * Holds the tweens that do the actual writing: value changes, paths, punches and shakes. The base
 * class calls Capture once, when the delay is over, and then Apply with an eased progress at each
 * step, so Apply can rely on the captured start. Punches and shakes also write that start back
 * when they end or are killed midway.
 */
namespace Jellimo.Platform;

/// <summary>A tween from the value read at its start to an end value (or by an offset, when relative).</summary>
internal sealed class ValueTween<T>(object? target, float duration, Func<T> get, Action<T> set, T end,
    Func<T, T, float, T> lerp, Func<T, T, T> add) : Tween(target, duration) where T : struct
{
    private T _start;
    private T _end;

    protected override void Capture()
    {
        _start = get();
        // Settled once at the start: from 3, an end of 5 gives 8 when relative and 5 otherwise.
        _end = IsRelative ? add(_start, end) : end;
    }

    /// <summary>
    /// Progress passes 1 in incremental loops, so lerp must extrapolate: from 0 to 10, halfway
    /// through the second loop, 1.5 gives 15.
    /// </summary>
    protected override void Apply(float progress, int loop) => set(lerp(_start, _end, progress));
}

public enum PathKind { CatmullRom, Linear }

/// <summary>A move through points, from the position at its start, on a Catmull-Rom curve or straight lines.</summary>
internal sealed class PathTween(Transform target, float duration, Vector3[] points, bool local, PathKind kind) : Tween(target, duration)
{
    private Vector3[] _nodes = [];
    private float[] _lengths = [];
    private float _total;

    protected override void Capture()
    {
        var start = local ? target.LocalPosition : target.Position;
        // Relative points are each offset from the start, not from the point before.
        _nodes = [start, .. IsRelative ? points.Select(p => p + start) : points];
        _lengths = new float[_nodes.Length - 1];
        _total = 0;
        for (var i = 0; i < _lengths.Length; i++)
        {
            // Arc lengths by sampling, so that the speed along the path stays even.
            var len = 0f;
            var prev = Point(i, 0);
            for (var s = 1; s <= 8; s++)
            {
                var p = Point(i, s / 8f);
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            _lengths[i] = len;
            _total += len;
        }
    }

    /// <summary>
    /// Runs from node segment at t 0 to the next node at t 1. At either end of the path the missing
    /// neighbour is mirrored: for nodes 0 and 10 they become -10 and 20, which makes a lone segment
    /// a straight, even line.
    /// </summary>
    private Vector3 Point(int segment, float t)
    {
        var p1 = _nodes[segment];
        var p2 = _nodes[segment + 1];
        if (kind == PathKind.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = segment > 0 ? _nodes[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < _nodes.Length ? _nodes[segment + 2] : p2 + (p2 - p1);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    protected override void Apply(float progress, int loop)
    {
        // Without points there is only the start node, so nothing moves.
        if (_lengths.Length == 0) return;
        var distance = Math.Clamp(progress, 0, 1) * _total;
        var i = 0;
        // Walks to the segment that holds the distance: with lengths 2 and 4, progress 0.5 gives
        // 3, which is 1 into the second, so t is 0.25. The index bound keeps rounding from running
        // past the last segment.
        while (i < _lengths.Length - 1 && distance > _lengths[i])
        {
            distance -= _lengths[i];
            i++;
        }
        // Repeated points give a segment of length 0, which must not be divided by.
        var t = _lengths[i] <= 0 ? 1 : Math.Clamp(distance / _lengths[i], 0, 1);
        var p = Point(i, t);
        if (local) target.LocalPosition = p;
        else target.Position = p;
    }
}

/// <summary>A punch: from the start value out by a vector and back, in shrinking swings, ending where it began.</summary>
internal sealed class PunchTween(object target, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 punch,
    int vibrato, float elasticity) : Tween(target, duration)
{
    private Vector3 _start;

    protected override void Capture() => _start = get();

    /// <summary>
    /// Kill calls this only after Capture, so the start value is known.
    /// </summary>
    protected override void StopMidway() => set(_start);

    protected override void Apply(float progress, int loop)
    {
        if (progress >= 1) { set(_start); return; }
        var swings = Math.Max(1, vibrato);
        var decay = 1 - progress;
        var wave = MathF.Sin(progress * swings * MathF.PI);
        // Each swing is half a sine wave, and the odd ones go to the far side, scaled by
        // elasticity: with vibrato 10, progress 0.15 gives -0.85 times elasticity.
        var back = progress * swings % 2 >= 1 ? elasticity : 1;
        set(_start + punch * (wave * decay * back));
    }
}

/// <summary>A shake: random offsets within a strength that fades out, ending where it began.</summary>
internal sealed class ShakeTween(object target, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 strength,
    int vibrato, float randomness) : Tween(target, duration)
{
    private Vector3 _start;
    private Vector3 _offset;
    /// <summary>
    /// Matches no step, so the first Apply draws an offset.
    /// </summary>
    private int _step = -1;
    private readonly Rng _rng = new(target.GetHashCode() ^ (int)Time.Frame);

    protected override void Capture() => _start = get();

    protected override void StopMidway() => set(_start);

    protected override void Apply(float progress, int loop)
    {
        if (progress >= 1) { set(_start); return; }
        // Vibrato 10 over 0.5 seconds gives 5 steps; an offset is held until the step changes.
        var steps = Math.Max(1, (int)(vibrato * Math.Max(Duration, 0.01f)));
        var step = (int)(progress * steps);
        if (step != _step)
        {
            _step = step;
            // Half a turn per step throws the shake to the opposite side each time, and the random
            // part bends that direction.
            var angle = _rng.Range(-randomness, randomness) * MathF.PI / 180 + step * MathF.PI;
            var fade = 1 - progress;
            _offset = new Vector3(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y, MathF.Sin(angle) * strength.Z) * fade;
        }
        set(_start + _offset);
    }
}
