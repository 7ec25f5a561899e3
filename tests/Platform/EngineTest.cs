namespace Jellimo.Tests.Platform;

/// <summary>Base of tests that run the engine on a host without a window.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest() => Engine.Start(new NullHost(), seed: 1);

    protected static void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A behaviour that writes its steps into a shared log.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Steps { get; set; } = [];
    public string Id { get; set; } = "r";

    protected override void OnCreate() => Steps.Add($"{Id}:create");
    protected override void OnEnable() => Steps.Add($"{Id}:enable");
    protected override void OnStart() => Steps.Add($"{Id}:start");
    protected override void OnUpdate() => Steps.Add($"{Id}:update");
    protected override void OnDisable() => Steps.Add($"{Id}:disable");
    protected override void OnDestroy() => Steps.Add($"{Id}:destroy");
}
