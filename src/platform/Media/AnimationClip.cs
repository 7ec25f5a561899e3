namespace Jellimo.Platform;

/// <summary>Starts clips in content code: <c>Clip("Pop", 0.4f).Scale("", (0, 0.5f), (0.25f, 1.1f, Ease.OutQuad))</c>.</summary>
public static class Animation
{
    public static AnimationClip Clip(string name, float length, bool looping = false) => new(name, length) { Looping = looping };
}

/// <summary>A named animation: a length in seconds, tracks that change objects over that time and events at times.
/// Tracks name their object by a path of child names below the animator's object, "" for that object itself.</summary>
public class AnimationClip(string name, float length)
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public string Name { get; } = name;
    public float Length { get; } = Math.Max(0, length);
    public bool Looping { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Loop(bool looping = true)
    {
        Looping = looping;
        return this;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Local position X (the anchored position of a layout rectangle).</summary>
    public AnimationClip X(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.X, keys));

    /// <summary>Local position Y (the anchored position of a layout rectangle).</summary>
    public AnimationClip Y(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.Y, keys));

    /// <summary>Uniform local scale in X and Y.</summary>
    public AnimationClip Scale(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.Scale, keys));

    public AnimationClip ScaleX(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.ScaleX, keys));

    public AnimationClip ScaleY(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.ScaleY, keys));

    /// <summary>Local rotation about the view axis, in degrees.</summary>
    public AnimationClip Rotation(string path, params Keyframe[] keys) =>
        Add(new FloatTrack(path, AnimatedValue.Rotation, keys));

    /// <summary>The alpha of the first coloured component (sprite, image, text) of the object.</summary>
    public AnimationClip Alpha(string path, params Keyframe[] keys) => Add(new FloatTrack(path, AnimatedValue.Alpha, keys));

    /// <summary>The whole colour of the first coloured component of the object.</summary>
    public AnimationClip Color(string path, params ColorKeyframe[] keys) => Add(new ColorTrack(path, keys));

    /// <summary>Swaps the picture of a sprite renderer or image; each key holds until the next.</summary>
    public AnimationClip Sprite(string path, params StepKeyframe<Sprite?>[] keys) => Add(new SpriteTrack(path, keys));

    /// <summary>Switches the object on or off; each key holds until the next.</summary>
    public AnimationClip Active(string path, params StepKeyframe<bool>[] keys) => Add(new ActiveTrack(path, keys));

    /// <summary>A named event, delivered to the <see cref="IAnimationEventReceiver"/>s on the animator's object.</summary>
    public AnimationClip Event(float time, string name) => AddEvent(new AnimationEvent(time, name, null));

    public AnimationClip Event(float time, Action action) => AddEvent(new AnimationEvent(time, null, action));

    private AnimationClip AddEvent(AnimationEvent e)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => Name;
}

public sealed record AnimationEvent(float Time, string? Name, Action? Action);

public enum AnimatedValue { X, Y, Scale, ScaleX, ScaleY, Rotation, Alpha }

/// <summary>A key of a value: the value reached at a time, and the ease (or curve) of the stretch that leads to it.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear, Curve? Curve = null)
{
    public static implicit operator Keyframe((float Time, float Value) k) => new(k.Time, k.Value);
    public static implicit operator Keyframe((float Time, float Value, Ease Ease) k) => new(k.Time, k.Value, k.Ease);
    public static implicit operator Keyframe((float Time, float Value, Curve Curve) k) => new(k.Time, k.Value, Curve: k.Curve);

    /// <summary>Progress 0..1 through the stretch that ends at this key.</summary>
    internal float Progress(float u) => Curve?.Evaluate(u) ?? Easing.Evaluate(Ease, u);
}

public readonly record struct ColorKeyframe(float Time, Color Value, Ease Ease = Ease.Linear)
{
    public static implicit operator ColorKeyframe((float Time, Color Value) k) => new(k.Time, k.Value);
    public static implicit operator ColorKeyframe((float Time, Color Value, Ease Ease) k) => new(k.Time, k.Value, k.Ease);
}

/// <summary>A key that holds its value from its time until the next key.</summary>
public readonly record struct StepKeyframe<T>(float Time, T Value)
{
    public static implicit operator StepKeyframe<T>((float Time, T Value) k) => new(k.Time, k.Value);
}

/// <summary>One changing property of one object of a clip.</summary>
public abstract class AnimationTrack(string path)
{
    public string Path { get; } = path;

    /// <summary>What the track changes on the object found at its path, or null when the object has nothing to change.</summary>
    public abstract object? Resolve(Node node);

    /// <summary>Sets the value at a time into the clip on what <see cref="Resolve"/> gave.</summary>
    public abstract void Apply(object target, float time);

    /// <summary>The key in force at a time: the last at or before it, else the first.</summary>
    protected static int StepIndex(ReadOnlySpan<float> times, float time)
    {
        var i = 0;
        while (i + 1 < times.Length && times[i + 1] <= time) i++;
        return i;
    }
}

public sealed class FloatTrack : AnimationTrack
{
    private readonly Keyframe[] _keys;

    public FloatTrack(string path, AnimatedValue value, params Keyframe[] keys) : base(path)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        Value = value;
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public AnimatedValue Value { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    public override object? Resolve(Node node) => Value == AnimatedValue.Alpha ? node.Get<IColored>() : node.Transform;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var u = (time - a.Time) / (b.Time - a.Time);
        return a.Value + (b.Value - a.Value) * b.Progress(u);
    }

    public override void Apply(object target, float time)
    {
        var v = Evaluate(time);
        if (target is IColored colored)
        {
            colored.Color = colored.Color with { A = v };
            return;
        }
        var t = (Transform)target;
        switch (Value)
        {
            case AnimatedValue.X when t is RectLayout r: r.AnchoredPosition = r.AnchoredPosition with { X = v }; break;
            case AnimatedValue.Y when t is RectLayout r: r.AnchoredPosition = r.AnchoredPosition with { Y = v }; break;
            case AnimatedValue.X: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedValue.Y: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedValue.Scale: t.LocalScale = t.LocalScale with { X = v, Y = v }; break;
            case AnimatedValue.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedValue.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedValue.Rotation: t.LocalRotation = v; break;
        }
    }
}

public sealed class ColorTrack : AnimationTrack
{
    private readonly ColorKeyframe[] _keys;

    public ColorTrack(string path, params ColorKeyframe[] keys) : base(path)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public override object? Resolve(Node node) => node.Get<IColored>();

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var u = (time - a.Time) / (b.Time - a.Time);
        return Color.LerpUnclamped(a.Value, b.Value, Easing.Evaluate(b.Ease, u));
    }

    public override void Apply(object target, float time) => ((IColored)target).Color = Evaluate(time);
}

public sealed class SpriteTrack : AnimationTrack
{
    private readonly StepKeyframe<Sprite?>[] _keys;
    private readonly float[] _times;

    public SpriteTrack(string path, params StepKeyframe<Sprite?>[] keys) : base(path)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        _keys = [.. keys.OrderBy(k => k.Time)];
        _times = [.. _keys.Select(k => k.Time)];
    }

    public override object? Resolve(Node node) => (object?)node.Get<SpriteRenderer>() ?? node.Get<Image>();

    public override void Apply(object target, float time)
    {
        var sprite = _keys[StepIndex(_times, time)].Value;
        if (target is SpriteRenderer r) r.Sprite = sprite;
        else if (target is Image image) image.Sprite = sprite;
    }
}

public sealed class ActiveTrack : AnimationTrack
{
    private readonly StepKeyframe<bool>[] _keys;
    private readonly float[] _times;

    public ActiveTrack(string path, params StepKeyframe<bool>[] keys) : base(path)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        _keys = [.. keys.OrderBy(k => k.Time)];
        _times = [.. _keys.Select(k => k.Time)];
    }

    public override object? Resolve(Node node) => node;

    public override void Apply(object target, float time) => ((Node)target).SetActive(_keys[StepIndex(_times, time)].Value);
}
