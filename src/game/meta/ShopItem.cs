namespace Jellimo.Game;

/// <summary>One entry of the shop: what taking it gives. Entries cost nothing; the game takes no payments, so taking
/// one grants its contents at once.</summary>
public sealed class ShopItem : Behaviour
{
    /// <summary>A second tap on the same entry within this time is the same tap: a double tap grants once.</summary>
    public const float RepeatGuardSeconds = 0.4f;

    /// <summary>The entry's identifier, dot-separated; its last segment names the entry in the shop notice.</summary>
    public string m_productId = "";

    /// <summary>This is the ads-free entry.</summary>
    public bool m_isNoAds;

    public int m_coinCount;

    /// <summary>Hammer, line and colour-bomb boosters granted.</summary>
    public int m_item1Count, m_item2Count, m_item3Count;

    public Button? m_buttonBuy;

    private double m_lastGrant = double.NegativeInfinity;

    /// <summary>The last "."-separated segment of the identifier.</summary>
    public string ProductName => m_productId[(m_productId.LastIndexOf('.') + 1)..];

    /// <summary>Answers whether a tap now is a new one, and marks it taken.</summary>
    internal bool TakeTap()
    {
        if (Time.UnpausedNow - m_lastGrant < RepeatGuardSeconds) return false;
        m_lastGrant = Time.UnpausedNow;
        return true;
    }
}
