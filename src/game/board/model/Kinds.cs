namespace Jellimo.Game;

/// <summary>Kinds of piece. The level file codes a piece as its colour plus ten per kind, so the numbers are fixed.</summary>
public enum BlockType
{
    None = 0,
    Bomb = 1,
    LineV = 2,
    LineH = 3,
    Star = 4,
    Fly = 5,
    BigFly = 6,
    LineC = 7,
    BigBomb = 8,
    LineV3 = 9,
    LineH3 = 10,
    BigStar = 11,
    Escape = 12,
}

/// <summary>Kinds of cell: spawn cells at the top, exit cells at the bottom.</summary>
public enum TileType { None = 0, Start = 1, End = 2, Nothing = 3 }

/// <summary>The direction pieces fall from a cell.</summary>
public enum GravityType { Down = 0, Up = 1, Left = 2, Right = 3, Nothing = 4 }

/// <summary>Boosters; the three stored ones are Hammer, Line and Star.</summary>
public enum ItemType { None = 0, Hammer = 1, Line = 2, Bomb = 3, Star = 4, Switch = 5, Shuffle = 6 }
