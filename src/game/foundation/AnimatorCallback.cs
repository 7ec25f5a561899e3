namespace Jellimo.Game;

/// <summary>Plays an animation state by name and calls back once its clip has run.</summary>
public sealed class AnimatorCallback : Behaviour
{
    private const string RoutineName = "playAnimationAsync";

    public Animator? _animator;
    public Action? _callback;

    /// <summary>Plays the state from its start and calls back after the length of the clip of the same name (at once
    /// when there is none). A second call before the first has finished replaces the callback of both. Without an
    /// animator nothing plays and no callback comes.</summary>
    public void Play(string state, Action? callback)
    {
        _animator = Get<Animator>();
        _callback = callback;
        StartRoutine(RoutineName, playAnimationAsync(state));
    }

    /// <summary>Stops every running play; no callback follows.</summary>
    public void Stop() => StopRoutine(RoutineName);

    private IEnumerator<Wait> playAnimationAsync(string state)
    {
        if (!_animator.Exists()) yield break;
        _animator!.Play(state);
        var length = _animator.Clips.FirstOrDefault(c => c.Name == state)?.Length ?? 0;
        if (length > 0) yield return Wait.Seconds(length);
        _callback?.Invoke();
    }
}
