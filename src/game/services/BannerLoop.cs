namespace Jellimo.Game;

/// <summary>A cross-promotion button for one of the publisher's games. It opens the store link of the picture it
/// shows, and every ten minutes fades to another picture of the game-scene controller's table.</summary>
public sealed class BannerLoop : Behaviour
{
    public const float ChangeSeconds = 600;
    public const float FadeSeconds = 0.2f;
    private const string BannerStartRoutine = "BannerStart";

    public Button? m_button;

    /// <summary>The store link opened on a click; the publisher's games page until a picture's own link is known.</summary>
    public string m_url = Define.MoreGameUrl;

    private Image? Picture => m_button?.Target;

    protected override void OnStart()
    {
        var table = ObjectManager.Instance;
        if (table == null || Picture?.Sprite is not { } shown) return;
        var index = Array.IndexOf(table.m_banners, shown);
        if (index >= 0 && index < table.m_bannerUrlAND.Length) m_url = table.m_bannerUrlAND[index];
    }

    protected override void OnEnable() => StartRoutine(BannerStartRoutine, BannerStart());

    protected override void OnDisable() => StopRoutine(BannerStartRoutine);

    /// <summary>The button's click: the link in the browser or the store (only web addresses are opened).</summary>
    public void OnClick() => Engine.Host.System.OpenUrl(m_url);

    private IEnumerator<Wait> BannerStart()
    {
        while (true)
        {
            yield return Wait.Seconds(ChangeSeconds);
            var picture = Picture;
            var table = ObjectManager.Instance;
            if (picture == null || table == null || table.m_banners.Length == 0) continue;
            // The fades outlive a screen change's kill of every tween: cut, the picture would stay faded until its
            // next change.
            picture.Fade(0, FadeSeconds).KeepOnKillAll();
            yield return Wait.Seconds(FadeSeconds);
            var index = Rng.Cosmetic.Range(0, table.m_banners.Length);
            picture.Sprite = table.m_banners[index];
            picture.Fade(1, FadeSeconds).KeepOnKillAll();
            if (index < table.m_bannerUrlAND.Length) m_url = table.m_bannerUrlAND[index];
        }
    }
}
