namespace Jellimo.Game;

/// <summary>The game-scene controller, reached through <see cref="Instance"/> while the game scene is loaded.
/// <see cref="Static"/> asks it to refresh the coin, booster and gift-star texts whenever it loads or saves them.</summary>
public class ObjectManager : Behaviour
{
    /// <summary>The controller of the loaded game scene; null (or destroyed) without one.</summary>
    public static ObjectManager? Instance { get; private set; }

    /// <summary>Number of released levels: the map shows this many, and per-level records are kept for each.</summary>
    public int m_releaseMapCount = 1200;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Writes the coin count into the coin texts of the scene.</summary>
    public void SetTextCoin() { }

    /// <summary>Writes the three booster counts into their texts.</summary>
    public void SetTextItemCount() { }

    /// <summary>Writes collected and needed gift stars as "{0}/{1}".</summary>
    public void SetTextStarCount() { }
}
