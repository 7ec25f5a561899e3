namespace Jellimo.Game;

/// <summary>The fade at the foot of a scrolled list, which tells the player that more lies below: it shows while the
/// list goes on under the viewport and clears as the last of it comes up, so that the last row, once scrolled to the
/// end, is never left faded.</summary>
public sealed class ScrollFootFade : Behaviour
{
    public ScrollArea? m_scroll;
    public Image? m_fade;

    protected override void OnStart() => Fit();

    // Every frame rather than on the list's moves alone: the list also changes length (an entry hidden) and height
    // (the video offer gone) without moving.
    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (m_fade == null || m_scroll is not { Content: { } content, Viewport: { } view }) return;
        // What of the list still lies under the viewport: 0 or less at its end, or while it is pulled past it.
        var below = content.Size.Y - view.Size.Y - m_scroll.OffsetFromTop;
        var height = m_fade.Rect?.Size.Y ?? 0;
        var alpha = height > 0 ? Math.Clamp(below / height, 0, 1) : 0;
        if (m_fade.Color.A != alpha) m_fade.Color = m_fade.Color.WithAlpha(alpha);
    }
}
