namespace Jellimo.Platform;

/// <summary>The running tweens. Those due in one frame run in the order in which they were made.</summary>
public static class Tweens
{
    private static readonly List<Tween> s_active = [];
    private static Tween[] s_snapshot = new Tween[256];

    public static int Count => s_active.Count;

    internal static void Reset() => s_active.Clear();

    internal static void Add(Tween tween) => s_active.Add(tween);

    internal static void Update(float dt)
    {
        var count = s_active.Count;
        if (s_snapshot.Length < count) s_snapshot = new Tween[count * 2];
        s_active.CopyTo(s_snapshot);
        var frame = Time.Frame;
        for (var i = 0; i < count; i++)
        {
            var t = s_snapshot[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (t.TargetGone) { t.Kill(); continue; }
            if (!t.IsPlaying || t.CreatedFrame == frame) continue;
            t.Advance(dt);
        }
        Array.Clear(s_snapshot, 0, count);
        s_active.RemoveAll(static t => !t.IsActive || (t.Parent != null && !t.Parent.IsActive));
    }

    /// <summary>A call after a delay of game time.</summary>
    public static Tween Delay(float seconds, Action action) => Sequence().AppendInterval(seconds).Then(action);

    public static Sequence Sequence(object? target = null) => new(target);

    public static Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        new ValueTween<float>(target, duration, get, set, end, float.Lerp, static (a, b) => a + b);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        new ValueTween<Vector2>(target, duration, get, set, end, Vector2.Lerp, static (a, b) => a + b);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        new ValueTween<Vector3>(target, duration, get, set, end, Vector3.Lerp, static (a, b) => a + b);

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        new ValueTween<Color>(target, duration, get, set, end, Color.LerpUnclamped, Color.Add);

    /// <summary>Kills every tween of a target (a node, a component, or any object given as target).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in s_active.ToArray())
        {
            if (!t.IsActive || t.Parent != null) continue;
            if (ReferenceEquals(t.Target, target) || (target is Node node && t.TargetNode == node) || Equals(t.Tag, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public static bool Kill(int id, bool complete = false)
    {
        foreach (var t in s_active)
            if (t.Id == id && t.IsActive)
            {
                t.Kill(complete);
                return true;
            }
        return false;
    }

    /// <summary>Kills every tween but those that nothing would start again (<see cref="KeepOnKillAll"/>): the endless
    /// loops of a screen's own look, and the timers and fades of the managers that outlive every screen.</summary>
    public static void KillAll(bool complete = false)
    {
        foreach (var t in s_active.ToArray())
            if (t.Parent == null && !t.OutlivesKillAll) t.Kill(complete);
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in s_active)
            if (t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, target) || (target is Node n && t.TargetNode == n)))
                return true;
        return false;
    }

    // Fluent settings; each returns the tween so that they chain.
    public static T Ease<T>(this T tween, Ease ease) where T : Tween { tween.EaseType = ease; tween.EaseCurve = null; return tween; }
    public static T Ease<T>(this T tween, Curve curve) where T : Tween { tween.EaseCurve = curve; return tween; }
    public static T Delay<T>(this T tween, float seconds) where T : Tween { tween.DelaySeconds = Math.Max(0, seconds); return tween; }
    public static T Loops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops == 0 ? 1 : loops;
        tween.Looping = type;
        return tween;
    }
    /// <summary>The end value is taken as an offset from the start value.</summary>
    public static T Relative<T>(this T tween, bool relative = true) where T : Tween { tween.IsRelative = relative; return tween; }
    public static T Id<T>(this T tween, object tag) where T : Tween { tween.Tag = tag; return tween; }
    public static T Then<T>(this T tween, Action action) where T : Tween { tween.CompleteAction += action; return tween; }
    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.StartAction += action; return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateAction += action; return tween; }
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.KillAction += action; return tween; }
    /// <summary>Ties the tween's life to an object: it dies when the object is destroyed.</summary>
    public static T LinkTo<T>(this T tween, Node node) where T : Tween { tween.TargetNode = node; return tween; }

    /// <summary>Marks a tween that nothing would start again once cut: part of a screen's look for as long as the
    /// screen lives (a button's endless pulse, a spinner's turn), or a timer or fade of a manager that outlives every
    /// screen. A kill of every tween leaves it running; killing its target still ends it.</summary>
    public static T KeepOnKillAll<T>(this T tween) where T : Tween { tween.OutlivesKillAll = true; return tween; }
}
