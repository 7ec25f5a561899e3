namespace Jellimo.Game;

/// <summary>The notice that the pieces are dealt out again.</summary>
public sealed class PopupShuffling : PopupCommon
{
    public const float ShowAfter = 0.6f;
    public const float FadeSeconds = 0.2f;

    public RectLayout? m_popup;
    public CanvasGroup? m_canvasGroup;

    /// <summary>After a short pause the notice appears at once and <paramref name="done"/> sets the pieces moving;
    /// the notice then fades and goes.</summary>
    public void ShowShuffling(Action? done) => StartRoutine("shuffling", Show(done));

    private IEnumerator<Wait> Show(Action? done)
    {
        yield return Wait.Seconds(ShowAfter);
        if (m_canvasGroup.Exists()) m_canvasGroup!.Alpha = 1;
        done?.Invoke();
        if (!m_canvasGroup.Exists())
        {
            Close(false);
            yield break;
        }
        m_canvasGroup!.Fade(0, FadeSeconds).Then(() => Close(false));
    }
}
