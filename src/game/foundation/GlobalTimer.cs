namespace Jellimo.Game;

/// <summary>A persistent manager that ticks once a second for ever; nothing depends on it.</summary>
public sealed class GlobalTimer : KVSingleton<GlobalTimer>
{
    protected override void OnStart() => StartRoutine("Tick", Tick());

    private static IEnumerator<Wait> Tick()
    {
        while (true) yield return Wait.Seconds(1);
    }
}
