namespace Jellimo.Game;

/// <summary>The one owner of the room that the advertising banner takes along the bottom edge of the screen. For the
/// rectangles it lists, the bottom edge is the banner's top edge: those in <see cref="m_lifted"/>, anchored to the
/// bottom edge, stand on the banner; those in <see cref="m_shortened"/>, stretched up from the bottom edge, end on it.
/// Only their bottom anchors move, so their offsets and positions stay the layout's own whatever else writes them,
/// and the room is set to where the banner is, never added to what was set before: applying it again, after a restart
/// or once the banner has gone, gives the same screen.</summary>
public sealed class BannerRoom : Behaviour
{
    public List<RectLayout> m_lifted = [];
    public List<RectLayout> m_shortened = [];

    /// <summary>The height the banner takes at the bottom edge where it rests, in reference units: its full height
    /// once it has loaded, also while it is hidden for a moment (behind the result or the shop, on the logo before the
    /// title's play button brings it), so that nothing moves when it comes and goes; 0 while there is none (an
    /// ads-free player, a banner switched off or not loaded).</summary>
    public static float Height =>
        AdsManager.BannerScreenPosition == BannerPosition.BottomCenter ? AdMediation.Service.BannerHeight : 0;

    protected override void OnCreate() => Apply();

    protected override void OnEnable() => Apply();

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    /// <summary>Puts the listed rectangles on the banner's top edge as it is now.</summary>
    public void Apply()
    {
        var height = Height;
        foreach (var rect in m_lifted)
            if (rect.Exists()) StandOn(rect, height, lifted: true);
        foreach (var rect in m_shortened)
            if (rect.Exists()) StandOn(rect, height, lifted: false);
    }

    private static void StandOn(RectLayout rect, float height, bool lifted)
    {
        var parent = rect.ParentSize.Y;
        var edge = parent > 0 ? height / parent : 0;
        if (rect.AnchorMin.Y != edge) rect.AnchorMin = rect.AnchorMin with { Y = edge };
        if (lifted && rect.AnchorMax.Y != edge) rect.AnchorMax = rect.AnchorMax with { Y = edge };
    }
}
