namespace Jellimo.Game;

/// <summary>The popups that open over the board while a level runs: the goal banner with its three-moves offer, the
/// three-moves grant, the five-moves notice, the bonus-time banner, the reshuffle notice, and the continue and
/// failure popups of a lost level.</summary>
public static class LevelPopupTemplates
{
    /// <summary>Where the goal banner waits above the screen before it drops in.</summary>
    public const float BannerStartY = 1100;

    public const float Move5Seconds = 1.8f;
    public const float BonusTimeSeconds = 2.0f;

    private static readonly Vector2 BannerSize = new(560, 270);
    private static readonly Vector2 OfferSize = new(420, 150);
    private static readonly Vector2 NoticeSize = new(560, 150);

    /// <summary>The goal banner: a panel with the level's goals in a row, and the three-moves offer below it.</summary>
    public static Template MissionGoal() => new("PopupMissionGoal", parent =>
    {
        var (root, popup) = Root<PopupMissionGoal>(parent, "PopupMissionGoal");
        var banner = Ui.Rect(root, "Banner", Ui.Middle, BannerSize, new Vector2(0, BannerStartY));
        var frame = Ui.Panel(banner, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame");
        var tap = banner.Add(new Button { Target = frame });
        tap.OnClick += popup.ClosePopup;
        Ribbon(banner, "UI_Goal", BannerSize.X * 0.8f, BannerSize.Y / 2 - 4);
        var area = Ui.Rect(banner, "GoalArea", Ui.Middle, new Vector2(BannerSize.X - 60, 150), new Vector2(0, -18));
        var row = Ui.Fill(area, "Goals");
        var layout = row.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = 18 });
        row.Add(new ShrinkRowToFit { Layout = layout });
        popup.m_popup = banner.Rect;
        popup.m_missionParent = row.Transform;
        popup.m_missionObjc = StartGoalWidget();
        popup.m_button = tap;

        var offer = Ui.Rect(root, "Get3Move", Ui.Middle, OfferSize, new Vector2(PopupMissionGoal.OfferOutX, -250));
        Ui.Panel(offer, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame");
        UiKit.Title(offer, "UI_Get3Moves", new Vector2(190, 90), new Vector2(-100, 0), 34).BestFit = true;
        UiKit.PrimaryButton(offer, "UI_Watch", popup.OnGet3Moves, new Vector2(95, 0), "ui/icon_video", new Vector2(190, 90));
        popup.m_popupGet3Move = offer.Rect;
        return root;
    });

    /// <summary>A goal of the start banner: the HUD's widget, larger, in the banner's layout.</summary>
    public static Template StartGoalWidget() => new("MissionObject", parent =>
        Enlarged(HudLayout.GoalWidget().Instantiate(parent), MissionPrefabType.Start, 1.3f));

    /// <summary>A goal left at the failure: the HUD's widget in the failure layout.</summary>
    public static Template EndGoalWidget() => new("MissionObject", parent =>
        Enlarged(HudLayout.GoalWidget().Instantiate(parent), MissionPrefabType.End, 1.2f));

    /// <summary>The HUD's goal widget drawn larger, its rectangle grown with its content so that the row spaces the
    /// goals by what they show.</summary>
    private static Node Enlarged(Node widget, MissionPrefabType type, float scale)
    {
        widget.Get<MissionObject>()!.m_prefabType = type;
        widget.Rect!.SizeDelta = new Vector2(widget.Rect.SizeDelta.X * scale, 100);
        var content = widget.Find("Content")!;
        content.Transform.LocalScale = new Vector3(scale, scale, 1);
        content.Rect!.AnchoredPosition *= scale;
        return widget;
    }

    /// <summary>The three moves earned from the goal banner's video.</summary>
    public static Template Get3Move() => new("PopupGet3Move", parent =>
    {
        var (root, popup) = Root<PopupGet3Move>(parent, "PopupGet3Move");
        var dialog = UiKit.Dialog(root, "UI_Get3Moves", 520, 420);
        UiKit.Title(dialog.Body, "UI_Plus3", new Vector2(200, 110), new Vector2(0, 70), 84);
        UiKit.BodyText(dialog.Body, "UI_Get3MovesMessage", new Vector2(420, 60), new Vector2(0, -20));
        popup.m_button = UiKit.PrimaryButton(dialog.Body, "UI_Ok", popup.OnGet3Move, new Vector2(0, -110), "ui/icon_check");
        return root;
    });

    /// <summary>"Five moves left" on a ribbon that sweeps in from the left, holds, and sweeps out to the right.</summary>
    public static Template FiveMoves() => new("Popup5Move", parent =>
    {
        var (root, popup) = Root<Popup5Move>(parent, "Popup5Move");
        var notice = Ui.Rect(root, "Notice", Ui.Middle, NoticeSize, new Vector2(-800, 120));
        var ribbon = Ui.Image(notice, Resources.LoadSprite("ui/ribbon_popup"), NoticeSize, Vector2.Zero, "Ribbon");
        var tap = notice.Add(new Button { Target = ribbon });
        tap.OnClick += popup.Dismiss;
        var text = UiKit.Outlined(Ui.Rect(notice, "Text", Ui.Middle, new Vector2(420, 80), new Vector2(0, 10)),
            Localization.Term("UI_5MovesLeft"), 48, UiKit.Ember, 7);
        text.BestFit = true;
        popup.m_button = tap;

        var clip = Animation.Clip(Popup5Move.StateName, Move5Seconds)
            .X("Notice", (0, -800), (0.4f, 0, Ease.OutBack), (1.4f, 0), (Move5Seconds, 800, Ease.InBack))
            .Scale("Notice/Text", (0.3f, 1), (0.55f, 1.25f, Ease.OutQuad), (0.8f, 1, Ease.InOutQuad))
            .Event(0.15f, Popup5Move.SoundEvent);
        root.Add(new Animator()).Add(clip);
        popup.m_animatorCallback = root.Add(new AnimatorCallback());
        popup.m_playSound = FxManager.Existing?.m_missionPop;
        return root;
    });

    /// <summary>"Bonus time!" bursting out past its size, settling, then flying off upwards.</summary>
    public static Template BonusTime() => new("PopupBonusTime", parent =>
    {
        var (root, popup) = Root<PopupBonusTime>(parent, "PopupBonusTime");
        var shade = Ui.Panel(root, UiKit.DimmerColor with { A = 0 }, null, "Shade");
        var notice = Ui.Rect(root, "Notice", Ui.Middle, NoticeSize * 1.1f, new Vector2(0, 60));
        Ui.Image(notice, Resources.LoadSprite("ui/ribbon_popup"), NoticeSize * 1.1f, Vector2.Zero, "Ribbon");
        var text = UiKit.Outlined(Ui.Rect(notice, "Text", Ui.Middle, new Vector2(460, 96), new Vector2(0, 10)),
            Localization.Term("UI_BonusTime"), 60, UiKit.Ember, 8);
        text.BestFit = true;
        notice.Transform.LocalScale = new Vector3(0, 0, 1);
        // The shade takes the taps of the end bonus's wait; the back key is swallowed by a button that does nothing.
        popup.m_button = shade.Node.Add(new Button { Target = shade });

        var end = BonusTimeSeconds;
        var clip = Animation.Clip(PopupBonusTime.DefaultState, end)
            .Scale("Notice", (0, 0), (0.35f, 1.2f, Ease.OutQuad), (0.55f, 1, Ease.InOutQuad), (1.5f, 1),
                (end, 0.6f, Ease.InQuad))
            .Y("Notice", (0, 60), (1.5f, 60), (end, 900, Ease.InBack))
            .Alpha("Shade", (0, 0), (0.3f, 0.45f), (1.6f, 0.45f), (end, 0));
        root.Add(new Animator()).Add(clip);
        popup.m_callback = root.Add(new AnimatorCallback());
        popup.m_animationName = PopupBonusTime.DefaultState;
        return root;
    });

    /// <summary>"No more moves!" while the pieces are dealt out again; it appears at once and fades.</summary>
    public static Template Shuffling() => new("PopupShuffling", parent =>
    {
        var (root, popup) = Root<PopupShuffling>(parent, "PopupShuffling");
        var notice = Ui.Rect(root, "Notice", Ui.Middle, NoticeSize, new Vector2(0, 60));
        var group = notice.Add(new CanvasGroup { Alpha = 0 });
        var ribbon = Ui.Image(notice, Resources.LoadSprite("ui/ribbon_popup"), NoticeSize, Vector2.Zero, "Ribbon");
        var text = UiKit.Outlined(Ui.Rect(notice, "Text", Ui.Middle, new Vector2(440, 80), new Vector2(0, 10)),
            Localization.Term("UI_Shuffling"), 44, UiKit.Ember, 7);
        text.BestFit = true;
        popup.m_popup = notice.Rect;
        popup.m_canvasGroup = group;
        // The back key is swallowed while the pieces move.
        popup.m_button = notice.Add(new Button { Target = ribbon });
        return root;
    });

    /// <summary>Five more moves for coins: the player's coins on top (a tap opens the shop), the offer, and continue,
    /// replay and map buttons; the X and the back key refuse, and the ads-free entry faces the X. Below the panel stands
    /// the native advert.</summary>
    public static Template Continue() => new("PopupContinue", parent =>
    {
        var (root, popup) = Root<PopupContinue>(parent, "PopupContinue");
        var dialog = UiKit.Dialog(root, "UI_OutOfMoves", 560, 710, AdTemplates.PopupRaise);
        var coins = UiKit.CoinRow(dialog.Body, out var coinText, new Vector2(0, 225));
        var shop = coins.Add(new Button { Target = coins.Find("Frame")!.Get<Image>() });
        shop.OnClick += popup.OnShowShop;
        popup.m_textCoin = coinText;

        UiKit.Title(dialog.Body, "UI_Plus5", new Vector2(220, 120), new Vector2(0, 90), 96);
        UiKit.BodyText(dialog.Body, "UI_ContinueMessage", new Vector2(440, 70), new Vector2(0, -10));

        var buy = UiKit.PrimaryButton(dialog.Body, "UI_Continue", popup.Continue, new Vector2(0, -110), null,
            new Vector2(320, 100));
        var price = Ui.Rect(buy.Node, "Price", new Vector2(0.5f, 0), new Vector2(150, 44), new Vector2(0, -10));
        Ui.Panel(price, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
        Ui.Image(price, Resources.LoadSprite("ui/icon_coin"), new Vector2(44, 44), new Vector2(-56, 1), "Icon")
            .RaycastTarget = false;
        var priceText = new Node("Amount", price, rect: true);
        priceText.Rect!.Stretch(40, 2, 10, 2);
        var need = UiKit.Outlined(priceText, "0", 28, HudLayout.Cocoa, 4);
        need.BestFit = true;
        popup.m_textNeedCoin = need;

        // The price hangs below the button; the other choices keep clear of it.
        UiKit.SecondaryButton(dialog.Body, "UI_Replay", popup.Replay, new Vector2(-110, -262), "ui/icon_retry",
            new Vector2(210, 90));
        UiKit.SecondaryButton(dialog.Body, "UI_Map", popup.BackToLevel, new Vector2(110, -262), "ui/icon_back",
            new Vector2(210, 90));
        popup.m_button = UiKit.CloseButton(dialog.Panel, popup.ShowMissionFailed);
        popup.m_buttonNoAds = ShopPopupTemplates.NoAdsCorner(dialog.Panel, popup.BuyItem);
        popup.m_nativeAdObject = AdTemplates.PopupNativeAd(root).Node;
        return root;
    });

    /// <summary>The lost level: the goals left, replay, replay with a random booster for a video, and the map (also the
    /// X and the back key); the ads-free entry faces the X.</summary>
    public static Template Failed() => new("PopupFailed", parent =>
    {
        var (root, popup) = Root<PopupFailed>(parent, "PopupFailed");
        var dialog = UiKit.Dialog(root, "UI_Failed", 560, 660);
        UiKit.BodyText(dialog.Body, "UI_FailedMessage", new Vector2(440, 50), new Vector2(0, 220));
        var board = Ui.Rect(dialog.Body, "GoalBoard", Ui.Middle, new Vector2(460, 140), new Vector2(0, 110));
        Ui.Panel(board, Color.White, Resources.LoadSprite("ui/goal_board"), "Frame");
        var row = Ui.Fill(board, "Goals");
        var layout = row.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = 10, Padding = Padding.All(8) });
        row.Add(new ShrinkRowToFit { Layout = layout });
        popup.m_missionParent = row.Transform;
        popup.m_missionObjc = EndGoalWidget();

        UiKit.PrimaryButton(dialog.Body, "UI_Replay", popup.Replay, new Vector2(0, -20), "ui/icon_retry", new Vector2(320, 100));
        var withBooster = UiKit.SecondaryButton(dialog.Body, "UI_ReplayBooster", popup.ReplayWithBooster,
            new Vector2(-14, -140), "ui/icon_video", new Vector2(360, 100));
        var booster = Ui.Image(withBooster.Node, null, new Vector2(70, 70), new Vector2(168, 34), "Booster");
        booster.PreserveAspect = true;
        booster.RaycastTarget = false;
        popup.m_buttonRandomItem = withBooster.Node;
        popup.m_randomItemSprites =
        [
            Resources.LoadSprite("board/goal_line"),
            Resources.LoadSprite("board/goal_bomb"),
            Resources.LoadSprite("board/block_star"),
        ];

        popup.m_button = UiKit.SecondaryButton(dialog.Body, "UI_Map", popup.BackToLevel, new Vector2(0, -250),
            "ui/icon_back", new Vector2(260, 90));
        UiKit.CloseButton(dialog.Panel, popup.BackToLevel);
        popup.m_buttonNoAds = ShopPopupTemplates.NoAdsCorner(dialog.Panel, popup.BuyItem);
        return root;
    });

    /// <summary>The overlay of a stored booster being placed: nothing over the board, and along the bottom the booster's
    /// picture, what it does and the button that puts it back (also the back key).</summary>
    public static Template Item(ItemType type) => new($"PopupItem{type}", parent =>
    {
        var (root, popup) = Root<PopupItem>(parent, $"PopupItem{type}");
        var bottom = Ui.Rect(root, "Bottom", new Vector2(0.5f, 0), new Vector2(624, 170), new Vector2(0, 90));
        Ui.Panel(bottom, Color.White, Resources.LoadSprite("ui/hud_bar"), "Frame");
        var booster = Array.Find(HudLayout.Boosters, b => b.Type == type);
        var picture = Ui.Image(bottom, Resources.LoadSprite(booster.Sprite), new Vector2(110, 110), new Vector2(-220, 4),
            "Booster");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        picture.Transform.Scale(Vector3.One, UiKit.OpenSeconds).Ease(Ease.OutBack);
        UiKit.BodyText(bottom, $"UI_Item{type}", new Vector2(320, 110), new Vector2(10, 4), 32).Color = Color.White;
        bottom.Find("Body")!.Get<Label>()!.OutlineWidth = 5;
        bottom.Find("Body")!.Get<Label>()!.OutlineColor = HudLayout.Cocoa;
        popup.m_button = UiKit.IconButton(bottom, "Cancel", "ui/icon_close", popup.ClosePopup, new Vector2(240, 4));
        popup.m_bottom = bottom.Rect;
        // Over the tray, which stands on the advertising banner while that shows.
        root.Add(new BannerRoom { m_lifted = [bottom.Rect!] });
        var group = bottom.Add(new CanvasGroup());
        UiKit.PlayOpen(bottom.Transform, group, null);
        return root;
    });

    private static void Ribbon(Node panel, string term, float width, float y)
    {
        var size = new Vector2(width, 96);
        var ribbon = Ui.Image(panel, Resources.LoadSprite("ui/ribbon_popup"), size, new Vector2(0, y), "Ribbon");
        ribbon.RaycastTarget = false;
        var title = UiKit.Outlined(Ui.Rect(ribbon.Node, "Title", Ui.Middle, new Vector2(width - 170, 62), new Vector2(0, 9)),
            Localization.Term(term), 40, UiKit.Ember, 6);
        title.BestFit = true;
    }

    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T { m_audioClip = GameSounds.Clip(GameSounds.PopupOpen) }));
    }
}
