using System.Globalization;

namespace Jellimo.Game;

/// <summary>The game's HUD: the shared screen layer plus the goal board with one widget per goal, and the settings
/// and back buttons.</summary>
public class CanvasGame : GameUi
{
    /// <summary>The goal board's row of widgets.</summary>
    public Transform? m_missionParent;

    /// <summary>Template of one goal widget.</summary>
    public Template? m_missionObjc;

    private readonly List<MissionObject> m_missionObjects = [];

    /// <summary>The goal widgets in the order they were added.</summary>
    public IReadOnlyList<MissionObject> MissionObjects => m_missionObjects;

    /// <summary>Empties the goal board before a level's goals are added.</summary>
    public void InitMissionParent()
    {
        m_missionObjects.Clear();
        if (!m_missionParent.Exists()) return;
        for (var i = m_missionParent!.ChildCount - 1; i >= 0; i--) Node.DestroyNow(m_missionParent.GetChild(i).Node);
    }

    /// <summary>Adds one goal's widget to the board and titles the HUD with the current level.</summary>
    public void SetMission(int id, Sprite? sprite, int count)
    {
        SetLevel(Static.Instance.s_currentLevel);
        if (m_missionObjc == null || !m_missionParent.Exists()) return;
        var widget = m_missionObjc.Instantiate(m_missionParent!.Node);
        widget.Transform.Position = Vector3.Zero;
        widget.Transform.LocalScale = Vector3.One;
        if (widget.Get<MissionObject>() is not { } mission) return;
        mission.SetMission(id, sprite, count);
        m_missionObjects.Add(mission);
    }

    /// <summary>Shows a goal's remaining count on the first widget of that goal; an unknown goal changes nothing.</summary>
    public void SetMissionCount(int id, int count)
    {
        var mission = m_missionObjects.FirstOrDefault(m => m.Exists() && m.m_missionId == id);
        if (mission?.m_textMissionCount is { } text) text.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The settings button: refused while a booster is being applied, and from the moment the goals are met
    /// until the win is recorded.</summary>
    public void ShowPopupSetting()
    {
        if (PuzzleManager.Instance is { } board && (board.m_isUsingItem || board.IsWinUnderWay)) return;
        if (PopupController.Instance is not { } popups) return;
        PuzzleManager.Instance?.SelectItem(ItemType.None);
        popups.m_popupSettingInGame?.SetActive(true);
    }

    /// <summary>The back button: refused from the moment the goals are met until the win is recorded.</summary>
    public void BackToLevel()
    {
        if (PuzzleManager.Instance is { IsWinUnderWay: true }) return;
        ObjectManager.Instance?.BackToLevel();
    }
}
