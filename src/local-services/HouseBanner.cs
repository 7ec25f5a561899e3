/*
 * Holds the state of one banner and draws it as a strip on its own canvas. HouseAdMediation
 * creates it, sets Loaded, then calls Show, which builds the canvas if there is none; Hide only
 * switches it off and Destroy removes it. A HouseBannerClock on the canvas calls Rotate, which
 * fetches the next game and rebuilds the strip. If the canvas disappears by other means, Root
 * turns null and the next Show builds it anew.
 */
namespace Jellimo.LocalServices;

/// <summary>The house banner: a strip along one edge of the window, as wide as the interface's reference width, that
/// shows one of the publisher's games and turns to the next every <see cref="RotateSeconds"/> of game time. Each game
/// shown while visible counts as one impression. It is drawn below the popups, so a dimmer covers it too.</summary>
public sealed class HouseBanner
{
    public const float Height = 90;
    public const float Width = 640;
    public const int SortingOrder = 40;
    public const float RotateSeconds = 30;

    private readonly BannerPosition _position;
    private readonly Func<HouseGame> _nextGame;
    private Canvas? _canvas;
    private HouseGame _game;

    internal HouseBanner(string adUnitId, BannerPosition position, Func<HouseGame> nextGame)
    {
        AdUnitId = adUnitId;
        _position = position;
        _nextGame = nextGame;
        // The first game is taken here, so creating a banner uses up a turn of the shared rotation
        // even if it is never shown.
        _game = nextGame();
    }

    public string AdUnitId { get; }
    public bool Loaded { get; internal set; }
    public bool Visible { get; private set; }
    public HouseGame Game => _game;

    /// <summary>The strip's root while it exists.</summary>
    public Node? Root => _canvas.Exists() ? _canvas!.Node : null;

    /// <summary>The strip's button; a tap on it is the banner's click.</summary>
    public Button? Button { get; private set; }

    public float VisibleHeight => Visible && Loaded && Root is { ActiveSelf: true } ? Height : 0;

    public event Action? Clicked;
    public event Action? Impression;

    internal void Show()
    {
        // A call before loading is dropped and not remembered; Show has to be called again once
        // the banner has loaded.
        if (!Loaded) return;
        // Taken before the state changes, so showing a visible banner again adds no impression.
        // Showing it after Hide, or after its canvas was lost, counts as a new one.
        var wasShown = Visible && Root != null;
        Visible = true;
        if (Root == null) Build();
        Root!.SetActive(true);
        if (!wasShown) Impression?.Invoke();
    }

    internal void Hide()
    {
        Visible = false;
        Root?.SetActive(false);
    }

    internal void Destroy()
    {
        Visible = false;
        // With this cleared, a later Show on the destroyed banner does nothing.
        Loaded = false;
        if (Root is { } root) Node.DestroyNow(root);
        _canvas = null;
    }

    internal void Rotate()
    {
        _game = _nextGame();
        if (Root is { } root)
        {
            var strip = root.Find("Strip");
            // Only the strip is replaced; the canvas and the clock on it stay. The old strip goes
            // before the new one is built, so there is one child of that name to find next time.
            if (strip != null) Node.DestroyNow(strip);
            BuildStrip(root);
        }
        // A hidden banner still moves to its next game when rotated, but counts no impression.
        if (Visible) Impression?.Invoke();
    }

    private void Build()
    {
        _canvas = Ui.Canvas("HouseBanner", SortingOrder);
        _canvas.Node.KeepAcrossScenes();
        // The clock sits on the canvas node and not on the strip, because Rotate destroys the
        // strip and would take the clock with it.
        _canvas.Node.Add(new HouseBannerClock { Banner = this });
        BuildStrip(_canvas.Node);
        _canvas.Refresh();
    }

    private void BuildStrip(Node root)
    {
        // The same point serves as anchor and pivot, which holds the strip flush against the top
        // or bottom edge.
        var anchor = _position == BannerPosition.TopCenter ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        var strip = new Node("Strip", root, rect: true);
        strip.Rect!.Place(anchor, new Vector2(Width, Height), Vector2.Zero, anchor);
        var face = strip.Add(new Image { Color = Color.White });
        var button = strip.Add(new Button { Target = face, PressMotion = false });
        button.OnClick += () => Clicked?.Invoke();
        // Each rotation makes a new button, so a reference kept from before it points to a
        // destroyed one.
        Button = button;

        var tint = Ui.Fill(strip, "Tint").Add(new Image { Color = _game.Accent.WithAlpha(0.12f), RaycastTarget = false });
        tint.Node.Rect!.Stretch(0, 0, 0, 0);
        // The accent line lies on the side facing the game: the lower edge of a top banner, the
        // upper edge of a bottom one.
        var edge = AdWidgets.Picture(strip, "Edge", null, new Vector2(0.5f, _position == BannerPosition.TopCenter ? 0 : 1),
            new Vector2(Width, 3), Vector2.Zero, _game.Accent);
        edge.RaycastTarget = false;

        var icon = AdWidgets.Picture(strip, "Icon", _game.Icon, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(52, 0));
        icon.RaycastTarget = false;
        var name = AdWidgets.Text(strip, "Name", _game.Name, new Vector2(0, 0.5f), new Vector2(300, 36), new Vector2(250, 16),
            28, AdWidgets.Ink);
        name.Align = TextAlign.Left;
        var line = AdWidgets.Text(strip, "Tagline", _game.Tagline, new Vector2(0, 0.5f), new Vector2(300, 28),
            new Vector2(250, -18), 19, Color.Hex(0x545a66), bold: false);
        line.Align = TextAlign.Left;
        var cta = AdWidgets.ColourButton(strip, "CallToAction", _game.CallToAction, _game.Accent, new Vector2(1, 0.5f),
            new Vector2(160, 60), new Vector2(-96, 0), 26);
        // The call to action is only a picture here; taps pass through to the strip, so the whole
        // banner is one button.
        cta.RaycastTarget = false;
        AdWidgets.AdTag(strip, new Vector2(0, 1), new Vector2(22, -13));
        // The shared tag is shrunk to fit the strip, box and text separately. This relies on
        // AdWidgets naming the nodes "AdTag" and "Text".
        var tag = strip.Find("AdTag")!;
        tag.Rect!.SizeDelta = new Vector2(40, 22);
        tag.Find("Text")!.Rect!.SizeDelta = new Vector2(36, 18);
    }
}

/// <summary>Turns the banner to its next game on the game's clock.</summary>
internal sealed class HouseBannerClock : Behaviour
{
    public HouseBanner? Banner;
    private float _shown;

    protected override void OnUpdate()
    {
        if (Banner == null) return;
        _shown += Time.DeltaTime;
        if (_shown < HouseBanner.RotateSeconds) return;
        // The time past the limit is dropped, not carried over: a frame that reaches 30.02 seconds
        // starts the next turn from 0.
        _shown = 0;
        Banner.Rotate();
    }
}
