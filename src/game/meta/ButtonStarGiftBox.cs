namespace Jellimo.Game;

/// <summary>The map's gift-box button: it wiggles and shines while enough gift stars are collected for a box, and
/// rests, dull and untouchable, while they are not.</summary>
public sealed class ButtonStarGiftBox : Behaviour
{
    public const string StateReady = "ButtonStarGiftBox";
    public const string StateIdle = "StarGiftBoxIdle";

    public Animator? m_animator;
    public Node? m_shine;

    protected override void OnEnable() => Refresh();

    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        var state = Static.Instance;
        if (state.s_getStarCount < state.s_rewardStarCount) StopAnimation();
        else StartAnimation();
    }

    public void StartAnimation()
    {
        if (!m_animator.Exists()) return;
        SetClickable(true);
        if (m_shine.Exists()) m_shine!.SetActive(true);
        m_animator!.Play(StateReady);
    }

    public void StopAnimation()
    {
        if (!m_animator.Exists()) return;
        m_animator!.Play(StateIdle);
        if (m_shine.Exists()) m_shine!.SetActive(false);
        SetClickable(false);
    }

    private void SetClickable(bool on)
    {
        if (Get<Button>() is { } button) button.Interactable = on;
    }

    /// <summary>The button: opens the star gift box; once claimed, the button rests unless another box is ready.</summary>
    public void GetReward()
    {
        var state = Static.Instance;
        if (state.s_getStarCount < state.s_rewardStarCount) return;
        var box = PopupController.Open<PopupStarGiftBox>(PopupController.Instance?.m_popupStarGiftBox);
        if (box == null) return;
        box.m_callback = () =>
        {
            if (Static.Instance.s_getStarCount < Static.Instance.s_rewardStarCount && !IsDestroyed) StopAnimation();
        };
    }
}
