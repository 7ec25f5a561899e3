using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>Level texts read onto the real board and written back.</summary>
public sealed class BoardLevelTests : FoundationFixture
{
    private readonly PuzzleManager _board;

    public BoardLevelTests()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        _board = PuzzleManager._instance!;
        Frames(2);
    }

    [Fact]
    public void A_level_of_four_sub_boards_that_uses_every_catalogue_entry_is_written_back_equal()
    {
        var text = LevelFile.Write(GalleryLevels.EveryEntry());
        Static.Instance.s_saveMapData = text;
        Assert.True(_board.LoadData(), _board.LastLoadError);
        _board.SaveData();
        Assert.Equal(text, Static.Instance.s_saveMapData);
        var rules = Static.Instance.s_missionSetting;
        Assert.Equal(4, rules.m_mapCount);
        Assert.Equal(rules.m_missionIds[3].Count, rules.m_missionSprites[3].Count);
    }

    [Fact]
    public void A_refused_level_leaves_the_board_as_it_was()
    {
        Static.Instance.s_saveMapData = LevelFile.Write(GalleryLevels.EveryEntry());
        Assert.True(_board.LoadData());
        var before = Static.Instance.s_saveMapData;
        var nodes = Engine.NodeCount;
        Static.Instance.s_saveMapData = """{"mapCount":2,"mapData":[{"m_id":[1],"m_ct":[3],"m_mk":[0,0]}]}""";
        Assert.False(_board.LoadData());
        Assert.Contains("sub-board 0", _board.LastLoadError);
        Assert.Equal(nodes, Engine.NodeCount);
        _board.SaveData();
        Assert.Equal(before, Static.Instance.s_saveMapData);
    }

    [Fact]
    public void Borders_close_around_holes_and_walls()
    {
        var level = GalleryLevels.Mixed(1);
        var cells = level.MapData[0].Cells;
        cells[4][4]!.Active = 0;                                    // a hole in the middle
        cells[4][6]!.TileObstacleId = 200;                          // a wall
        cells[4][6]!.TileObstacleHp = 1;
        cells[4][6]!.PieceCode = CellEntry.NoPiece;
        cells[4][4]!.PieceCode = CellEntry.NoPiece;
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        Assert.True(_board.LoadData());
        _board.SetOutLine();
        // Cells beside the hole and the wall draw the edges that face them.
        Assert.Single(_board.m_tiles[4][3]!.m_outline);
        Assert.Equal(2, _board.m_tiles[4][5]!.m_outline.Count); // between the hole and the wall
        Assert.Single(_board.m_tiles[4][7]!.m_outline);
        // A hole or wall with playable cells all round draws the four inner corners only.
        Assert.Equal(4, _board.m_tiles[4][4]!.m_outline.Count);
        Assert.Equal(4, _board.m_tiles[4][6]!.m_outline.Count);
        // A corner cell of the board draws two edges and its outer corner.
        Assert.Equal(3, _board.m_tiles[0][0]!.m_outline.Count);
    }

    [Theory]
    [InlineData(8, 0, -3.5f)]
    [InlineData(8, 7, 3.5f)]
    [InlineData(9, 4, 0f)]
    public void Cells_are_centred_on_their_holder(int columns, int column, float x)
    {
        _board.m_boardSizeH = columns;
        _board.m_viewSize = 1;
        Assert.Equal(x, _board.ExchangePos(new Vector2(column, 0)).X);
    }
}
