namespace Jellimo.Game;

/// <summary>The editor goal lists and the goal toggles of the selected sub-board. A toggle that is on is a goal of
/// that sub-board in the rules; its quantity row sets the goal's quantity (and make count, which in the editor always
/// equals it).</summary>
public partial class CanvasEditor
{
    /// <summary>Empties the editor goal list and gives it one empty entry per sub-board.</summary>
    public virtual void InitMissionDatas(int mapCount)
    {
        m_obstacleIds.Clear();
        m_obstacleCounts.Clear();
        m_obstacleSprites.Clear();
        for (var k = 0; k < mapCount; k++)
        {
            m_obstacleIds.Add([]);
            m_obstacleCounts.Add([]);
            m_obstacleSprites.Add([]);
        }
    }

    private bool HasList(int s) => s >= 0 && s < m_obstacleIds.Count;

    private int EntryOf(int id, int s) => HasList(s) ? m_obstacleIds[s].IndexOf(id) : -1;

    private void Append(int id, int count, Sprite? icon, int s)
    {
        if (!HasList(s)) return;
        m_obstacleIds[s].Add(id);
        m_obstacleCounts[s].Add(count);
        m_obstacleSprites[s].Add(icon);
    }

    private int CountOf(int id, int s) => EntryOf(id, s) is var i and >= 0 ? m_obstacleCounts[s][i] : 0;

    private void SetCount(int id, int s, int count)
    {
        if (EntryOf(id, s) is var i and >= 0) m_obstacleCounts[s][i] = count;
    }

    /// <summary>The editor count of a goal on a sub-board; 0 when it has no entry.</summary>
    public int EditorCount(int id, int s) => CountOf(id, s);

    /// <summary>Rebuilds the toggles of the colour, line, bomb and score goals of a sub-board.</summary>
    public virtual void SetNormalBlockToggle(int blockTypeMaxCount, int index, bool isLoad)
    {
        DestroyChildren(m_toggleParent);
        var look = ObjectManager.Instance;
        for (var c = 0; c < blockTypeMaxCount; c++)
        {
            var icon = look?.m_dictSprites.GetValueOrDefault("block_" + Text(c));
            if (EntryOf(c, index) < 0) Append(c, 0, icon, index);
            SetObstacleToggle(c, icon, index, isLoad, CountOf(c, index));
        }
        for (var c = blockTypeMaxCount; c < Rules.m_blockTypeMaxCount; c++)
        {
            if (EntryOf(c, index) < 0) Append(c, 0, null, index);
            SetCount(c, index, 0);
        }
        var line = look?.m_obsLineId ?? MissionSetting.LineGoalId;
        var bomb = look?.m_obsBombId ?? MissionSetting.BombGoalId;
        var score = look?.m_obsScoreId ?? MissionSetting.ScoreGoalId;
        foreach (var (id, icon) in new[] { (line, look?.m_spriteObsLine), (bomb, look?.m_spriteObsBomb),
                     (score, look?.m_spriteObsScore) })
        {
            if (EntryOf(id, index) < 0) Append(id, 0, icon, index);
            SetObstacleToggle(id, icon, index, isLoad, CountOf(id, index));
        }
    }

    /// <summary>Adds one goal toggle for a sub-board.</summary>
    public virtual void SetObstacleToggle(int obstacleId, Sprite? sprite, int index, bool isLoad, int missionCount)
    {
        if (m_obstacleToggle == null) return;
        var node = m_obstacleToggle.Instantiate(m_toggleParent?.Node);
        node.Transform.LocalScale = Vector3.One;
        var goal = node.Get<ObstacleToggle>();
        if (goal == null) return;
        if (sprite != null && goal.m_obstacleImage != null) goal.m_obstacleImage.Sprite = sprite;
        if (!isLoad && EntryOf(obstacleId, index) < 0) Append(obstacleId, 0, sprite, index);
        goal.m_obstacleId = obstacleId;
        if (missionCount > 0) goal.m_missionCount = missionCount;
        if (goal.m_toggle != null) goal.m_toggle.OnChanged += on => GoalSwitched(goal, obstacleId, index, on);
    }

    private void GoalSwitched(ObstacleToggle goal, int id, int s, bool on)
    {
        var rules = Rules;
        if (on)
        {
            if (m_inputList != null && MakeRow(m_obstacleQuantityParent, id) is { } row)
            {
                if (row.m_icon != null && goal.m_obstacleImage != null) row.m_icon.Sprite = goal.m_obstacleImage.Sprite;
                goal.m_inputField = row.m_inputField;
                if (row.m_inputField is { } field)
                    field.OnEndEdit += text =>
                    {
                        if (Parse(text) is not { } v || v < 1) return;
                        goal.m_missionCount = v;
                        SetCount(id, s, v);
                        SetMissionSetting(s);
                    };
            }
            SetMissionSetting(s);
            goal.SetInputField();
            return;
        }
        if (FirstRow(id) is { } old) Node.DestroyNow(old.Node);
        goal.m_inputField = null;
        SetCount(id, s, 0);
        if (s < 0 || s >= rules.m_missionIds.Count) return;
        var at = rules.m_missionIds[s].IndexOf(id);
        if (at >= 0) RemoveGoal(rules, s, at);
    }

    private static void RemoveGoal(MissionSetting rules, int s, int at)
    {
        rules.m_missionIds[s].RemoveAt(at);
        if (at < rules.m_missionQuantities[s].Count) rules.m_missionQuantities[s].RemoveAt(at);
        if (at < rules.m_missionMakeCounts[s].Count) rules.m_missionMakeCounts[s].RemoveAt(at);
        if (at < rules.m_missionSprites[s].Count) rules.m_missionSprites[s].RemoveAt(at);
    }

    private InputList? FirstRow(int id)
    {
        if (!m_obstacleQuantityParent.Exists()) return null;
        foreach (var t in m_obstacleQuantityParent!.Children)
            if (!t.Node.IsDestroyed && t.Node.Get<InputList>() is { } row && row.m_obstacleId == id) return row;
        return null;
    }

    /// <summary>The goal toggles under the toggle parent, in order.</summary>
    public IEnumerable<ObstacleToggle> GoalToggles()
    {
        if (!m_toggleParent.Exists()) yield break;
        foreach (var t in m_toggleParent!.Children.ToList())
            if (!t.Node.IsDestroyed && t.Node.Get<ObstacleToggle>() is { } goal) yield return goal;
    }

    private ObstacleToggle? FirstToggle(int id) => GoalToggles().FirstOrDefault(g => g.m_obstacleId == id);

    /// <summary>Writes the switched-on goals of a sub-board into the rules.</summary>
    public void SetMissionSetting(int index)
    {
        var rules = Rules;
        if (index < 0 || index >= rules.m_missionIds.Count) return;
        foreach (var goal in GoalToggles())
        {
            if (goal.m_toggle is not { IsOn: true }) continue;
            var at = rules.m_missionIds[index].IndexOf(goal.m_obstacleId);
            if (at < 0)
            {
                rules.m_missionIds[index].Add(goal.m_obstacleId);
                rules.m_missionQuantities[index].Add(goal.m_missionCount);
                rules.m_missionMakeCounts[index].Add(goal.m_missionCount);
                rules.m_missionSprites[index].Add(goal.m_obstacleImage?.Sprite);
            }
            else
            {
                rules.m_missionQuantities[index][at] = goal.m_missionCount;
                rules.m_missionMakeCounts[index][at] = goal.m_missionCount;
            }
        }
    }

    /// <summary>Removes a goal toggle and its editor goal entry.</summary>
    public virtual void RemoveObstacleToggle(int id, int index)
    {
        if (FirstToggle(id) is not { } goal) return;
        if (goal.m_toggle != null) goal.m_toggle.IsOn = false;
        if (FirstRow(id) is { } row) Node.DestroyNow(row.Node);
        if (EntryOf(id, index) is var i and >= 0)
        {
            m_obstacleIds[index].RemoveAt(i);
            m_obstacleCounts[index].RemoveAt(i);
            m_obstacleSprites[index].RemoveAt(i);
        }
        Node.DestroyNow(goal.Node);
    }

    /// <summary>Sets a goal's editor count; with <paramref name="setMission"/> a switched-on goal takes it as its
    /// quantity at once.</summary>
    public virtual void SetObstacleCount(int obstacleId, int missionCount, int index, bool setMission)
    {
        if (FirstToggle(obstacleId) is not { } goal) return;
        goal.m_missionCount = missionCount;
        SetCount(obstacleId, index, missionCount);
        if (goal.m_inputField == null) return;
        if (goal.m_toggle is { IsOn: true } && setMission) SetMissionSetting(index);
        goal.SetInputField();
    }

    /// <summary>Rebuilds every goal toggle of one sub-board from its editor goal list and the rules.</summary>
    public void LoadObstacleToggles(int index)
    {
        ResetObstacleToggles();
        var rules = Rules;
        SetNormalBlockToggle(rules.m_blockTypeCount, index, true);
        if (HasList(index))
            for (var i = 0; i < m_obstacleIds[index].Count; i++)
                if (m_obstacleIds[index][i] > 99)
                    SetObstacleToggle(m_obstacleIds[index][i], m_obstacleSprites[index][i], index, true,
                        m_obstacleCounts[index][i]);
        if (index < 0 || index >= rules.m_missionIds.Count) return;
        foreach (var goal in GoalToggles().ToList())
        {
            var at = rules.m_missionIds[index].IndexOf(goal.m_obstacleId);
            if (at < 0) continue;
            var quantity = at < rules.m_missionQuantities[index].Count ? rules.m_missionQuantities[index][at] : 0;
            SetCount(goal.m_obstacleId, index, quantity);
            goal.m_missionCount = quantity;
            if (goal.m_toggle != null) goal.m_toggle.IsOn = true;
        }
    }

    /// <summary>Fills the editor count of every goal of every sub-board from the rules, adding the entries that are
    /// missing, so that a save after a load keeps the goals of sub-boards the designer never selected.</summary>
    public void LoadMissionCounts()
    {
        var rules = Rules;
        for (var s = 0; s < rules.m_missionIds.Count && s < m_obstacleIds.Count; s++)
            for (var at = 0; at < rules.m_missionIds[s].Count; at++)
            {
                var id = rules.m_missionIds[s][at];
                var quantity = at < rules.m_missionQuantities[s].Count ? rules.m_missionQuantities[s][at] : 0;
                if (EntryOf(id, s) < 0)
                    Append(id, quantity, at < rules.m_missionSprites[s].Count ? rules.m_missionSprites[s][at] : null, s);
                else SetCount(id, s, quantity);
            }
    }

    /// <summary>Destroys every goal toggle and quantity row at once.</summary>
    public virtual void ResetObstacleToggles()
    {
        DestroyChildren(m_toggleParent);
        DestroyChildren(m_obstacleQuantityParent);
    }

    /// <summary>Drops from the rules every goal whose editor count is 0.</summary>
    public virtual void SetVaildMission()
    {
        var rules = Rules;
        for (var k = 0; k < rules.m_mapCount && k < m_obstacleIds.Count && k < rules.m_missionIds.Count; k++)
            for (var i = 0; i < m_obstacleIds[k].Count; i++)
            {
                if (m_obstacleCounts[k][i] != 0) continue;
                var at = rules.m_missionIds[k].IndexOf(m_obstacleIds[k][i]);
                if (at >= 0) RemoveGoal(rules, k, at);
            }
    }
}
