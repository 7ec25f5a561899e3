namespace Jellimo.Game;

/// <summary>The scene's directory of popup containers. Switching a container on creates its popup as the container's
/// first child, and the popup starts before its first frame, so a caller can configure it right after opening;
/// switching the container off destroys it. It also knows which levels teach something and opens their tutorial.</summary>
public sealed class PopupController : Behaviour
{
    /// <summary>The latest controller created.</summary>
    public static PopupController? Instance { get; private set; }

    /// <summary>The levels that open with a tutorial; matched by value, in the order of <see cref="m_tutorials"/>.</summary>
    public readonly int[] m_tutorialStage =
        [1, 2, 3, 4, 5, 6, 11, 31, 34, 44, 46, 59, 53, 519, 151, 253, 553, 721, 153, 154, 1201, 1601, 1401];

    /// <summary>One tutorial picture per entry of <see cref="m_tutorialStage"/>, at the same index.</summary>
    public List<Template?> m_tutorials = [];

    public Node? m_popupIndicator;
    public Node? m_popupSetting;
    public Node? m_popupSettingInGame;
    public Node? m_popupComplete;
    public Node? m_popupContinue;
    public Node? m_popupFailed;
    public Node? m_popupShop;
    public Node? m_popupTrevlaneGame;
    public Node? m_popupExit;
    public Node? m_popupReview;
    public Node? m_popupBonus;
    public Node? m_popupNoAds;
    public Node? m_popupSupporters;
    public Node? m_popupMissionGoal;
    public Node? m_popupBonusTime;
    public Node? m_popupSuffling;
    public Node? m_popupStarGiftBox;
    public Node? m_popupItemHammer;
    public Node? m_popupItemLine;
    public Node? m_popupItemStar;
    public Node? m_popupTutorial;
    public Node? m_popupShopHammer;
    public Node? m_popupShopLine;
    public Node? m_popupShopStar;
    public Node? m_popup5Move;
    public Node? m_popupGetFreeCoin;
    public Node? m_popupAdsRequestError;
    public Node? m_popupMainImage;
    public Node? m_popupStipulation;
    public Node? m_popupStipulationEU;
    public Node? m_popupWithdrawConsent;
    public Node? m_popupAdvancedReservation;
    public Node? m_popupGet3Move;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Switches a container on and hands back its new popup, ready to be configured before it starts. A
    /// container already on keeps the popup it has.</summary>
    public static T? Open<T>(Node? container) where T : class
    {
        if (!container.Exists()) return null;
        container!.SetActive(true);
        return container.Transform.ChildCount > 0 ? container.Transform.GetChild(0).Node.Get<T>() : null;
    }

    /// <summary>Opens the current level's tutorial, when it has one, and answers whether it did. Without a tutorial the
    /// random booster offer comes at once; with one it comes when the tutorial is closed.</summary>
    public bool ShowTutorial()
    {
        var index = Array.IndexOf(m_tutorialStage, Static.Instance.s_currentLevel);
        if (index < 0)
        {
            ObjectManager.Instance?.ShowButtonRandomItem(true, false, false);
            return false;
        }
        var popup = Open<PopupTutorial>(m_popupTutorial);
        if (popup == null)
        {
            // Without a tutorial popup nobody would close it, and the level would never get its offer.
            ObjectManager.Instance?.ShowButtonRandomItem(true, false, false);
            return true;
        }
        if (index < m_tutorials.Count && m_tutorials[index] is { } picture) popup.SetTutorial(picture.Instantiate());
        return true;
    }
}
