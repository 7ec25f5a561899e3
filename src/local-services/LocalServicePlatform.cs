namespace Jellimo.LocalServices;

/// <summary>The service platform on this machine: its check answers on the next frame, as one that looks at the
/// device would, with <see cref="DependencyStatus.Available"/>, or with <see cref="FailWith"/> while
/// <see cref="Fail"/> is set ("ServicePlatform:FailCheck" = true in the configuration sets it at start).</summary>
public sealed class LocalServicePlatform : IServicePlatform
{
    public bool Fail { get; set; }

    /// <summary>The status a failing check reports.</summary>
    public DependencyStatus FailWith { get; set; } = DependencyStatus.Missing;

    /// <summary>Checks made so far.</summary>
    public int Checks { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        var answer = new TaskCompletionSource<DependencyStatus>();
        var status = Fail ? FailWith : DependencyStatus.Available;
        Engine.Post(() => answer.SetResult(status));
        return answer.Task;
    }
}
