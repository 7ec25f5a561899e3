using System.Globalization;

namespace Jellimo.Game;

/// <summary>The title over the map until the player taps play. It is no back-key target: the back key on the title
/// asks whether to quit.</summary>
public sealed class PopupMain : Behaviour
{
    public Button? m_playButton;

    /// <summary>The footer; it carries the current year.</summary>
    public IText? m_textFooter;

    /// <summary>The group faded out when play is tapped.</summary>
    public CanvasGroup? m_group;

    /// <summary>Writes the footer and binds the play button, with its click sound, to <paramref name="play"/>.</summary>
    public void SetPlayButton(Action play)
    {
        if (m_textFooter != null) m_textFooter.Text = FooterText(DateTime.UtcNow.Year);
        if (m_playButton == null) return;
        m_playButton.RemoveAllListeners();
        m_playButton.OnClick += () =>
        {
            FxManager.Existing?.PlayClick();
            play();
        };
    }

    public static string FooterText(int year)
    {
        var number = year.ToString(CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Localization.Term("UI_Footer"), number);
        }
        catch (FormatException)
        {
            return number;
        }
    }
}

/// <summary>A short notice that closes itself: 1.6 s of real time after <see cref="ShowBonusTime"/> it calls back and
/// closes. Nothing in the game opens it.</summary>
public sealed class PopupJellimo : PopupCommon
{
    public const float ShowSeconds = 1.6f;

    public void ShowBonusTime(Action? done) => StartRoutine(nameof(ShowBonusTime), AfterShow(done));

    private IEnumerator<Wait> AfterShow(Action? done)
    {
        yield return Wait.RealSeconds(ShowSeconds);
        done?.Invoke();
        Close();
    }
}
