namespace Jellimo.Platform;

/// <summary>What the check of the service platform's own dependencies found.</summary>
public enum DependencyStatus { Available, Missing, UpdateRequired, Disabled, Failed }

/// <summary>The platform that the analytics and remote-configuration services run on. Before either is used, it
/// checks that what it needs on the device is there, and mends what it can.</summary>
public interface IServicePlatform
{
    /// <summary>Checks and, where it can, fixes the platform's dependencies; the task ends with the status.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>The service platform the game uses; the built-in one has everything it needs.</summary>
public static class ServicePlatform
{
    public static IServicePlatform Service { get; set; } = new ReadyServicePlatform();
}

public sealed class ReadyServicePlatform : IServicePlatform
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}
