namespace Jellimo.Game;

/// <summary>Where a goal widget is shown: the in-game HUD, the level-start banner or the failure popup.</summary>
public enum MissionPrefabType { Game = 0, Start = 1, End = 2 }

/// <summary>A goal widget: the goal's icon and its remaining count.</summary>
public sealed class MissionObject : Behaviour
{
    private static readonly Vector2 GameSpecialIconSize = new(70, 70);
    private static readonly Vector2 EndSpecialIconSize = new(80, 80);
    private static readonly Vector2 GameSpecialCountAt = new(65, 0);
    private static readonly Vector2 EndSpecialCountAt = new(80, 0);

    public int m_missionId;
    public Image? m_imageMission;
    public IText? m_textMissionCount;
    public MissionPrefabType m_prefabType;

    /// <summary>Shows a goal. The line and bomb goals get their own icon size and count position in the HUD and
    /// failure layouts; the level-start layout keeps the template's.</summary>
    public void SetMission(int id, Sprite? sprite, int count)
    {
        m_missionId = id;
        var special = id is MissionSetting.LineGoalId or MissionSetting.BombGoalId;
        if (m_imageMission.Exists())
        {
            m_imageMission!.Sprite = sprite;
            if (special && m_imageMission.Node.Rect is { } iconRect)
            {
                if (m_prefabType == MissionPrefabType.Game) iconRect.SizeDelta = GameSpecialIconSize;
                else if (m_prefabType == MissionPrefabType.End) iconRect.SizeDelta = EndSpecialIconSize;
            }
        }
        if (m_textMissionCount != null)
        {
            m_textMissionCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (special && (m_textMissionCount as Component)?.Node.Rect is { } textRect)
            {
                if (m_prefabType == MissionPrefabType.Game) textRect.AnchoredPosition = GameSpecialCountAt;
                else if (m_prefabType == MissionPrefabType.End) textRect.AnchoredPosition = EndSpecialCountAt;
            }
        }
    }
}
