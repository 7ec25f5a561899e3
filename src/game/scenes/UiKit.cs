namespace Jellimo.Game;

/// <summary>The pieces every popup is built from, in the HUD's look: a dimmer and a cream panel with a pink rim under
/// an orange ribbon title, thick green and purple buttons that press down, round icon buttons, and bold white text
/// with a dark outline. Texts are localisation terms.</summary>
public static class UiKit
{
    public const float OpenSeconds = 0.35f;
    public const float OpenFromScale = 0.8f;
    public const float FadeSeconds = 0.2f;

    /// <summary>The scene's event system, whose drags start after the same finger travel at every screen density.</summary>
    public static EventSystem SceneEvents()
    {
        var events = Ui.EventSystem();
        events.Node.Add(new EventSystemDragModifier());
        return events;
    }

    public static readonly Color DimmerColor = new(0.12f, 0.04f, 0.1f, 0.6f);
    public static readonly Color LeafGreen = Color.Hex(0x1f6e12);
    public static readonly Color Ember = Color.Hex(0x8a3a06);
    public static readonly Vector2 ButtonSize = new(230, 96);
    public static readonly Vector2 CloseSize = new(76, 82);
    public static readonly Vector2 IconSize = new(84, 90);
    private const float RibbonHeight = 96;

    /// <summary>A popup's frame over the whole of <paramref name="parent"/>: a translucent dimmer that takes every tap,
    /// and the panel, titled on a ribbon across its top edge, raised by <paramref name="raise"/> above the middle. The
    /// panel opens with an overshoot and a fade.</summary>
    public static DialogFrame Dialog(Node parent, string titleTerm, float width, float height, float raise = 0)
    {
        var dimmer = Ui.Panel(parent, DimmerColor, null, "Dimmer");
        var panel = Ui.Rect(parent, "Dialog", Ui.Middle, new Vector2(width, height), new Vector2(0, raise));
        var group = panel.Add(new CanvasGroup());
        Ui.Panel(panel, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame");

        var ribbonSize = new Vector2(MathF.Max(300, width * 0.86f), RibbonHeight);
        var ribbon = Ui.Image(panel, Resources.LoadSprite("ui/ribbon_popup"), ribbonSize, new Vector2(0, height / 2 - 4),
            "Ribbon");
        ribbon.RaycastTarget = false;
        var title = Outlined(Ui.Rect(ribbon.Node, "Title", Ui.Middle, new Vector2(ribbonSize.X - 170, 62), new Vector2(0, 9)),
            Localization.Term(titleTerm), 38, Ember, 6);
        title.BestFit = true;

        var body = Ui.Fill(panel, "Body");
        body.Rect!.Stretch(24, 24, 24, RibbonHeight / 2 + 8);
        PlayOpen(panel.Transform, group, dimmer);
        return new DialogFrame(panel, body, title, dimmer, group);
    }

    /// <summary>The opening motion: the panel grows past its size and settles while it and the dimmer fade in.</summary>
    public static void PlayOpen(Transform panel, CanvasGroup group, Image? dimmer)
    {
        panel.LocalScale = new Vector3(OpenFromScale, OpenFromScale, 1);
        panel.Scale(Vector3.One, OpenSeconds).Ease(Ease.OutBack);
        group.Alpha = 0;
        group.Fade(1, FadeSeconds).Ease(Ease.OutQuad);
        if (dimmer == null) return;
        var shade = dimmer.Color.A;
        dimmer.Color = dimmer.Color with { A = 0 };
        dimmer.Fade(shade, FadeSeconds);
    }

    /// <summary>The main action: a thick green button with a bold outlined label and, when given, an icon on its left.</summary>
    public static Button PrimaryButton(Node parent, string term, Action? onClick, Vector2 offset = default,
        string? icon = null, Vector2? size = null) =>
        TextButton(parent, "ui/button_green", LeafGreen, term, onClick, offset, icon, size);

    /// <summary>The other choice, the same shape in purple.</summary>
    public static Button SecondaryButton(Node parent, string term, Action? onClick, Vector2 offset = default,
        string? icon = null, Vector2? size = null) =>
        TextButton(parent, "ui/button_secondary", HudLayout.Plum, term, onClick, offset, icon, size);

    /// <summary>A round red X on the top right corner of a panel.</summary>
    public static Button CloseButton(Node panel, Action? onClick)
    {
        // Far enough in that a dialog as wide as the narrowest screen still shows the whole button.
        var node = Ui.Rect(panel, "Close", Vector2.One, CloseSize, new Vector2(-30, -22));
        return Decorate(node, "ui/button_close", "ui/icon_close", new Vector2(40, 40), onClick);
    }

    /// <summary>A round orange button showing one icon, as on the HUD.</summary>
    public static Button IconButton(Node parent, string name, string icon, Action? onClick, Vector2 offset = default)
    {
        var node = Ui.Rect(parent, name, Ui.Middle, IconSize, offset);
        return Decorate(node, "ui/button_round", icon, new Vector2(46, 46), onClick);
    }

    /// <summary>A coin icon on a dark pill with the amount beside it; <paramref name="amount"/> is the text to keep.</summary>
    public static Node CoinRow(Node parent, out Label amount, Vector2 offset = default, float width = 220)
    {
        var row = Ui.Rect(parent, "Coins", Ui.Middle, new Vector2(width, 60), offset);
        Ui.Panel(row, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
        var coin = Ui.Image(row, Resources.LoadSprite("ui/icon_coin"), new Vector2(68, 68), new Vector2(-width / 2 + 24, 2),
            "Icon");
        coin.RaycastTarget = false;
        var text = new Node("Amount", row, rect: true);
        text.Rect!.Stretch(64, 4, 14, 4);
        amount = Outlined(text, "0", 34, HudLayout.Cocoa, 5);
        amount.BestFit = true;
        return row;
    }

    /// <summary>A heading in the panel: large white bold text with a cocoa outline.</summary>
    public static Label Title(Node parent, string term, Vector2 size, Vector2 offset = default, float fontSize = 40) =>
        Outlined(Ui.Rect(parent, "Title", Ui.Middle, size, offset), Localization.Term(term), fontSize, HudLayout.Cocoa, 6);

    /// <summary>Running text in the panel: cocoa bold on the cream, shrunk to fit its rectangle.</summary>
    public static Label BodyText(Node parent, string term, Vector2 size, Vector2 offset = default, float fontSize = 34)
    {
        // An empty term is a text the code fills in later.
        var text = term.Length == 0 ? "" : Localization.Term(term);
        var label = Outlined(Ui.Rect(parent, "Body", Ui.Middle, size, offset), text, fontSize, Color.White, 0);
        label.Color = HudLayout.Cocoa;
        label.BestFit = true;
        return label;
    }

    /// <summary>Bold white text filling its node, in the language's font; outlined when <paramref name="outline"/> is above
    /// 0.</summary>
    public static Label Outlined(Node node, string text, float size, Color outlineColor, float outline)
    {
        var label = node.Add(new Label
        {
            Text = text,
            Size = size,
            Color = Color.White,
            Weight = FontWeight.Bold,
            OutlineWidth = outline,
            OutlineColor = outlineColor,
        });
        if (Localization.TryTerm("FONT", out var font) && font.Length > 0) label.FontFamily = font;
        return label;
    }

    private static Button TextButton(Node parent, string sprite, Color outline, string term, Action? onClick,
        Vector2 offset, string? icon, Vector2? size)
    {
        var s = size ?? ButtonSize;
        var button = Ui.Button(parent, "", onClick, s, offset, Resources.LoadSprite(sprite), term);
        // The face sits above the button's thick lower edge, so the contents ride a little high.
        var face = Ui.Fill(button.Node, "Face");
        face.Rect!.Stretch(18, 8, 18, 16);
        var left = 0f;
        if (icon != null)
        {
            var picture = Ui.Image(face, Resources.LoadSprite(icon), new Vector2(46, 46), new Vector2(-s.X / 2 + 48, 0), "Icon");
            picture.RaycastTarget = false;
            left = 58;
        }
        var text = new Node("Label", face, rect: true);
        text.Rect!.Stretch(left, 0, 0, 0);
        var label = Outlined(text, Localization.Term(term), 36, outline, 6);
        label.BestFit = true;
        if (face.Find("Icon")?.Rect is { } iconRect) face.Add(new IconBesideText { m_icon = iconRect, m_label = label });
        return button;
    }

    private static Button Decorate(Node node, string sprite, string icon, Vector2 iconSize, Action? onClick)
    {
        var image = node.Add(new Image { Sprite = Resources.LoadSprite(sprite) });
        var button = node.Add(new Button { Target = image });
        var picture = Ui.Image(node, Resources.LoadSprite(icon), iconSize, new Vector2(0, 3), "Icon");
        picture.RaycastTarget = false;
        if (onClick != null) button.OnClick += onClick;
        return button;
    }
}

/// <summary>What <see cref="UiKit.Dialog"/> made: the panel, the area below the ribbon for the content, the title, the
/// dimmer and the panel's fading group.</summary>
public sealed record DialogFrame(Node Panel, Node Body, Label Title, Image Dimmer, CanvasGroup Group);

/// <summary>Keeps a wide button's icon beside its label rather than at the far edge, so that the two read as one;
/// the icon never moves further left than where it was placed.</summary>
public sealed class IconBesideText : Behaviour
{
    private const float Gap = 10;

    public RectLayout? m_icon;
    public Label? m_label;
    private float? m_leftmost;

    protected override void OnLateUpdate()
    {
        if (m_icon == null || m_label?.Rect is not { } text) return;
        m_leftmost ??= m_icon.AnchoredPosition.X;
        var width = m_label.Layout().Size.X;
        var textLeft = text.LocalPosition.X + text.LocalRectMin.X + (text.Size.X - width) / 2;
        var x = MathF.Max(m_leftmost.Value, textLeft - Gap - m_icon.Size.X / 2);
        if (MathF.Abs(m_icon.AnchoredPosition.X - x) > 0.5f) m_icon.AnchoredPosition = m_icon.AnchoredPosition with { X = x };
    }
}
