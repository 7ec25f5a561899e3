namespace Jellimo.Game;

/// <summary>One star of the score bar: lit once its threshold is reached, dark again only when the bar is reset.</summary>
public sealed class ScoreStar : Behaviour
{
    private const float PopSeconds = 0.35f;
    private static readonly Vector3 PopPunch = new(0.35f, 0.35f, 0);

    public Image? m_star;
    public Sprite? m_starOn;
    public Sprite? m_starOff;
    public bool m_isStarOn;

    /// <summary>Lights the star, once: a star already on neither changes nor pops again.</summary>
    public void StarOn()
    {
        if (m_isStarOn) return;
        Show(m_starOn);
        m_isStarOn = true;
        if (m_star.Exists())
        {
            Tweens.Kill(m_star!.Transform, complete: true);
            m_star.Transform.PunchScale(PopPunch, PopSeconds, vibrato: 6);
        }
    }

    public void StarOff()
    {
        Show(m_starOff);
        m_isStarOn = false;
    }

    /// <summary>Shows the dark picture without changing whether the star counts as earned.</summary>
    public void Star() => Show(m_starOff);

    private void Show(Sprite? sprite)
    {
        if (m_star.Exists()) m_star!.Sprite = sprite;
    }
}
