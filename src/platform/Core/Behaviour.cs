namespace Jellimo.Platform;

/// <summary>A component with steps. Creation and switched-on steps run at once when its object is made or activated;
/// the start step runs before its first frame; the per-frame step runs every frame while it is switched on.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;

    /// <summary>Switches the behaviour itself on or off; its object must be active as well for its steps to run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.BehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Node.ActiveInHierarchy;

    /// <summary>True when the subclass overrides OnUpdate, so that idle behaviours cost nothing per frame.</summary>
    internal readonly bool HasUpdate;
    internal readonly bool HasLateUpdate;

    protected Behaviour()
    {
        HasUpdate = Overrides(nameof(OnUpdate));
        HasLateUpdate = Overrides(nameof(OnLateUpdate));
    }

    private bool Overrides(string method)
    {
        var m = GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a routine under a name; it runs to its first wait before this call returns.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> steps) => Routines.Start(this, name, steps);

    public Routine StartRoutine(IEnumerator<Wait> steps) => Routines.Start(this, "", steps);

    public void StopRoutine(string name) => Routines.Stop(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => Routines.IsRunning(this, name);
}
