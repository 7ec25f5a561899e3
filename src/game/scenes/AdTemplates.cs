namespace Jellimo.Game;

/// <summary>The advert views of the popups in the game's look: the large native advert (with the cross-promotion
/// picture it shows until an advert is held), the native banner, and the cross-promotion button. Also the scene's
/// table of cross-promotion pictures and their store links.</summary>
public static class AdTemplates
{
    public static readonly Vector2 LargeSize = new(560, 400);
    public static readonly Vector2 MainImageBox = new(528, 276);
    public static readonly Vector2 BannerSize = new(560, 124);
    private static readonly Vector2 AdChoicesSize = new(44, 30);

    /// <summary>The publisher's games that the cross-promotion pictures show, by the names of their pictures.</summary>
    public static readonly string[] CrossPromotionGames = ["pebblehop", "lumen", "orbitpastry", "knotwood", "tidepool"];

    /// <summary>Fills the controller's cross-promotion table: each game's key art, with its page under the publisher's
    /// games page.</summary>
    public static void FillCrossPromotion(ObjectManager table)
    {
        table.m_banners = [.. CrossPromotionGames.Select(g => Resources.LoadSprite("ads/art_" + g))];
        table.m_bannerUrlAND = [.. CrossPromotionGames.Select(g => Define.MoreGameUrl.TrimEnd('/') + "/" + g)];
    }

    /// <summary>The large native advert, centred at <paramref name="offset"/> in its parent.</summary>
    public static NativeAdObject LargeNativeAd(Node parent, Vector2 offset = default)
    {
        var root = Ui.Rect(parent, "NativeAd", Ui.Middle, LargeSize, offset);
        var view = root.Add(new NativeAdObject());

        var cross = Ui.Fill(root, "Cross");
        Card(cross);
        view.m_crossObject = cross;
        CrossPromotionButton(cross, MainImageBox * (LargeSize.Y - 40) / MainImageBox.Y, Vector2.Zero);
        cross.Add(new RectMask());

        var native = Ui.Fill(root, "Native");
        native.SetActive(false);
        view.m_nativeObject = native;
        view.colliders.Add(Card(native));
        var main = Ui.Image(native, null, MainImageBox, new Vector2(0, 46), "MainImage");
        view.m_imageNativeAdsImage = main;
        view.colliders.Add(main);

        var icon = Ui.Image(native, null, new Vector2(72, 72), new Vector2(-226, -148), "Icon");
        view.m_imageNativeIcon = icon;
        view.m_textTitle = Text(native, "Title", new Vector2(262, 34), new Vector2(-48, -130), 26, HudLayout.Cocoa, true);
        view.m_textDesc = Text(native, "Description", new Vector2(262, 40), new Vector2(-48, -168), 16,
            Color.Hex(0x7a5a48), false);
        var install = InstallButton(native, new Vector2(140, 62), new Vector2(195, -150), out view.m_textInstall);
        view.m_buttonInstall = install.Node;
        view.colliders.Add(install);

        view.m_imageAdChoiceIcon = Ui.Image(native, null, AdChoicesSize, new Vector2(LargeSize.X / 2 - 40, LargeSize.Y / 2 - 34),
            "AdChoices");
        AdTag(native, new Vector2(-LargeSize.X / 2 + 42, LargeSize.Y / 2 - 34));
        return view;
    }

    /// <summary>How far a popup with a large native advert raises its panel, and where a popup's advert stands below
    /// its panel.</summary>
    public const float PopupRaise = 150;
    private const float BelowPanelY = -396, PopupAdScale = 0.8f;

    /// <summary>The large native advert of a popup whose panel is raised by <see cref="PopupRaise"/>, in the room left
    /// below the panel.</summary>
    public static NativeAdObject PopupNativeAd(Node root)
    {
        var view = LargeNativeAd(root, new Vector2(0, BelowPanelY));
        view.Transform.LocalScale = new Vector3(PopupAdScale, PopupAdScale, 1);
        return view;
    }

    /// <summary>The native banner of a popup, below its panel.</summary>
    public static NativeAdBanner PopupNativeBanner(Node root) => NativeBanner(root, new Vector2(0, BelowPanelY));

    /// <summary>The native banner, hidden until an advert is held.</summary>
    public static NativeAdBanner NativeBanner(Node parent, Vector2 offset = default)
    {
        var root = Ui.Rect(parent, "NativeBanner", Ui.Middle, BannerSize, offset);
        var view = root.Add(new NativeAdBanner());
        var content = Ui.Fill(root, "Ad");
        content.SetActive(false);
        view.adParent = content;
        view.colliders.Add(Card(content));

        view.imgNativeIcon = Ui.Image(content, null, new Vector2(88, 88), new Vector2(-218, 0), "Icon");
        view.textTitle = Text(content, "Title", new Vector2(250, 36), new Vector2(-28, 22), 26, HudLayout.Cocoa, true);
        view.txtBody = Text(content, "Body", new Vector2(250, 44), new Vector2(-28, -20), 16, Color.Hex(0x7a5a48), false);
        var install = InstallButton(content, new Vector2(132, 60), new Vector2(196, -10), out view.txtInstall);
        view.btnInstall = install.Node;
        view.colliders.Add(install);
        view.imgAdChoice = Ui.Image(content, null, AdChoicesSize, new Vector2(BannerSize.X / 2 - 32, BannerSize.Y / 2 - 24),
            "AdChoices");
        AdTag(content, new Vector2(-BannerSize.X / 2 + 36, BannerSize.Y / 2 - 20));
        return view;
    }

    /// <summary>A cross-promotion button showing the first game's picture; it changes picture every ten minutes.</summary>
    public static BannerLoop CrossPromotionButton(Node parent, Vector2 size, Vector2 offset)
    {
        var picture = Ui.Image(parent, Resources.LoadSprite("ads/art_" + CrossPromotionGames[0]), size, offset, "CrossPromotion");
        var button = picture.Node.Add(new Button { Target = picture });
        var loop = picture.Node.Add(new BannerLoop { m_button = button });
        button.OnClick += loop.OnClick;
        return loop;
    }

    /// <summary>A white rounded card with a warm edge, so the advert reads as set apart from the popup.</summary>
    private static Image Card(Node parent)
    {
        var sprite = Resources.LoadSprite("ads/card");
        Ui.Panel(parent, Color.Hex(0xe9b995), sprite, "Edge").RaycastTarget = false;
        var card = Ui.Panel(parent, Color.White, sprite, "Card");
        card.Rect!.Stretch(4, 4, 4, 4);
        return card;
    }

    private static Label Text(Node parent, string name, Vector2 size, Vector2 offset, float fontSize, Color color, bool bold)
    {
        var label = Ui.Rect(parent, name, Ui.Middle, size, offset).Add(new Label
        {
            Text = "",
            Size = fontSize,
            Color = color,
            Weight = bold ? FontWeight.Bold : FontWeight.Regular,
            Align = TextAlign.Left,
            BestFit = true,
        });
        if (Localization.TryTerm("FONT", out var font) && font.Length > 0) label.FontFamily = font;
        return label;
    }

    /// <summary>The call to action: a green face with the advert's label. It is no button of the game, since a touch
    /// on it belongs to the advert.</summary>
    private static Image InstallButton(Node parent, Vector2 size, Vector2 offset, out Label? text)
    {
        var face = Ui.Image(parent, Resources.LoadSprite("ui/button_green"), size, offset, "Install");
        var area = Ui.Fill(face.Node, "Label");
        area.Rect!.Stretch(12, 8, 12, 12);
        text = UiKit.Outlined(area, "", 26, UiKit.LeafGreen, 4);
        text.BestFit = true;
        return face;
    }

    private static void AdTag(Node parent, Vector2 offset)
    {
        var tag = Ui.Image(parent, Resources.LoadSprite("ads/pill"), new Vector2(48, 26), offset, "AdTag");
        tag.Color = Color.Hex(0xffc93c);
        tag.RaycastTarget = false;
        var text = UiKit.Outlined(Ui.Fill(tag.Node, "Text"), "Ad", 18, Color.Clear, 0);
        text.Color = HudLayout.Cocoa;
    }
}
