namespace Jellimo.Platform;

/// <summary>One loaded native advert: its assets, drawn by the game's own widgets. The game registers the objects that
/// show each asset; a touch on a registered object is a click of the advert, and the first registration counts as
/// its impression.</summary>
public interface INativeAd
{
    string Headline { get; }
    string Body { get; }
    string CallToAction { get; }
    string Advertiser { get; }

    /// <summary>The advert's pictures; the first is its main image. May be empty.</summary>
    IReadOnlyList<Sprite> Images { get; }

    Sprite? Icon { get; }

    /// <summary>The ad-choices mark that leads to the advert's privacy notice.</summary>
    Sprite? AdChoicesLogo { get; }

    bool RegisterImage(Node view);
    bool RegisterIcon(Node view);
    bool RegisterAdChoices(Node view);
    bool RegisterHeadline(Node view);
    bool RegisterBody(Node view);
    bool RegisterCallToAction(Node view);

    event Action? Clicked;
    event Action? Impression;

    /// <summary>Lets the advert go: its registrations end and it raises no more events.</summary>
    void Destroy();
}

/// <summary>A request for one native advert of a unit, with the request's extra parameters.</summary>
public sealed record NativeAdRequest(string AdUnitId, IReadOnlyDictionary<string, string> Extras);

/// <summary>A mobile-ads service that serves native adverts.</summary>
public interface IMobileAds
{
    /// <summary>Starts the service; <paramref name="completed"/> is called once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>Requests one advert; exactly one of the two callbacks follows, in a later frame.</summary>
    void LoadNativeAd(NativeAdRequest request, Action<INativeAd> loaded, Action<string> failed);
}

/// <summary>The mobile-ads service the game uses; the host replaces the built-in one.</summary>
public static class MobileAds
{
    public static IMobileAds Service { get; set; } = new NoFillMobileAds();
}

/// <summary>A service with no adverts: ready at once, every request fails with no fill.</summary>
public sealed class NoFillMobileAds : IMobileAds
{
    public void Initialize(Action completed) => completed();

    public void LoadNativeAd(NativeAdRequest request, Action<INativeAd> loaded, Action<string> failed) =>
        Engine.Post(() => failed("No fill"));
}
