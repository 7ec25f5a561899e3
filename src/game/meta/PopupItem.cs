namespace Jellimo.Game;

/// <summary>The overlay while the player picks where a stored booster goes: the board stays open to taps, the backdrop
/// darkens, and the bottom part says what the booster does, with a button that puts the booster back.</summary>
public sealed class PopupItem : PopupCommon
{
    public static readonly Color DarkBackdrop = new(0.2f, 0.2f, 0.2f, 1);
    public const float DarkenSeconds = 0.2f;

    /// <summary>The overlay's bottom part; it sits above the banner advert, when there is one.</summary>
    public RectLayout? m_bottom;

    protected override void OnStart()
    {
        base.OnStart();
        if (ObjectManager.Instance is not { } controller) return;
        if (controller.m_imageBg is { } backdrop)
        {
            Tweens.Kill(backdrop);
            backdrop.ColorTo(DarkBackdrop, DarkenSeconds);
        }
        if (!m_bottom.Exists()) return;
        var bottom = m_bottom!;
        bottom.OffsetMin = bottom.OffsetMin with { Y = bottom.OffsetMin.Y - controller.m_adsHeight };
    }

    /// <summary>The backdrop is bright again at once, whichever way the overlay goes.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ObjectManager.Instance?.m_imageBg is not { } backdrop) return;
        Tweens.Kill(backdrop);
        backdrop.Color = Color.White;
    }

    /// <summary>The close button: the booster choice is cancelled.</summary>
    public void ClosePopup()
    {
        PuzzleManager.Instance?.SelectItem(ItemType.None);
        Close();
    }
}
