namespace Jellimo.Game;

/// <summary>Builds the map screen: an illustrated backdrop, the coin and gift-star counters with the settings button
/// along the top and the stored boosters' counts under them, the level select in a framed panel, and the big play button, with the achievements and the share
/// button beside it, over a row of round buttons (free coins, shop, no adverts, the publisher's games, the social
/// page, and the stage editor on tester devices) along the bottom.</summary>
public static class MapLayout
{
    public const int SortingOrder = 5;
    public const float TopBand = 196;
    public const float BottomBand = 300;
    public const float RowHeight = 150;
    public const float CellPitch = 138;
    public static readonly Vector2 CellSize = new(124, 128);
    public static readonly float PanelWidth = Canvas.ReferenceSize.X - 44;

    public static readonly Color Cocoa = HudLayout.Cocoa;

    /// <summary>The map canvas, wired into the controller: counters (coins, boosters, gift stars), no-ads button, publisher-games badge and the two
    /// bottom elements of the banner layout.</summary>
    public static Node Build(ObjectManager objects)
    {
        var canvas = Ui.Canvas("CanvasMap", SortingOrder);
        var root = canvas.Node;
        CoverBackdrop.Add(root, "map/map_backdrop", "map/map_backdrop_wide");
        var mapUi = root.Add(new CanvasMapUi());
        var level = root.Add(new CanvasLevel());

        BuildTop(root, objects);
        var panel = BuildGrid(root);
        var bottom = new Node("Bottom", root, rect: true);
        AlongBottom(bottom.Rect!, BottomBand, 0);
        var play = PlayButton(bottom);
        var bar = BuildButtons(bottom, objects, mapUi, level);
        objects.m_moveBottom = [bar, bottom.Rect!];
        // The buttons stand on the banner and the level panel ends above them, so the banner hides no level.
        root.Add(new BannerRoom { m_lifted = [bottom.Rect!], m_shortened = [panel] });
        _ = play;
        return root;
    }

    private static Node Band(Node root, string name, Vector2 anchor, float height)
    {
        var band = new Node(name, root, rect: true);
        band.Rect!.Place(anchor, new Vector2(Canvas.ReferenceSize.X, height), Vector2.Zero, anchor);
        return band;
    }

    /// <summary>Stretched along the bottom edge, so that the banner layout, which sets the left offset to 0, keeps it
    /// where it is.</summary>
    private static void AlongBottom(RectLayout rect, float height, float y)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>Heights in the top band of the counters' row and of the boosters' row under it.</summary>
    private const float CounterRowY = 19, BoosterRowY = -43;

    private static readonly Vector2 BoosterCountSize = new(146, 52);
    private const float BoosterCountPitch = 166;

    private static void BuildTop(Node root, ObjectManager objects)
    {
        var top = Band(root, "Top", new Vector2(0.5f, 1), TopBand);
        var coins = UiKit.CoinRow(top, out var coinText, new Vector2(-160, CounterRowY), 240);
        objects.m_textCoin = coinText;
        var plus = UiKit.IconButton(coins, "AddCoins", "map/icon_plus", () => Open(p => p.m_popupShop), new Vector2(112, 0));
        plus.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);

        var stars = Ui.Rect(top, "Stars", Ui.Middle, new Vector2(170, 60), new Vector2(70, CounterRowY));
        Ui.Panel(stars, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
        GiftBox(stars);
        var starText = new Node("Amount", stars, rect: true);
        starText.Rect!.Stretch(60, 4, 14, 4);
        var starLabel = UiKit.Outlined(starText, "0/5", 32, Cocoa, 5);
        starLabel.BestFit = true;
        objects.m_textGetStarCount = starLabel;

        UiKit.IconButton(top, "Settings", "ui/icon_gear", () => Open(p => p.m_popupSetting), new Vector2(248, CounterRowY));
        BoosterCounts(top, objects);
    }

    /// <summary>The stored boosters, each its picture and how many are held, so that a player sees what they have
    /// before choosing a level.</summary>
    private static void BoosterCounts(Node top, ObjectManager objects)
    {
        var row = Ui.Rect(top, "Boosters", Ui.Middle, new Vector2(3 * BoosterCountPitch, BoosterCountSize.Y),
            new Vector2(0, BoosterRowY));
        var counts = new Label[HudLayout.Boosters.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            var (_, name, sprite) = HudLayout.Boosters[i];
            var pill = Ui.Rect(row, name, Ui.Middle, BoosterCountSize, new Vector2((i - 1) * BoosterCountPitch, 0));
            Ui.Panel(pill, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
            var picture = Ui.Image(pill, Resources.LoadSprite(sprite), new Vector2(62, 62),
                new Vector2(-BoosterCountSize.X / 2 + 26, 3), "Icon");
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var amount = new Node("Amount", pill, rect: true);
            amount.Rect!.Stretch(58, 4, 14, 4);
            counts[i] = UiKit.Outlined(amount, "0", 30, Cocoa, 5);
            counts[i].BestFit = true;
        }
        (objects.m_textItem1Count, objects.m_textItem2Count, objects.m_textItem3Count) = (counts[0], counts[1], counts[2]);
    }

    /// <summary>The gift-box button at the head of the gift-star count, which it stands for: it shines while a box is
    /// ready and opens it. The count beside it is the map's own.</summary>
    private static void GiftBox(Node stars)
    {
        var button = RewardPopupTemplates.GiftBoxButton().Instantiate(stars);
        button.Rect!.AnchoredPosition = new Vector2(-66, 4);
        button.Transform.LocalScale = new Vector3(GiftBoxScale, GiftBoxScale, 1);
        button.Find("StarCount")?.SetActive(false);
    }

    private const float GiftBoxScale = 0.6f;

    /// <summary>The level select: a framed panel holding the recycled grid under a ribbon title; hands back the panel.
    /// </summary>
    private static RectLayout BuildGrid(Node root)
    {
        var frame = new Node("LevelPanel", root, rect: true);
        frame.Rect!.Stretch(22, BottomBand - 6, 22, TopBand + 40);
        // Full height, but the width of the narrowest window: four cells stay framed, and a wide window shows the
        // backdrop on both sides rather than an empty stretch of panel.
        frame.Rect.AnchorMin = new Vector2(0.5f, 0);
        frame.Rect.AnchorMax = new Vector2(0.5f, 1);
        frame.Rect.SizeDelta = frame.Rect.SizeDelta with { X = PanelWidth };
        Ui.Panel(frame, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame").RaycastTarget = false;
        var ribbon = Ui.Rect(frame, "Ribbon", new Vector2(0.5f, 1), new Vector2(420, 86), new Vector2(0, 4));
        ribbon.Add(new Image { Sprite = Resources.LoadSprite("ui/ribbon_popup"), RaycastTarget = false });
        var title = UiKit.Outlined(Ui.Rect(ribbon, "Title", Ui.Middle, new Vector2(270, 54), new Vector2(0, 8)),
            Localization.Term("UI_SelectLevel"), 34, UiKit.Ember, 6);
        title.BestFit = true;

        var inner = new Node("Grid", frame, rect: true);
        inner.Rect!.Stretch(14, 22, 14, 52);
        var list = Ui.RecyclingList(inner, 0, _ => RowHeight, () => new Node("Row", rect: true), (_, _) => { });
        var adapter = frame.Add(new ScrollViewAdapterLevel
        {
            m_prefab = Row(),
            m_contents = list.Scroll!.Content,
            m_padding = new Padding(0, 0, 12, 24),
        });
        adapter.m_params.m_scrollRect = list;
        adapter.m_params.m_itemPrefab = adapter.m_prefab;
        adapter.m_params.m_contentSpacing = 6;
        return frame.Rect;
    }

    /// <summary>One row of four level cells; the third carries the banner frame that spans the whole row.</summary>
    public static Template Row() => new("LevelRow", parent =>
    {
        var row = new Node("LevelRow", parent, rect: true);
        row.Rect!.SizeDelta = new Vector2(0, RowHeight);
        for (var b = 0; b < 4; b++) Cell(row, b);
        return row;
    });

    private static void Cell(Node row, int index)
    {
        var node = Ui.Rect(row, $"Cell{index}", Ui.Middle, CellSize, new Vector2((index - 1.5f) * CellPitch, 4));
        var cell = node.Add(new LevelCell());
        if (index == 2)
        {
            var banner = Ui.Image(node, Resources.LoadSprite("map/banner_frame"), new Vector2(4 * CellPitch - 16, 124),
                new Vector2(-0.5f * CellPitch, -4), "Banner");
            banner.RaycastTarget = false;
            var words = UiKit.Outlined(Ui.Rect(banner.Node, "Text", Ui.Middle, new Vector2(360, 60), new Vector2(62, 4)),
                Localization.Term("UI_KeepGoing"), 34, HudLayout.Navy, 6);
            words.BestFit = true;
            for (var j = 0; j < 2; j++)
            {
                var jelly = Ui.Image(banner.Node, Resources.LoadSprite($"board/block_{j * 3}"), new Vector2(72, 72),
                    new Vector2(-222 + j * 62, 2), $"Jelly{j}");
                jelly.PreserveAspect = true;
                jelly.RaycastTarget = false;
            }
            banner.Node.SetActive(false);
            cell.m_boarderBanner = banner;
        }
        var image = node.Add(new Image());
        cell.m_btnLevel = node.Add(new Button { Target = image });
        var number = UiKit.Outlined(Ui.Rect(node, "Number", Ui.Middle, new Vector2(100, 62), new Vector2(0, 12)), "", 48,
            Cocoa, 6);
        number.BestFit = true;
        cell.m_textLevel = number;
        var stars = Ui.Image(node, null, new Vector2(100, 47), new Vector2(0, -42), "Stars");
        stars.RaycastTarget = false;
        cell.m_imageStars = stars;
        var goal = Ui.Image(node, null, new Vector2(44, 44), new Vector2(48, 50), "Goal");
        goal.PreserveAspect = true;
        goal.RaycastTarget = false;
        cell.m_missionImage = goal;
        cell.m_smoke = new Node("Smoke", node, rect: true);
        cell.m_smoke.SetActive(false);
    }

    private static Button PlayButton(Node bottom)
    {
        var button = UiKit.PrimaryButton(bottom, "UI_Level", null, new Vector2(0, 64), "map/icon_play", new Vector2(380, 116));
        var play = button.Node.Add(new LevelButton { m_buttonPlay = button });
        play.m_textLevel = button.Node.Find("Face/Label")?.Get<Label>();
        button.Transform.Scale(new Vector3(1.04f, 1.04f, 1), 0.7f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).KeepOnKillAll();
        return button;
    }

    /// <summary>The row of round buttons, each named by a small caption, with the stage editor's at its end on tester
    /// devices. The row closes up over a button that is switched off, the no-ads one of an ads-free player say.</summary>
    private static RectLayout BuildButtons(Node bottom, ObjectManager objects, CanvasMapUi mapUi, CanvasLevel level)
    {
        var bar = new Node("Buttons", bottom, rect: true);
        AlongBottom(bar.Rect!, 120, 24);
        var specs = new List<(string Name, string Icon, string Term, Action Click)>
        {
            ("FreeCoin", "ui/icon_video", "UI_FreeCoins", mapUi.GetFreeCoin),
            ("Shop", "map/icon_shop", "UI_Shop", mapUi.OnShowShop),
            ("NoAds", "map/icon_noads", "UI_NoAds", () => Open(p => p.m_popupNoAds)),
            ("MoreGames", "map/icon_games", "UI_MoreGames", () => Open(p => p.m_popupTrevlaneGame)),
            ("Social", "map/icon_heart", "UI_Social", objects.OpenFacebookPage),
        };
        // Testers only.
        if (PopupSetting.IsTesterDevice) specs.Add(("Editor", "ui/icon_editor", "UI_Editor", level.ShowEditor));
        // Five buttons a pitch apart; a sixth still fits the narrowest window.
        var pitch = MathF.Min(ButtonPitch, Canvas.ReferenceSize.X / specs.Count);
        var slotWidth = MathF.Min(ButtonSlot.X, pitch);
        bar.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = pitch - slotWidth });
        foreach (var (name, icon, term, click) in specs)
        {
            var slot = Ui.Rect(bar, name, Ui.Middle, ButtonSlot with { X = slotWidth });
            var button = UiKit.IconButton(slot, "Button", icon, click, new Vector2(0, 14));
            Caption(slot, term, MathF.Min(CaptionWidth, pitch));
            if (name == "FreeCoin") (mapUi.m_buttonFreeCoin, mapUi.m_freeCoinSlot) = (button, slot);
            if (name == "NoAds") objects.m_buttonNoAds = slot;
            if (name == "MoreGames") objects.m_trevlaneCoin = Badge(button.Node, objects);
        }
        AchievementsButton(bottom);
        ShareButton(bottom, objects);
        return bar.Rect!;
    }

    private const float ButtonPitch = 120, CaptionWidth = 112;
    private static readonly Vector2 ButtonSlot = new(110, 120);

    /// <summary>The games service's button at the lower right, above the row: it opens the achievement list.</summary>
    private static void AchievementsButton(Node bottom)
    {
        var slot = Ui.Rect(bottom, "Achievements", new Vector2(1, 0), new Vector2(110, 120), new Vector2(-70, 230));
        var games = slot.Add(new ButtonGameCenter());
        var button = UiKit.IconButton(slot, "Button", "services/trophy", games.OnClick, new Vector2(0, 14));
        games.m_imageGoogle = button.Node.Find("Icon");
        var other = Ui.Image(button.Node, Resources.LoadSprite("services/crown"), new Vector2(46, 46), new Vector2(0, 3),
            "OtherIcon");
        other.RaycastTarget = false;
        games.m_imageApple = other.Node;
        Caption(slot, "UI_Achievements");
    }

    /// <summary>The name under a corner or bar button, shrunk to fit its slot.</summary>
    private static void Caption(Node slot, string term, float width = CaptionWidth) =>
        UiKit.Outlined(Ui.Rect(slot, "Caption", Ui.Middle, new Vector2(width, 30), new Vector2(0, -44)),
            Localization.Term(term), 22, Cocoa, 4).BestFit = true;

    /// <summary>The screenshot share at the lower left, above the row, facing the achievements.</summary>
    private static void ShareButton(Node bottom, ObjectManager objects)
    {
        var slot = Ui.Rect(bottom, "Share", Vector2.Zero, new Vector2(110, 120), new Vector2(70, 230));
        UiKit.IconButton(slot, "Button", "ui/icon_share", objects.OnShare, new Vector2(0, 14));
        Caption(slot, "UI_Share");
    }

    /// <summary>The publisher-games reward's badge: the coins it pays, on the button's corner.</summary>
    private static Node Badge(Node button, ObjectManager objects)
    {
        var badge = Ui.Image(button, Resources.LoadSprite("ui/badge_count"), new Vector2(58, 40), new Vector2(34, 40), "Badge");
        badge.RaycastTarget = false;
        var text = UiKit.Outlined(Ui.Fill(badge.Node, "Amount"), "100", 22, HudLayout.Berry, 4);
        text.BestFit = true;
        objects.m_textTrevlaneCoin = text;
        badge.Transform.Scale(new Vector3(1.12f, 1.12f, 1), 0.5f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).KeepOnKillAll();
        return badge.Node;
    }

    /// <summary>Opens a popup of the directory when it has one to show.</summary>
    private static void Open(Func<PopupController, Node?> container)
    {
        FxManager.Existing?.PlayClick();
        if (PopupController.Instance is { } popups) PopupLayers.OpenIfBuilt(container(popups));
    }
}
