namespace Jellimo.Game;

public partial class PuzzleManager
{
    /// <summary>The local position of a cell (column, row) under its holder: the board is centred on the holder, so
    /// with 9 columns column 4 lies at 0 and with 8 columns the columns lie at −3.5 … 3.5 pitches.</summary>
    public Vector3 ExchangePos(Vector2 cell)
    {
        var a = m_viewSize;
        var x = a * ((int)cell.X - m_boardSizeH / 2) + (m_boardSizeH % 2 == 0 ? a / 2 : 0);
        var y = a * ((int)cell.Y - m_boardSizeV / 2) + (m_boardSizeV % 2 == 0 ? a / 2 : 0);
        return new Vector3(x, y, 0);
    }
}
