namespace Jellimo.Game;

/// <summary>Belts: chains of cells that carry their pieces one cell along at the end of each turn, and the corner
/// pictures where a chain turns.</summary>
public partial class PuzzleManager
{
    public bool IsTileBelt(Vector2 pos) => m_tiles[(int)pos.Y][(int)pos.X]?.IsBelt() == true;

    /// <summary>The first cell of the chain that ends in <paramref name="pos"/>; on a closed loop, the cell itself.</summary>
    public Vector2 CheckFirstBelt(Vector2 pos)
    {
        var c = pos;
        while (Feeder(c) is { } feeder)
        {
            if (feeder == pos) return pos;
            c = feeder;
        }
        return c;
    }

    /// <summary>The first neighbour, in the neighbour order, that is a belt cell stepping into <paramref name="c"/>.</summary>
    private Vector2? Feeder(Vector2 c)
    {
        foreach (var d in PosChecker.s_checkCross)
        {
            var n = c + d;
            if (IsInside(n.X, n.Y) && IsTileBelt(n) && n + m_tiles[(int)n.Y][(int)n.X]!.GetNextBeltPos() == c) return n;
        }
        return null;
    }

    /// <summary>Shows the corner picture on <paramref name="tile1"/> or on a neighbour where the chain turns.</summary>
    public void ChangeCornerBelt(Tile tile1)
    {
        if (!tile1.IsBelt()) return;
        var pos = tile1.m_tilePos;
        var e = tile1.GetNextBeltPos();
        foreach (var d in PosChecker.s_checkCross)
        {
            var n = pos + d;
            if (!IsInside(n.X, n.Y) || !IsTileBelt(n)) continue;
            var neighbour = m_tiles[(int)n.Y][(int)n.X]!;
            var f = neighbour.GetNextBeltPos();
            if (f == e) continue;
            var (corner, arrival, departure) = d == e ? (neighbour, e, f) : (tile1, f, e);
            if (CornerIndex(arrival, departure) is { } index &&
                ObjectManager.Instance?.m_cornerBelts is { } corners && index < corners.Length)
                corner.ChangeBeltTile(corners[index]);
        }
    }

    /// <summary>The corner picture for pieces arriving in one direction and leaving in another.</summary>
    private static int? CornerIndex(Vector2 arrival, Vector2 departure) => (DirectionLetter(arrival), DirectionLetter(departure)) switch
    {
        ('u', 'r') => 3,
        ('u', 'l') => 2,
        ('d', 'r') => 1,
        ('d', 'l') => 0,
        ('r', 'u') => 0,
        ('r', 'd') => 2,
        ('l', 'u') => 1,
        ('l', 'd') => 3,
        _ => null,
    };

    private static char DirectionLetter(Vector2 d) => d.Y > 0 ? 'u' : d.Y < 0 ? 'd' : d.X > 0 ? 'r' : d.X < 0 ? 'l' : '-';
}
