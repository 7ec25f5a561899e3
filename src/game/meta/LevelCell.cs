using System.Globalization;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>One cell of the level select: the level's number, a locked, current or cleared look, the stars earned and
/// the icon of the level's main goal. Tapping an unlocked cell starts its built-in level.</summary>
public sealed partial class LevelCell : Behaviour
{
    public int m_btnIndex;
    public Image? m_imageStars;
    /// <summary>The cell's button; its picture takes the cell's background.</summary>
    public Button? m_btnLevel;
    /// <summary>The banner frame; only the third cell's is used.</summary>
    public Image? m_boarderBanner;
    public Image? m_missionImage;
    public Label? m_textLevel;
    public Label? m_textMeshLevel;
    /// <summary>Hidden in every state.</summary>
    public Node? m_smoke;
    /// <summary>The stage grid's level value.</summary>
    public JsonNode? m_mapData;
    public bool m_isLock = true;

    /// <summary>The built-in resource of a level.</summary>
    public static string MapPath(int level) => string.Format(CultureInfo.InvariantCulture, "Maps/{0:0000}", level);

    /// <summary>Binds the cell's button, and only it, to <see cref="OnClickLevel"/>.</summary>
    public void InitLevel()
    {
        if (m_btnLevel == null) return;
        m_btnLevel.RemoveAllListeners();
        m_btnLevel.OnClick += OnClickLevel;
    }

    /// <summary>Starts the cell's level; a missing or empty level file, or a screen change under way, does nothing.</summary>
    public void OnClickLevel()
    {
        FxManager.Existing?.PlayClick();
        StartLevel(m_btnIndex);
    }

    /// <summary>Loads a built-in level into the shared level text and leaves the map for the board.</summary>
    public static bool StartLevel(int level)
    {
        if (ObjectManager.Instance is not { } controller || controller.IsSwitching) return false;
        var text = Resources.LoadText(MapPath(level));
        if (string.IsNullOrEmpty(text)) return false;
        var state = Static.Instance;
        state.s_saveMapData = text;
        state.s_currentLevel = level;
        controller.ForwardToGame(false, null, BlockType.None);
        return true;
    }

    /// <summary>The banner row's look: nothing of a level shows.</summary>
    public void ShowBanner()
    {
        var look = ObjectManager.Instance;
        SetButton(false, look?.m_levelNormal);
        SetTexts(false, look?.m_levelNormalTextColor ?? Color.White);
        m_missionImage?.Node.SetActive(false);
        m_imageStars?.Node.SetActive(false);
        m_smoke?.SetActive(false);
    }

    /// <summary>Level <paramref name="level"/> in its look against the best level: locked above it, current at it,
    /// cleared below it with its stars.</summary>
    public void ShowLevel(int level)
    {
        var look = ObjectManager.Instance;
        var state = Static.Instance;
        m_smoke?.SetActive(false);
        m_btnIndex = level;
        var number = level.ToString(CultureInfo.InvariantCulture);
        if (m_textLevel != null) m_textLevel.Text = number;
        if (m_textMeshLevel != null) m_textMeshLevel.Text = number;
        ShowGoal(level);
        var best = state.s_bestLevel;
        if (level > best)
        {
            m_imageStars?.Node.SetActive(false);
            SetButton(true, look?.m_levelLock, clickable: false);
            SetTexts(true, look?.m_levelLockTextColor ?? Color.White);
        }
        else if (level == best)
        {
            m_imageStars?.Node.SetActive(false);
            SetButton(true, look?.m_levelNormal);
            SetTexts(true, look?.m_levelNormalTextColor ?? Color.White);
        }
        else
        {
            SetButton(true, look?.m_levelComplete);
            SetTexts(true, look?.m_levelCompleteTextColor ?? Color.White);
            if (m_imageStars == null) return;
            m_imageStars.Node.SetActive(true);
            var stars = level - 1 < state.s_levelStars.Count ? state.s_levelStars[level - 1] : -1;
            if (stars >= 0 && look != null && stars < look.m_spriteStars.Length) m_imageStars.Sprite = look.m_spriteStars[stars];
        }
    }

    private void ShowGoal(int level)
    {
        if (m_missionImage == null) return;
        var records = Static.Instance.s_mapDatas;
        var id = level - 1 < records.Count ? records[level - 1].m_obsId : "";
        m_missionImage.Node.SetActive(id.Length > 0);
        if (id.Length == 0) return;
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goal) && goal >= 0 &&
            PuzzleManager.Instance is { } board)
            m_missionImage.Sprite = board.FindMissionSprite(goal);
    }

    /// <summary>The button's picture and whether it shows and takes taps; a locked cell shows but takes none.</summary>
    private void SetButton(bool shown, Sprite? background, bool clickable = true)
    {
        if (m_btnLevel == null) return;
        if (m_btnLevel.Node.Get<Image>() is { } image)
        {
            image.Sprite = background;
            image.Enabled = shown;
        }
        m_btnLevel.Enabled = shown && clickable;
    }

    private void SetTexts(bool shown, Color color)
    {
        foreach (var text in new[] { m_textLevel, m_textMeshLevel })
        {
            if (text == null) continue;
            text.Color = color;
            text.Node.SetActive(shown);
        }
    }
}
