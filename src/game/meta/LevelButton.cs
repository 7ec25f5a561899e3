namespace Jellimo.Game;

/// <summary>The map's big play button: it names the player's current level and starts it.</summary>
public sealed class LevelButton : Behaviour
{
    public Label? m_textLevel;
    public Button? m_buttonPlay;

    protected override void OnStart()
    {
        WriteTitle();
        if (m_buttonPlay != null) m_buttonPlay.OnClick += Play;
    }

    protected override void OnEnable() => WriteTitle();

    /// <summary>The current level: the best one reached, within the released levels.</summary>
    public static int CurrentLevel =>
        Math.Min(ObjectManager.Instance?.m_releaseMapCount ?? Static.Instance.s_bestLevel, Static.Instance.s_bestLevel);

    private void WriteTitle()
    {
        if (m_textLevel == null) return;
        m_textLevel.Text = GameUi.LevelTitle(CurrentLevel);
        if (Localization.TryTerm("FONT", out var font) && font.Length > 0) m_textLevel.FontFamily = font;
    }

    private void Play()
    {
        if (ObjectManager.Instance is not { m_canvaSwitch: not null }) return;
        LevelCell.StartLevel(CurrentLevel);
    }
}
