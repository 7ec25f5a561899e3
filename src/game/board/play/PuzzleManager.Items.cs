namespace Jellimo.Game;

public partial class PuzzleManager
{
    /// <summary>Chooses the booster that the next tap on the board applies; <see cref="ItemType.None"/> cancels the
    /// choice. For now it only records the choice; opening the booster's popup or shop comes with the boosters.</summary>
    public void SelectItem(ItemType type) => m_selectedItem = type;
}
