namespace Jellimo.LocalServices;

/// <summary>The mobile-ads service of a build without an advertising network: native adverts for the publisher's
/// other games, one game after another. Requests finish in the next frame; <see cref="FailLoads"/> makes them fail.</summary>
public sealed class HouseNativeAds : IMobileAds
{
    private int _next;

    public bool FailLoads { get; set; }

    /// <summary>Requests made so far, for whoever checks what the game asked for.</summary>
    public List<NativeAdRequest> Requests { get; } = [];

    public void Initialize(Action completed) => Engine.Post(completed);

    public void LoadNativeAd(NativeAdRequest request, Action<INativeAd> loaded, Action<string> failed)
    {
        Requests.Add(request);
        var fail = FailLoads;
        var game = HouseGames.All[_next++ % HouseGames.All.Count];
        Engine.Post(() =>
        {
            if (fail) failed("No fill");
            else loaded(new HouseNativeAd(game));
        });
    }
}

/// <summary>One house native advert. A touch on any registered object clicks it; the first registration is its
/// impression.</summary>
public sealed class HouseNativeAd(HouseGame game) : INativeAd
{
    private readonly List<Node> _views = [];
    private bool _seen;

    public HouseGame Game { get; } = game;
    public bool IsDestroyed { get; private set; }

    public string Headline => Game.Name;
    public string Body => Game.Body;
    public string CallToAction => Game.CallToAction;
    public string Advertiser => HouseGames.Advertiser;
    public IReadOnlyList<Sprite> Images => Game.Art is { } art ? [art] : [];
    public Sprite? Icon => Game.Icon;
    public Sprite? AdChoicesLogo => Resources.LoadSprite("ads/adchoices");

    public event Action? Clicked;
    public event Action? Impression;

    public bool RegisterImage(Node view) => Register(view);
    public bool RegisterIcon(Node view) => Register(view);
    public bool RegisterAdChoices(Node view) => Register(view);
    public bool RegisterHeadline(Node view) => Register(view);
    public bool RegisterBody(Node view) => Register(view);
    public bool RegisterCallToAction(Node view) => Register(view);

    public void Destroy()
    {
        IsDestroyed = true;
        foreach (var view in _views)
            if (view.Exists() && view.Get<NativeAdTouch>() is { } touch && touch.Ad == this) touch.Ad = null;
        _views.Clear();
        Clicked = null;
        Impression = null;
    }

    internal void Click()
    {
        if (IsDestroyed) return;
        Log.Info($"house native advert clicked: {Game.Name}");
        Clicked?.Invoke();
    }

    private bool Register(Node view)
    {
        if (IsDestroyed || !view.Exists()) return false;
        var touch = view.Get<NativeAdTouch>() ?? view.Add(new NativeAdTouch());
        touch.Ad = this;
        // The asset takes the pointer, so that a touch on a title or a picture reaches the advert.
        if (view.Get<Graphic>() is { } graphic) graphic.RaycastTarget = true;
        _views.Add(view);
        if (_seen) return true;
        _seen = true;
        Impression?.Invoke();
        return true;
    }
}

/// <summary>Passes a click on a registered asset to its advert.</summary>
internal sealed class NativeAdTouch : Component, IPointerClickHandler
{
    public HouseNativeAd? Ad;

    public void OnPointerClick(PointerEventData e) => Ad?.Click();
}
