namespace Jellimo.Game;

/// <summary>The fade of every screen change: opaque in half a second, the screens swapped under it, transparent again
/// in the next half second, then the overlay switches itself off. It runs as a routine of its own, so killing every
/// tween (which the way back to the map does) cannot leave the screen covered.</summary>
public sealed class CanvasSwitch : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The full-screen picture faded between transparent and opaque.</summary>
    public Image? m_imageSwitch;

    public void SwitchAnimation(Action? done1, Action? done2)
    {
        StopRoutine(nameof(SwitchAnimation));
        StartRoutine(nameof(SwitchAnimation), Run(done1, done2));
    }

    private IEnumerator<Wait> Run(Action? done1, Action? done2)
    {
        SetAlpha(0);
        foreach (var wait in Fade(0, 1)) yield return wait;
        Call(done1);
        foreach (var wait in Fade(1, 0)) yield return wait;
        Call(done2);
        Node.SetActive(false);
    }

    private IEnumerable<Wait> Fade(float from, float to)
    {
        for (var t = 0f; t < FadeSeconds;)
        {
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
            SetAlpha(from + (to - from) * Easing.Evaluate(Ease.OutQuad, Math.Min(1, t / FadeSeconds)));
        }
    }

    // A fault in a screen's set-up is reported, and the fade still ends, so the player is never left behind it.
    private void Call(Action? done)
    {
        try
        {
            done?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportFault(this, e);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (m_imageSwitch.Exists()) m_imageSwitch!.Color = m_imageSwitch.Color with { A = alpha };
    }
}
