namespace Jellimo.Game;

/// <summary>The popups built with the kit, and the popup layer: a canvas over the HUD holding one switched-off
/// container per popup, each of which builds its popup when switched on.</summary>
public static class PopupTemplates
{
    public const int SortingOrder = 50;

    /// <summary>The popup layer with its directory. Containers whose popup is not built yet open empty.</summary>
    public static PopupController BuildController(int sortingOrder = SortingOrder)
    {
        var canvas = Ui.Canvas("CanvasPopup", sortingOrder);
        var controller = canvas.Node.Add(new PopupController());
        var root = canvas.Node;
        controller.m_popupIndicator = Container(root, "PopupIndicator");
        controller.m_popupSetting = Container(root, "PopupSetting", SettingsPopupTemplates.Setting(false));
        controller.m_popupSettingInGame = Container(root, "PopupSettingInGame",
            SettingsPopupTemplates.Setting(true));
        controller.m_popupComplete = Container(root, "PopupComplete");
        controller.m_popupContinue = Container(root, "PopupContinue", LevelPopupTemplates.Continue());
        controller.m_popupFailed = Container(root, "PopupFailed", LevelPopupTemplates.Failed());
        // The booster shops lie under the shop, which opens over them when the coins are too few.
        controller.m_popupShopHammer = Container(root, "PopupShopHammer", ShopPopupTemplates.ItemShop(0));
        controller.m_popupShopLine = Container(root, "PopupShopLine", ShopPopupTemplates.ItemShop(1));
        controller.m_popupShopStar = Container(root, "PopupShopStar", ShopPopupTemplates.ItemShop(2));
        controller.m_popupShop = Container(root, "PopupShop", ShopPopupTemplates.Shop());
        controller.m_popupTrevlaneGame = Container(root, "PopupTrevlaneGame", ExitPopupTemplates.Games());
        controller.m_popupReview = Container(root, "PopupReview", ResultPopupTemplates.Review());
        controller.m_popupBonus = Container(root, "PopupBonus", RewardPopupTemplates.Bonus());
        controller.m_popupNoAds = Container(root, "PopupNoAds", ShopPopupTemplates.NoAds());
        controller.m_popupSupporters = Container(root, "PopupSupporters", SettingsPopupTemplates.Supporters());
        controller.m_popupMissionGoal = Container(root, "PopupMissionGoal", LevelPopupTemplates.MissionGoal());
        controller.m_popupBonusTime = Container(root, "PopupBonusTime", LevelPopupTemplates.BonusTime());
        controller.m_popupSuffling = Container(root, "PopupShuffling", LevelPopupTemplates.Shuffling());
        controller.m_popupStarGiftBox = Container(root, "PopupStarGiftBox", RewardPopupTemplates.StarGiftBox());
        controller.m_popupItemHammer = Container(root, "PopupItemHammer", LevelPopupTemplates.Item(ItemType.Hammer));
        controller.m_popupItemLine = Container(root, "PopupItemLine", LevelPopupTemplates.Item(ItemType.Line));
        controller.m_popupItemStar = Container(root, "PopupItemStar", LevelPopupTemplates.Item(ItemType.Star));
        controller.m_popupTutorial = Container(root, "PopupTutorial", Tutorial());
        controller.m_tutorials = TutorialPictures.For(controller.m_tutorialStage);
        controller.m_popup5Move = Container(root, "Popup5Move", LevelPopupTemplates.FiveMoves());
        controller.m_popupAdsRequestError = Container(root, "PopupAdsRequestError");
        controller.m_popupMainImage = Container(root, "PopupMainImage");
        controller.m_popupStipulation = Container(root, "PopupStipulation", ConsentPopupTemplates.Stipulation());
        controller.m_popupStipulationEU = Container(root, "PopupStipulationEU",
            ConsentPopupTemplates.StipulationEU());
        controller.m_popupWithdrawConsent = Container(root, "PopupWithdrawConsent",
            ConsentPopupTemplates.WithdrawConsent());
        controller.m_popupAdvancedReservation = Container(root, "PopupAdvancedReservation",
            RewardPopupTemplates.AdvancedReservation());
        controller.m_popupGet3Move = Container(root, "PopupGet3Move", LevelPopupTemplates.Get3Move());
        // Over every popup that pays coins through it.
        controller.m_popupGetFreeCoin = Container(root, "PopupGetFreeCoin", RewardPopupTemplates.GetFreeCoin());
        // Last, so that the question to quit covers anything else that is open.
        controller.m_popupExit = Container(root, "PopupExit", ExitPopupTemplates.Exit());
        return controller;
    }

    /// <summary>A switched-off container filling the layer, with its loader set to the template.</summary>
    public static Node Container(Node parent, string name, Template? template = null)
    {
        var node = Ui.Fill(parent, name);
        node.SetActive(false);
        node.Add(new KVAutoLoader { template = template == null ? null : template.Instantiate });
        return node;
    }

    /// <summary>The root of a popup: it fills its container and carries the popup component.</summary>
    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T { m_audioClip = GameSounds.Clip(GameSounds.PopupOpen) }));
    }

    /// <summary>A level's tutorial: its picture in the panel and one button that starts the level.</summary>
    public static Template Tutorial() => new("PopupTutorial", parent =>
    {
        var (root, popup) = Root<PopupTutorial>(parent, "PopupTutorial");
        var dialog = UiKit.Dialog(root, "UI_Tutorial", 580, 760);
        popup.m_popup = Ui.Fill(dialog.Body, "Picture").Transform;
        popup.m_button = UiKit.PrimaryButton(dialog.Body, "UI_Ok", popup.OnClose, new Vector2(0, -290), "ui/icon_check");
        return root;
    });
}
