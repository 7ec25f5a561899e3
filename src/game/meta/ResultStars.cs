using System.Globalization;

namespace Jellimo.Game;

/// <summary>On the gift-star animation: each star that arrives counts the gift-star text up by one and pops the box.</summary>
public sealed class GiftStar : Behaviour, IAnimationEventReceiver
{
    public const string EventStarCount = "SetStarCount";

    /// <summary>The box picture that pops at each star.</summary>
    public Transform? m_giftBox;

    private IText? m_textStarCount;
    private int m_starCount;
    private int m_getStarCount;

    /// <summary>Stars counted so far.</summary>
    public int Counted => m_getStarCount;

    /// <summary>The text to count up and the number of stars this result added (already in the stored count).</summary>
    public void SetTextStarCount(IText? text, int starCount)
    {
        m_textStarCount = text;
        m_starCount = starCount;
        m_getStarCount = 0;
    }

    /// <summary>No more counting: the stored count changed under the animation (a box was claimed).</summary>
    public void Skip() => m_textStarCount = null;

    public void SetStarCount()
    {
        if (m_textStarCount == null || m_getStarCount >= m_starCount) return;
        m_getStarCount++;
        var state = Static.Instance;
        m_textStarCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            state.s_getStarCount + m_getStarCount - m_starCount, state.s_rewardStarCount);
        if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_changeItem, 1);
        if (!m_giftBox.Exists()) return;
        Tweens.Kill(m_giftBox!, complete: true);
        m_giftBox!.PunchScale(new Vector3(0.1f, 0.1f, 0), 0.1f, 10, 1);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == EventStarCount) SetStarCount();
    }
}

/// <summary>On the stars animation: a rising chime as each star lands.</summary>
public sealed class CompleteStar : Behaviour, IAnimationEventReceiver
{
    public const string EventRating1 = "PlayRating1", EventRating2 = "PlayRating2", EventRating3 = "PlayRating3";

    public AudioClip? m_audioStarRating1, m_audioStarRating2, m_audioStarRating3;

    public void PlayRating1() => Play(m_audioStarRating1);

    public void PlayRating2() => Play(m_audioStarRating2);

    public void PlayRating3() => Play(m_audioStarRating3);

    private static void Play(AudioClip? clip)
    {
        if (clip != null) FxManager.Existing?.PlayFx(clip, 1);
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case EventRating1: PlayRating1(); break;
            case EventRating2: PlayRating2(); break;
            case EventRating3: PlayRating3(); break;
        }
    }
}
