/*
 * Runs a behaviour's iterators step by step, each yielded Wait saying when to go on. Start takes
 * the first step at once; later calls of Run test every listed routine with IsReady and advance
 * the ready ones with Step, in one pass for end-of-frame waits and another for the rest. Ended
 * routines are only marked done, and stay listed until the sweep that closes Run.
 */
namespace Jellimo.Platform;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    /// <summary>
    /// NextFrame comes first, with value 0, so a routine that yields default(Wait) waits one frame.
    /// </summary>
    internal enum Kind : byte { NextFrame, Seconds, RealSeconds, Until, EndOfFrame, Routine }

    internal readonly Kind What;
    internal readonly float Time;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Inner;

    private Wait(Kind what, float time = 0, Func<bool>? condition = null, IEnumerator<Wait>? inner = null)
    {
        What = what;
        Time = time;
        Condition = condition;
        Inner = inner;
    }

    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Seconds of game time; the routine resumes in the first frame at or after that time.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Seconds that pass even while the game's clock is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(Kind.Until, condition: () => !condition());

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Runs another routine to its end as part of this one.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(Kind.Routine, inner: routine);
}

/// <summary>A running step routine of a behaviour.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is on top and is the only one that advances; those below wait for it
    /// to end.
    /// </summary>
    private readonly Stack<IEnumerator<Wait>> _stack = new();
    internal Wait Current;
    /// <summary>
    /// Measured on Time.Now or Time.UnpausedNow depending on the kind of Current, and meaningful
    /// only for the two timed kinds.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// The frame in which the current wait began, not the one in which the routine was started.
    /// </summary>
    internal long StartFrame;

    internal Routine(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Name = name;
        _stack.Push(steps);
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        // Set before the disposals, so a finally block that calls Stop again returns at once.
        IsDone = true;
        foreach (var e in _stack) e.Dispose();
        _stack.Clear();
    }

    internal bool IsReady(bool endOfFrame)
    {
        if (IsDone) return false;
        if (endOfFrame) return Current.What == Wait.Kind.EndOfFrame;
        // The tolerance of a microsecond keeps rounding in the summed clock from costing an extra
        // frame. EndOfFrame falls to the default, leaving it to the other pass.
        return Current.What switch
        {
            Wait.Kind.NextFrame => Platform.Time.Frame > StartFrame,
            Wait.Kind.Seconds => Platform.Time.Now + 1e-6 >= ResumeAt,
            Wait.Kind.RealSeconds => Platform.Time.UnpausedNow + 1e-6 >= ResumeAt,
            Wait.Kind.Until => Current.Condition!(),
            _ => false,
        };
    }

    /// <summary>Steps until the routine waits or ends.</summary>
    internal void Step()
    {
        // Entering or leaving a nested routine takes no frame. If an inner one waits 0.5 s from
        // Now = 2, ResumeAt is 2.5; once it ends, the outer one continues within the same call.
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A fault in a nested iterator ends the whole routine; the outer iterators get no
                // chance to catch it.
                Stop();
                Engine.ReportFault(Owner, e);
                return;
            }
            if (IsDone) return; // stopped by its own step
            if (!more)
            {
                _stack.Pop();
                top.Dispose();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            var wait = top.Current;
            if (wait.What == Wait.Kind.Routine)
            {
                _stack.Push(wait.Inner!);
                continue;
            }
            Current = wait;
            StartFrame = Platform.Time.Frame;
            if (wait.What == Wait.Kind.Seconds) ResumeAt = Platform.Time.Now + wait.Time;
            else if (wait.What == Wait.Kind.RealSeconds) ResumeAt = Platform.Time.UnpausedNow + wait.Time;
            return;
        }
    }
}

/// <summary>The scheduler of step routines. Routines resume in the order in which they were started.</summary>
public static class Routines
{
    private static readonly List<Routine> s_running = [];
    private static Routine[] s_snapshot = new Routine[64];

    public static int Count => s_running.Count;

    internal static void Reset() => s_running.Clear();

    internal static Routine Start(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, name, steps);
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            // As on the phone, an inactive object cannot run routines.
            routine.Stop();
            Log.Warn($"routine '{name}' not started: '{owner.Name}' is inactive");
            return routine;
        }
        // Listed before its first step, so that routines started within that step come after it
        // and a Stop by name can find it.
        s_running.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void Stop(Behaviour owner, string name)
    {
        foreach (var r in s_running)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var r in s_running)
            if (r.Owner == owner) r.Stop();
    }

    internal static bool IsRunning(Behaviour owner, string name)
    {
        // The IsDone test matters because ended routines remain listed until the next sweep.
        foreach (var r in s_running)
            if (!r.IsDone && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    internal static void Run(bool endOfFrame)
    {
        var count = s_running.Count;
        if (s_snapshot.Length < count) s_snapshot = new Routine[count * 2];
        // Steps may start routines and so grow the list; the copy keeps the loop valid, and
        // newcomers are first tested in the next pass.
        s_running.CopyTo(s_snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = s_snapshot[i];
            if (r.IsReady(endOfFrame)) r.Step();
        }
        // Keeps the static array from holding ended routines in memory.
        Array.Clear(s_snapshot, 0, count);
        s_running.RemoveAll(static r => r.IsDone);
    }
}
