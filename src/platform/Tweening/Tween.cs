namespace Jellimo.Platform;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>A change over time. A tween waits its delay, then reads its start value and plays; it starts playing in
/// the frame after the one that made it, dies with its target, and completes (calling back) or is killed. A punch or
/// a shake swings about the value it started from and ends there, and a kill leaves it there too.</summary>
public abstract class Tween
{
    private static int s_nextId;

    internal float DelaySeconds;
    internal float Duration;
    internal Ease EaseType = Ease.OutQuad;
    internal Curve? EaseCurve;
    internal int LoopCount = 1;
    internal LoopType Looping;
    internal bool IsRelative;
    internal Action? CompleteAction;
    internal Action? StartAction;
    internal Action? UpdateAction;
    internal Action? KillAction;
    internal Sequence? Parent;
    internal long CreatedFrame;
    internal bool OutlivesKillAll;
    internal bool Captured;
    private float _elapsed;

    protected Tween(object? target, float duration)
    {
        Id = ++s_nextId;
        Target = target;
        TargetNode = target switch
        {
            Node n => n,
            Component c => c.Node,
            _ => null,
        };
        Duration = Math.Max(0, duration);
        CreatedFrame = Time.Frame;
        Tweens.Add(this);
    }

    /// <summary>A number that tells this tween apart from every other one of the run.</summary>
    public int Id { get; }
    public object? Target { get; }
    public Node? TargetNode { get; internal set; }
    public object? Tag { get; internal set; }
    public bool IsPlaying { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float Span => LoopCount < 0 ? float.PositiveInfinity : DelaySeconds + Duration * LoopCount;

    internal virtual bool IsEmpty => false;

    /// <summary>Reads the start values; called once when the delay is over.</summary>
    protected abstract void Capture();

    /// <summary>Shows the tween at a progress (eased, 0 to 1 within one loop, plus the loop number for incremental
    /// loops).</summary>
    protected abstract void Apply(float progress, int loop);

    internal bool TargetGone => TargetNode is { IsDestroyed: true } || Target is Component { IsDestroyed: true };

    internal void Advance(float dt) => SetTime(_elapsed + dt, fireCallbacks: true);

    /// <summary>Moves the tween to a time measured from its creation (delay included).</summary>
    internal void SetTime(float time, bool fireCallbacks)
    {
        if (!IsActive) return;
        _elapsed = time;
        if (time + 1e-5f < DelaySeconds) return;
        if (!Captured)
        {
            Captured = true;
            Capture();
            if (fireCallbacks) Invoke(StartAction);
            if (!IsActive) return;
        }
        var t = time - DelaySeconds;
        var done = LoopCount >= 0 && t + 1e-5f >= Duration * LoopCount;
        int loop;
        float local;
        if (done)
        {
            loop = LoopCount - 1;
            local = 1;
        }
        else if (Duration <= 0)
        {
            loop = 0;
            local = 1;
        }
        else
        {
            loop = (int)(t / Duration);
            local = (t - loop * Duration) / Duration;
        }
        if (loop < 0) { loop = 0; local = 0; }
        ApplyLoop(local, loop);
        if (fireCallbacks) Invoke(UpdateAction);
        if (done && IsActive)
        {
            IsComplete = true;
            if (fireCallbacks) Invoke(CompleteAction);
        }
    }

    private void ApplyLoop(float local, int loop)
    {
        var backward = Looping == LoopType.Yoyo && loop % 2 == 1;
        var p = Eval(backward ? 1 - local : local);
        Apply(Looping == LoopType.Incremental ? p + loop : p, loop);
    }

    protected float Eval(float t) => EaseCurve?.Evaluate(t) ?? Easing.Evaluate(EaseType, t);

    /// <summary>Puts the tween back at its start, for a sequence that loops.</summary>
    internal virtual void Rewind()
    {
        if (Captured) ApplyLoop(0, 0);
        _elapsed = 0;
        IsComplete = false;
    }

    internal void Invoke(Action? action)
    {
        if (action != null) Lifecycle.Guard(this, action);
    }

    /// <summary>Stops the tween where it is (a punch or a shake back where it began); with <paramref name="complete"/>
    /// it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (IsKilled) return;
        if (!complete && Captured && !TargetGone) StopMidway();
        IsKilled = true;
        Invoke(KillAction);
    }

    /// <summary>What a kill without completion leaves: nothing changes, but for motions about a rest value.</summary>
    protected virtual void StopMidway() { }

    /// <summary>Jumps to the end and calls back. Endless loops stop where they are.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (LoopCount < 0) { Kill(); return; }
        SetTime(Span, fireCallbacks: true);
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    public override string ToString() => $"{GetType().Name}#{Id} on {TargetNode?.Name ?? Target?.ToString() ?? "-"}";
}
