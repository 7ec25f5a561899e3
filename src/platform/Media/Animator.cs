namespace Jellimo.Platform;

/// <summary>Receives the named events of the clips played by an animator on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>Plays named states, each one clip. A state may name the state that follows when its clip ends. Playing
/// advances on the game's clock in the engine's animation phase, and costs nothing while nothing plays.</summary>
public sealed class Animator : Behaviour
{
    /// <summary>Guards against states of zero length that follow each other for ever.</summary>
    private const int MaxTransitionsPerFrame = 8;

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = [];
    private State? _current;
    private object?[] _targets = [];
    private double _time;
    private bool _fresh;
    private bool _finished;
    private int _playCount;
    private float _speed = 1;
    // Made once, so that switching the animator off and on again (as a hint does with its pieces) makes no garbage.
    private readonly Action<float> _advance;
    private bool _stepping;

    public Animator() => _advance = Advance;

    private sealed record State(string Name, AnimationClip Clip, string? Next);

    /// <summary>The clips of all states, each once.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    public string? CurrentState => _current?.Name;
    /// <summary>Game time at which the current state was played.</summary>
    public double StateStartedAt { get; private set; }

    /// <summary>True while a state plays: a looping one until it is stopped, any other until its clip has ended.</summary>
    public bool IsPlaying => _current != null && !_finished;

    /// <summary>How fast clips run; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Math.Max(0, value);
    }

    /// <summary>Played when the animator is first switched on with nothing playing.</summary>
    public string? DefaultState { get; set; }

    public Animator AddState(string state, AnimationClip clip) => AddState(state, clip, null);

    /// <summary>Adds a state; when its clip does not loop, <paramref name="next"/> plays once it has ended.</summary>
    public Animator AddState(string state, AnimationClip clip, string? next)
    {
        if (_states.TryGetValue(state, out var old))
        {
            _states.Remove(state);
            if (!_states.Values.Any(s => s.Clip == old.Clip)) _clips.Remove(old.Clip);
        }
        _states[state] = new State(state, clip, next);
        if (!_clips.Contains(clip)) _clips.Add(clip);
        return this;
    }

    /// <summary>Adds a state named after its clip.</summary>
    public Animator Add(AnimationClip clip, string? next = null) => AddState(clip.Name, clip, next);

    public bool HasState(string state) => _states.ContainsKey(state);

    /// <summary>The clip with this name, whichever state plays it.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in _clips)
            if (clip.Name == name) return clip;
        return null;
    }

    /// <summary>Plays a state from its start; an unknown state is logged and nothing changes. The pose at the start is
    /// set at once; events at the start fire with the first frame.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warn($"'{Name}' has no animation state '{state}'");
            return;
        }
        _current = s;
        _playCount++;
        _time = 0;
        _fresh = true;
        _finished = false;
        StateStartedAt = Time.Now;
        Bind(s.Clip);
        Sample(0);
        UpdateStep();
    }

    /// <summary>Stops playing and keeps the pose reached.</summary>
    public void Stop()
    {
        _finished = true;
        UpdateStep();
    }

    protected internal override void OnEnable()
    {
        if (_current == null && DefaultState != null) Play(DefaultState);
        else UpdateStep();
    }

    protected internal override void OnDisable() => RemoveStep();

    protected internal override void OnDestroy() => RemoveStep();

    private void UpdateStep()
    {
        if (!IsPlaying || !IsActiveAndEnabled) RemoveStep();
        else if (!_stepping)
        {
            _stepping = true;
            Engine.AddAnimationStep(_advance);
        }
    }

    private void RemoveStep()
    {
        if (!_stepping) return;
        _stepping = false;
        Engine.RemoveAnimationStep(_advance);
    }

    private void Advance(float deltaTime)
    {
        var left = deltaTime * (double)_speed;
        for (var n = 0; n < MaxTransitionsPerFrame && _current != null && !_finished && !IsDestroyed; n++)
        {
            left = AdvanceState(left);
            if (left < 0) return;
        }
    }

    /// <summary>Runs the current state on by some seconds; gives what is left over when its clip ended and the next
    /// state has taken over, or −1 when the frame is used up.</summary>
    private double AdvanceState(double seconds)
    {
        var state = _current!;
        var clip = state.Clip;
        var from = _time;
        var to = from + seconds;
        var id = _playCount;
        if (clip.Looping && clip.Length > 0)
        {
            _time = to;
            Sample((float)(to % clip.Length));
            FireLoopingEvents(clip, from, to, id);
            return -1;
        }
        if (to < clip.Length)
        {
            _time = to;
            Sample((float)to);
            FireEvents(clip, from, to, 0, id);
            return -1;
        }
        _time = clip.Length;
        Sample(clip.Length);
        if (!FireEvents(clip, from, clip.Length, 0, id)) return -1;
        _finished = true;
        if (state.Next != null && _states.ContainsKey(state.Next))
        {
            Play(state.Next);
            return to - clip.Length;
        }
        UpdateStep();
        return -1;
    }

    private void FireLoopingEvents(AnimationClip clip, double from, double to, int id)
    {
        var length = (double)clip.Length;
        var first = (long)Math.Floor(from / length);
        var last = Math.Min((long)Math.Floor(to / length), first + 100);
        for (var cycle = first; cycle <= last; cycle++)
            if (!FireEvents(clip, from, to, cycle * length, id)) return;
    }

    /// <summary>Fires the events whose time (shifted by <paramref name="offset"/>) lies after <paramref name="from"/> and
    /// up to <paramref name="to"/>, the start itself included on the first frame of a state. Gives false when an event
    /// played another state or ended the object, so that the rest are not fired.</summary>
    private bool FireEvents(AnimationClip clip, double from, double to, double offset, int id)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var at = events[i].Time + offset;
            if (at > to) break;
            if (at < from || at == from && !_fresh) continue;
            Deliver(events[i]);
            if (_playCount != id || IsDestroyed || !IsActiveAndEnabled) return false;
        }
        _fresh = false;
        return true;
    }

    private void Deliver(AnimationEvent e)
    {
        if (e.Action is { } action) Lifecycle.Guard(this, action);
        if (e.Name is not { } name) return;
        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IAnimationEventReceiver receiver && !components[i].IsDestroyed)
                Lifecycle.Guard(components[i], () => receiver.OnAnimationEvent(name));
    }

    private void Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (_targets.Length != tracks.Count) _targets = new object?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var node = tracks[i].Path.Length == 0 ? Node : Node.Find(tracks[i].Path);
            _targets[i] = node == null ? null : tracks[i].Resolve(node);
            if (_targets[i] == null) Log.Debug($"'{Name}': clip '{clip.Name}' has nothing to animate at '{tracks[i].Path}'");
        }
    }

    private void Sample(float time)
    {
        if (_current == null) return;
        var tracks = _current.Clip.Tracks;
        for (var i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target == null || target is Component { IsDestroyed: true } || target is Node { IsDestroyed: true }) continue;
            tracks[i].Apply(target, time);
        }
    }
}
