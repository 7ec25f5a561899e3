namespace Jellimo.Game;

/// <summary>Where the board's pieces, cells and effects find their pictures, effect templates and colours by name.
/// Every look-up of the board model goes through here, so the source can change in one place.</summary>
internal static class BoardLook
{
    /// <summary>The nine jelly colours by colour index: the game scene's palette starts from these.</summary>
    public static readonly IReadOnlyList<Color> DefaultBlockColors =
    [
        Color.Hex(0xF0413F), // red
        Color.Hex(0xFFC21F), // yellow
        Color.Hex(0x2F9DF0), // blue
        Color.Hex(0x5CCB4A), // green
        Color.Hex(0x9B59E0), // purple
        Color.Hex(0xFF8A1F), // orange
        Color.Hex(0xFF6FB5), // pink
        Color.Hex(0xF6EFE2), // milk
        Color.Hex(0x8A5432), // chocolate
    ];

    /// <summary>A board picture by its name, from the scene's sprite set (or the content folder before the scene has
    /// filled it); null when there is none.</summary>
    public static Sprite? Sprite(string name) =>
        name.Length == 0 ? null : ObjectManager.Instance?.GetSprite(name) ?? Resources.LoadSprite("board/" + name);

    /// <summary>An effect template by its name; null when there is none.</summary>
    public static Template? Effect(string name) => ObjectManager.Instance?.GetPrefab(name);

    /// <summary>The colour of a colour index; white outside the palette.</summary>
    public static Color BlockColor(int index)
    {
        var palette = ObjectManager.Instance?.m_blockColor ?? (IReadOnlyList<Color>)DefaultBlockColors;
        return index >= 0 && index < palette.Count ? palette[index] : Color.White;
    }

    /// <summary>The template of one border piece of the board.</summary>
    public static Template Outline => ObjectManager.Instance?.m_outline ?? BoardTemplates.Outline;
}

/// <summary>Sorting orders of everything drawn on the board, back to front.</summary>
public static class BoardOrder
{
    public const int Cell = -10;
    public const int BaseObstacle = -8;
    public const int TileObstacle = -6;
    /// <summary>Markers sit over the pieces: portals, baskets and rolling pins are drawn at the cell's edge.</summary>
    public const int Marker = 11;

    /// <summary>Growing markers draw with the other markers, over the pieces, so that a rolling pin is seen.</summary>
    public const int ExpandMarker = Marker;

    public const int Edge = 1;
    public const int OuterCorner = 2;
    public const int InnerCorner = 3;
    public const int Arrow = 5;
    public const int Piece = 10;
    public const int PieceObstacle = 12;
    public const int Overlay = 14;
    public const int Fly = 16;
    public const int Effect = 20;

    /// <summary>Goal icons on their way to the goal board.</summary>
    public const int FlyingIcon = 30;

    /// <summary>The gravity-arrow hint draws over the whole board.</summary>
    public const int ArrowHint = 200;
}
