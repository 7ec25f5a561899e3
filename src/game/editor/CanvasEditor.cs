namespace Jellimo.Game;

/// <summary>The stage editor's panel. The board keeps its goal toggles and counts in step while it is switched on:
/// a toggle for each goal id placed on a sub-board, and the count placed of it.</summary>
public class CanvasEditor : GameUi
{
    /// <summary>Popup containers of the editor's scene; the error popup tells the designer what did not work.</summary>
    public Node? m_popupSave, m_popupLoad, m_popupError;

    /// <summary>Adds the toggle of a goal id with its icon on a sub-board.</summary>
    public virtual void SetObstacleToggle(int id, Sprite? icon, int mapIndex, bool isLoad, int count) { }

    /// <summary>Removes the toggle of a goal id from a sub-board.</summary>
    public virtual void RemoveObstacleToggle(int id, int mapIndex) { }

    /// <summary>Shows the count of a goal id on a sub-board; with <paramref name="setMission"/> also as its goal quantity.</summary>
    public virtual void SetObstacleCount(int id, int count, int mapIndex, bool setMission) { }

    /// <summary>Starts the goal lists of every sub-board afresh before a stage is read.</summary>
    public virtual void InitMissionDatas(int mapCount) { }

    /// <summary>Shows the colour goals of a sub-board for the level's colour count.</summary>
    public virtual void SetNormalBlockToggle(int blockCount, int mapIndex, bool isLoad) { }

    /// <summary>Clears the obstacle goal toggles before a sub-board is read.</summary>
    public virtual void ResetObstacleToggles() { }

    /// <summary>Drops every goal whose count is 0 before a stage is written.</summary>
    public virtual void SetVaildMission() { }
}
