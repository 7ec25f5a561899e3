/*
 * Pins down the level file format: what LevelFile.Read accepts, how it words a refusal, and what
 * LevelFile.Write puts out. Cases are written as JSON with single quotes, turned into real JSON by
 * J(), and read against a small catalogue and a board of two rows by three columns, so limits are
 * reached with short texts. Read() returns the raw result for the refusal cases, while ReadOk()
 * asserts success and hands back the level. The piece code tests use the same catalogue, since a
 * code outside the plain and special ranges gets its meaning from there.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class LevelFileTests
{
    /// <summary>
    /// Holders caps mapCount, and the rows and columns cap each sub-board's cells. They are kept
    /// small so that a third row or a fourth cell is already too many.
    /// </summary>
    private const int Holders = 4, Rows = 2, Columns = 3;

    /// <summary>A few entries of each list: an ice pop, crackers, portals, an escape and a plain goal piece.</summary>
    private static readonly CatalogueView s_catalogue = new(
        bases: [new() { m_obstacleId = 100, m_obstacleHp = 1 }, new() { m_obstacleId = 100, m_obstacleHp = 4 }],
        tiles: [new() { m_obstacleId = 200, m_obstacleHp = 1 }, new() { m_obstacleId = 201, m_obstacleHp = 3 }],
        mids:
        [
            new() { m_obstacleId = 300, m_obstacleHp = 1, m_isPortalStart = true },
            new() { m_obstacleId = 301, m_obstacleHp = 1, m_isPortalEnd = true },
            new() { m_obstacleId = 302, m_obstacleHp = 1, m_isGoal = true },
        ],
        blocks:
        [
            new() { m_obstacleId = 401, m_obstacleHp = 2 },
            new() { m_obstacleId = 409, m_obstacleHp = 4, m_isBigBlock = true },
            new() { m_obstacleId = 417, m_obstacleHp = 1, m_isGoalBlock = true, m_isEscapeBlock = true },
            new() { m_obstacleId = 400, m_obstacleHp = 1, m_isCollectBlock = true },
            new() { m_obstacleId = 400, m_obstacleHp = 2, m_isEscapeBlock = true },
        ]);

    /// <summary>JSON written with single quotes, to keep the cases readable.</summary>
    private static string J(string text) => text.Replace('\'', '"');

    /// <summary>
    /// Holders can be lowered by a case, which shows that the upper limit of mapCount follows the
    /// argument: 3 is refused with two holders.
    /// </summary>
    private static LevelReadResult Read(string text, int holders = Holders) =>
        LevelFile.Read(J(text), s_catalogue, holders, Rows, Columns);

    /// <summary>
    /// Puts the result's own text into the failure message, so a case that is refused by surprise
    /// shows why.
    /// </summary>
    private static LevelData ReadOk(string text)
    {
        var result = Read(text);
        Assert.True(result.IsRead, result.ToString());
        return result.Level;
    }

    /// <summary>A level of three colours with one sub-board whose only cell is the given entry.</summary>
    private static string OneCell(string cell) => "{'blockCount':3,'mapData':[{'m_dt':[[" + cell + "]]}]}";

    /// <summary>
    /// The thirteen numbers in order are piece code, block id and hit points, tile type, gravity,
    /// active, base id and hit points, marker id and hit points, portal number, tile id and hit
    /// points. This is also what a default CellEntry writes: piece and block are -1, active is 1
    /// and the rest are 0.
    /// </summary>
    private const string Blank = "[-1,-1,0,0,0,1,0,0,0,0,0,0,0]";

    /// <summary>
    /// Reading and then writing must give the very same characters, so the text has no spaces and
    /// keeps the writer's key order. It mixes full cells, a null cell, an empty row, an empty
    /// sub-board and a sub-board with fewer rows than the board, none of which may be padded or
    /// dropped.
    /// </summary>
    [Fact]
    public void ARichLevelWritesBackToTheSameText()
    {
        var text = J("{'mapCount':4,'blockCount':5,'moveCount':23,'scores':[1000,4000,12000],'blockRatio':[100,80,0,100,5],"
            + "'mapData':["
            + "{'m_id':[3,100,50],'m_ct':[20,4,2],'m_mk':[0,0,0],'m_dt':["
            + "[[33,401,2,1,2,1,100,4,300,1,0,201,3],[417,-1,0,2,0,1,0,0,301,1,0,0,0],null],"
            + "[[48,-1,0,0,4,0,0,0,0,0,0,200,1],[99,409,4,3,3,1,100,1,302,1,-1,0,0],[-1,-1,0,0,1,1,0,0,0,0,0,0,0]]]},"
            + "{'m_id':[417,51,52],'m_ct':[3,1,5000],'m_mk':[3,0,0],'m_dt':[[[12,-1,0,1,0,1,0,0,0,0,0,0,0]]]},"
            + "{'m_id':[],'m_ct':[],'m_mk':[],'m_dt':[]},"
            + "{'m_id':[10],'m_ct':[7],'m_mk':[1],'m_dt':[[],[[0,-1,0,0,0,1,0,0,300,1,5,0,0],"
            + "[1,-1,0,0,0,1,0,0,301,1,5,0,0]]]}]}");

        var level = ReadOk(text);

        Assert.Equal(text, LevelFile.Write(level));
        var cell = level.MapData[0].Cells[0][0]!;
        // Each position is checked by name as well, because two positions swapped in both the
        // reader and the writer would still give back the same text.
        Assert.Equal((33, 401, 2, 1, 2, 1), (cell.PieceCode, cell.BlockObstacleId, cell.BlockObstacleHp, cell.TileType,
            cell.Gravity, cell.Active));
        Assert.Equal((100, 4, 300, 1, 0, 201, 3), (cell.BaseId, cell.BaseHp, cell.MidId, cell.MidHp, cell.PortalNum,
            cell.TileObstacleId, cell.TileObstacleHp));
        Assert.Null(level.MapData[0].Cells[0][2]);
        Assert.Equal([417, 51, 52], level.MapData[1].Ids);
    }

    [Fact]
    public void WriterKeepsKeyOrderAndLeavesOutAbsentRules()
    {
        // The level sets no mapCount, blockCount or scores, and those keys must be missing from
        // the output instead of appearing as null or 0; the null cell, however, is written as null
        // to hold its column.
        var map = new LevelMap { Ids = [2], Counts = [9], Makes = [0], Cells = [[new CellEntry(), null]] };
        var level = new LevelData { MoveCount = 30, BlockRatio = [100], MapData = [map] };

        Assert.Equal(J("{'moveCount':30,'blockRatio':[100],'mapData':[{'m_id':[2],'m_ct':[9],'m_mk':[0],"
            + "'m_dt':[[" + Blank + ",null]]}]}"), LevelFile.Write(level));
    }

    /// <summary>
    /// The tail shared by the refusals for a single colour. The key named before it differs:
    /// blockCount when there are no weights, blockRatio when there are.
    /// </summary>
    private const string OneColour =
        "new pieces can take only one colour, so they would keep matching one another and a turn would never come to rest";

    /// <summary>
    /// Follows either "missing" or the count that was given, so it starts with a comma. It applies
    /// only when the weights are absent too, since weights alone can make a level valid.
    /// </summary>
    private const string NoColour =
        ", and no \"blockRatio\" weights either, so no piece would have a colour or a picture; a level needs 2 to 9 colours";

    /// <summary>
    /// The colour is what remains once the special's offset is taken off the code: 19, 29, 39 and
    /// 49 are all of colour 9, and 50 is 40 plus colour 10. Colour 8 is the last one with a
    /// picture.
    /// </summary>
    private static string NoPicture(int code, int colour) =>
        $"sub-board 0, row 0, column 0: piece code {code} is of colour {colour}, but pieces have pictures for colours 0 to 8 only";

    /// <summary>
    /// Columns are the text, the number of holders and the exact message, which leads with the
    /// place so that a level's author can find the entry. Positions in sub-boards, rows, columns
    /// and lists count from 0, but line and byte count from 1: the first text is 12 bytes long, so
    /// the error stands at byte 13, just past its end. A missing mapCount is taken as 1, hence the
    /// refusal of two mapData entries. Numbers too big for an int are cut to its limit first, so
    /// 1e308 colours are reported as 2147483647.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "{'mapCount':", Holders, "line 1, byte 13: the level text is not valid JSON" },
        { "[1,2]", Holders, "the level text: must be a JSON object" },
        { "{'mapCount':7}", Holders, "key \"mapCount\": 7 is outside 1 to 4" },
        { "{'mapCount':0}", Holders, "key \"mapCount\": 0 is outside 1 to 4" },
        { "{'mapCount':3}", 2, "key \"mapCount\": 3 is outside 1 to 2" },
        { "{'blockCount':1e308}", Holders, "key \"blockCount\": 2147483647 colours, at most 9" },
        { "{'blockCount':10}", Holders, "key \"blockCount\": 10 colours, at most 9" },
        { "{'blockRatio':[1,1,1,1,1,1,1,1,1,0]}", Holders, "key \"blockRatio\": 10 weights, at most 9 colours" },
        { "{'blockCount':1}", Holders, "key \"blockCount\": " + OneColour },
        { "{'blockRatio':[100]}", Holders, "key \"blockRatio\": " + OneColour },
        { "{'blockCount':2,'blockRatio':[0]}", Holders, "key \"blockRatio\": " + OneColour },
        { "{}", Holders, "key \"blockCount\": missing" + NoColour },
        { "{'blockCount':0,'blockRatio':[]}", Holders, "key \"blockCount\": 0 colours" + NoColour },
        { "{'blockCount':-3,'blockRatio':{'0':100}}", Holders, "key \"blockCount\": -3 colours" + NoColour },
        { OneCell("[9,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(9, 9) },
        { OneCell("[19,401,2,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(19, 9) },
        { OneCell("[29,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(29, 9) },
        { OneCell("[39,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(39, 9) },
        { OneCell("[49,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(49, 9) },
        { OneCell("[50,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders, NoPicture(50, 10) },
        { "{'blockCount':4,'blockRatio':[0,100,0,-5]}", Holders, "key \"blockRatio\": " + OneColour },
        { "{'blockCount':3,'blockRatio':[0,0,0]}", Holders, "key \"blockRatio\": " + OneColour },
        { "{'moveCount':'many'}", Holders, "key \"moveCount\": must be a number" },
        { "{'mapData':[{},{}]}", Holders, "key \"mapData\": 2 entries, but \"mapCount\" is 1" },
        { "{'mapData':[7]}", Holders, "sub-board 0: an entry of \"mapData\" must be an object" },
        { "{'scores':[1,2,3,4]}", Holders, "key \"scores\": 4 values, at most 3" },
        { "{'blockRatio':[100,null]}", Holders, "key \"blockRatio\", position 1: must be a number" },
        {
            "{'mapCount':2,'mapData':[{},{'m_dt':[[],[],[]]}]}", Holders,
            "sub-board 1, key \"m_dt\": 3 rows, the board has 2"
        },
        {
            "{'mapData':[{'m_dt':[[],[null,null,null,null]]}]}", Holders,
            "sub-board 0, row 1: 4 cells, the board has 3 columns"
        },
        {
            OneCell("[0,-1,0,0,0,1,0,0,0,0,0]"), Holders,
            "sub-board 0, row 0, column 0: a cell entry needs 13 numbers, found 11"
        },
        {
            OneCell("[0,-1,0,0,'1',1,0,0,0,0,0,0,0]"), Holders,
            "sub-board 0, row 0, column 0, position 4: a cell entry holds only numbers"
        },
        { OneCell("5"), Holders, "sub-board 0, row 0, column 0: a cell entry must be an array of 13 numbers or null" },
        {
            OneCell("[77,-1,0,0,0,1,0,0,0,0,0,0,0]"), Holders,
            "sub-board 0, row 0, column 0: piece code 77 names no piece obstacle"
        },
        {
            OneCell("[0,-1,0,0,0,1,100,9,0,0,0,0,0]"), Holders,
            "sub-board 0, row 0, column 0: under-tile layer 100 with 9 hit points is not in the catalogue"
        },
        { OneCell("[0,-1,0,4,0,1,0,0,0,0,0,0,0]"), Holders, "sub-board 0, row 0, column 0: cell type 4 is outside 0 to 3" },
        { OneCell("[0,-1,0,0,5,1,0,0,0,0,0,0,0]"), Holders, "sub-board 0, row 0, column 0: gravity 5 is outside 0 to 4" },
        {
            "{'mapData':[{'m_id':[3,60],'m_ct':[1,1],'m_mk':[0,0]}]}", Holders,
            "sub-board 0, key \"m_id\", position 1: goal id 60 is unknown"
        },
        {
            "{'mapData':[{'m_id':[3,999],'m_ct':[1,1],'m_mk':[0,0]}]}", Holders,
            "sub-board 0, key \"m_id\", position 1: goal id 999 is unknown"
        },
        {
            "{'mapData':[{'m_id':[3,4],'m_ct':[1],'m_mk':[0,0]}]}", Holders,
            "sub-board 0: the goal lists differ in length: \"m_id\" 2, \"m_ct\" 1, \"m_mk\" 2"
        },
        {
            "{'mapData':[{'m_dt':[[[0,-1,0,0,0,1,0,0,300,1,0,0,0],[0,-1,0,0,0,1,0,0,300,1,1,0,0]],"
                + "[[0,-1,0,0,0,1,0,0,301,1,0,0,0]]]}]}", Holders,
            "sub-board 0: 2 portal entrances but only 1 exits"
        },
    };

    /// <summary>
    /// The accepted side of the colour rule: 2 and 9 are the ends of the range, weights may stand
    /// in for a missing or zero blockCount, and a weight of 0 is fine while two others are above
    /// it. The last case holds codes 8 and 48, both of colour 8, the highest allowed.
    /// </summary>
    [Theory]
    [InlineData("{'blockCount':2}")]
    [InlineData("{'blockCount':9}")]
    [InlineData("{'blockCount':5,'blockRatio':[100,24,24,24,24]}")]
    [InlineData("{'blockCount':5,'blockRatio':[100,100,20,20,20]}")]
    [InlineData("{'blockCount':3,'blockRatio':[0,1,1000]}")]
    [InlineData("{'blockRatio':[100,100]}")]
    [InlineData("{'blockCount':0,'blockRatio':[100,100]}")]
    [InlineData("{'blockCount':9,'mapData':[{'m_dt':[[[8,-1,0,0,0,1,0,0,0,0,0,0,0],[48,-1,0,0,0,1,0,0,0,0,0,0,0]]]}]}")]
    public void A_level_whose_new_pieces_can_take_two_colours_or_more_is_read(string text) => ReadOk(text);

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ALevelThatBreaksTheFormatIsRefusedWithThePlace(string text, int holders, string message)
    {
        var result = Read(text, holders);

        Assert.True(result.IsRefused, result.ToString());
        // The whole message is compared, so a change of wording in the reader has to be made here
        // as well.
        Assert.Equal(message, result.Error);
    }

    /// <summary>
    /// Numbers pass through a 32-bit float, lose their fraction towards zero and are held within
    /// the range of int.
    /// </summary>
    [Fact]
    public void NumbersAreTruncatedThirtyTwoBitFloats()
    {
        // 16777217 is 2 to the power of 24 plus 1, which a 32-bit float cannot hold, so it comes
        // back as 16777216. A reader that parsed integers directly would fail on this value.
        var level = ReadOk("{'mapCount':2.9,'blockCount':-2.7,'moveCount':16777217,'scores':[1e3,0.999,-0.5],"
            + "'blockRatio':[1e20,-1e20,1],'mapData':[{'m_dt':[[[12.9,401.5,2.2,1,0,0.5,0,0,0,0,0,0,0]]]}]}");

        Assert.Equal((2, -2, 16777216), (level.MapCount, level.BlockCount, level.MoveCount));
        // 0.999 and -0.5 both become 0; rounding to the nearest would make the first a 1.
        Assert.Equal([1000, 0, 0], level.Scores!);
        Assert.Equal([int.MaxValue, int.MinValue, 1], level.BlockRatio!);
        // The active flag of 0.5 is cut to 0 like any other number, so that cell is read as
        // inactive.
        Assert.Equal([12, 401, 2, 1, 0, 0], level.MapData[0].Cells[0][0]!.Values.Take(6));
    }

    /// <summary>
    /// Columns are the code, its colour and its kind. Codes 0 to 9 are plain, and the tens from 10
    /// to 40 add a special: 24 is 20 plus colour 4, a LineV. Fly runs on to 50, which is why 50 has
    /// colour 10, while 51 is a plain code again. A negative code gives -1, whatever its value.
    /// Outside these ranges the code stands as its own colour, and only a catalogue entry marked as
    /// an escape changes the kind, as 417 does and 401 does not.
    /// </summary>
    public static TheoryData<int, int, BlockType> Codes => new()
    {
        { -1, -1, BlockType.None }, { -7, -1, BlockType.None }, { 0, 0, BlockType.None }, { 9, 9, BlockType.None },
        { 10, 0, BlockType.LineH }, { 19, 9, BlockType.LineH }, { 24, 4, BlockType.LineV }, { 35, 5, BlockType.Bomb },
        { 40, 0, BlockType.Fly }, { 50, 10, BlockType.Fly }, { 99, 99, BlockType.Star }, { 51, 51, BlockType.None },
        { 98, 98, BlockType.None }, { 401, 401, BlockType.None }, { 417, 417, BlockType.Escape },
        { 400, 400, BlockType.None }, // only the first entry with an id counts, and 400's first is a collect piece
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void PieceCodesDecodeToColourAndKind(int code, int colour, BlockType kind) =>
        Assert.Equal(new DecodedPiece(colour, kind), CellEntry.DecodePiece(code, s_catalogue));

    [Fact]
    public void OnlyTheFourStartingSpecialsCarryAnOffset()
    {
        // The last entry encodes colour 10 instead of 3, covering the one Fly code beyond the
        // forties: 40 + 10 = 50.
        Assert.Equal([3, 13, 23, 33, 43, 50], new[] { BlockType.None, BlockType.LineH, BlockType.LineV, BlockType.Bomb,
            BlockType.Fly, BlockType.Fly }.Select((kind, k) => CellEntry.EncodePiece(k == 5 ? 10 : 3, kind)));
        // Star and Escape add nothing: the colour passed in is already the whole code.
        Assert.Equal(99, CellEntry.EncodePiece(99, BlockType.Star));
        Assert.Equal(417, CellEntry.EncodePiece(417, BlockType.Escape));
        // A kind without an offset of its own is lost on writing: colour 4 is encoded as plain 4
        // and decodes to no special.
        foreach (var kind in new[] { BlockType.BigFly, BlockType.LineC, BlockType.BigBomb, BlockType.LineV3,
                     BlockType.LineH3, BlockType.BigStar })
            Assert.Equal(new DecodedPiece(4, BlockType.None),
                CellEntry.DecodePiece(CellEntry.EncodePiece(4, kind), s_catalogue));
    }

    [Fact]
    public void AbsentKeysAndNonArraysTakeTheDefaults()
    {
        Assert.True(LevelFile.Read("", s_catalogue, Holders, Rows, Columns).IsEmpty);

        // Something has to give the level its colours or it would be refused, so the barest
        // readable level still carries two weights.
        var bare = ReadOk("{'blockRatio':[100,100]}");
        Assert.Equal((null, null, null), (bare.MapCount, bare.BlockCount, bare.MoveCount));
        Assert.Null(bare.Scores);
        Assert.Empty(bare.MapData);

        // A value of the wrong shape where an array is expected counts as absent, and the unknown
        // key is ignored. The blockRatio object yields no weights, so blockCount has to supply the
        // colours here.
        var odd = ReadOk("{'mapCount':2,'blockCount':3,'scores':5,'blockRatio':{'0':100},'mapData':{},'tune':'x'}");
        Assert.Equal(2, odd.MapCount);
        Assert.Null(odd.Scores);
        Assert.Null(odd.BlockRatio);
        Assert.Empty(odd.MapData);

        // The same leniency holds inside a sub-board: a goal list or cell table that is no array
        // becomes an empty list, not a refusal.
        var maps = ReadOk("{'mapCount':2,'blockCount':3,'mapData':[{'m_id':3,'m_dt':'none'},{'m_dt':[7,[null," + Blank + "]]}]}").MapData;
        Assert.Empty(maps[0].Ids);
        Assert.Empty(maps[0].Cells);
        Assert.Empty(maps[1].Cells[0]); // a row that is no array keeps its place, so the next row is still row 1
        Assert.Equal([null, -1], maps[1].Cells[1].Select(c => c?.PieceCode));
    }

    [Fact]
    public void PairsNamingNoEntryAreLeftForTheBoardToHandle()
    {
        // an unknown piece obstacle, marker and tile obstacle; a portal number on a cell without a marker
        var cell = ReadOk(OneCell("[3,499,1,0,0,1,0,0,399,2,5,299,7]")).MapData[0].Cells[0][0]!;

        // The ids survive as they were read. This differs from the under-tile layer, where an
        // unknown pair makes the reader refuse the level.
        Assert.Equal((499, 399, 5, 299), (cell.BlockObstacleId, cell.MidId, cell.PortalNum, cell.TileObstacleId));
        Assert.Equal(-1, s_catalogue.IndexOfBlock(499, 1));
        // A block is looked up by id and hit points together, and the result is its place in the
        // catalogue list, or -1 when no entry has that pair.
        Assert.Equal(1, s_catalogue.IndexOfBlock(409, 4));
    }
}
