namespace Jellimo.Game;

/// <summary>Where the board's pieces, cells and effects find their pictures, effect templates and colours by name.
/// Every look-up of the board model goes through here, so the source can change in one place.</summary>
internal static class BoardLook
{
    /// <summary>The nine jelly colours, by colour index, for effects that take a piece's colour.</summary>
    private static readonly Color[] s_blockColors =
    [
        Color.Hex(0xF2545B), Color.Hex(0xFFB627), Color.Hex(0x4CC9F0), Color.Hex(0x7BD389), Color.Hex(0xB892FF),
        Color.Hex(0xFF8FAB), Color.Hex(0xFF7F11), Color.Hex(0x3A86FF), Color.Hex(0xE9ECEF),
    ];

    /// <summary>A board picture by its name; null when there is none.</summary>
    public static Sprite? Sprite(string name) => name.Length == 0 ? null : Resources.LoadSprite("board/" + name);

    /// <summary>An effect template by its name; null when there is none.</summary>
    public static Template? Effect(string name) => null;

    /// <summary>The colour of a colour index; white outside the palette.</summary>
    public static Color BlockColor(int index) =>
        index >= 0 && index < s_blockColors.Length ? s_blockColors[index] : Color.White;

    /// <summary>The template of one border piece of the board.</summary>
    public static Template Outline => BoardTemplates.Outline;
}

/// <summary>Sorting orders of everything drawn on the board, back to front.</summary>
public static class BoardOrder
{
    public const int Cell = -10;
    public const int BaseObstacle = -8;
    public const int TileObstacle = -6;
    public const int Marker = -4;

    /// <summary>Growing markers draw above the other layers of the cell.</summary>
    public const int ExpandMarker = 0;

    public const int Edge = 1;
    public const int OuterCorner = 2;
    public const int InnerCorner = 3;
    public const int Arrow = 5;
    public const int Piece = 10;
    public const int PieceObstacle = 12;
    public const int Overlay = 14;
    public const int Fly = 16;
    public const int Effect = 20;

    /// <summary>The gravity-arrow hint draws over the whole board.</summary>
    public const int ArrowHint = 200;
}
