/*
 * Exercises the level editor's painting tools on a loaded board that has been emptied of pieces. A
 * test chooses a tool with Select, which writes the choice into the shared Static state, then
 * sends touches and reads the cells back. Tap and Stroke call the board's handlers directly in the
 * order start, drag, drag end, up; one test sends real pointer events through the engine instead,
 * to prove that they arrive at the same handlers. Cells are addressed as (x, y) but stored row
 * first.
 */
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>Painting the board by touch: the editor's tools applied to cells through the board's touch handlers.</summary>
public sealed class EditorPaintingTests : FoundationFixture
{
    private readonly PuzzleManager _board;
    private static Static _state => Static.Instance;

    /// <summary>
    /// The order matters: the scene has to be loaded before the board can be fetched, and the map
    /// data has to be in the shared state before LoadData is called.
    /// </summary>
    public EditorPaintingTests()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        _board = PuzzleManager._instance!;
        Frames(2);
        _state.s_saveMapData = GalleryLevels.Plain();
        Assert.True(_board.LoadData());
        for (var y = 0; y < _board.m_blocks.Length; y++)
            for (var x = 0; x < _board.m_blocks[y].Length; x++)
                if (_board.m_blocks[y][x] is { } b)
                {
                    Node.DestroyNow(b.Node);
                    // The slot is cleared along with the node, or the board would go on pointing
                    // at a destroyed piece and a tap would find the cell taken.
                    _board.m_blocks[y][x] = null;
                }
        Select();
    }

    /// <summary>
    /// Sets all six choices at once, so whatever is left out goes back to nothing and no tool
    /// lingers from an earlier call. Select() alone means that nothing is chosen.
    /// </summary>
    private void Select(int colour = -1, BlockType kind = BlockType.None, int obstacleId = -1, int hp = 0,
        TileType tileType = TileType.None, bool gravity = false)
    {
        (_state.s_selectedBlockIndex, _state.s_selectedBlockType) = (colour, kind);
        (_state.s_selectedObstacleId, _state.s_selectedObstacleHp) = (obstacleId, hp);
        (_state.s_selectedTileType, _state.s_isSelectedGravity) = (tileType, gravity);
    }

    private Tile Cell(int x, int y) => _board.m_tiles[y][x]!;

    /// <summary>
    /// The pressed node and the node now under the finger are separate: a tap has the same cell for
    /// both, a stroke keeps its first cell as the pressed one while Current moves on.
    /// </summary>
    private static GestureArgs At(Tile tile, Tile? down = null, SwipeDirection direction = SwipeDirection.None) =>
        new(0, Vector2.Zero, Vector2.Zero, (down ?? tile).Node, direction, Vector2.Zero) { Current = tile.Node };

    private void Tap(Tile tile)
    {
        _board.TileTouchStart(At(tile));
        _board.TileTouchUp(At(tile));
    }

    /// <summary>A stroke from the first cell over the others, released on the last.</summary>
    private void Stroke(SwipeDirection direction, params Tile[] cells)
    {
        _board.TileTouchStart(At(cells[0]));
        // The first cell gets a drag as well as the touch start, so a tool that toggles must not
        // act on it twice.
        foreach (var c in cells) _board.TileTouchDrag(At(c, cells[0], direction));
        _board.TileTouchDragEnd(At(cells[^1], cells[0]));
        _board.TileTouchUp(At(cells[^1], cells[0]));
    }

    /// <summary>
    /// Goes through the main camera, so an event sent here passes the same hit testing as a finger.
    /// </summary>
    private Vector2 ScreenOf(int x, int y)
    {
        var world = Cell(x, y).Transform.Position;
        return Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), Screen.Size);
    }

    [Fact]
    public void Taps_and_drags_of_the_finger_reach_the_cells()
    {
        _board.ActiveMapObjects(true);
        Frames(1);
        // As in the editor: the cells take touches and the sub-board selectors are hidden.
        foreach (var holder in _board.m_mapObjects) holder.m_mapSelector?.SetActive(false);
        foreach (var row in _board.m_tiles)
            foreach (var tile in row)
                if (tile?.Get<Collider>() is { } collider) collider.Enabled = true;
        Select(colour: 3);
        Engine.Step(Ui.Tap(ScreenOf(2, 2)));
        Assert.Equal(3, _board.m_blocks[2][2]!.m_blockIndex);

        // A drag to the right from (4, 4) over (5, 4) and (6, 4), painting gravity.
        Select(gravity: true);
        var (from, to) = (ScreenOf(4, 4), ScreenOf(6, 4));
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, from)]);
        // Two cells in eight moves is a quarter of a cell at a time, so the pointer cannot jump
        // over (5, 4); the fourth move lands on its centre.
        for (var i = 1; i <= 8; i++) Engine.Step([new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(from, to, i / 8f))]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, to)]);
        Assert.All(new[] { 4, 5, 6 }, x => Assert.Equal(GravityType.Right, Cell(x, 4).m_gravityType));
        // The cell after the last one touched keeps its gravity, which shows that the stroke stops
        // where the finger does.
        Assert.Equal(GravityType.Down, Cell(7, 4).m_gravityType);
    }

    [Fact]
    public void A_tap_with_a_piece_places_it_and_a_second_tap_takes_it_off()
    {
        Select(colour: 2, kind: BlockType.LineH);
        Tap(Cell(3, 3));
        var piece = _board.m_blocks[3][3]!;
        Assert.Equal((2, BlockType.LineH), (piece.m_blockIndex, piece.m_blockType));
        Tap(Cell(3, 3));
        Assert.Null(_board.m_blocks[3][3]);
    }

    [Fact]
    public void A_stroke_paints_every_newly_entered_cell_once_and_going_back_takes_a_piece_off()
    {
        Select(colour: 1);
        Stroke(SwipeDirection.Right, Cell(1, 2), Cell(2, 2), Cell(3, 2));
        Assert.All(new[] { 1, 2, 3 }, x => Assert.Equal(1, _board.m_blocks[2][x]!.m_blockIndex));
        // Back from the third cell to the second: the second loses its piece.
        Stroke(SwipeDirection.Left, Cell(3, 2), Cell(2, 2));
        // Cell (2, 2) was entered by the second stroke and toggled off, while (1, 2), which it did
        // not reach, keeps its piece.
        Assert.Null(_board.m_blocks[2][2]);
        Assert.NotNull(_board.m_blocks[2][1]);
    }

    [Fact]
    public void Cell_kinds_toggle_and_a_tap_with_nothing_chosen_makes_a_plain_cell()
    {
        // The top row of the plain level holds spawns, so a tap with nothing chosen has a special
        // cell to reset.
        var spawn = Cell(2, BoardScene.Rows - 1);
        Assert.Equal(TileType.Start, spawn.m_tileType);
        Tap(spawn);
        Assert.Equal(TileType.None, spawn.m_tileType);
        Select(tileType: TileType.Start);
        Tap(Cell(2, 3));
        Assert.Equal(TileType.Start, Cell(2, 3).m_tileType);
        Tap(Cell(2, 3));
        Assert.Equal(TileType.None, Cell(2, 3).m_tileType);
    }

    [Fact]
    public void Gravity_follows_a_straight_swipe_and_a_diagonal_changes_nothing()
    {
        Select(tileType: TileType.None, gravity: true);
        // Made an exit by hand, so that the check below shows that painting gravity also clears
        // the kind of the cell.
        Cell(1, 4).m_tileType = TileType.End;
        Stroke(SwipeDirection.Left, Cell(1, 4), Cell(2, 4));
        Assert.All(new[] { Cell(1, 4), Cell(2, 4) },
            t => Assert.Equal((GravityType.Left, TileType.None), (t.m_gravityType, t.m_tileType)));
        // The cell already points left, so an unchanged value shows that the diagonal was ignored.
        Stroke(SwipeDirection.UpLeft, Cell(1, 4));
        Assert.Equal(GravityType.Left, Cell(1, 4).m_gravityType);
    }

    [Fact]
    public void The_hole_tool_makes_a_hole_that_takes_its_piece_and_a_plain_cell_again()
    {
        Select(colour: 0);
        Tap(Cell(4, 4));
        Assert.NotNull(_board.m_blocks[4][4]);
        // The cell holds a piece at this point, so making the hole has to remove the piece too. A
        // second tap with the same tool brings the cell back.
        Select(tileType: TileType.Nothing);
        Tap(Cell(4, 4));
        Assert.False(Cell(4, 4).m_isActive);
        Assert.Null(_board.m_blocks[4][4]);
        Tap(Cell(4, 4));
        Assert.True(Cell(4, 4).m_isActive);
    }

    [Fact]
    public void An_obstacle_piece_removed_by_a_colour_tap_leaves_its_goal()
    {
        // Picks an obstacle from the board's own catalogue by what the test needs, a breakable
        // piece that is neither big nor a goal block, so it does not hang on a fixed id. First
        // throws if there is none.
        var entry = _board.m_blockObstacles.First(o =>
            o.m_isBreakable && !o.m_isBigBlock && !o.m_isGoalBlock && o.m_obstacleId > 0);
        Select(obstacleId: entry.m_obstacleId, hp: entry.m_obstacleHp);
        Tap(Cell(2, 2));
        Assert.Contains(entry.m_obstacleId, _board.m_missionObstacleIds[0]);
        Assert.Equal(entry.m_obstacleId, _board.m_blocks[2][2]!.m_obstacle.m_obstacleId);
        // A colour tapped on an obstacle piece removes it without placing the colour, and its id
        // has to leave the goals of the first sub-board as well.
        Select(colour: 0);
        Tap(Cell(2, 2));
        Assert.Null(_board.m_blocks[2][2]);
        Assert.DoesNotContain(entry.m_obstacleId, _board.m_missionObstacleIds[0]);
    }

    [Fact]
    public void A_floor_reaching_past_the_edge_is_tinted_red_and_not_placed()
    {
        // Needs a floor of more than one cell, as only such a shape can hang over the edge. If
        // none exists the index is -1 and the next line throws.
        var index = _board.m_baseTileObstacles.FindIndex(o => o.m_findPos.Count > 1);
        var entry = _board.m_baseTileObstacles[index];
        Select(obstacleId: entry.m_obstacleId, hp: entry.m_obstacleHp);
        // An anchor whose shape reaches past the right or the top edge, whichever the offsets point to.
        var reach = entry.m_findPos.Aggregate(Vector2.Zero, (m, o) => Vector2.Max(m, o));
        var anchor = Cell(BoardScene.Columns - 1, reach.Y > 0 ? BoardScene.Rows - 1 : 0);
        _board.TileTouchStart(At(anchor));
        // The tint is read between touch start and release: the start only previews the shape, and
        // the release decides whether it is placed.
        Assert.Equal(PuzzleManager.PreviewRefused, anchor.Get<SpriteRenderer>()!.Color);
        _board.TileTouchUp(At(anchor));
        Assert.False(anchor.m_baseObstacle.m_isInit);

        var inside = Cell(1, 1);
        _board.TileTouchStart(At(inside));
        Assert.Equal(PuzzleManager.PreviewFits, inside.Get<SpriteRenderer>()!.Color);
        _board.TileTouchUp(At(inside));
        Assert.True(inside.m_baseObstacle.m_isInit);
    }
}
