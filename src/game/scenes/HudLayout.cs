using System.Globalization;

namespace Jellimo.Game;

/// <summary>Builds the game's HUD over the board: the level ribbon, the moves badge, the goal board and the score with
/// its star bar along the top; the back button, the three stored boosters and the settings button along the bottom.
/// The board keeps the middle of the screen, so the top band stays within 230 units and the bottom within 180.</summary>
public static class HudLayout
{
    public const int SortingOrder = 10;
    public const float TopBand = 230;
    public const float BottomBand = 180;

    public static readonly Color Cocoa = Color.Hex(0x6b3a1f);
    public static readonly Color Navy = Color.Hex(0x1d4f8c);
    public static readonly Color Plum = Color.Hex(0x4a2080);
    public static readonly Color Berry = Color.Hex(0x8e1440);

    /// <summary>The stars' size, and the width of the bar's track that places them (the frame less its border).</summary>
    public static readonly Vector2 StarSize = new(46, 46);

    /// <summary>The least room between two stars on the bar: their points would touch without it.</summary>
    public const float StarGap = 6;

    public const float StarBarFrameWidth = 302, StarBarHeight = 38, StarBarBorder = 7;
    public const float StarTrackWidth = StarBarFrameWidth - 2 * StarBarBorder;
    private static readonly Vector2 GoalWidgetSize = new(128, 80);

    /// <summary>The three boosters a player keeps, in their order on the tray, with their picture.</summary>
    public static readonly (ItemType Type, string Name, string Sprite)[] Boosters =
    [
        (ItemType.Hammer, "Hammer", "board/Item_1"),
        (ItemType.Line, "Line", "board/Item_2"),
        (ItemType.Star, "ColourBomb", "board/Item_3"),
    ];

    /// <summary>A new HUD canvas with its <see cref="CanvasGame"/> wired: texts, goal board and template, star bar,
    /// buttons. The HUD camera takes the board camera's size on a zoom; a screen canvas needs none to be drawn.</summary>
    public static CanvasGame Build(Camera? mainCamera = null, Camera? uiCamera = null, int sortingOrder = SortingOrder)
    {
        var canvas = Ui.Canvas("CanvasGame", sortingOrder);
        var root = canvas.Node;
        var hud = root.Add(new CanvasGame { m_isCanvas = true, m_mainCamera = mainCamera, m_uiCamera = uiCamera });

        hud.m_textScoreParent = Ui.Fill(root, "ScoreTexts").Transform;
        BuildTop(hud, Band(root, "Top", new Vector2(0.5f, 1), TopBand));
        var bottom = Band(root, "Bottom", new Vector2(0.5f, 0), BottomBand);
        BuildBottom(hud, bottom);
        root.Add(new BannerRoom { m_lifted = [bottom.Rect!] });
        hud.m_missionItemParent = Ui.Fill(root, "FlyingGoals").Transform;
        ThreeMoves(root);
        // Over the HUD, under the popup layer, so that the popups it opens come above it.
        hud.m_popupComplete = PopupTemplates.Container(root, "PopupComplete", ResultPopupTemplates.Complete());

        hud.SetLevel(Static.Instance.s_currentLevel);
        hud.SetMoveCount();
        hud.ResetStarBar();
        return hud;
    }

    private static Node Band(Node root, string name, Vector2 anchor, float height)
    {
        var band = new Node(name, root, rect: true);
        band.Rect!.Place(anchor, new Vector2(Canvas.ReferenceSize.X, height), Vector2.Zero, anchor);
        return band;
    }

    private static void BuildTop(CanvasGame hud, Node top)
    {
        var panel = Ui.Rect(top, "Panel", Ui.Middle, new Vector2(624, 176), new Vector2(0, -27));
        hud.m_topPanel = panel.Rect;
        Ui.Panel(panel, Color.White, Resources.LoadSprite("ui/hud_bar"), "Frame");
        BuildMoves(hud, panel);
        BuildGoalBoard(hud, panel);
        BuildScore(hud, panel);

        var ribbon = Ui.Image(top, Resources.LoadSprite("ui/ribbon"), new Vector2(320, 76), new Vector2(0, 71), "Ribbon");
        var title = Text(Ui.Rect(ribbon.Node, "Title", Ui.Middle, new Vector2(200, 52), new Vector2(0, 4)), "", 34,
            Color.White, Color.Hex(0x8a3a06));
        hud.m_textLevel = title;
    }

    private static void BuildMoves(CanvasGame hud, Node panel)
    {
        var badge = Ui.Image(panel, Resources.LoadSprite("ui/moves_badge"), new Vector2(136, 136), new Vector2(-222, -4),
            "Moves");
        Text(Ui.Rect(badge.Node, "Caption", Ui.Middle, new Vector2(100, 28), new Vector2(0, 28)),
            Localization.Term("UI_Moves"), 22, Color.White, Navy, 4);
        hud.m_textMoveCount = Text(Ui.Rect(badge.Node, "Count", Ui.Middle, new Vector2(100, 60), new Vector2(0, -10)), "0",
            52, Color.White, Navy, 6);
    }

    private static void BuildGoalBoard(CanvasGame hud, Node panel)
    {
        var board = Ui.Rect(panel, "GoalBoard", Ui.Middle, new Vector2(426, 92), new Vector2(76, 22));
        Ui.Panel(board, Color.White, Resources.LoadSprite("ui/goal_board"), "Frame");
        var row = Ui.Fill(board, "Goals");
        var layout = row.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = 6, Padding = Padding.All(6) });
        row.Add(new ShrinkRowToFit { Layout = layout });
        hud.m_missionBoard = board.Transform;
        hud.m_missionParent = row.Transform;
        hud.m_missionObjc = GoalWidget();
    }

    /// <summary>One goal: its icon, with the count on the icon's right, a little apart from it. Line and bomb goals
    /// move the count further out for their larger icon; a long count (a score goal's) widens the widget.</summary>
    public static Template GoalWidget() => new("MissionObject", parent =>
    {
        var node = new Node("MissionObject", parent, rect: true);
        node.Rect!.Place(Ui.Middle, GoalWidgetSize);
        var content = Ui.Rect(node, "Content", Ui.Middle, new Vector2(76, 76), new Vector2(-33, 0));
        var icon = Ui.Image(content, null, new Vector2(60, 60), Vector2.Zero, "Icon");
        icon.PreserveAspect = true;
        var count = Text(Ui.Rect(content, "Count", Ui.Middle, new Vector2(60, 44), new Vector2(66, 0)), "0", 34,
            Color.White, Cocoa, 6);
        count.BestFit = true;
        node.Add(new MissionObject { m_imageMission = icon, m_textMissionCount = count, m_prefabType = MissionPrefabType.Game });
        node.Add(new GoalCountRoom { m_count = count, m_content = content.Rect });
        return node;
    });

    private static void BuildScore(CanvasGame hud, Node panel)
    {
        var row = Ui.Rect(panel, "Score", Ui.Middle, new Vector2(426, 44), new Vector2(76, -54));
        var score = Text(Ui.Rect(row, "Value", new Vector2(0, 0.5f), new Vector2(100, 44), new Vector2(48, 0)), "0", 32,
            Color.White, Cocoa, 6);
        score.BestFit = true;
        hud.m_textScore = score;
        StarBar(hud, row, new Vector2(1, 0.5f), new Vector2(-StarBarFrameWidth / 2, 0));
    }

    /// <summary>The star bar of a HUD, centred at an offset from an anchor of its parent: a frame whose track fills
    /// from the left as the score rises, with the three stars that the level's star scores place on it.</summary>
    public static Node StarBar(GameUi hud, Node parent, Vector2 anchor, Vector2 offset)
    {
        var frame = Ui.Rect(parent, "StarBar", anchor, new Vector2(StarBarFrameWidth, StarBarHeight), offset);
        Ui.Panel(frame, Color.White, Resources.LoadSprite("ui/starbar_frame"), "Frame");
        var track = Ui.Fill(frame, "Track");
        track.Rect!.Stretch(StarBarBorder, StarBarBorder, StarBarBorder, StarBarBorder);
        var bar = track.Add(new Image
        {
            Sprite = Resources.LoadSprite("ui/starbar_fill"),
            Kind = ImageKind.Filled,
            FillMethod = FillMethod.Horizontal,
            FillOrigin = FillOrigin.Left,
            FillAmount = 0,
        });
        hud.m_starBarParent = track.Rect;
        hud.m_starBar = bar;

        var on = Resources.LoadSprite("ui/star_on");
        var off = Resources.LoadSprite("ui/star_off");
        hud.m_star = new ScoreStar[3];
        for (var i = 0; i < 3; i++)
        {
            // Stars start evenly spread; the level's thresholds move them to their places on the bar.
            var star = Ui.Rect(track, $"Star{i + 1}", new Vector2(0, 0.5f), StarSize, new Vector2(StarTrackWidth * (i + 1) / 4f, 0));
            var image = star.Add(new Image { Sprite = off, RaycastTarget = false });
            hud.m_star[i] = star.Add(new ScoreStar { m_star = image, m_starOn = on, m_starOff = off });
        }
        return frame;
    }

    /// <summary>Where the bar puts the centres of a level's three stars, as <see cref="GameUi.InitStarBar"/> does:
    /// a full bar is one and a half times the third score. Null for anything but three scores that give a bar.</summary>
    public static float[]? StarCentres(IReadOnlyList<int> scores)
    {
        if (scores.Count != 3) return null;
        var max = (int)(scores[2] * GameUi.FullBarFactor);
        if (max <= 0) return null;
        return [.. scores.Select(s => StarTrackWidth * (s / (float)max))];
    }

    /// <summary>Whether a level's star scores put its three stars on the bar apart: none covers or touches another
    /// (<see cref="StarGap"/> between them), and each lies wholly on the bar, so that a player sees three stars and
    /// where each is earned.</summary>
    public static bool StarsStandApart(IReadOnlyList<int> scores)
    {
        if (StarCentres(scores) is not { } x) return false;
        var half = StarSize.X / 2;
        for (var i = 0; i < x.Length; i++)
        {
            if (x[i] - half < 0 || x[i] + half > StarTrackWidth) return false;
            for (var j = i + 1; j < x.Length; j++)
                if (MathF.Abs(x[j] - x[i]) < StarSize.X + StarGap) return false;
        }
        return true;
    }

    private static void BuildBottom(CanvasGame hud, Node bottom)
    {
        var tray = Ui.Rect(bottom, "Tray", Ui.Middle, new Vector2(624, 160), new Vector2(0, -4));
        hud.m_tray = tray.Rect;
        Ui.Panel(tray, Color.White, Resources.LoadSprite("ui/hud_bar"), "Frame");

        hud.m_button = RoundButton(tray, "Back", "ui/icon_back", new Vector2(-240, 2), hud.BackToLevel);
        RoundButton(tray, "Settings", "ui/icon_gear", new Vector2(240, 2), hud.ShowPopupSetting);

        var counts = new[] { Static.Instance.s_item1Count, Static.Instance.s_item2Count, Static.Instance.s_item3Count };
        var select = new Action[] { hud.SelectItemHammer, hud.SelectItemLine, hud.SelecteItemStar };
        for (var i = 0; i < Boosters.Length; i++)
            BoosterButton(tray, Boosters[i].Name, Boosters[i].Sprite, new Vector2(-128 + 128 * i, 4), counts[i], select[i]);
    }

    private static Button RoundButton(Node parent, string name, string icon, Vector2 offset, Action onClick)
    {
        var button = Ui.Button(parent, "", onClick, new Vector2(84, 90), offset, Resources.LoadSprite("ui/button_round"), name);
        var picture = Ui.Image(button.Node, Resources.LoadSprite(icon), new Vector2(46, 46), new Vector2(0, 3), "Icon");
        picture.RaycastTarget = false;
        return button;
    }

    private static Button BoosterButton(Node parent, string name, string icon, Vector2 offset, int count, Action onClick)
    {
        var button = Ui.Button(parent, "", onClick, new Vector2(116, 122), offset, Resources.LoadSprite("ui/button_booster"),
            name);
        var picture = Ui.Image(button.Node, Resources.LoadSprite(icon), new Vector2(82, 82), new Vector2(0, 6), "Icon");
        picture.RaycastTarget = false;
        var badge = Ui.Image(button.Node, Resources.LoadSprite("ui/badge_count"), new Vector2(46, 46), new Vector2(42, 42),
            "Badge");
        badge.RaycastTarget = false;
        var text = Text(Ui.Fill(badge.Node, "Count"), count.ToString(CultureInfo.InvariantCulture), 24, Color.White, Berry, 4);
        text.BestFit = true;
        return button;
    }

    /// <summary>The picture of the three extra moves earned by a video: it grows in the middle of the screen and flies
    /// into the moves badge. Hidden until a reward is paid.</summary>
    private static void ThreeMoves(Node root)
    {
        var picture = Ui.Image(root, Resources.LoadSprite("ui/moves_badge"), new Vector2(190, 190), Vector2.Zero,
            ThreeMovesName);
        picture.RaycastTarget = false;
        var text = Text(Ui.Rect(picture.Node, "Count", Ui.Middle, new Vector2(140, 90), new Vector2(0, -4)),
            Localization.Term("UI_Plus3"), 72, Color.White, Navy, 7);
        text.BestFit = true;
        picture.Node.SetActive(false);
    }

    public const string ThreeMovesName = "ThreeMoves";

    /// <summary>The three-moves picture of a HUD built here.</summary>
    public static RectLayout? ThreeMovesPicture(CanvasGame hud) => hud.Node.Find(ThreeMovesName)?.Rect;

    /// <summary>The count badge of a stored booster on the tray, for whoever keeps the counts shown.</summary>
    public static IText? BoosterCount(CanvasGame hud, ItemType type)
    {
        var index = Array.FindIndex(Boosters, b => b.Type == type);
        return index < 0 ? null : hud.Node.Find($"Bottom/Tray/{Boosters[index].Name}/Badge/Count")?.Get<Label>();
    }

    private static Label Text(Node node, string text, float size, Color color, Color outline, float outlineWidth = 5)
    {
        return node.Add(new Label
        {
            Text = text,
            Size = size,
            Color = color,
            Weight = FontWeight.Bold,
            OutlineWidth = outlineWidth,
            OutlineColor = outline,
        });
    }
}

/// <summary>Gives a goal's count the width its text takes at full size, growing rightwards from where the count
/// begins, and widens the goal widget by as much so that its row makes room: a score goal's 2000 stands beside its
/// star instead of shrinking onto it. The room only grows, so the row holds still as the count goes down.</summary>
public sealed class GoalCountRoom : Behaviour
{
    public Label? m_count;
    public RectLayout? m_content;
    private string? m_measured;

    protected override void OnLateUpdate()
    {
        if (m_count?.Rect is not { } count || m_content == null || Node.Rect is not { } widget) return;
        if (m_count.Text == m_measured) return;
        m_measured = m_count.Text;
        var more = m_count.OneLineWidth() - count.Size.X;
        if (more <= 0.5f) return;
        var left = count.AnchoredPosition.X - count.Size.X / 2;
        count.SizeDelta = count.SizeDelta with { X = count.SizeDelta.X + more };
        count.AnchoredPosition = count.AnchoredPosition with { X = left + count.Size.X / 2 };
        // The content may be drawn larger than the widget's own units (the start banner's goals are).
        var wider = more * m_content.Transform.LocalScale.X;
        widget.SizeDelta = widget.SizeDelta with { X = widget.SizeDelta.X + wider };
        m_content.AnchoredPosition = m_content.AnchoredPosition with { X = m_content.AnchoredPosition.X - wider / 2 };
    }
}

/// <summary>Shrinks a row whose children need more width than it has, so that four or more goals still fit the board.</summary>
public sealed class ShrinkRowToFit : Behaviour
{
    public LinearLayout? Layout;

    protected override void OnLateUpdate()
    {
        if (Layout == null || Node.Rect is not { } rect) return;
        var room = rect.ParentSize.X;
        var needed = Layout.PreferredSize().X;
        var over = MathF.Max(0, needed - room);
        // The row widens about its middle to hold every child, then scales back into the room it has.
        if (rect.SizeDelta.X != over) rect.SizeDelta = rect.SizeDelta with { X = over };
        var scale = over > 0 ? room / needed : 1;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>Keeps a group at the right end of a bar beside a stretched label on its left: the group shrinks (never
/// grows) when the bar is too narrow for both, and the label ends where the group begins, so the two never overlap.</summary>
public sealed class ShrinkGroupBesideLabel : Behaviour
{
    /// <summary>The label stretched along the bar to the group's left.</summary>
    public RectLayout? m_label;

    /// <summary>The bar's width the label keeps at least, its inset from the bar's left edge included.</summary>
    public float m_labelRoom;

    /// <summary>Between the label's end and the group.</summary>
    public float m_gap;

    protected override void OnLateUpdate()
    {
        if (Node.Rect is not { } group || m_label == null) return;
        var bar = group.ParentSize.X;
        var right = -group.AnchoredPosition.X;
        var room = bar - right - m_labelRoom - m_gap;
        var scale = group.Width > 0 ? Math.Clamp(room / group.Width, 0, 1) : 1;
        if (MathF.Abs(Transform.LocalScale.X - scale) > 0.001f) Transform.LocalScale = new Vector3(scale, scale, 1);
        var inset = right + group.Width * scale + m_gap;
        if (MathF.Abs(m_label.OffsetMax.X + inset) > 0.01f) m_label.OffsetMax = m_label.OffsetMax with { X = -inset };
    }
}
