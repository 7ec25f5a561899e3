namespace Jellimo.Game;

/// <summary>The burst where a piece breaks: a circle that flashes and widens, a cell flash, and a lifetime drawn
/// between <see cref="minTime"/> and <see cref="maxTime"/> after which the effect removes itself.</summary>
public sealed class BreakBlock : Behaviour
{
    public SpriteRenderer? m_circle;
    public SpriteRenderer? m_tile;
    public float minTime;
    public float maxTime = 1;
    public float destroyTime;

    protected override void OnStart()
    {
        if (m_circle != null)
        {
            m_circle.Fade(1, 0.1f);
            m_circle.Fade(0, 0.2f).Delay(0.3f);
            m_circle.Transform.Scale(new Vector3(1.2f, 1.2f, 1), 0.5f);
        }
        if (m_tile != null)
        {
            m_tile.Fade(0.5f, 0.1f);
            m_tile.Fade(0, 0.7f).Delay(0.2f);
        }
        destroyTime = EffectLifetime.Draw(minTime, maxTime);
        EffectLifetime.DestroyAfter(Node, destroyTime);
    }
}

/// <summary>The flash where a special is made: a fade, a turn and a scale, each in two steps, then it removes itself.</summary>
public sealed class MakeItem : Behaviour
{
    public SpriteRenderer? m_renderer;
    public float m_fromFade, m_fromFadeTime, m_toFade, m_toFadeTime;
    public float m_fromRotation, m_fromRotationTime, m_toRotation, m_toRotationTime;
    public float m_fromScale = 1, m_fromScaleTime, m_toScale = 1, m_toScaleTime;
    public float minTime;
    public float maxTime = 1;
    public float destroyTime;

    protected override void OnStart()
    {
        if (m_renderer != null)
        {
            var r = m_renderer;
            var t = Transform;
            r.Fade(m_fromFade, m_fromFadeTime).Then(() => r.Fade(m_toFade, m_toFadeTime));
            t.LocalRotate(m_fromRotation, m_fromRotationTime).Relative()
                .Then(() => t.LocalRotate(m_toRotation, m_toRotationTime).Relative());
            t.Scale(new Vector3(m_fromScale, m_fromScale, 1), m_fromScaleTime)
                .Then(() => t.Scale(new Vector3(m_toScale, m_toScale, 1), m_toScaleTime));
        }
        destroyTime = EffectLifetime.Draw(minTime, maxTime);
        EffectLifetime.DestroyAfter(Node, destroyTime);
    }
}

internal static class EffectLifetime
{
    public const string DestroySelf = "DestroySelf";

    /// <summary>A lifetime between the bounds, both included; no roll when they are equal.</summary>
    public static float Draw(float min, float max) => max > min ? min + Rng.Game.Value() * (max - min) : min;

    public static void DestroyAfter(Node node, float seconds) =>
        Tweens.Delay(seconds, () => Node.DestroyNow(node)).LinkTo(node).Id(DestroySelf);
}

/// <summary>The fly picture: two wings that take the colour of the piece they carry.</summary>
public sealed class ButterFly : Behaviour
{
    public SpriteRenderer? m_leftWing;
    public SpriteRenderer? m_rightWing;

    /// <summary>Wings of colour index <paramref name="colour"/>; the pictures are numbered from 1.</summary>
    public void ChangeWing(int colour) => SetWings(BoardLook.Sprite($"Butterfly wing {colour + 1}"));

    public void ChangeRainbowWing() => SetWings(BoardLook.Sprite("Butterfly wing Rainbow"));

    private void SetWings(Sprite? wing)
    {
        if (wing == null) return;
        if (m_leftWing != null) m_leftWing.Sprite = wing;
        if (m_rightWing != null) m_rightWing.Sprite = wing;
    }
}

/// <summary>Plays a named animation when it starts.</summary>
public sealed class TutorialAnim : Behaviour
{
    public Animator? m_animator;
    public string m_animationName = "";

    protected override void OnStart()
    {
        if (m_animator != null && m_animationName.Length > 0) m_animator.Play(m_animationName);
    }
}
