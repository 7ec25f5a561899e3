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

    /// <summary>The panel along the top (moves, goals, score) and the tray of boosters along the bottom: the board is
    /// framed between them.</summary>
    public RectLayout? m_topPanel, m_tray;

    private readonly List<MissionObject> m_missionObjects = [];

    /// <summary>How far the board camera stands off the positions the board gives it, for the level being played.</summary>
    private Vector3 m_boardShift;

    /// <summary>The goal widgets in the order they were added.</summary>
    public IReadOnlyList<MissionObject> MissionObjects => m_missionObjects;

    /// <summary>Empties the goal board before a level's goals are added.</summary>
    public void InitMissionParent()
    {
        m_missionObjects.Clear();
        if (!m_missionParent.Exists()) return;
        for (var i = m_missionParent!.ChildCount - 1; i >= 0; i--) Node.DestroyNow(m_missionParent.GetChild(i).Node);
    }

    /// <summary>Frames a level's board: at the camera size the board asks for, a playable area that stands clear of the
    /// HUD stays where the board puts it; one that would reach under the top panel, the tray or the booster offer
    /// resting on the tray is drawn smaller, just enough to fit, and centred in the band between them, on every
    /// sub-board of the level alike. The area is given about the camera position: half its width and height, and
    /// how far its centre stands above that position. Returns the camera size to use.</summary>
    public float FitBoard(Vector2 halfExtent, float centreAbove, float orthoSize)
    {
        m_boardShift = Vector3.Zero;
        var screen = Screen.Size;
        if (screen.X <= 0 || screen.Y <= 0 || halfExtent.X <= 0 || halfExtent.Y <= 0 || orthoSize <= 0) return orthoSize;
        // A window narrower than the camera's least aspect shows more than the camera's size.
        var aspect = screen.X / screen.Y;
        var widen = m_mainCamera.Exists() && aspect < m_mainCamera!.MinAspect ? m_mainCamera.MinAspect / aspect : 1;
        var pixels = screen.Y / (2 * orthoSize * widen);
        // The area is centred across the window, and only grows narrower from here.
        var half = halfExtent.X * pixels;
        if (FreeBand(screen.X / 2 - half, screen.X / 2 + half) is not var (top, bottom) || bottom <= top) return orthoSize;
        var middle = screen.Y / 2 - centreAbove * pixels;
        if (middle - halfExtent.Y * pixels >= top - FitHair && middle + halfExtent.Y * pixels <= bottom + FitHair &&
            half <= screen.X / 2 + FitHair)
            return orthoSize;
        pixels = MathF.Min(pixels, MathF.Min((bottom - top) / (2 * halfExtent.Y), screen.X / (2 * halfExtent.X)));
        m_boardShift = new Vector3(0, centreAbove - (screen.Y / 2 - (top + bottom) / 2) / pixels, 0);
        return screen.Y / (2 * pixels * widen);
    }

    /// <summary>What a board may lie over the HUD's edges and still count as clear of them, in window pixels.</summary>
    private const float FitHair = 0.5f;

    /// <summary>The band of the window, in pixels from its top, that the HUD leaves a board spanning the columns from
    /// <paramref name="left"/> to <paramref name="right"/> once its panels are at rest: below the top panel, above the
    /// tray (which stands over the banner's room) and above the booster offer on the tray's rim where it rests, out or
    /// parked, when the offer lies over those columns. Null without the panels.</summary>
    public (float Top, float Bottom)? FreeBand(float left, float right)
    {
        if (!m_topPanel.Exists() || !m_tray.Exists() || Canvas.Of(Node) is not { Mode: CanvasMode.Screen } canvas) return null;
        canvas.Refresh();
        var top = Span(canvas, m_topPanel!).Max.Y;
        var bottom = Span(canvas, m_tray!).Min.Y;
        if (ObjectManager.Instance is { } objects)
        {
            Rest(objects.m_buttonRandomItem, new Vector2(ObjectManager.OfferShownX, ObjectManager.OfferY));
            Rest(objects.m_buttonFixedRandomItem, null);
        }
        return (top, bottom);

        // The offers move along their band, which the banner's room lifts with the tray; only where they rest counts.
        void Rest(RectLayout? offer, Vector2? rest)
        {
            if (!offer.Exists() || offer!.Parent is not RectLayout band) return;
            var at = rest ?? offer.AnchoredPosition;
            var (edge, size) = (Span(canvas, band), offer.SizeDelta * canvas.Scale);
            var x = edge.Min.X + at.X * canvas.Scale;
            if (x + size.X / 2 <= left + FitHair || x - size.X / 2 >= right - FitHair) return;
            bottom = MathF.Min(bottom, edge.Max.Y - at.Y * canvas.Scale - size.Y / 2);
        }
    }

    /// <summary>The upper-left and lower-right corners of a rectangle in window pixels (Y down).</summary>
    private static (Vector2 Min, Vector2 Max) Span(Canvas canvas, RectLayout rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var (a, b) = (canvas.CanvasToScreen(corners[0]), canvas.CanvasToScreen(corners[2]));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    protected override (Vector3 Pos, float Size) Frame(Vector3 pos, float orthoSize) => (pos + m_boardShift, orthoSize);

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
