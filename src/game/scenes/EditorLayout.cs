using System.Globalization;

namespace Jellimo.Game;

/// <summary>The stage editor's panel as scene content: a title bar along the top and, below the board in a tall
/// window or beside it in a wide one, a panel with the actions, the chosen tool, and labelled sections for the level,
/// the cell settings, the palettes, the spawn weights and the goals. The board camera keeps the board in the space
/// the panel leaves free.</summary>
public static class EditorLayout
{
    public const int SortingOrder = 12;
    public const float TitleBar = 84;
    public const float ActionBar = 176;

    // The title bar: the stage title keeps at least this much; the moves left and the group of score, star bar and
    // moves at full size are this wide.
    private const float TitleStageRoom = 170, TitleMovesWidth = 140;
    private const float TitlePlayWidth = 104 + HudLayout.StarBarFrameWidth + 16 + TitleMovesWidth;

    /// <summary>A tall window gives the panel this share of its height; a wide one this share of its width, or the
    /// panel's least width where that is more.</summary>
    public const float TallShare = 0.5f, WideShare = 0.44f;

    /// <summary>The action rows' width, and the least width of a panel beside the board: the rows with a margin on
    /// either side.</summary>
    public const float ActionWidth = 600, PanelMinWidth = ActionWidth + 2 * 8;

    /// <summary>The least width that a title bar beside the panel keeps: a phone's, so that the stage title, score,
    /// star bar and moves read as they do on one. A window too narrow for both side by side takes the panel below the
    /// board, at its full width.</summary>
    public const float TitleMinWidth = 640;

    // Opaque, so that a sub-board spread out beside the current one never shows through.
    public static readonly Color PanelColor = new(0.16f, 0.08f, 0.24f, 1);
    public static readonly Color SectionColor = Color.Hex(0xffd36b);
    public static readonly Color ChosenColor = Color.Hex(0xffe14a);
    public static readonly Color SlotColor = new(1, 1, 1, 0.14f);

    private static readonly Vector2 PaletteCell = new(84, 96);
    private static readonly Vector2 PieceCell = new(64, 64);

    /// <summary>The part of the screen (fractions, y up) that the panel leaves to the board.</summary>
    public static (Vector2 Min, Vector2 Max) BoardArea(Vector2 screen)
    {
        var root = RootSize(screen);
        var top = 1 - TitleBar / root.Y;
        if (root.X < PanelMinWidth + TitleMinWidth) return (new Vector2(0, TallShare), new Vector2(1, top));
        var share = MathF.Max(WideShare, PanelMinWidth / root.X);
        return (new Vector2(0, 0), new Vector2(1 - share, top));
    }

    private static Vector2 RootSize(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return Canvas.ReferenceSize;
        var scale = MathF.Min(screen.X / Canvas.ReferenceSize.X, screen.Y / Canvas.ReferenceSize.Y);
        return screen / scale;
    }

    /// <summary>The panel canvas with its <see cref="CanvasEditor"/> wired; switched off, as the editor opens from the
    /// stage grid. <paramref name="back"/> is what the back button does.</summary>
    public static CanvasEditor Build(Camera? mainCamera, Action<CanvasEditor>? back = null)
    {
        var canvas = Ui.Canvas("CanvasEditor", SortingOrder);
        var root = canvas.Node;
        var editor = root.Add(new CanvasEditor { m_isCanvas = true, m_mainCamera = mainCamera, m_keepBoardClear = true });
        editor.m_textScoreParent = Ui.Fill(root, "ScoreTexts").Transform;
        var titleBar = TitleBarOf(editor, root);
        var panel = new Node("Panel", root, rect: true);
        Ui.Panel(panel, PanelColor, null, "Back");
        root.Add(new EditorPlacement { m_panel = panel.Rect, m_title = titleBar.Rect });
        Actions(editor, panel, back);
        Sections(editor, panel);
        // The panel's sections end above the advertising banner's room.
        root.Add(new BannerRoom { m_shortened = [panel.Find("Sections")!.Rect!] });
        editor.m_missionItemParent = Ui.Fill(root, "FlyingGoals").Transform;
        // The panel's own end of a test play; their way out leads back to painting, never into the player's levels.
        editor.m_popupComplete = PopupTemplates.Container(root, "PopupComplete", TestPlayEnd("PopupComplete", "UI_EditorStageCleared"));
        editor.m_popupFailed = PopupTemplates.Container(root, "PopupFailed", TestPlayEnd("PopupFailed", "UI_EditorStageFailed"));
        // The message opens in the popup layer, above the named-map popups that may have asked for it; without a
        // popup layer, over the panel.
        EditorLayouts.AddPopups(editor, error: ErrorPopup());
        editor.m_popupError ??= PopupTemplates.Container(root, "PopupError", ErrorPopup());
        editor.m_btnTileObs = PaletteButton("ObstacleButton", withLabel: true, isBlock: false);
        editor.m_btnBlockObs = PaletteButton("BlockObstacleButton", withLabel: true, isBlock: false);
        editor.m_btnBlocks = PaletteButton("BlockButton", withLabel: false, isBlock: true);
        editor.m_inputList = Row();
        editor.m_obstacleToggle = GoalToggle();
        root.SetActive(false);
        return editor;
    }

    private static Node TitleBarOf(CanvasEditor editor, Node root)
    {
        var bar = new Node("Title", root, rect: true);
        bar.Rect!.Place(new Vector2(0.5f, 1), new Vector2(Canvas.ReferenceSize.X, TitleBar), Vector2.Zero, new Vector2(0.5f, 1));
        Ui.Panel(bar, PanelColor, null, "Back").RaycastTarget = false;
        var level = new Node("Stage", bar, rect: true);
        level.Rect!.Stretch(16, 0, TitlePlayWidth + 24, 0);
        var title = UiKit.Outlined(level, "Stage", 34, HudLayout.Cocoa, 5);
        title.Align = TextAlign.Left;
        title.BestFit = true;
        editor.m_textLevel = title;
        // What a test play shows: the score, the game's star bar filling towards the stage's star scores, the moves
        // left. One group at the right end, which shrinks in a narrow window and leaves the stage title its room.
        var play = new Node("Play", bar, rect: true);
        play.Rect!.Place(new Vector2(1, 0.5f), new Vector2(TitlePlayWidth, TitleBar), new Vector2(-12, 0), new Vector2(1, 0.5f));
        var score = Ui.Rect(play, "Score", new Vector2(0, 0.5f), new Vector2(96, 60), new Vector2(48, 0));
        var points = UiKit.Outlined(score, "0", 30, HudLayout.Cocoa, 5);
        points.BestFit = true;
        editor.m_textScore = points;
        HudLayout.StarBar(editor, play, new Vector2(0, 0.5f), new Vector2(104 + HudLayout.StarBarFrameWidth / 2, 0));
        var moves = Ui.Rect(play, "Moves", new Vector2(1, 0.5f), new Vector2(TitleMovesWidth, TitleBar),
            new Vector2(-TitleMovesWidth / 2, 0));
        var caption = Ui.Rect(moves, "Caption", new Vector2(0.5f, 1), new Vector2(TitleMovesWidth, 30), new Vector2(0, -19));
        UiKit.Outlined(caption, "Moves left", 22, HudLayout.Cocoa, 4).BestFit = true;
        var count = Ui.Rect(moves, "Count", new Vector2(0.5f, 0), new Vector2(TitleMovesWidth, 48), new Vector2(0, 26));
        var left = UiKit.Outlined(count, "0", 36, HudLayout.Cocoa, 5);
        left.BestFit = true;
        editor.m_textMoveCount = left;
        play.Add(new ShrinkGroupBesideLabel { m_label = level.Rect, m_labelRoom = 16 + TitleStageRoom, m_gap = 12 });
        return bar;
    }

    /// <summary>The fixed top of the panel: test play, save, back; the no-effects switch; the chosen tool.</summary>
    private static void Actions(CanvasEditor editor, Node panel, Action<CanvasEditor>? back)
    {
        var bar = new Node("Actions", panel, rect: true);
        bar.Rect!.Place(new Vector2(0.5f, 1), new Vector2(ActionWidth, ActionBar), new Vector2(0, -4), new Vector2(0.5f, 1));
        var size = new Vector2(186, 80);
        UiKit.PrimaryButton(bar, "UI_EditorTestPlay", () => PuzzleManager.Instance?.StartTestGame(), new Vector2(-196, 42),
            size: size);
        editor.m_btnSave = UiKit.PrimaryButton(bar, "UI_EditorSave", null, new Vector2(0, 42), size: size);
        editor.m_button = UiKit.SecondaryButton(bar, "UI_EditorBack", () =>
        {
            if (back != null) back(editor);
            else editor.BackToLevel();
        }, new Vector2(196, 42), size: size);
        var tool = Ui.Rect(bar, "Tool", Ui.Middle, new Vector2(400, 56), new Vector2(-96, -42));
        Ui.Panel(tool, SlotColor, null, "Frame").RaycastTarget = false;
        var text = new Node("Text", tool, rect: true);
        text.Rect!.Stretch(12, 0, 8, 0);
        var label = UiKit.Outlined(text, "", 26, HudLayout.Plum, 4);
        label.Align = TextAlign.Left;
        label.BestFit = true;
        tool.Add(new EditorToolLabel { m_text = label });
        var effects = SwitchToggle(bar, "No effects", editor.SetNoParticle, new Vector2(190, 56));
        editor.m_toggleNoParticle = effects;
        effects.Node.Rect!.AnchoredPosition = new Vector2(204, -42);
    }

    private static void Sections(CanvasEditor editor, Node panel)
    {
        var area = new Node("Sections", panel, rect: true);
        area.Rect!.Stretch(8, 8, 8, ActionBar + 8);
        Ui.ScrollArea(area, out var content);
        content.Node.Add(new VerticalLayout { Spacing = 6, StretchAcross = true, Padding = new Padding(6, 6, 4, 24) });
        content.Node.Add(new ContentSizeFitter());
        var c = content.Node;

        Heading(c, "Sub-boards and named maps");
        var named = Grid(c, new Vector2(196, 72), 0);
        // The overview of every sub-board; touching one then chooses it for painting.
        editor.m_btnZoomOut = UiKit.SecondaryButton(named, "UI_EditorAllBoards", () => PuzzleManager.Instance?.ResetMapZoom(),
            size: new Vector2(196, 72));
        editor.m_btnSaveMap = UiKit.SecondaryButton(named, "UI_EditorSaveAsMap",
            () => PopupController.Open<PopupSave>(editor.m_popupSave), size: new Vector2(196, 72));
        editor.m_btnLoadMap = UiKit.SecondaryButton(named, "UI_EditorOpenMap",
            () => PopupController.Open<PopupLoad>(editor.m_popupLoad), size: new Vector2(196, 72));

        Heading(c, "Halting a test play");
        // Designers' brakes: the board's routines stand still where they are, or every motion stops.
        var halt = Grid(c, new Vector2(300, 72), 0);
        UiKit.SecondaryButton(halt, "UI_EditorStopRoutines", () => PuzzleManager.Instance?.StopBoardRoutines(),
            size: new Vector2(300, 72)).Node.Name = "StopBoardRoutines";
        UiKit.SecondaryButton(halt, "UI_EditorStopMotion", () => PuzzleManager.Instance?.DoKillAll(),
            size: new Vector2(300, 72)).Node.Name = "DoKillAll";

        Heading(c, "Level");
        // Two to a row on a phone, so that each caption reads at full size beside a field wide enough for a score.
        var level = Grid(c, new Vector2(300, 64), 0);
        editor.m_inputMoveCount = Field(level, "Moves");
        editor.m_inputBlockCount = Field(level, "Colours (1-9)");
        editor.m_inputMapCount = Field(level, "Boards (1-4)");
        editor.m_inputScore1 = Field(level, "Star 1 score");
        editor.m_inputScore2 = Field(level, "Star 2 score");
        editor.m_inputScore3 = Field(level, "Star 3 score");

        Heading(c, "Cell settings");
        var cells = Grid(c, new Vector2(196, 56), 0);
        cells.Add(new ToggleGroup { AllowSwitchOff = true });
        editor.m_tileSettingParent = cells.Transform;
        SwitchToggle(cells, "Spawn cell", editor.StartTile);
        SwitchToggle(cells, "Exit cell", editor.EndTile);
        SwitchToggle(cells, "Plain cell", editor.NoneTile);
        SwitchToggle(cells, "Hole", editor.NothingTile);
        SwitchToggle(cells, "Gravity (swipe)", editor.SetGravity);

        Heading(c, "Pieces");
        editor.m_normalBlockParents = Palette(c, PieceCell);
        Heading(c, "Piece obstacles");
        editor.m_blockObsParents = Palette(c, PaletteCell);
        Heading(c, "Cell obstacles");
        editor.m_tileObsParents = Palette(c, PaletteCell);
        Heading(c, "Tile markers");
        editor.m_midTileObsParents = Palette(c, PaletteCell);
        Heading(c, "Goals of this sub-board (switch on, then set the quantity)");
        editor.m_toggleParent = Grid(c, new Vector2(84, 84), 0).Transform;
        editor.m_obstacleQuantityParent = Grid(c, new Vector2(196, 64), 0).Transform;
        Heading(c, "Spawn weights by colour");
        editor.m_blockRatioParents = Grid(c, new Vector2(196, 64), 0).Transform;
    }

    private static void Heading(Node parent, string text)
    {
        var node = new Node("Heading", parent, rect: true);
        node.Rect!.SizeDelta = new Vector2(100, 38);
        var label = UiKit.Outlined(node, text, 26, HudLayout.Cocoa, 4);
        label.Color = SectionColor;
        label.Align = TextAlign.Left;
        label.BestFit = true;
    }

    private static Node Grid(Node parent, Vector2 cell, int columns)
    {
        var node = new Node("Grid", parent, rect: true);
        node.Rect!.SizeDelta = new Vector2(100, 0);
        node.Add(new GridLayout { CellSize = cell, Spacing = new Vector2(6, 6), Columns = columns });
        node.Add(new ContentSizeFitter());
        return node;
    }

    private static Transform Palette(Node parent, Vector2 cell)
    {
        var grid = Grid(parent, cell, 0);
        grid.Add(new ToggleGroup { AllowSwitchOff = true });
        return grid.Transform;
    }

    private static InputField Field(Node parent, string caption)
    {
        var node = new Node(caption, parent, rect: true);
        var text = Ui.Rect(node, "Caption", new Vector2(0, 0.5f), new Vector2(160, 60), new Vector2(82, 0));
        var label = UiKit.Outlined(text, caption, 26, HudLayout.Cocoa, 4);
        label.Align = TextAlign.Left;
        label.BestFit = true;
        return Ui.InputField(node, "", null, new Vector2(128, 52), new Vector2(80, 0), ContentType.Integer);
    }

    /// <summary>A labelled switch whose box lights up while it is on.</summary>
    private static Toggle SwitchToggle(Node parent, string text, Action<bool> changed, Vector2? size = null)
    {
        var s = size ?? new Vector2(196, 56);
        var node = Ui.Rect(parent, text, Ui.Middle, s);
        var back = node.Add(new Image { Color = SlotColor });
        var lit = Ui.Panel(node, ChosenColor, null, "Chosen");
        lit.RaycastTarget = false;
        var caption = new Node("Caption", node, rect: true);
        caption.Rect!.Stretch(10, 0, 6, 0);
        var label = UiKit.Outlined(caption, text, 24, HudLayout.Plum, 4);
        label.BestFit = true;
        var toggle = node.Add(new Toggle { Target = back, Checkmark = lit, PressMotion = false });
        toggle.Group = parent.Get<ToggleGroup>();
        toggle.OnChanged += changed;
        return toggle;
    }

    /// <summary>A palette button: a slot that lights up while chosen, the picture, and for obstacles its name.</summary>
    private static Template PaletteButton(string name, bool withLabel, bool isBlock) => new(name, parent =>
    {
        var size = isBlock ? PieceCell : PaletteCell;
        var node = Ui.Rect(parent!, name, Ui.Middle, size);
        var back = node.Add(new Image { Color = SlotColor });
        var lit = Ui.Panel(node, ChosenColor, null, "Chosen");
        lit.RaycastTarget = false;
        var iconSize = isBlock ? new Vector2(56, 56) : new Vector2(60, 60);
        var icon = Ui.Image(node, null, iconSize, new Vector2(0, withLabel ? 12 : 0), "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        IText? label = null;
        Label? kind = null;
        if (withLabel)
        {
            var caption = Ui.Rect(node, "Name", new Vector2(0.5f, 0), new Vector2(size.X - 4, 26), new Vector2(0, 14));
            var l = UiKit.Outlined(caption, "", 18, HudLayout.Plum, 3);
            l.BestFit = true;
            l.MinSize = 10;
            label = l;
        }
        else
        {
            var corner = Ui.Rect(node, "Kind", new Vector2(1, 0), new Vector2(26, 26), new Vector2(-13, 13));
            kind = UiKit.Outlined(corner, "", 20, HudLayout.Plum, 4);
            label = kind;
        }
        var toggle = node.Add(new Toggle { Target = back, Checkmark = lit, PressMotion = false });
        if (isBlock) node.Add(new BlockButton { m_toggle = toggle, m_image = icon, m_label = label });
        else node.Add(new ObstacleButton { m_toggle = toggle, m_image = icon, m_label = label });
        return node;
    });

    /// <summary>A labelled numeric row: the icon of its colour or goal, its caption and the field.</summary>
    private static Template Row() => new("InputList", parent =>
    {
        var node = Ui.Rect(parent!, "InputList", Ui.Middle, new Vector2(196, 64));
        Ui.Panel(node, SlotColor, null, "Back").RaycastTarget = false;
        var icon = Ui.Image(node, null, new Vector2(48, 48), new Vector2(-70, 0), "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = Ui.Rect(node, "Title", Ui.Middle, new Vector2(124, 22), new Vector2(30, 18));
        var caption = UiKit.Outlined(title, "", 16, HudLayout.Cocoa, 3);
        caption.BestFit = true;
        caption.MinSize = 8;
        var field = Ui.InputField(node, "0", null, new Vector2(124, 34), new Vector2(30, -11), ContentType.Integer);
        node.Add(new InputList { m_title = caption, m_icon = icon, m_inputField = field });
        return node;
    });

    /// <summary>A goal toggle: the goal's icon in a slot that lights up while the goal is on, its count below.</summary>
    private static Template GoalToggle() => new("ObstacleToggle", parent =>
    {
        var node = Ui.Rect(parent!, "ObstacleToggle", Ui.Middle, new Vector2(84, 84));
        var back = node.Add(new Image { Color = SlotColor });
        var lit = Ui.Panel(node, ChosenColor, null, "Chosen");
        lit.RaycastTarget = false;
        var icon = Ui.Image(node, null, new Vector2(64, 64), Vector2.Zero, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var toggle = node.Add(new Toggle { Target = back, Checkmark = lit, PressMotion = false });
        node.Add(new ObstacleToggle { m_toggle = toggle, m_obstacleImage = icon });
        return node;
    });

    /// <summary>The end of a test play under its ribbon title: the stars reached, the score, and the way back to
    /// painting (also the X and the back key).</summary>
    private static Template TestPlayEnd(string name, string titleTerm) => new(name, parent =>
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupTestPlayEnd { m_audioClip = GameSounds.Clip(GameSounds.PopupOpen) });
        var frame = UiKit.Dialog(root, titleTerm, 560, 540);
        var off = Resources.LoadSprite("ui/star_off");
        var on = Resources.LoadSprite("ui/star_on");
        float[] x = [-140, 0, 140], y = [130, 148, 130], size = [96, 116, 96];
        var lit = new Node?[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Image(frame.Body, off, new Vector2(size[i], size[i]), new Vector2(x[i], y[i]), $"Star{i + 1}");
            slot.RaycastTarget = false;
            var star = Ui.Image(slot.Node, on, new Vector2(size[i], size[i]), Vector2.Zero, "On");
            star.RaycastTarget = false;
            lit[i] = star.Node;
        }
        popup.m_starsOn = lit;
        UiKit.BodyText(frame.Body, "UI_Score", new Vector2(260, 44), new Vector2(0, 40), 36);
        var score = UiKit.Outlined(Ui.Rect(frame.Body, "Score", Ui.Middle, new Vector2(300, 60), new Vector2(0, -8)), "0", 50,
            HudLayout.Cocoa, 7);
        score.BestFit = true;
        popup.m_textScore = score;
        popup.m_button = UiKit.PrimaryButton(frame.Body, "UI_EditorBackToPainting", popup.BackToPainting, new Vector2(0, -132),
            "ui/icon_back", new Vector2(380, 100));
        UiKit.CloseButton(frame.Panel, popup.BackToPainting);
        return root;
    });

    private static Template ErrorPopup() => new("PopupError", parent =>
    {
        var root = new Node("PopupError", parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupError { m_audioClip = GameSounds.Clip(GameSounds.PopupOpen) });
        var frame = UiKit.Dialog(root, "UI_Editor", 560, 420);
        var text = UiKit.Outlined(Ui.Rect(frame.Body, "Message", Ui.Middle, new Vector2(480, 200), new Vector2(0, 40)), "", 30,
            Color.White, 0);
        text.Color = HudLayout.Cocoa;
        text.BestFit = true;
        popup.m_textMessage = text;
        popup.m_button = UiKit.PrimaryButton(frame.Body, "UI_Ok", () => popup.Close(), new Vector2(0, -110));
        return root;
    });
}

/// <summary>Puts the panel below the board in a tall window and beside it in a wide one, as the window changes.</summary>
public sealed class EditorPlacement : Behaviour
{
    public RectLayout? m_panel, m_title;
    private Vector2 m_placedFor = new(-1, -1);

    protected override void OnStart() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        var screen = Screen.Size;
        if (screen == m_placedFor || m_panel == null) return;
        m_placedFor = screen;
        var (min, max) = EditorLayout.BoardArea(screen);
        if (min.Y > 0)
        {
            m_panel.AnchorMin = Vector2.Zero;
            m_panel.AnchorMax = new Vector2(1, min.Y);
        }
        else
        {
            m_panel.AnchorMin = new Vector2(max.X, 0);
            m_panel.AnchorMax = Vector2.One;
        }
        m_panel.SizeDelta = Vector2.Zero;
        m_panel.AnchoredPosition = Vector2.Zero;
        if (m_title != null)
        {
            m_title.AnchorMin = new Vector2(0, 1);
            m_title.AnchorMax = new Vector2(max.X, 1);
            m_title.SizeDelta = new Vector2(0, EditorLayout.TitleBar);
            m_title.AnchoredPosition = Vector2.Zero;
        }
    }
}

/// <summary>Says in words what a touch on a cell paints now.</summary>
public sealed class EditorToolLabel : Behaviour
{
    public IText? m_text;
    private string m_shown = "\0";

    protected override void OnUpdate()
    {
        var text = "Tool: " + Describe();
        if (PuzzleManager.Instance?.LastTestPlay is { } outcome) text += " | last test play " + outcome;
        if (text == m_shown || m_text == null) return;
        m_shown = text;
        m_text.Text = text;
    }

    private static string Describe()
    {
        var s = Static.Instance;
        if (PuzzleManager.Instance is { TestPlayStage: not null } board)
            return board.LastTestPlay == null ? "test play (swap pieces; Test play again restarts)" : "none (test play over: Back to painting)";
        var parts = new List<string>();
        if (s.s_isSelectedGravity) parts.Add("gravity (swipe a cell)");
        if (s.s_selectedTileType is TileType.Start) parts.Add("spawn cell");
        else if (s.s_selectedTileType is TileType.End) parts.Add("exit cell");
        else if (s.s_selectedTileType is TileType.Nothing && s.s_selectedObstacleId < 0 && s.s_selectedBlockIndex < 0)
            parts.Add("hole");
        if (s.s_selectedBlockIndex >= 0) parts.Add(Piece(s.s_selectedBlockIndex, s.s_selectedBlockType));
        if (s.s_selectedObstacleId >= 0) parts.Add(ObstacleName(s.s_selectedObstacleId, s.s_selectedObstacleHp));
        return parts.Count == 0 ? "none (pick from a palette)" : string.Join(" + ", parts);
    }

    // Colours are numbered from 0, as the weight rows and the goals number them.
    private static string Piece(int index, BlockType type) => type switch
    {
        BlockType.Star => "colour bomb",
        BlockType.Escape => "goal piece " + CanvasEditor.Text(index),
        BlockType.None => "piece, colour " + CanvasEditor.Text(index),
        _ => $"{type} piece, colour {CanvasEditor.Text(index)}",
    };

    private static string ObstacleName(int id, int hp)
    {
        if (PuzzleManager.Instance is { } board)
        {
            var all = board.m_baseTileObstacles.Concat<Obstacle>(board.m_tileObstacles).Concat(board.m_midTileObstacles)
                .Concat(board.m_blockObstacles).ToList();
            if (all.FirstOrDefault(o => o.m_obstacleId == id && o.m_obstacleHp == hp) is { m_name.Length: > 0 } o)
                return ToolNames.Of(o, all);
        }
        return "obstacle " + CanvasEditor.Text(id);
    }
}
