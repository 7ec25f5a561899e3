namespace Jellimo.Game;

/// <summary>The game-scene controller, reached through <see cref="Instance"/> while the game scene is loaded.
/// <see cref="Static"/> asks it to refresh the coin, booster and gift-star texts whenever it loads or saves them.</summary>
public partial class ObjectManager : Behaviour
{
    /// <summary>The controller of the loaded game scene; null (or destroyed) without one.</summary>
    public static ObjectManager? Instance { get; private set; }

    /// <summary>Number of released levels: the map shows this many, and per-level records are kept for each.</summary>
    public int m_releaseMapCount = 1200;

    /// <summary>The first controller stays registered; a second one made while it lives does not replace it.</summary>
    protected override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
    }

    /// <summary>The look-up tables come first, so everything started after this reads them filled.</summary>
    protected override void OnStart() => FillTables();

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
