using System.Globalization;

namespace Jellimo.Game;

/// <summary>The game-scene controller, reached through <see cref="Instance"/> while the game scene is loaded.
/// <see cref="Static"/> asks it to refresh the coin, booster and gift-star texts whenever it loads or saves them.</summary>
public partial class ObjectManager : Behaviour
{
    /// <summary>The controller of the loaded game scene; null (or destroyed) without one.</summary>
    public static ObjectManager? Instance { get; private set; }

    /// <summary>Number of released levels: the map shows this many, and per-level records are kept for each.</summary>
    public int m_releaseMapCount = 1200;

    /// <summary>The first controller stays registered; a second one made while it lives does not replace it. The
    /// level records are rebuilt from the stage index before anything reads them.</summary>
    protected override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
        GetStageInfo();
    }

    /// <summary>The look-up tables come first, so everything started after this reads them filled.</summary>
    protected override void OnStart() => FillTables();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Texts that show the player's coins, stored boosters (hammer, line, star) and gift stars; any may be
    /// missing from a scene.</summary>
    public IText? m_textCoin, m_textItem1Count, m_textItem2Count, m_textItem3Count, m_textGetStarCount;

    /// <summary>Writes the coin count into the coin text.</summary>
    public void SetTextCoin() => Write(m_textCoin, Static.Instance.s_coinCount);

    /// <summary>Writes the three booster counts into their texts.</summary>
    public void SetTextItemCount()
    {
        var state = Static.Instance;
        Write(m_textItem1Count, state.s_item1Count);
        Write(m_textItem2Count, state.s_item2Count);
        Write(m_textItem3Count, state.s_item3Count);
    }

    /// <summary>Writes collected and needed gift stars as "{0}/{1}".</summary>
    public void SetTextStarCount()
    {
        if (m_textGetStarCount != null)
            m_textGetStarCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Static.Instance.s_getStarCount,
                Static.Instance.s_rewardStarCount);
    }

    /// <summary>Coins paid by the publisher-games reward.</summary>
    public int m_trevlaneCoinCount = 100;

    /// <summary>The map's badge of the publisher-games reward.</summary>
    public Node? m_trevlaneCoin;

    /// <summary>The map's no-ads shop button.</summary>
    public Node? m_buttonNoAds;

    /// <summary>Removes the banner and gives its room back to the screen.</summary>
    public void DestroyAds()
    {
        AdsManager.Existing?.DestroyBanner();
        m_adsHeight = 0;
    }

    /// <summary>Opens the privacy policy page.</summary>
    public void OpenPrivacyPolicy() => ConfigManager.Instance.OpenPrivacyPolicy();

    /// <summary>From the map to the board, starting the current level.</summary>
    public void ForwardToGame(bool useBooster, Sprite? sprite, BlockType type) { }

    /// <summary>From the board back to the map.</summary>
    public void BackToLevel() { }

    private static void Write(IText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
