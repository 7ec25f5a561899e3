/*
 * Builds the node trees of three consent popups, each wrapped in a Template whose delegate takes a
 * parent and returns the popup's root node. Each delegate first creates a full-size root carrying
 * the popup's behaviour, then fills a dialog, binds the controls to that behaviour's methods and
 * stores in its fields the controls it must reach later. The acceptance state is not kept here: it
 * belongs to the behaviours, and this code only lays out and wires. The two-term popup gets both
 * its boxes from one shared helper.
 */
namespace Jellimo.Game;

/// <summary>The consent popups: the two terms of Korean players, the EU consent, and the withdrawal of the EU consent
/// from the settings. The first two can only be left by accepting.</summary>
public static class ConsentPopupTemplates
{
    /// <summary>
    /// Two boxes of this height are centred at y 150 and -165, so they cover 5 to 295 and -310 to
    /// -20, 25 units apart. A taller box needs new offsets in Stipulation, and the intro and the
    /// note sit close above and below.
    /// </summary>
    private static readonly Vector2 TermSize = new(500, 290);
    private static readonly Vector2 AgreeSize = new(190, 80);

    /// <summary>Two terms, each in its own box with a tick box and an agree button; both accepted closes it.</summary>
    public static Template Stipulation() => new("PopupStipulation", parent =>
    {
        // The behaviour must exist before the terms are built, because its methods are passed to
        // them as handlers.
        var (root, popup) = Root<StipulationPopup>(parent, "PopupStipulation");
        var dialog = UiKit.Dialog(root, "UI_TermsTitle", 580, 920);
        UiKit.BodyText(dialog.Body, "UI_TermsIntro", new Vector2(480, 80), new Vector2(0, 350), 30);
        (popup.btnAllow1, popup.toggle1) = Term(dialog.Body, 1, new Vector2(0, 150), popup.OnClickAllow1, popup.OnToggle1);
        (popup.btnAllow2, popup.toggle2) = Term(dialog.Body, 2, new Vector2(0, -165), popup.OnClickAllow2, popup.OnToggle2);
        UiKit.BodyText(dialog.Body, "UI_TermsNote", new Vector2(480, 50), new Vector2(0, -363), 24);
        return root;
    });

    /// <summary>The EU consent: what is asked, the privacy-policy link, the accept switch and the confirm button, which
    /// stays dim until the switch is on.</summary>
    public static Template StipulationEU() => new("PopupStipulationEU", parent =>
    {
        var (root, popup) = Root<StipulationPopupEU>(parent, "PopupStipulationEU");
        var dialog = UiKit.Dialog(root, "UI_ConsentTitle", 580, 800);
        UiKit.BodyText(dialog.Body, "UI_ConsentMessage", new Vector2(480, 270), new Vector2(0, 205), 30);

        var link = Ui.Rect(dialog.Body, "PrivacyPolicy", Ui.Middle, new Vector2(400, 60), new Vector2(0, 30));
        // The clear image draws nothing but gives the button a 400 by 60 target, larger than the
        // words of the link.
        var linkTarget = link.Add(new Image { Color = Color.Clear });
        link.Add(new Button { Target = linkTarget }).OnClick += popup.OnOpenUrl;
        var linkText = UiKit.Outlined(Ui.Fill(link, "Label"), Localization.Term("UI_PrivacyPolicy"), 30, Color.White, 0);
        linkText.Color = HudLayout.Navy;
        linkText.BestFit = true;
        var underline = Ui.Rect(link, "Underline", new Vector2(0.5f, 0), new Vector2(300, 3), new Vector2(0, 6));
        underline.Add(new Image { Color = HudLayout.Navy.WithAlpha(0.6f) }).RaycastTarget = false;

        var row = Ui.Rect(dialog.Body, "Accept", Ui.Middle, new Vector2(400, 96), new Vector2(0, -100));
        var frame = Ui.Panel(row, Color.White, Resources.LoadSprite("ui/row"), "Frame");
        // Unlike the tick boxes of the two terms, this toggle is given no Checkmark. The mark goes
        // to popup.image instead, so showing it is left to the popup.
        var toggle = row.Add(new Toggle { Target = frame, PressMotion = false });
        toggle.OnChanged += popup.OnToggle1;
        popup.image = Ui.Image(row, Resources.LoadSprite("ui/icon_check"), new Vector2(64, 64), new Vector2(-140, 3), "Mark");
        popup.image.RaycastTarget = false;
        var label = new Node("Label", row, rect: true);
        // The mark is centred 140 left of the middle of a 400-wide row and is 64 wide, so it ends
        // 92 from the left edge; the inset of 100 keeps the label 8 clear of it.
        label.Rect!.Stretch(100, 10, 24, 14);
        var text = UiKit.Outlined(label, StipulationPopupEU.NotAcceptedText, 38, HudLayout.Cocoa, 0);
        text.Color = HudLayout.Cocoa;
        text.BestFit = true;
        popup.text = text;

        popup.button = UiKit.PrimaryButton(dialog.Body, "UI_ConsentOk", popup.OnOk, new Vector2(0, -250), "ui/icon_check",
            new Vector2(300, 100));
        // Must stay last: image, text and button are all assigned by now, so the popup's first
        // check works on a complete set of controls.
        popup.CheckAllowed();
        return root;
    });

    /// <summary>Asks whether to withdraw the EU consent: yes is set by the opener, no (also the X and the back key)
    /// closes.</summary>
    public static Template WithdrawConsent() => new("PopupWithdrawConsent", parent =>
    {
        var root = new Node("PopupWithdrawConsent", parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new WithdrawConsentPopup());
        var dialog = UiKit.Dialog(root, "UI_WithdrawTitle", 560, 500);
        UiKit.BodyText(dialog.Body, "UI_WithdrawMessage", new Vector2(460, 190), new Vector2(0, 70), 32);
        popup.m_button = UiKit.SecondaryButton(dialog.Body, "UI_No", popup.OnNo, new Vector2(-125, -130), "ui/icon_close");
        // Gets no handler here, so whoever opens the popup must attach one through m_buttonYES.
        popup.m_buttonYES = UiKit.PrimaryButton(dialog.Body, "UI_Yes", null, new Vector2(125, -130), "ui/icon_check");
        UiKit.CloseButton(dialog.Panel, popup.OnNo);
        return root;
    });

    /// <summary>One term: its heading and summary in a box, a tick box that mirrors (and can take back) the
    /// acceptance, and the agree button, tinted green once the term is accepted.</summary>
    private static (Button Agree, Toggle Tick) Term(Node body, int index, Vector2 offset, Action onAgree,
        Action<bool> onTick)
    {
        // The index picks the node name and the text keys: 1 gives Term1, UI_Terms1Title and
        // UI_Terms1Text. A further term needs its own pair of keys.
        var box = Ui.Rect(body, $"Term{index}", Ui.Middle, TermSize, offset);
        Ui.Panel(box, Color.White, Resources.LoadSprite("ui/row"), "Frame").RaycastTarget = false;
        var heading = UiKit.Outlined(Ui.Rect(box, "Heading", Ui.Middle, new Vector2(450, 46), new Vector2(0, 108)),
            Localization.Term($"UI_Terms{index}Title"), 30, HudLayout.Cocoa, 0);
        heading.Color = UiKit.Ember;
        heading.Align = TextAlign.Left;
        heading.BestFit = true;
        var summary = UiKit.BodyText(box, $"UI_Terms{index}Text", new Vector2(450, 120), new Vector2(0, 18), 24);
        summary.Align = TextAlign.TopLeft;
        summary.Weight = FontWeight.Regular;

        var tickNode = Ui.Rect(box, "Tick", Ui.Middle, new Vector2(230, 64), new Vector2(-120, -96));
        // Stretches the touch area over the whole 230 by 64 row, label included, rather than just
        // the 56-unit square.
        tickNode.Add(new Image { Color = Color.Clear });
        var square = Ui.Rect(tickNode, "Box", new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(28, 0));
        var squareImage = square.Add(new Image { Sprite = Resources.LoadSprite("ui/row"), Kind = ImageKind.Sliced });
        var check = Ui.Image(square, Resources.LoadSprite("ui/icon_check"), new Vector2(46, 46), new Vector2(0, 2), "Check");
        check.RaycastTarget = false;
        var tickLabel = new Node("Label", tickNode, rect: true);
        // 56 for the square plus a gap of 12.
        tickLabel.Rect!.Stretch(68, 0, 0, 0);
        var tickText = UiKit.Outlined(tickLabel, Localization.Term("UI_TermsAgreeTick"), 26, Color.White, 0);
        tickText.Color = HudLayout.Cocoa;
        tickText.Align = TextAlign.Left;
        tickText.BestFit = true;
        var tick = tickNode.Add(new Toggle { Target = squareImage, Checkmark = check, PressMotion = false });
        tick.OnChanged += onTick;

        // Built with an empty caption; the label is added below as a separate node, with its own
        // insets and colour.
        var agree = Ui.Button(box, "", onAgree, AgreeSize, new Vector2(130, -96), Resources.LoadSprite("ui/row"),
            "Agree");
        var agreeText = new Node("Label", agree.Node, rect: true);
        agreeText.Rect!.Stretch(10, 6, 10, 12);
        var label = UiKit.Outlined(agreeText, Localization.Term("UI_TermsAgree"), 32, UiKit.LeafGreen, 0);
        label.Color = UiKit.LeafGreen;
        label.BestFit = true;
        // Both controls go back to the caller, since the popup holds them as a pair per term and
        // either one can change the acceptance.
        return (agree, tick);
    }

    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : Behaviour, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        // The new() constraint lets the behaviour be created here, and it is returned typed so
        // that callers can fill its fields without looking it up.
        return (root, root.Add(new T()));
    }
}
