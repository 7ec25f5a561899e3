using System.Globalization;

namespace Jellimo.Game;

/// <summary>The screen layer over the board, shared by the game's HUD and the stage editor's panel; the board talks to
/// whichever is switched on. It shows the level, the moves left, the score with its three-star bar, and moves the
/// board camera onto a sub-board.</summary>
public class GameUi : BackManager
{
    public const float ZoomSeconds = 0.3f;
    public const float FullBarFactor = 1.5f;
    public const float OverviewOrthoSize = 12;
    public static readonly Vector3 OverviewPosition = new(3.2f, -3.2f, -10);

    /// <summary>The board camera, moved and zoomed by the zoom operations.</summary>
    public Camera? m_mainCamera;

    /// <summary>The HUD camera; it takes the board camera's size at once.</summary>
    public Camera? m_uiCamera;

    /// <summary>Container of the result popup, opened by the board on completion.</summary>
    public Node? m_popupComplete;

    /// <summary>Container of the failure popup of the editor's test play.</summary>
    public Node? m_popupFailed;

    /// <summary>A layer emptied on every board reset.</summary>
    public Transform? m_textScoreParent;

    public IText? m_textLevel;
    public IText? m_textMoveCount;

    /// <summary>The goal board: where goal icons fly to from the board.</summary>
    public Transform? m_missionBoard;

    /// <summary>Parent of the flying goal icons.</summary>
    public Transform? m_missionItemParent;

    /// <summary>Frame of the star bar; its width places the stars.</summary>
    public RectLayout? m_starBarParent;

    /// <summary>The bar itself, a filled picture (horizontal or radial).</summary>
    public Image? m_starBar;

    /// <summary>The three stars, in threshold order.</summary>
    public ScoreStar[] m_star = [];

    public IText? m_textScore;

    /// <summary>True while the component is switched on.</summary>
    public bool m_isActive;

    private int m_maxScore;
    private readonly List<float> m_percentages = [];
    private bool isZooming;

    protected override void OnEnable() => m_isActive = true;

    protected override void OnDisable() => m_isActive = false;

    /// <summary>Places the stars for a level's three thresholds; a full bar is one and a half times the last. Any other
    /// number of thresholds leaves the bar without stars.</summary>
    public void InitStarBar(List<int> scores)
    {
        if (scores is not { Count: 3 }) return;
        var max = (int)(scores[2] * FullBarFactor);
        if (max <= 0) return;
        m_maxScore = max;
        // Set afresh rather than appended, so a second call without a reset cannot leave stale fractions in front.
        m_percentages.Clear();
        foreach (var s in scores) m_percentages.Add(s / (float)m_maxScore);
        PlaceStars();
    }

    private void PlaceStars()
    {
        if (!m_starBar.Exists() || m_starBar!.Kind != ImageKind.Filled) return;
        var width = m_starBarParent.Exists() ? m_starBarParent!.Width : 0;
        for (var i = 0; i < m_star.Length && i < m_percentages.Count; i++)
        {
            if (!m_star[i].Exists()) continue;
            var star = m_star[i].Transform;
            switch (m_starBar.FillMethod)
            {
                case FillMethod.Horizontal when star is RectLayout rect:
                    rect.AnchoredPosition = new Vector2(width * m_percentages[i], 0);
                    break;
                case FillMethod.Radial360:
                    star.LocalRotation = -360 * m_percentages[i];
                    break;
            }
        }
    }

    /// <summary>Fills the bar to the score and lights every star reached; a lower score never puts a star out.</summary>
    public void SetStarBar(int score)
    {
        var ratio = m_maxScore > 0 ? score / (float)m_maxScore : 0;
        if (m_starBar.Exists()) m_starBar!.FillAmount = ratio;
        for (var i = 0; i < m_star.Length && i < m_percentages.Count; i++)
            if (m_percentages[i] <= ratio && m_star[i].Exists()) m_star[i].StarOn();
        if (m_textScore != null) m_textScore.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetStarBar()
    {
        if (m_starBar.Exists()) m_starBar!.FillAmount = 0;
        m_maxScore = 0;
        m_percentages.Clear();
        foreach (var star in m_star)
            if (star.Exists()) star.StarOff();
        if (m_textScore != null) m_textScore.Text = "0";
    }

    /// <summary>The stars earned so far.</summary>
    public int GetStarCount() => m_star.Count(s => s.Exists() && s.m_isStarOn);

    public void InitScoreParent()
    {
        if (!m_textScoreParent.Exists()) return;
        for (var i = m_textScoreParent!.ChildCount - 1; i >= 0; i--) Node.DestroyNow(m_textScoreParent.GetChild(i).Node);
    }

    /// <summary>Shows the moves left of the current level.</summary>
    public void SetMoveCount()
    {
        if (m_textMoveCount == null) return;
        var mission = Static.Instance.s_missionSetting;
        m_textMoveCount.Text = (mission.m_limitMoveCount - mission.m_moveCount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the level title in the language's words and font.</summary>
    public void SetLevel(int level)
    {
        if (m_textLevel == null) return;
        m_textLevel.Text = LevelTitle(level);
        if (m_textLevel is Label label && Localization.TryTerm("FONT", out var font) && font.Length > 0)
            label.FontFamily = font;
    }

    /// <summary>The level title; a translation whose format is broken still shows the number.</summary>
    public static string LevelTitle(int level)
    {
        var number = level.ToString(CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Localization.Term("UI_Level"), number);
        }
        catch (FormatException)
        {
            return number;
        }
    }

    /// <summary>Told of every score gain, at its place on the current sub-board. The game shows no floating score
    /// numbers, so nothing appears.</summary>
    public void SetScore(Vector3 pos, int score, Color color) { }

    /// <summary>Moves and zooms the board camera over a short time; the HUD camera takes the size at once. A zoom asked
    /// for while one runs is dropped, and its callback never comes; one that a kill cuts short stops where it is, without
    /// its callback, and runs no longer.</summary>
    public void MapZoom(Vector3 pos, float orthoSize, Action? done) => Zoom(pos, orthoSize, ZoomSeconds, done);

    /// <summary>The same at once; the end, and the callback, still come on the next frame.</summary>
    public void MapZoomImmediate(Vector3 pos, float orthoSize, Action? done) => Zoom(pos, orthoSize, 0, done);

    /// <summary>Where the board camera stands, and how large, to show <paramref name="pos"/> at
    /// <paramref name="orthoSize"/>; a HUD that covers part of the screen moves the view clear of itself.</summary>
    protected virtual (Vector3 Pos, float Size) Frame(Vector3 pos, float orthoSize) => (pos, orthoSize);

    private void Zoom(Vector3 pos, float orthoSize, float duration, Action? done)
    {
        if (isZooming) return;
        (pos, orthoSize) = Frame(pos, orthoSize);
        isZooming = true;
        if (m_uiCamera.Exists()) m_uiCamera!.OrthoSize = orthoSize;
        void Finish()
        {
            isZooming = false;
            done?.Invoke();
        }
        void Cut() => isZooming = false;
        if (!m_mainCamera.Exists())
        {
            Tweens.Delay(duration, Finish).OnKill(Cut);
            return;
        }
        var camera = m_mainCamera!;
        camera.Transform.Move(pos, duration);
        Tweens.To(() => camera.OrthoSize, v => camera.OrthoSize = v, orthoSize, duration, camera).Then(Finish).OnKill(Cut);
    }

    /// <summary>Slides the board camera to the next sub-board.</summary>
    public void MoveCameraNextMap(Vector3 pos, float duration)
    {
        if (m_mainCamera.Exists()) m_mainCamera!.Transform.Move(Frame(pos, m_mainCamera!.OrthoSize).Pos, duration);
    }

    /// <summary>Back to the overview of all sub-boards, with none selected.</summary>
    public void ResetMapZoom(Action? done)
    {
        MapZoom(OverviewPosition, OverviewOrthoSize, done);
        Static.Instance.s_selectedMapIndex = -1;
    }

    public void SelectItemHammer() => SelectItem(ItemType.Hammer);

    public void SelectItemLine() => SelectItem(ItemType.Line);

    public void SelectItemBomb() => SelectItem(ItemType.Bomb);

    public void SelecteItemStar() => SelectItem(ItemType.Star);

    public void SelectItemShuffle() => SelectItem(ItemType.Shuffle);

    private static void SelectItem(ItemType type) => PuzzleManager.Instance?.SelectItem(type);
}
