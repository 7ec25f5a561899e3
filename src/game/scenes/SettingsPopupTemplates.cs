namespace Jellimo.Game;

/// <summary>The settings popup in its map and in-level forms, and the credits panel with its supporter cards.</summary>
public static class SettingsPopupTemplates
{
    public static readonly Vector2 SwitchSize = new(132, 140);
    public static readonly Vector2 ListButtonSize = new(470, 86);

    /// <summary>One card of the credits: a jelly of the game, its name, whether the line uses the female form, and the
    /// languages it helps with, by flag (English, Filipino, Spanish, Chinese, Malay, Thai, French, Japanese, German,
    /// Russian).</summary>
    public sealed record Card(string Picture, string Name, bool IsFemale, params int[] Languages);

    /// <summary>The game's jellies, one per colour, as the supporters of the credits.</summary>
    public static readonly Card[] Cards =
    [
        new("board/block_0", "Pip", false, 0, 5),
        new("board/block_1", "Mochi", true, 0, 7, 3),
        new("board/block_2", "Bloop", false, 0, 1, 4),
        new("board/block_3", "Sprinkle", true, 2, 6, 0),
        new("board/block_4", "Gumdrop", false, 8, 9),
        new("board/block_5", "Fizz", true, 0, 3),
        new("board/block_6", "Wobble", false, 5, 4, 1),
        new("board/block_7", "Truffle", true, 6, 8),
        new("board/block_8", "Jiggles", false, 0, 2, 9, 7),
    ];

    /// <summary>The settings: the music and sound switches, a scrolled list of the other settings, and in a level
    /// replay and the map. The X and the back key close it.</summary>
    public static Template Setting(bool inGame) => new(inGame ? "PopupSettingInGame" : "PopupSetting", parent =>
    {
        var name = inGame ? "PopupSettingInGame" : "PopupSetting";
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupSetting { m_isInGame = inGame });
        var height = inGame ? 860 : 720;
        var dialog = UiKit.Dialog(root, "UI_Settings", 600, height);
        var top = height / 2f - 48 - 30 - SwitchSize.Y / 2;

        (popup.m_toggleBgm, popup.m_imageBgm) = Switch(dialog.Panel, "Music", "ui/icon_music", "UI_Music",
            new Vector2(-120, top), popup.OnClickBgm);
        (popup.m_toggleFx, popup.m_imageFx) = Switch(dialog.Panel, "Sound", "ui/icon_sound", "UI_Sound",
            new Vector2(120, top), popup.OnClickFx);

        var listY = top - SwitchSize.Y / 2 - 34 - PopupSetting.ScrollSize.Y / 2;
        var area = Ui.Rect(dialog.Panel, "ScrollRect", Ui.Middle, PopupSetting.ScrollSize, new Vector2(0, listY));
        popup.m_scrollRect = area.Rect;
        Ui.Panel(area, new Color(0.55f, 0.3f, 0.15f, 0.12f), Resources.LoadSprite("ui/row"), "Well").RaycastTarget = false;
        var scroll = Ui.ScrollArea(area, out var content);
        content.Node.Add(new VerticalLayout
        {
            Spacing = 12,
            ChildAlignment = TextAlign.Top,
            Padding = new Padding(0, 0, 14, 14),
        });
        content.Node.Add(new ContentSizeFitter());
        scroll.Movement = ScrollMovement.Clamped;
        var list = content.Node;
        popup.m_buttonSave = ListButton(list, "UI_CloudSave", "ui/icon_cloud_up", popup.OnCloudSave, primary: true);
        popup.m_buttonLoad = ListButton(list, "UI_CloudLoad", "ui/icon_cloud_down", popup.OnCloudLoad, primary: true);
        ListButton(list, "UI_Credits", "ui/icon_heart", popup.OnShowSupporters);
        ListButton(list, "UI_Privacy", "ui/icon_privacy", popup.OnOpenUrl);
        popup.m_buttonWithdrawConsent = ListButton(list, "UI_WithdrawTitle", "ui/icon_close", popup.OnWithdrawConsent);
        popup.m_buttonEditor = ListButton(list, "UI_Editor", "ui/icon_editor", popup.GoToEditor);
        popup.m_buttonWithdrawConsent.SetActive(false);
        popup.m_buttonEditor.SetActive(false);

        if (inGame)
        {
            var y = -height / 2f + 90;
            UiKit.SecondaryButton(dialog.Panel, "UI_Replay", popup.Replay, new Vector2(-130, y), "ui/icon_retry",
                new Vector2(240, 96));
            UiKit.SecondaryButton(dialog.Panel, "UI_Map", popup.BackToLevel, new Vector2(130, y), "ui/icon_back",
                new Vector2(240, 96));
        }
        popup.m_button = UiKit.CloseButton(dialog.Panel, () => popup.Close());
        return root;
    });

    /// <summary>A round switch: the sound kind's icon while it plays, a red slash over it while muted (the toggle
    /// on), and its name below.</summary>
    private static (Toggle, Image) Switch(Node parent, string name, string icon, string term, Vector2 offset,
        Action<bool> changed)
    {
        var node = Ui.Rect(parent, name, Ui.Middle, SwitchSize, offset);
        var face = Ui.Rect(node, "Face", Ui.Middle, new Vector2(112, 118), new Vector2(0, 16));
        var image = face.Add(new Image { Sprite = Resources.LoadSprite("ui/button_round") });
        // The icon stays faded underneath; the full icon shows while the kind plays, the slash while it is muted.
        var faded = Ui.Image(face, Resources.LoadSprite(icon), new Vector2(64, 64), new Vector2(0, 4), "FadedIcon");
        faded.Color = new Color(1, 1, 1, 0.45f);
        faded.RaycastTarget = false;
        var playing = Ui.Image(face, Resources.LoadSprite(icon), new Vector2(64, 64), new Vector2(0, 4), "Icon");
        playing.RaycastTarget = false;
        var muted = Ui.Image(face, Resources.LoadSprite("ui/icon_mute"), new Vector2(70, 70), new Vector2(0, 4), "Slash");
        muted.RaycastTarget = false;
        var toggle = face.Add(new Toggle { Target = image, Checkmark = muted });
        toggle.OnChanged += changed;
        var label = UiKit.Outlined(Ui.Rect(node, "Label", new Vector2(0.5f, 0), new Vector2(150, 40), new Vector2(0, 4)),
            Localization.Term(term), 28, HudLayout.Cocoa, 5);
        label.BestFit = true;
        return (toggle, playing);
    }

    private static Node ListButton(Node list, string term, string icon, Action onClick, bool primary = false)
    {
        var holder = Ui.Rect(list, term, Ui.Middle, ListButtonSize);
        if (primary) UiKit.PrimaryButton(holder, term, onClick, Vector2.Zero, icon, ListButtonSize);
        else UiKit.SecondaryButton(holder, term, onClick, Vector2.Zero, icon, ListButtonSize);
        return holder;
    }

    /// <summary>The credits: the titles in the system's language, the supporters' cards in a scrolled column, and
    /// thanks at the foot. The X and the back key close it.</summary>
    public static Template Supporters() => new("PopupSupporters", parent =>
    {
        var root = new Node("PopupSupporters", parent, rect: true);
        root.Rect!.Stretch();
        var dialog = UiKit.Dialog(root, "UI_Credits", 600, 960);
        var page = Ui.Fill(dialog.Body, "Page");
        var group = page.Add(new CanvasGroup());

        var heading = UiKit.Outlined(Ui.Rect(page, "Title2", new Vector2(0.5f, 1), new Vector2(540, 54), new Vector2(0, -20)),
            "", 34, HudLayout.Cocoa, 6);
        heading.BestFit = true;
        var intro = UiKit.BodyText(page, "UI_Credits", new Vector2(520, 40), Vector2.Zero, 26);
        intro.Rect!.Place(new Vector2(0.5f, 1), new Vector2(520, 40), new Vector2(0, -76));

        var listArea = Ui.Rect(page, "List", Ui.Middle, new Vector2(552, 620), new Vector2(0, -30));
        Ui.Panel(listArea, new Color(0.55f, 0.3f, 0.15f, 0.12f), Resources.LoadSprite("ui/row"), "Well").RaycastTarget = false;
        var scroll = Ui.ScrollArea(listArea, out var content);
        scroll.Movement = ScrollMovement.Elastic;
        content.Node.Add(new VerticalLayout
        {
            Spacing = 10,
            ChildAlignment = TextAlign.Top,
            Padding = new Padding(0, 0, 12, 12),
        });
        content.Node.Add(new ContentSizeFitter());
        foreach (var card in Cards) SupporterCard(content.Node, card);

        var thanks = UiKit.Outlined(Ui.Rect(page, "Title3", new Vector2(0.5f, 0), new Vector2(460, 70), new Vector2(0, 30)),
            "", 48, UiKit.Ember, 7);
        thanks.BestFit = true;

        var dialogTitle = dialog.Title;
        var panel = root.Add(new SupporterPanel
        {
            txtTitle1 = dialogTitle,
            txtTitle2 = heading,
            txtTitle3 = thanks,
            txtTitle4 = intro,
            rtPopup = page.Rect,
            contents = content.Node,
            canvasGroup = group,
        });
        panel.m_button = UiKit.CloseButton(dialog.Panel, () => panel.Close());
        return root;
    });

    /// <summary>Line spacing of a supporter's outlined lines: enough that one line's outline stays clear of the next's.</summary>
    private const float OutlinedLineSpacing = 1.2f;

    private static void SupporterCard(Node list, Card card)
    {
        var node = Ui.Rect(list, card.Name, Ui.Middle, new Vector2(520, 144));
        Ui.Panel(node, Color.White, Resources.LoadSprite("ui/row"), "Frame").RaycastTarget = false;
        var picture = Ui.Image(node, Resources.LoadSprite(card.Picture), new Vector2(104, 104), new Vector2(-190, 0), "Picture");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var name = UiKit.Outlined(Ui.Rect(node, "Name", Ui.Middle, new Vector2(350, 44), new Vector2(62, 40)), card.Name, 32,
            HudLayout.Cocoa, 5);
        name.Align = TextAlign.Left;
        // White with an outline, so that the orange of the language list keeps its colour; its two lines stand apart
        // by more than their outlines.
        var line = UiKit.Outlined(Ui.Rect(node, "Languages", Ui.Middle, new Vector2(350, 84), new Vector2(62, -22)), "", 25,
            HudLayout.Cocoa, 4);
        line.Align = TextAlign.Left;
        line.LineSpacing = OutlinedLineSpacing;
        line.BestFit = true;
        var flags = new bool[10];
        foreach (var l in card.Languages) flags[l] = true;
        node.Add(new Supporter
        {
            imgPicture = picture,
            txtName = name,
            txtLanguage = line,
            isFemale = card.IsFemale,
            english = flags[0],
            filipino = flags[1],
            spanish = flags[2],
            chinese = flags[3],
            malay = flags[4],
            thai = flags[5],
            french = flags[6],
            japanese = flags[7],
            german = flags[8],
            russian = flags[9],
        });
    }
}
