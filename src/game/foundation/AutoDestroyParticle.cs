namespace Jellimo.Game;

/// <summary>Destroys its object once no particle of its particle system (children included) is alive; it looks
/// every half second.</summary>
public sealed class AutoDestroyParticle : Behaviour
{
    private const float CheckSeconds = 0.5f;

    protected override void OnEnable() => StartRoutine("CheckIfAlive", CheckIfAlive());

    private IEnumerator<Wait> CheckIfAlive()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckSeconds);
            if (Get<ParticleSystem>()?.IsAlive(true) == true) continue;
            Node.DestroyNow(Node);
            yield break;
        }
    }
}
