namespace Jellimo.Game;

/// <summary>A level file as data, before anything is placed on a board. A null rule was absent from the text (or was
/// not of the kind its key needs) and takes the default the board gives it.</summary>
public sealed class LevelData
{
    public const int DefaultMapCount = 1;
    public const int DefaultBlockCount = 0;
    public const int DefaultMoveCount = 100;

    /// <summary>Spawn weight of every colour when the file gives no weights.</summary>
    public const int DefaultBlockRatio = 100;

    public int? MapCount { get; set; }
    public int? BlockCount { get; set; }
    public int? MoveCount { get; set; }

    /// <summary>Star thresholds 1, 2, 3; a shorter list sets only the first ones.</summary>
    public int[]? Scores { get; set; }

    /// <summary>Spawn weight of colour k at position k.</summary>
    public int[]? BlockRatio { get; set; }

    /// <summary>One entry per sub-board, sub-board 0 first; sub-boards without an entry keep the blank grid.</summary>
    public List<LevelMap> MapData { get; set; } = [];
}

/// <summary>One sub-board of a level: its goals (three parallel lists) and its grid of cell entries.</summary>
public sealed class LevelMap
{
    /// <summary>Goal ids in display order.</summary>
    public List<int> Ids { get; set; } = [];

    /// <summary>Quantity of each goal still to collect.</summary>
    public List<int> Counts { get; set; } = [];

    /// <summary>How many goal pieces of each goal spawn markers may still place.</summary>
    public List<int> Makes { get; set; } = [];

    /// <summary>Row y at position y, row 0 at the bottom; cell x of a row at position x. A null cell is left as the
    /// blank grid has it, and so is every cell of a row that was not an array (read as an empty row).</summary>
    public List<List<CellEntry?>> Cells { get; set; } = [];
}

/// <summary>The thirteen numbers that describe one cell: its piece and the obstacle on it, the cell's kind, gravity
/// and activity, and the three layers of the tile. Obstacles are named by id and hit points; an id below 1 means
/// the layer (or the piece's obstacle) is empty.</summary>
public sealed class CellEntry
{
    public const int Length = 13;

    /// <summary>Piece code of a cell without a piece.</summary>
    public const int NoPiece = -1;

    /// <summary>The code of the colourless star.</summary>
    public const int StarCode = 99;

    private readonly int[] m_values = new int[Length];

    /// <summary>An active, empty cell of type None falling down, with every layer empty.</summary>
    public CellEntry()
    {
        PieceCode = NoPiece;
        BlockObstacleId = -1;
        Active = 1;
    }

    /// <summary>The thirteen numbers in file order.</summary>
    public CellEntry(ReadOnlySpan<int> values)
    {
        if (values.Length != Length) throw new ArgumentException($"a cell entry needs {Length} numbers", nameof(values));
        values.CopyTo(m_values);
    }

    public int this[int position] { get => m_values[position]; set => m_values[position] = value; }

    public IReadOnlyList<int> Values => m_values;

    public int PieceCode { get => m_values[0]; set => m_values[0] = value; }
    public int BlockObstacleId { get => m_values[1]; set => m_values[1] = value; }
    public int BlockObstacleHp { get => m_values[2]; set => m_values[2] = value; }
    public int TileType { get => m_values[3]; set => m_values[3] = value; }
    public int Gravity { get => m_values[4]; set => m_values[4] = value; }

    /// <summary>Non-zero: an active cell; 0: a hole.</summary>
    public int Active { get => m_values[5]; set => m_values[5] = value; }

    public int BaseId { get => m_values[6]; set => m_values[6] = value; }
    public int BaseHp { get => m_values[7]; set => m_values[7] = value; }
    public int MidId { get => m_values[8]; set => m_values[8] = value; }
    public int MidHp { get => m_values[9]; set => m_values[9] = value; }

    /// <summary>The marker's portal number; −1 for a marker that is no portal, applied only when 0 or more.</summary>
    public int PortalNum { get => m_values[10]; set => m_values[10] = value; }

    public int TileObstacleId { get => m_values[11]; set => m_values[11] = value; }
    public int TileObstacleHp { get => m_values[12]; set => m_values[12] = value; }

    public bool HasBlockObstacle => BlockObstacleId >= 1;
    public bool HasBase => BaseId >= 1;
    public bool HasMid => MidId >= 1;
    public bool HasTileObstacle => TileObstacleId >= 1;

    /// <summary>Colour index and kind of this entry's piece.</summary>
    public DecodedPiece DecodePiece(ILevelCatalogue catalogue) => DecodePiece(PieceCode, catalogue);

    /// <summary>Codes 0 to 50 are a colour plus ten per special kind (50 is a fly of colour 10), 99 the star; any other
    /// code from 51 is a goal piece whose colour index is the id of its piece-obstacle entry, an escape piece when the
    /// catalogue's first entry with that id is one. A negative code is no piece.</summary>
    public static DecodedPiece DecodePiece(int code, ILevelCatalogue catalogue) => code switch
    {
        < 0 => new(NoPiece, BlockType.None),
        < 10 => new(code, BlockType.None),
        < 20 => new(code - 10, BlockType.LineH),
        < 30 => new(code - 20, BlockType.LineV),
        < 40 => new(code - 30, BlockType.Bomb),
        <= 50 => new(code - 40, BlockType.Fly),
        StarCode => new(StarCode, BlockType.Star),
        _ => new(code, catalogue.IsEscapeBlock(code) ? BlockType.Escape : BlockType.None),
    };

    /// <summary>The code of a piece. Only the four kinds a level may start with carry an offset; the star, goal
    /// pieces and the specials made only in play are written as their bare colour index.</summary>
    public static int EncodePiece(int colour, BlockType kind) => kind switch
    {
        BlockType.LineH => colour + 10,
        BlockType.LineV => colour + 20,
        BlockType.Bomb => colour + 30,
        BlockType.Fly => colour + 40,
        _ => colour,
    };
}

/// <summary>A decoded piece code; <see cref="Colour"/> is −1 when the cell has no piece of its own.</summary>
public readonly record struct DecodedPiece(int Colour, BlockType Kind)
{
    public bool HasPiece => Colour >= 0;
}
