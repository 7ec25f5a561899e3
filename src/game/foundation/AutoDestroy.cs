namespace Jellimo.Game;

/// <summary>Destroys its object a random time after it starts, drawn from [minTime, maxTime] seconds.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float minTime;
    public float maxTime = 1;
    public float destroyTime;

    protected override void OnStart()
    {
        // An effect's lifetime is cosmetic, so it does not draw on the game's random source.
        destroyTime = Rng.Cosmetic.Range(minTime, maxTime);
        StartRoutine("AutoDestroy", DestroyLater());
    }

    private IEnumerator<Wait> DestroyLater()
    {
        yield return Wait.Seconds(destroyTime);
        Node.DestroyNow(Node);
    }
}
