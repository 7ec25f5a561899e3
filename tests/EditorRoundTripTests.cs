using Jellimo.Game;
using Jellimo.Headless;
using Jellimo.StageServer;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>A designer's work done with touches alone, against the real stage server: a stage painted with every
/// tool, saved, found again after the game restarts, then kept, found, loaded and deleted as a named map.</summary>
public sealed class EditorRoundTripTests : IDisposable
{
    private const int Slot = 6;
    private const string MapName = "round trip";
    private readonly string m_folder = Directory.CreateTempSubdirectory("editor-trip-").FullName;
    private readonly StageServerHandle m_server;
    private readonly AppConfig m_config = AppConfig.Current;
    private HeadlessDriver m_game = null!;

    public EditorRoundTripTests()
    {
        // Off the engine's thread, whose context would hold the server's own continuations.
        m_server = Task.Run(() => StageServerHost.StartAsync(Path.Combine(m_folder, "stages.db"), port: 0))
            .GetAwaiter().GetResult();
        TesterProfile.Write(Profile, new HeadlessHost(Profile, FoundationFixture.ContentFolder).Services.DeviceId,
            m_server.Address.ToString());
    }

    private string Profile => Path.Combine(m_folder, "profile");
    private static ObjectManager Objects => ObjectManager.Instance!;
    private static PuzzleManager Board => PuzzleManager.Instance!;
    private static CanvasEditor Editor => (CanvasEditor)Board.m_canvasEditor!;
    private static MissionSetting Rules => Static.Instance.s_missionSetting;

    public void Dispose()
    {
        Engine.Reset();
        Prefs.DeleteAll();
        KestrovaSettings.Forget();
        AppConfig.Current = m_config;
        Task.Run(() => m_server.StopAsync()).GetAwaiter().GetResult();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>Starts the game on the profile as the desktop does, from the start-up scene to the map.</summary>
    private void Launch()
    {
        Engine.Reset();
        Prefs.DeleteAll();
        KestrovaSettings.Forget();
        var host = new HeadlessHost(Profile, FoundationFixture.ContentFolder);
        AppConfig.Current = AppConfig.Load(FoundationFixture.ContentFolder, Profile);
        m_game = new HeadlessDriver(host, seed: 5);
        PrefsFile.Open(Profile);
        SplashScene.Register();
        GameScene.Register();
        SceneManager.LoadNow(Splash.SceneName);
        Until(() => SceneManager.ActiveScene.Name == GameScene.SceneName && Title() != null, "the title");
        m_game.Wait(0.5f);
        Tap(Title()!.m_playButton!.Node);
        Until(() => PopupController.Instance!.m_popupMainImage is not { ActiveSelf: true }, "the map");
        m_game.Wait(1);
        // The daily bonus greets a first start; the back key collects it.
        for (var i = 0; i < 5 && PopupController.Instance!.m_popupBonus is { ActiveSelf: true }; i++)
        {
            m_game.Back();
            m_game.Wait(1);
        }
        Assert.False(PopupController.Instance!.m_popupBonus!.ActiveSelf);
    }

    private static PopupMain? Title() =>
        PopupController.Instance?.m_popupMainImage is { ActiveSelf: true, Transform.ChildCount: > 0 } title
            ? title.Transform.GetChild(0).Node.Get<PopupMain>() : null;

    /// <summary>Steps frames until <paramref name="done"/>, giving the server's answers real time to arrive.</summary>
    private void Until(Func<bool> done, string what, float seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            m_game.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), $"never reached: {what}");
        m_game.Step(2);
    }

    /// <summary>Waits for a request to the stage server: the spinner shows, then goes.</summary>
    private void Answered(string what) => Until(() => Indicator.Instance?.IsActive() != true, what);

    private void Tap(Node node)
    {
        Reveal(node);
        m_game.Tap(Ui.ScreenCenter(node));
    }

    /// <summary>A tap as a person makes it, the finger resting a tenth of a second, long enough for the button to shrink.
    /// </summary>
    private void Press(Node node)
    {
        var at = Ui.ScreenCenter(node);
        m_game.Queue(new InputEvent(InputKind.PointerDown, 0, at));
        m_game.Wait(0.1f);
        m_game.Queue(new InputEvent(InputKind.PointerUp, 0, at));
        m_game.Step();
    }

    /// <summary>Rolls the mouse wheel over the panel's scrolled sections until <paramref name="node"/> stands inside
    /// them; nothing for a node outside a scrolled area.</summary>
    private void Reveal(Node node)
    {
        var area = Ancestors(node).Select(n => n.Get<ScrollArea>()).FirstOrDefault(a => a != null);
        if (area?.Viewport is not { } view) return;
        var (top, bottom, low, high) = (0f, 0f, 0f, 0f);
        for (var i = 0; i < 80; i++)
        {
            (top, bottom) = Span(view.Node);
            (low, high) = Span(node);
            if (low >= top - 0.5f && high <= bottom + 0.5f) return;
            m_game.Wheel(Ui.ScreenCenter(view.Node), low < top ? 1 : -1);
            m_game.Wait(0.3f);
        }
        Assert.Fail($"{node.Name} never scrolled into view: {low} to {high} in {top} to {bottom}, offset {area.OffsetFromTop}");
    }

    private static IEnumerable<Node> Ancestors(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent) yield return n;
    }

    /// <summary>The window rows (Y down) an interface object spans.</summary>
    private static (float Top, float Bottom) Span(Node node)
    {
        var r = node.Rect!;
        var canvas = Canvas.Of(node)!;
        canvas.Refresh();
        var a = canvas.CanvasToScreen(r.TransformPoint(r.LocalRectMin)).Y;
        var b = canvas.CanvasToScreen(r.TransformPoint(r.LocalRectMin + r.Size)).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    private void Type(InputField field, string text)
    {
        Tap(field.Node);
        Assert.Same(field, EventSystem.Current?.Focused);
        for (var i = 0; i < 12; i++) m_game.Press(Key.Backspace);
        m_game.Type(text);
        m_game.Press(Key.Enter);
    }

    private Vector2 CellPixel(int x, int y)
    {
        var p = Board.m_tiles[y][x]!.Transform.Position;
        return m_game.WorldToPixel(new Vector2(p.X, p.Y));
    }

    /// <summary>The overview of every sub-board, then a touch on sub-board <paramref name="s"/>.</summary>
    private void ChooseSubBoard(int s)
    {
        Tap(Editor.m_btnZoomOut!.Node);
        m_game.Wait(2);
        var holder = Board.m_mapObjects[s].m_mapSelector!;
        Assert.True(holder.ActiveInHierarchy);
        var p = holder.Transform.Position;
        m_game.Tap(m_game.WorldToPixel(new Vector2(p.X, p.Y)));
        m_game.Wait(2);
        Assert.Equal(s, Static.Instance.s_selectedMapIndex);
    }

    /// <summary>Every cell of every built sub-board, as a line of text per cell.</summary>
    private static List<string> Cells()
    {
        var cells = new List<string>();
        foreach (var s in Static.Instance.s_selectedMapIds)
        {
            var tiles = Board.m_mapTiles[s];
            var blocks = Board.m_mapBlocks[s];
            for (var y = 0; y < tiles.Length; y++)
                for (var x = 0; x < tiles[y].Length; x++)
                {
                    if (tiles[y][x] is not { } t) continue;
                    var b = blocks[y][x];
                    cells.Add($"{s}:{x},{y} {t.m_isActive} {t.m_tileType} {t.m_gravityType} {Layer(t.m_baseObstacle)} " +
                              $"{Layer(t.m_obstacle)} {Layer(t.m_midObstacle)} " +
                              (b == null ? "-" : $"{b.m_blockIndex}/{b.m_blockType}/{Layer(b.m_obstacle)}"));
                }
        }
        return cells;
    }

    private static string Layer(Obstacle o) => o.m_isInit ? $"{o.m_obstacleId}x{o.m_obstacleHp}" : "_";

    private static string RulesText()
    {
        var r = Rules;
        var goals = Enumerable.Range(0, r.m_mapCount).Select(s =>
            string.Join(",", r.m_missionIds[s].Zip(r.m_missionQuantities[s], (id, q) => $"{id}={q}")));
        return $"{r.m_mapCount} {r.m_limitMoveCount} {r.m_blockTypeCount} {string.Join(",", r.m_scores)} " +
               string.Join(" | ", goals);
    }

    /// <summary>The painting tools: every palette button and every cell setting, in the order of the panel.</summary>
    private static List<Toggle> Tools()
    {
        var e = Editor;
        var parents = new[] { e.m_tileSettingParent, e.m_normalBlockParents, e.m_blockObsParents, e.m_tileObsParents,
            e.m_midTileObsParents };
        return [.. parents.SelectMany(p => Enumerable.Range(0, p!.ChildCount).Select(i => p.GetChild(i).Node.Get<Toggle>()!))];
    }

    /// <summary>The cells a tool covers from an anchor: a shape's offsets, else the anchor alone (gravity also takes
    /// the cell to its right, which the swipe crosses).</summary>
    private static List<(int X, int Y)> Footprint(Toggle tool, int x, int y)
    {
        var board = Board;
        IEnumerable<Vector2> offsets = [Vector2.Zero];
        if (tool.Node.Get<ObstacleButton>() is { } o)
        {
            if (board.m_baseTileObstacles.FirstOrDefault(b => Same(b, o)) is { m_findPos.Count: > 0 } floor)
                offsets = floor.m_findPos;
            if (board.m_blockObstacles.FirstOrDefault(b => Same(b, o)) is { m_isBigBlock: true } big) offsets = big.m_blockPos;
        }
        if (tool == Editor.m_tileSettingParent!.GetChild(4).Node.Get<Toggle>()) offsets = [Vector2.Zero, Vector2.UnitX];
        return [.. offsets.Select(v => (x + (int)v.X, y + (int)v.Y))];
    }

    /// <summary>The cell kind a tool is painted on: spawn markers need a spawn cell, exit markers an exit cell.</summary>
    private static TileType Needs(Toggle tool)
    {
        if (tool.Node.Get<ObstacleButton>() is not { } o ||
            Board.m_midTileObstacles.FirstOrDefault(m => Same(m, o)) is not { } marker) return TileType.None;
        if (marker.m_isEscapeStart || marker.m_isCollectStart) return TileType.Start;
        return marker.m_isGoal ? TileType.End : TileType.None;
    }

    private static bool Same(Obstacle entry, ObstacleButton button) =>
        entry.m_obstacleId == button.m_obstacleId && entry.m_obstacleHp == button.m_obstacleHp;

    [Fact]
    public void The_buttons_of_the_way_into_the_editor_and_back_keep_their_size_over_five_round_trips()
    {
        Launch();
        var editorButton = Objects.m_canvasMap!.GetAllInChildren<Button>().First(b => b.Node.Parent?.Name == "Editor");
        var back = Editor.m_button!;
        var (editorRest, backRest) = (editorButton.Transform.LocalScale, back.Transform.LocalScale);
        Press(editorButton.Node);
        Until(() => ScrollViewAdapterEditorScroll.Instance is { IsBuilt: true } && !Objects.IsSwitching, "the stage grid");
        Button SlotButton() => Objects.m_canvasEditorScroll!.GetAllInChildren<LevelCell>()
            .First(c => c.Node.ActiveInHierarchy && c.m_btnIndex == Slot).m_btnLevel!;
        var slotRest = SlotButton().Transform.LocalScale;
        for (var trip = 0; trip < 5; trip++)
        {
            Press(SlotButton().Node);
            Until(() => Editor.m_isActive && !Objects.IsSwitching, "the editor");
            Assert.Equal(backRest, back.Transform.LocalScale);
            // Back starts a screen change, which stops every motion in the frame of the release.
            Press(back.Node);
            Until(() => !Editor.m_isActive && !Objects.IsSwitching, "the stage grid again");
            m_game.Wait(0.5f);
            Assert.Equal(slotRest, SlotButton().Transform.LocalScale);
        }
        Assert.Equal(backRest, back.Transform.LocalScale);
        Assert.Equal(editorRest, editorButton.Transform.LocalScale);
    }

    [Fact]
    public void A_stage_painted_with_every_tool_comes_back_after_a_restart_and_travels_as_a_named_map()
    {
        Launch();
        PopupError.LastMessage = null;
        // The level screen's editor button (shown to testers only), the stage grid from the server, a slot.
        var button = Objects.m_canvasMap!.GetAllInChildren<Button>().First(b => b.Node.Parent?.Name == "Editor");
        Tap(button.Node);
        Until(() => ScrollViewAdapterEditorScroll.Instance is { IsBuilt: true } && !Objects.IsSwitching, "the stage grid");
        LevelCell SlotCell() => Objects.m_canvasEditorScroll!.GetAllInChildren<LevelCell>()
            .First(c => c.Node.ActiveInHierarchy && c.m_btnIndex == Slot);
        Tap(SlotCell().m_btnLevel!.Node);
        Until(() => Editor.m_isActive && !Objects.IsSwitching, "the editor");

        Type(Editor.m_inputMapCount!, "2");
        Type(Editor.m_inputMoveCount!, "31");
        Type(Editor.m_inputScore3!, "12000");
        Assert.Equal([0, 1], Static.Instance.s_selectedMapIds);

        // Every tool once, on cells of its own, sub-board 0 first, the rest on sub-board 1.
        var tools = Tools();
        var used = new HashSet<(int, int, int)>();
        var painted = 0;
        for (var s = 0; s < 2 && painted < tools.Count; s++)
        {
            if (s == 1) ChooseSubBoard(1);
            var (w, h) = (Board.m_boardSizeH, Board.m_boardSizeV);
            for (; painted < tools.Count; painted++)
            {
                var tool = tools[painted];
                // Inner rows first, so that the spawn and exit rows stay for the markers that need them.
                var anchor = Enumerable.Range(0, w * h).Select(i => (X: i % w, Y: (i / w + 1) % h))
                    .Where(a => Board.m_tiles[a.Y][a.X]!.m_tileType == Needs(tool))
                    .Select(a => (a, Cells: Footprint(tool, a.X, a.Y)))
                    .FirstOrDefault(c => c.Cells.All(p => p.X < w && p.Y < h && p.X >= 0 && p.Y >= 0 &&
                                                          !used.Contains((s, p.X, p.Y))));
                if (anchor.Cells == null) break;
                foreach (var (x, y) in anchor.Cells) used.Add((s, x, y));
                Tap(tool.Node);
                Assert.True(tool.IsOn, tool.Node.Name);
                var (ax, ay) = anchor.a;
                if (anchor.Cells.Count == 2 && tool.Node.Get<ObstacleButton>() == null)
                    m_game.Drag(CellPixel(ax, ay), CellPixel(ax + 1, ay));
                else m_game.Tap(CellPixel(ax, ay));
                Tap(tool.Node);
                Assert.False(tool.IsOn, tool.Node.Name);
            }
        }
        Assert.Equal(tools.Count, painted);
        // Each palette tool left its mark: its obstacle in a layer, or its piece.
        var marks = string.Join("\n", Cells());
        foreach (var tool in tools)
        {
            var mark = tool.Node.Get<ObstacleButton>() is { } o ? $"{o.m_obstacleId}x{o.m_obstacleHp}"
                : tool.Node.Get<BlockButton>() is { } b ? $"{b.m_blockIndex}/{b.m_blockType}/" : null;
            if (mark != null)
            {
                var found = marks.Contains(" " + mark, StringComparison.Ordinal) ||
                            marks.Contains("/" + mark, StringComparison.Ordinal);
                Assert.True(found, $"nothing painted by {mark}");
            }
        }
        Assert.True(tools.Count > 40, $"{tools.Count} tools");
        Assert.Contains(Cells(), c => c.Contains(" Start ", StringComparison.Ordinal));
        Assert.Contains(Cells(), c => c.Contains(" End ", StringComparison.Ordinal));
        Assert.Contains(Cells(), c => c.Contains(" Right ", StringComparison.Ordinal));
        Assert.Contains(Cells(), c => c.Contains(" False ", StringComparison.Ordinal));

        // Goals: on sub-board 1 (chosen now) colour 1 wanted 9 times, on sub-board 0 colour 0 wanted 12 times and the
        // score goal.
        SetGoal(1, 9);
        ChooseSubBoard(0);
        SetGoal(0, 12);
        SetGoal(Objects.m_obsScoreId, 5000);
        Assert.Equal([0, Objects.m_obsScoreId], Rules.m_missionIds[0]);
        var cells = Cells();
        var rules = RulesText();

        Tap(Editor.m_btnSave!.Node);
        Answered("the save");
        Assert.Null(PopupError.LastMessage);

        // A new run on the same data folder: the grid shows the slot saved, and opening it gives the stage back.
        Launch();
        Tap(Objects.m_canvasMap!.GetAllInChildren<Button>().First(b => b.Node.Parent?.Name == "Editor").Node);
        Until(() => ScrollViewAdapterEditorScroll.Instance is { IsBuilt: true } && !Objects.IsSwitching, "the stage grid");
        Assert.Equal(1, Static.Instance.s_mapDatas[Slot - 1].m_isSaved);
        Tap(SlotCell().m_btnLevel!.Node);
        Until(() => Editor.m_isActive && !Objects.IsSwitching, "the editor");
        Assert.Equal(cells, Cells());
        Assert.Equal(rules, RulesText());

        // The same stage kept under a name, found by a search, loaded over a fresh board and deleted.
        Tap(Editor.m_btnSaveMap!.Node);
        var save = Editor.m_popupSave!.GetAllInChildren<PopupSave>().Single();
        Type(save.m_inputField!, MapName);
        Tap(save.Node.GetAllInChildren<Button>().First(b => b.Node.Name != "Close" && b.Node.GetAllInChildren<Label>()
            .Any(l => l.Text == "Save")).Node);
        Answered("the named save");
        Assert.Null(PopupError.LastMessage);
        save.Close();
        m_game.Wait(0.5f);

        Type(Editor.m_inputMapCount!, "1");
        Assert.NotEqual(cells, Cells());
        Tap(Editor.m_btnLoadMap!.Node);
        Answered("the list of named maps");
        var load = Editor.m_popupLoad!.GetAllInChildren<PopupLoad>().Single();
        Type(load.m_inputField!, "trip");
        Tap(load.Node.GetAllInChildren<Button>().First(b => b.Node.GetAllInChildren<Label>().Any(l => l.Text == "Find")).Node);
        Answered("the search");
        LoadList Row() => load.Node.GetAllInChildren<LoadList>().Single(r => r.Node.ActiveInHierarchy);
        Assert.Equal(MapName, Row().m_mapName);
        Tap(Row().m_buttonLoad!.Node);
        m_game.Wait(0.5f);
        Assert.Equal(cells, Cells());
        Assert.Equal(rules, RulesText());

        Tap(Row().m_buttonDelete!.Node);
        Until(() => !load.Node.GetAllInChildren<LoadList>().Any(r => r.Node.ActiveInHierarchy), "the row gone");
        Tap(load.Node.GetAllInChildren<Button>().First(b => b.Node.GetAllInChildren<Label>().Any(l => l.Text == "Find")).Node);
        Answered("the search after the delete");
        Assert.DoesNotContain(load.Node.GetAllInChildren<LoadList>(), r => r.Node.ActiveInHierarchy);
        Assert.Null(PopupError.LastMessage);
    }

    /// <summary>Switches the goal toggle of <paramref name="id"/> on and types its quantity.</summary>
    private void SetGoal(int id, int quantity)
    {
        var toggle = Editor.GoalToggles().Single(g => g.m_obstacleId == id);
        Tap(toggle.Node);
        Assert.True(toggle.m_toggle!.IsOn);
        Type(toggle.m_inputField!, quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(quantity, toggle.m_missionCount);
    }
}
