namespace Jellimo.Game;

/// <summary>Keeps the advertising banner clear of the interface: while the banner shows along the bottom edge, the
/// rectangles listed in <see cref="m_lifted"/> are lifted by its height and those in <see cref="m_shortened"/> have
/// their bottom edge raised by it; they come back when it goes.</summary>
public sealed class BannerRoom : Behaviour
{
    public List<RectLayout> m_lifted = [];
    public List<RectLayout> m_shortened = [];

    private float _applied;

    /// <summary>The height the interface leaves to the banner now, in reference units.</summary>
    public static float BannerHeight =>
        AdsManager.BannerScreenPosition == BannerPosition.BottomCenter ? AdMediation.Service.VisibleBannerHeight : 0;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    protected override void OnDisable()
    {
        Lift(-_applied);
        _applied = 0;
    }

    private void Apply()
    {
        var height = BannerHeight;
        if (height == _applied) return;
        Lift(height - _applied);
        _applied = height;
    }

    private void Lift(float by)
    {
        if (by == 0) return;
        foreach (var rect in m_lifted)
            if (rect.Exists()) rect.AnchoredPosition += new Vector2(0, by);
        foreach (var rect in m_shortened)
            if (rect.Exists()) rect.OffsetMin += new Vector2(0, by);
    }
}
