using System.Globalization;

namespace Jellimo.Game;

/// <summary>An entry of the shop's list: what it grants. Entries are free; the game takes no payments.</summary>
public sealed record ShopOffer(string ProductId, int Coins, int Boosters = 0, bool NoAds = false);

/// <summary>The shop, the booster shops and the no-ads popup, in the kit's look. Every entry's button reads "Get":
/// nothing is paid for in money, and only the booster shops take coins.</summary>
public static class ShopPopupTemplates
{
    public const string ProductPrefix = "com.jellimo.shop.";

    /// <summary>The shop's list, top to bottom; the ads-free entry first.</summary>
    public static readonly ShopOffer[] Offers =
    [
        new(ProductPrefix + "noads", 0, NoAds: true),
        new(ProductPrefix + "coin_1000", 1000),
        new(ProductPrefix + "bundle_starter", 1500, 2),
        new(ProductPrefix + "coin_3000", 3000),
        new(ProductPrefix + "coin_8000", 8000),
        new(ProductPrefix + "bundle_jelly", 5000, 5),
        new(ProductPrefix + "coin_20000", 20000),
    ];

    /// <summary>Price in coins of three boosters, by booster index (hammer, line, colour bomb).</summary>
    public static readonly int[] BoosterPrices = [300, 400, 500];

    public static readonly Vector2 ShopSize = new(600, 960);
    public static readonly Vector2 RowSize = new(528, 122);
    private const float ListSide = 30, ListBottomWithOffer = 150;

    /// <summary>The column of an entry's amount and note, from the row's centre: clear of its picture and of the coins
    /// piled behind it, and of the button.</summary>
    private const float TextLeft = -128, TextWidth = 216;

    /// <summary>The shop: the player's coins under the title, the list of entries, and the video offer below it.</summary>
    public static Template Shop() => new("PopupShop", parent =>
    {
        var (root, popup) = Root<PopupShop>(parent, "PopupShop");
        var dialog = UiKit.Dialog(root, "UI_Shop", ShopSize.X, ShopSize.Y);
        popup.m_popup = dialog.Panel.Rect;
        var coinHolder = Ui.Rect(dialog.Panel, "CoinHolder", new Vector2(0.5f, 1), new Vector2(220, 52), new Vector2(0, -58));
        UiKit.CoinRow(coinHolder, out var coins, Vector2.Zero, 220);
        popup.m_textCoin = coins;
        popup.m_audioGetCoin = FxManager.Existing?.m_freeCoin;

        var list = Ui.Fill(dialog.Panel, "List");
        list.Rect!.Stretch(ListSide, ListBottomWithOffer, ListSide, -PopupShop.ListTop);
        popup.m_scrollRect = list.Rect;
        var scroll = Ui.ScrollArea(list, out var content);
        scroll.Movement = ScrollMovement.Elastic;
        content.Node.Add(new VerticalLayout { Spacing = 10, ChildAlignment = TextAlign.Top, Padding = new Padding(0, 0, 6, 6) });
        content.Node.Add(new ContentSizeFitter());
        foreach (var offer in Offers)
        {
            var row = Entry(content.Node, offer, popup.BuyItem);
            if (offer.NoAds) popup.m_noadsItem = row;
        }
        // The list fades into the panel at its foot, so that a row cut there reads as more to scroll to.
        var fade = Ui.Rect(list, "Fade", new Vector2(0.5f, 0), new Vector2(ShopSize.X - 2 * ListSide, 64), new Vector2(0, 32))
            .Add(new Image { Sprite = Resources.LoadSprite("ui/list_fade") });
        fade.RaycastTarget = false;
        list.Add(new ScrollFootFade { m_scroll = scroll, m_fade = fade });

        var free = Ui.Rect(dialog.Panel, "FreeCoin", new Vector2(0.5f, 0), new Vector2(RowSize.X, 108), new Vector2(0, 30));
        free.Rect!.Pivot = new Vector2(0.5f, 0);
        free.Rect.AnchoredPosition = new Vector2(0, 30);
        UiKit.PrimaryButton(free, "UI_ShopFreeCoins", popup.OnGetFreeCoin, Vector2.Zero, "ui/icon_video",
            new Vector2(RowSize.X - 40, 100));
        popup.m_buttonFreeCoin = free;
        popup.m_button = UiKit.CloseButton(dialog.Panel, popup.OnClose);
        return root;
    });

    /// <summary>One entry: its picture, what it gives, and a "Get" button that carries the entry.</summary>
    public static Node Entry(Node parent, ShopOffer offer, Action<Node> take)
    {
        var row = Ui.Rect(parent, offer.ProductId[(offer.ProductId.LastIndexOf('.') + 1)..], Ui.Middle, RowSize);
        Ui.Panel(row, Color.White, Resources.LoadSprite("ui/row"), "Frame").RaycastTarget = false;
        var sprite = Resources.LoadSprite(offer.NoAds ? "ui/icon_noads" : "ui/icon_coin");
        if (!offer.NoAds && offer.Coins >= 3000) Pile(row, sprite, offer.Coins >= 8000 ? 2 : 1);
        var picture = Ui.Image(row, sprite, new Vector2(92, 92), new Vector2(-RowSize.X / 2 + 62, 0), "Picture");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        const float textX = TextLeft + TextWidth / 2;
        var title = UiKit.Outlined(Ui.Rect(row, "Amount", Ui.Middle, new Vector2(TextWidth, 50), new Vector2(textX, 20)),
            offer.NoAds ? Localization.Term("UI_ShopNoAds") : Amount(offer.Coins), 36, HudLayout.Cocoa, 6);
        title.BestFit = true;
        title.Align = TextAlign.Left;
        var note = Ui.Rect(row, "Note", Ui.Middle, new Vector2(TextWidth, 40), new Vector2(textX, -28));
        if (offer.Boosters > 0) BoosterLine(note, offer.Boosters);
        else
        {
            var text = UiKit.BodyText(note, offer.NoAds ? "UI_ShopNoAdsNote" : "UI_ShopCoins", new Vector2(TextWidth, 40),
                Vector2.Zero, 24);
            text.Align = TextAlign.Left;
        }

        var get = UiKit.PrimaryButton(row, "UI_ShopGet", null, new Vector2(RowSize.X / 2 - 88, 2), null, new Vector2(150, 84));
        // The entry is the whole row, so that the ads-free grant hides the row that was tapped.
        row.Add(new ShopItem
        {
            m_productId = offer.ProductId,
            m_isNoAds = offer.NoAds,
            m_coinCount = offer.Coins,
            m_item1Count = offer.Boosters,
            m_item2Count = offer.Boosters,
            m_item3Count = offer.Boosters,
            m_buttonBuy = get,
        });
        get.OnClick += () => take(row);
        return row;
    }

    /// <summary>Three of one booster for coins: the player's coins, the booster, and a buy button with its price.</summary>
    public static Template ItemShop(int itemIndex) => new($"PopupShop{HudLayout.Boosters[itemIndex].Name}", parent =>
    {
        var booster = HudLayout.Boosters[itemIndex];
        var (root, popup) = Root<PopupItemShop>(parent, $"PopupShop{booster.Name}");
        popup.m_itemIndex = itemIndex;
        popup.m_needCoin = BoosterPrices[itemIndex];
        var dialog = UiKit.Dialog(root, $"UI_Shop{booster.Name}", 540, 620);
        UiKit.CoinRow(dialog.Body, out var coins, new Vector2(0, 200));
        popup.m_textCoin = coins;

        var glow = Ui.Image(dialog.Body, Resources.LoadSprite("fx/glow"), new Vector2(230, 230), new Vector2(0, 56), "Glow");
        glow.RaycastTarget = false;
        var picture = Ui.Image(dialog.Body, Resources.LoadSprite(booster.Sprite), new Vector2(150, 150), new Vector2(0, 60),
            "Booster");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        picture.Transform.Scale(Vector3.One, UiKit.OpenSeconds).Ease(Ease.OutBack).Delay(0.1f);
        UiKit.Title(dialog.Body, "UI_Times3", new Vector2(110, 70), new Vector2(92, 2), 46);
        UiKit.BodyText(dialog.Body, $"UI_Shop{booster.Name}Message", new Vector2(440, 60), new Vector2(0, -62), 30);

        var buy = UiKit.PrimaryButton(dialog.Body, "UI_Buy", popup.BuyItem, new Vector2(0, -150), null, new Vector2(300, 100));
        popup.m_textNeedCoin = PriceTag(buy.Node);
        popup.m_button = UiKit.CloseButton(dialog.Panel, () => popup.Close());
        return root;
    });

    /// <summary>The ads-free entry on its own.</summary>
    public static Template NoAds() => new("PopupNoAds", parent =>
    {
        var (root, popup) = Root<PopupNoAds>(parent, "PopupNoAds");
        var dialog = UiKit.Dialog(root, "UI_ShopNoAds", 540, 540);
        var picture = Ui.Image(dialog.Body, Resources.LoadSprite("ui/icon_noads"), new Vector2(170, 170), new Vector2(0, 110),
            "Picture");
        picture.RaycastTarget = false;
        UiKit.BodyText(dialog.Body, "UI_NoAdsMessage", new Vector2(440, 90), new Vector2(0, -30), 32);
        var get = UiKit.PrimaryButton(dialog.Body, "UI_ShopGet", null, new Vector2(0, -150), "ui/icon_check",
            new Vector2(260, 100));
        get.Node.Add(new ShopItem { m_productId = ProductPrefix + "noads", m_isNoAds = true, m_buttonBuy = get });
        get.OnClick += () => popup.BuyItem(get.Node);
        popup.m_button = UiKit.CloseButton(dialog.Panel, () => popup.Close());
        return root;
    });

    /// <summary>The ads-free entry of a popup whose panel has no room for a row: a round button at the panel's upper
    /// left corner, facing the close button, captioned. It is the popup's no-ads button, so an ads-free player never
    /// sees it, and taking it hides it.</summary>
    public static Node NoAdsCorner(Node panel, Action<Node> buy)
    {
        var entry = Ui.Rect(panel, "NoAds", new Vector2(0, 1), new Vector2(112, 124), new Vector2(34, -30));
        var button = UiKit.IconButton(entry, "Button", "ui/icon_noads", null, new Vector2(0, 14));
        var caption = UiKit.Outlined(Ui.Rect(entry, "Caption", Ui.Middle, new Vector2(112, 30), new Vector2(0, -42)),
            Localization.Term("UI_NoAds"), 22, HudLayout.Cocoa, 4);
        caption.BestFit = true;
        entry.Add(new ShopItem { m_productId = ProductPrefix + "noads", m_isNoAds = true, m_buttonBuy = button });
        button.OnClick += () => buy(entry);
        return entry;
    }

    /// <summary>A coin price on a dark pill just under a button, clear of its thick lower edge; hands back its amount
    /// text.</summary>
    public static Label PriceTag(Node button)
    {
        var price = Ui.Rect(button, "Price", new Vector2(0.5f, 0), new Vector2(150, 44), new Vector2(0, -30));
        Ui.Panel(price, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
        Ui.Image(price, Resources.LoadSprite("ui/icon_coin"), new Vector2(44, 44), new Vector2(-56, 1), "Icon")
            .RaycastTarget = false;
        var text = new Node("Amount", price, rect: true);
        text.Rect!.Stretch(40, 2, 10, 2);
        var amount = UiKit.Outlined(text, "0", 28, HudLayout.Cocoa, 4);
        amount.BestFit = true;
        return amount;
    }

    private static string Amount(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Further coins behind the entry's picture, for the larger packs: they rise above it rather than
    /// reach towards the amount.</summary>
    private static void Pile(Node row, Sprite? coin, int extra)
    {
        for (var i = extra - 1; i >= 0; i--)
            Ui.Image(row, coin, new Vector2(80, 80), new Vector2(-RowSize.X / 2 + 68 + 6 * i, 12 + 10 * i), $"Coin{i}")
                .RaycastTarget = false;
    }

    /// <summary>The three boosters of a bundle in a row, each with its count, from the left of the note's column.</summary>
    private static void BoosterLine(Node parent, int count)
    {
        const float step = TextWidth / 3;
        for (var i = 0; i < HudLayout.Boosters.Length; i++)
        {
            var x = -TextWidth / 2 + 18 + step * i;
            var icon = Ui.Image(parent, Resources.LoadSprite(HudLayout.Boosters[i].Sprite), new Vector2(36, 36),
                new Vector2(x, 0), HudLayout.Boosters[i].Name);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var label = UiKit.Outlined(Ui.Rect(parent, "Count", Ui.Middle, new Vector2(30, 36), new Vector2(x + 37, -2)),
                "×" + count.ToString(CultureInfo.InvariantCulture), 24, HudLayout.Cocoa, 4);
            label.BestFit = true;
        }
    }

    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T()));
    }
}
