using System.Globalization;

namespace Jellimo.Game;

/// <summary>The question to quit, with the publisher's games and the ads-free entry, and the popup of the publisher's
/// other games.</summary>
public static class ExitPopupTemplates
{
    public static readonly Vector2 GameCardSize = new(250, 170);

    /// <summary>Asks whether to leave: quit, more games, and the ads-free entry for a player who is not ads-free. The
    /// X and the back key stay in the game. Below the panel, the native banner shows once one is held.</summary>
    public static Template Exit() => new("PopupExit", parent =>
    {
        var root = new Node("PopupExit", parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupExit());
        var dialog = UiKit.Dialog(root, "UI_ExitTitle", 560, 620);
        var message = UiKit.BodyText(dialog.Body, "UI_ExitMessage", new Vector2(460, 90), new Vector2(0, 190));

        var noAds = Ui.Rect(dialog.Body, "NoAds", Ui.Middle, new Vector2(470, 112), new Vector2(0, 66));
        Ui.Panel(noAds, Color.White, Resources.LoadSprite("ui/row"), "Frame").RaycastTarget = false;
        Ui.Image(noAds, Resources.LoadSprite("ui/icon_noads"), new Vector2(80, 80), new Vector2(-180, 0), "Icon")
            .RaycastTarget = false;
        var note = UiKit.BodyText(noAds, "UI_ShopNoAdsNote", new Vector2(180, 80), new Vector2(-40, 0), 26);
        note.Align = TextAlign.Left;
        var get = UiKit.PrimaryButton(noAds, "UI_ShopGet", null, new Vector2(150, 2), null, new Vector2(150, 84));
        noAds.Add(new ShopItem
        {
            m_productId = ShopPopupTemplates.ProductPrefix + "noads",
            m_isNoAds = true,
            m_buttonBuy = get,
        });
        get.OnClick += () => popup.BuyItem(noAds);
        popup.m_buttonNoAds = noAds;

        var more = UiKit.SecondaryButton(dialog.Body, "UI_MoreGames", popup.MoreGame, new Vector2(0, -70), "ui/icon_games",
            new Vector2(380, 96));
        var quit = UiKit.SecondaryButton(dialog.Body, "UI_Quit", popup.Exit, new Vector2(-118, -190), "ui/icon_quit",
            new Vector2(220, 96));
        var stay = UiKit.PrimaryButton(dialog.Body, "UI_Stay", popup.OnNo, new Vector2(118, -190), "ui/icon_check",
            new Vector2(220, 96));
        popup.m_button = UiKit.CloseButton(dialog.Panel, popup.OnNo);
        var native = AdTemplates.PopupNativeBanner(root);
        // Without the ads-free entry (an ads-free player, or one who just took it here) the panel closes up over it.
        root.Add(new CloseUpOverHidden
        {
            m_row = noAds,
            m_panel = dialog.Panel.Rect,
            m_height = NoAdsRowRoom,
            m_above = [message.Node.Rect!, dialog.Panel.Find("Ribbon")!.Rect!],
            m_below = [more.Node.Rect!, quit.Node.Rect!, stay.Node.Rect!, native.Node.Rect!],
        });
        return root;
    });

    /// <summary>The height of the ads-free row with the space under it.</summary>
    private const float NoAdsRowRoom = 136;

    /// <summary>The publisher's games: one card per picture of the game-scene controller's table, two to a row; a tap
    /// opens the game's page. Closing it pays the daily coins when due.</summary>
    public static Template Games() => new("PopupTrevlaneGame", parent =>
    {
        var root = new Node("PopupTrevlaneGame", parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupTrevlane());
        var dialog = UiKit.Dialog(root, "UI_MoreGames", 600, 880);
        UiKit.BodyText(dialog.Body, "UI_MoreGamesMessage", new Vector2(500, 60), new Vector2(0, 330), 30);

        var grid = Ui.Rect(dialog.Body, "Games", Ui.Middle, new Vector2(540, 560), new Vector2(0, 10));
        grid.Add(new GridLayout
        {
            CellSize = GameCardSize,
            Spacing = new Vector2(20, 20),
            Columns = 2,
            ChildAlignment = TextAlign.Top
        });
        var pictures = ObjectManager.Instance?.m_banners ?? [];
        for (var i = 0; i < pictures.Length; i++) GameCard(grid, pictures[i], i, popup);

        var reward = Ui.Rect(dialog.Body, "Reward", Ui.Middle, new Vector2(460, 70), new Vector2(0, -312));
        reward.SetActive(PopupTrevlane.IsRewardDue);
        PublisherCard(grid, reward);
        Ui.Image(reward, Resources.LoadSprite("ui/icon_coin"), new Vector2(60, 60), new Vector2(-200, 0), "Coin")
            .RaycastTarget = false;
        var coins = ObjectManager.Instance?.m_trevlaneCoinCount ?? 100;
        UiKit.BodyText(reward, "UI_MoreGamesReward", new Vector2(380, 60), new Vector2(30, 0), 28).Text =
            Localization.Term("UI_MoreGamesReward").Replace("{0}", coins.ToString(CultureInfo.InvariantCulture),
                StringComparison.Ordinal);
        popup.m_button = UiKit.CloseButton(dialog.Panel, popup.OnClose);
        return root;
    });

    /// <summary>The last card: the publisher's page of all its games, through the controller's link, which may pay the
    /// day's coins first; the reward line goes once they are paid.</summary>
    private static void PublisherCard(Node grid, Node reward)
    {
        var card = Ui.Rect(grid, "AllGames", Ui.Middle, GameCardSize);
        var frame = Ui.Panel(card, Color.White, Resources.LoadSprite("ads/card"), "Frame");
        Ui.Image(card, Resources.LoadSprite("map/icon_games"), new Vector2(90, 90), new Vector2(0, 24), "Icon")
            .RaycastTarget = false;
        var label = UiKit.Outlined(Ui.Rect(card, "Caption", Ui.Middle, new Vector2(220, 44), new Vector2(0, -52)),
            Localization.Term("UI_AllGames"), 28, HudLayout.Cocoa, 4);
        label.BestFit = true;
        card.Add(new Button { Target = frame }).OnClick += () =>
        {
            FxManager.Existing?.PlayClick();
            ObjectManager.Instance?.OpenTrevlaneGame();
            if (reward.Exists()) reward.SetActive(PopupTrevlane.IsRewardDue);
        };
    }

    private static void GameCard(Node grid, Sprite? picture, int index, PopupTrevlane popup)
    {
        var card = Ui.Rect(grid, $"Game{index}", Ui.Middle, GameCardSize);
        Ui.Panel(card, Color.White, Resources.LoadSprite("ads/card"), "Frame").RaycastTarget = false;
        var art = Ui.Image(card, picture, GameCardSize - new Vector2(20, 20), Vector2.Zero, "Picture");
        art.PreserveAspect = true;
        var button = art.Node.Add(new Button { Target = art });
        button.OnClick += () => popup.OpenUrl(art);
        card.Add(new RectMask());
    }
}

/// <summary>Closes a dialog up over one of its rows while that row is switched off: the panel loses the row's room,
/// what stands above the row moves down and what stands below it moves up by half of it each, so that the panel stays
/// centred with no empty band in it. It keeps what it took away, so that it never takes it twice.</summary>
public sealed class CloseUpOverHidden : Behaviour
{
    public Node? m_row;
    public RectLayout? m_panel;
    public float m_height;
    public List<RectLayout> m_above = [];
    public List<RectLayout> m_below = [];

    private float m_taken;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var wanted = m_row is { ActiveSelf: false } ? m_height : 0;
        if (wanted == m_taken || !m_panel.Exists()) return;
        var step = new Vector2(0, wanted - m_taken);
        m_taken = wanted;
        m_panel!.SizeDelta -= step;
        foreach (var rect in m_above)
            if (rect.Exists()) rect.AnchoredPosition -= step / 2;
        foreach (var rect in m_below)
            if (rect.Exists()) rect.AnchoredPosition += step / 2;
    }
}
