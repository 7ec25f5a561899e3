namespace Jellimo.Platform;

/// <summary>A named animation: a length in seconds and what it changes over that time.</summary>
public class AnimationClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Looping { get; init; }
}

/// <summary>Plays named states, each one clip.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AnimationClip> Clips => _states.Values;
    public string? CurrentState { get; private set; }
    public double StateStartedAt { get; private set; }

    public Animator AddState(string state, AnimationClip clip)
    {
        _states[state] = clip;
        return this;
    }

    /// <summary>Plays a state from its start; an unknown state is logged and nothing plays.</summary>
    public void Play(string state)
    {
        if (!_states.ContainsKey(state))
        {
            Log.Warn($"'{Name}' has no animation state '{state}'");
            return;
        }
        CurrentState = state;
        StateStartedAt = Time.Now;
    }
}
