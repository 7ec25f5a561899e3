namespace Jellimo.Game;

/// <summary>Goal credits and the score: the quantity goes down in the level rules, and the HUD shows it at once or
/// when a copy of the goal's icon has flown from the cell to its widget.</summary>
public partial class PuzzleManager
{
    /// <summary>Icon k of one break step starts this much later than icon k − 1.</summary>
    private const float IconStagger = 0.05f;
    private const float IconFlight = 0.8f;
    private const float IconArrivalSize = 50;
    private const int IconPathPoints = 20;
    private const float IconDip = 1.5f;

    /// <summary>The HUD that board operations update: the editor's when it is switched on, else the game's.</summary>
    private GameUi? ActiveHud => IsHudActive(m_canvasEditor) ? m_canvasEditor : IsHudActive(m_canvasGame) ? m_canvasGame : null;

    /// <summary>Credits <paramref name="decrease"/> to goal <paramref name="missionId"/> broken at a cell; a cell of
    /// (−1, −1) shows the new count at once, any other sends an icon from the cell to the goal's widget.</summary>
    public void CheckMissionCount(float delay, int missionId, Vector3 pos, int decrease, Sprite? sprite)
    {
        var hud = ActiveHud;
        if (hud == null) return;
        if (delay != 0)
        {
            var due = Tweens.Delay(delay, () => CreditGoal(hud, missionId, pos, decrease, sprite)).LinkTo(Node);
            m_creditsDue.Add(new DueCredit(due, missionId, decrease));
            NoteGoalsMet();
            return;
        }
        CreditGoal(hud, missionId, pos, decrease, sprite);
    }

    /// <summary>Credits scheduled for when a special's effect is over that have not landed yet. The turn does not
    /// come to rest while one is due, so that its decision counts every goal its move met, whatever special met it
    /// and however soon the pieces stopped.</summary>
    private readonly List<DueCredit> m_creditsDue = [];

    private readonly record struct DueCredit(Tween Timer, int MissionId, int Decrease);

    private static readonly Predicate<DueCredit> s_creditSettled = static c => !c.Timer.IsActive;

    public bool IsCreditDue()
    {
        ForgetLandedCredits();
        return m_creditsDue.Count > 0;
    }

    /// <summary>A credit that has landed (or whose timer was killed) is no longer due.</summary>
    private void ForgetLandedCredits() => m_creditsDue.RemoveAll(s_creditSettled);

    /// <summary>True from the moment a move meets the level's last goal (a credit still due counting as landed)
    /// until the win is recorded, the end bonus included: leaving the level then would throw the win away.</summary>
    public bool IsWinUnderWay => m_isLastPang || m_isGoalsMet;

    private bool m_isGoalsMet;

    /// <summary>Marks the win as under way once every goal of every sub-board is met, or will be when the credits
    /// still due have landed on the selected sub-board.</summary>
    private void NoteGoalsMet()
    {
        if (m_isGoalsMet) return;
        var rules = Static.Instance.s_missionSetting;
        var selected = Static.Instance.s_selectedMapIndex;
        // A landed credit is in the quantities already; only those still due are counted on top.
        ForgetLandedCredits();
        for (var map = 0; map < rules.m_mapCount && map < rules.m_missionQuantities.Count; map++)
            for (var k = 0; k < rules.m_missionQuantities[map].Count; k++)
            {
                var remaining = rules.m_missionQuantities[map][k];
                if (map == selected && k < rules.m_missionIds[map].Count)
                    foreach (var due in m_creditsDue)
                        if (due.MissionId == rules.m_missionIds[map][k]) remaining -= due.Decrease;
                if (remaining > 0) return;
            }
        m_isGoalsMet = true;
    }

    private void CreditGoal(GameUi hud, int missionId, Vector3 pos, int decrease, Sprite? sprite)
    {
        var rules = Static.Instance.s_missionSetting;
        if (rules.GetMissionAllCount(missionId) <= 0) return;
        var selected = Static.Instance.s_selectedMapIndex;
        var editor = hud is CanvasEditor;
        var count = editor ? rules.CheckMission(missionId, selected, decrease)
            : rules.CheckMissionAllCount(missionId, selected, decrease);
        NoteGoalsMet();
        // Without a goal board to fly to (the editor panel has none: its goal toggles show the counts), the count
        // shows at once, as for the score.
        if (pos.X == -1 || pos.Y == -1 || hud.m_missionBoard == null)
        {
            ShowGoalCount(hud, missionId, count);
            return;
        }
        var move = selected >= 0 && selected < m_mapMovePos.Count ? m_mapMovePos[selected] : Vector3.Zero;
        MoveMissionItem(missionId, new Vector2(pos.X - move.X, pos.Y - move.Y), hud.m_missionBoard, count,
            IconStagger * m_breakMissionCount, sprite, new Vector2(pos.X, pos.Y));
        m_breakMissionCount++;
    }

    private static void ShowGoalCount(GameUi hud, int missionId, int count)
    {
        if (hud is CanvasEditor editor) editor.SetObstacleCount(missionId, count, Static.Instance.s_selectedMapIndex, false);
        else (hud as CanvasGame)?.SetMissionCount(missionId, count);
    }

    /// <summary>Flies a copy of the goal's icon from a cell to its widget on the mission board, then shows the count.</summary>
    public void MoveMissionItem(int missionId, Vector2 pos, Transform board, int count, float delay, Sprite? sprite) =>
        MoveMissionItem(missionId, pos, board, count, delay, sprite, pos);

    private void MoveMissionItem(int missionId, Vector2 pos, Transform board, int count, float delay, Sprite? sprite,
        Vector2 cell)
    {
        sprite ??= GoalIconOnSelectedBoard(missionId);
        if (m_missionItem == null || sprite == null)
        {
            // Nothing to fly (a goal of another sub-board hit here): the count is shown at once.
            if (ActiveHud is { } now) ShowGoalCount(now, missionId, Math.Max(count, 0));
            return;
        }
        var target = WidgetWorldPosition(board, missionId);
        var icon = m_missionItem.Instantiate(m_missionParent?.Node);
        // The icon starts on the cell itself, wherever its sub-board holder stands.
        var start = IsInside(cell.X, cell.Y) && m_tiles[(int)cell.Y][(int)cell.X] is { } tile
            ? tile.Transform.Position : ExchangePos(pos);
        icon.Transform.Position = start;
        icon.Transform.LocalScale = Vector3.One;
        var renderer = icon.Get<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = sprite;
            renderer.Color = Color.White.WithAlpha(0);
        }
        var size = sprite.Size;
        var path = MoveMissionItemPath(start, target);
        var t = icon.Transform;
        t.Scale(new Vector3(1.5f, 1.5f, 0), 0.1f);
        renderer?.Fade(1, 0.2f).Delay(delay + 0.1f);
        t.Scale(new Vector3(IconArrivalSize / size.X, IconArrivalSize / size.Y, 0), IconFlight).Ease(Ease.InSine).Delay(delay + 0.1f);
        t.Path(path, IconFlight, PathKind.Linear).Ease(Ease.InSine).Delay(delay + 0.1f).Then(() =>
        {
            var hud = ActiveHud;
            if (hud != null) ShowGoalCount(hud, missionId, Math.Max(count, 0));
            CountGoalAchievement(missionId);
            if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_missionGet, 1, 0);
            t.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.2f, 10, 1).Ease(Ease.OutBounce).Then(() => Node.DestroyNow(icon));
        });
    }

    /// <summary>A goal icon of some obstacles counts towards their achievement when it reaches the goal board.</summary>
    private static void CountGoalAchievement(int missionId)
    {
        if (AchieveManager.Instance is not { } achievements) return;
        switch (missionId)
        {
            case 100: achievements.IcePopChecker(); break;
            case 201: achievements.CrackerChecker(); break;
            case 400: achievements.BerryChecker(); break;
            case 417 or 418: achievements.GingerChecker(); break;
        }
    }

    /// <summary>The world position of a goal's widget picture, or of the board when no widget shows the goal.</summary>
    private static Vector3 WidgetWorldPosition(Transform board, int missionId)
    {
        var target = board;
        foreach (var child in board.Children)
            if (child.Node.Get<MissionObject>() is { } widget && widget.m_missionId == missionId && widget.m_imageMission != null)
                target = widget.m_imageMission.Transform;
        return InterfaceToWorld(target);
    }

    /// <summary>Where an interface object appears, in the world seen by the main camera.</summary>
    private static Vector3 InterfaceToWorld(Transform t)
    {
        if (Canvas.Of(t.Node) is not { Mode: CanvasMode.Screen } canvas || Camera.Main is not { } camera) return t.Position;
        var centre = t is RectLayout r ? r.TransformPoint(r.LocalRectMin + r.Size / 2) : new Vector2(t.Position.X, t.Position.Y);
        var world = camera.ScreenToWorld(canvas.CanvasToScreen(centre), Screen.Size);
        return new Vector3(world, 0);
    }

    private Sprite? GoalIconOnSelectedBoard(int missionId)
    {
        var rules = Static.Instance.s_missionSetting;
        var s = Static.Instance.s_selectedMapIndex;
        if (s < 0 || s >= rules.m_missionIds.Count) return null;
        var k = rules.m_missionIds[s].IndexOf(missionId);
        return k >= 0 && k < rules.m_missionSprites[s].Count ? rules.m_missionSprites[s][k] : null;
    }

    /// <summary>Twenty points of a curve from P to T that dips below both ends, and bows sideways when the flight is
    /// nearly vertical.</summary>
    public static List<Vector3> MoveMissionItemPath(Vector3 start, Vector3 end)
    {
        var s = Math.Abs(end.X - start.X) >= IconDip ? 0 : end.X >= start.X ? IconDip : -IconDip;
        var c1 = new Vector3(start.X + s, start.Y - IconDip, 0);
        var c2 = new Vector3(end.X + s, end.Y - IconDip, 0);
        var path = new List<Vector3>(IconPathPoints);
        for (var i = 1; i <= IconPathPoints; i++)
            path.Add(Bezier3(start with { Z = 0 }, c1, c2, end with { Z = 0 }, 0.05f * i));
        return path;
    }

    /// <summary>A point of a cubic Bezier curve.</summary>
    public static Vector3 Bezier3(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The icon of a goal id for the level lists.</summary>
    public Sprite? FindMissionSprite(int missionId)
    {
        if (CatalogueGoalIcon(missionId) is { } icon) return icon;
        var look = ObjectManager.Instance;
        if (look == null) return null;
        if (missionId == look.m_obsScoreId) return look.m_spriteObsScore;
        if (missionId == look.m_obsLineId) return look.m_spriteObsLine;
        if (missionId == look.m_obsBombId) return look.m_spriteObsBomb;
        return missionId is >= 0 and <= 98 ? look.m_dictSprites.GetValueOrDefault("block_0") : null;
    }

    /// <summary>The goal icon of the first catalogue entry with this id, looked for on pieces, on the tile, under the
    /// tile and among the markers, in that order.</summary>
    private Sprite? CatalogueGoalIcon(int id) =>
        m_blockObstacles.FirstOrDefault(o => o.m_obstacleId == id)?.m_missionSprite
        ?? m_tileObstacles.FirstOrDefault(o => o.m_obstacleId == id)?.m_missionSprite
        ?? m_baseTileObstacles.FirstOrDefault(o => o.m_obstacleId == id)?.m_missionSprite
        ?? m_midTileObstacles.FirstOrDefault(o => o.m_obstacleId == id)?.m_missionSprite;

    /// <summary>A spreading obstacle grew: its goal needs one more.</summary>
    public void IncreaseMissionCount(int missionId)
    {
        var hud = ActiveHud;
        var rules = Static.Instance.s_missionSetting;
        var c = rules.IncreaseMissionCount(missionId, Static.Instance.s_selectedMapIndex);
        if (hud is CanvasEditor editor) editor.SetObstacleCount(missionId, c, Static.Instance.s_selectedMapIndex, false);
        else (hud as CanvasGame)?.SetMissionCount(missionId, rules.GetMissionAllCount(missionId));
    }

    /// <summary>Points were added to <see cref="m_getScore"/>: the HUD's score hook and star bar follow.</summary>
    public void SetScore(Vector3 pos, int point, Color color)
    {
        if (ActiveHud is not { } hud) return;
        var s = Static.Instance.s_selectedMapIndex;
        var origin = s >= 0 && s < m_mapPos.Count ? m_mapPos[s] : Vector3.Zero;
        hud.SetScore(pos - origin, point, color);
        hud.SetStarBar(m_getScore);
    }
}
