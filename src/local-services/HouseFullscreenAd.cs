namespace Jellimo.LocalServices;

public enum HouseAdKind { Interstitial, RewardedVideo }

/// <summary>A house advert over the whole window. While it is on screen the game's clock stands still: the advert
/// animates and reads the pointer in the engine's paused step, and gives the clock back when it closes.
/// An interstitial can be closed at once. A rewarded video plays for <see cref="HouseAdMediation.VideoSeconds"/> with
/// a countdown and a progress bar; leaving early forfeits the reward.</summary>
public sealed class HouseFullscreenAd
{
    public const int SortingOrder = 1000;
    private const float FadeInSeconds = 0.25f;

    private readonly Action<HouseFullscreenAd> _closed;
    private readonly float _videoSeconds;
    private readonly float? _selfCloseSeconds;
    private readonly bool _wasPaused;
    private readonly Action<float>? _previousPausedUpdate;
    private readonly Action<float> _tick;
    private readonly Dictionary<int, AdTap> _presses = [];
    private readonly Canvas _canvas;
    private readonly CanvasGroup _group;
    private Transform? _art, _cta, _icon;
    private Image? _progress;
    private Label? _countdown;
    private Node? _endCard;
    private float _elapsed;

    internal HouseFullscreenAd(HouseAdKind kind, HouseGame game, float videoSeconds, float? selfCloseSeconds,
        Action<HouseFullscreenAd> closed)
    {
        Kind = kind;
        Game = game;
        _videoSeconds = videoSeconds;
        _selfCloseSeconds = selfCloseSeconds;
        _closed = closed;
        _canvas = Ui.Canvas(kind == HouseAdKind.Interstitial ? "HouseInterstitial" : "HouseRewardedVideo", SortingOrder);
        _canvas.Node.KeepAcrossScenes();
        var root = Ui.Fill(_canvas.Node, "Advert");
        _group = root.Add(new CanvasGroup { Alpha = 0 });
        if (kind == HouseAdKind.Interstitial) BuildInterstitial(root);
        else BuildVideo(root);
        _canvas.Refresh();

        _wasPaused = Engine.Paused;
        _previousPausedUpdate = Engine.PausedUpdate;
        _tick = Tick;
        Engine.Paused = true;
        Engine.PausedUpdate = _tick;
    }

    public HouseAdKind Kind { get; }
    public HouseGame Game { get; }
    public Node Root => _canvas.Node;

    /// <summary>The close mark; a tap on it ends the advert (a video before its end without the reward).</summary>
    public Node CloseButton { get; private set; } = null!;

    /// <summary>The call-to-action button; a tap on it is the advert's click.</summary>
    public Node CallToAction { get; private set; } = null!;

    /// <summary>Seconds the advert has been on screen.</summary>
    public float Elapsed => _elapsed;

    /// <summary>A video counts as watched once it has played to its end.</summary>
    public bool Completed => Kind == HouseAdKind.RewardedVideo && _elapsed >= _videoSeconds;

    public bool IsOpen { get; private set; } = true;

    public event Action? Clicked;

    /// <summary>Closes the advert now, as the close mark does.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (Engine.PausedUpdate == _tick) Engine.PausedUpdate = _previousPausedUpdate;
        Engine.Paused = _wasPaused;
        Node.DestroyNow(_canvas.Node);
        _closed(this);
    }

    /// <summary>Steps the advert by a span of real time, as the engine's paused step does each frame.</summary>
    internal void Tick(float dt)
    {
        if (!IsOpen) return;
        if (!_canvas.Node.Exists())
        {
            // The engine was reset under the advert; nothing is left to show.
            IsOpen = false;
            _closed(this);
            return;
        }
        _elapsed += dt;
        _group.Alpha = MathF.Min(1, _elapsed / FadeInSeconds);
        Animate();
        _canvas.Refresh();
        ReadInput();
        if (IsOpen && _selfCloseSeconds is { } after && _elapsed >= (Kind == HouseAdKind.RewardedVideo ? _videoSeconds : after))
            Close();
    }

    private void Animate()
    {
        var t = _elapsed;
        if (_cta != null)
        {
            var pulse = 1 + 0.045f * MathF.Sin(t * 5.5f);
            _cta.LocalScale = new Vector3(pulse, pulse, 1);
        }
        if (Kind == HouseAdKind.Interstitial)
        {
            if (_art != null)
            {
                var zoom = 1.02f + 0.02f * MathF.Sin(t * 1.4f);
                _art.LocalScale = new Vector3(zoom, zoom, 1);
            }
            if (_icon != null) _icon.LocalPosition = new Vector3(0, 6 * MathF.Sin(t * 3f), 0);
            return;
        }
        var progress = Math.Clamp(t / _videoSeconds, 0, 1);
        // The "video": the key art drifts across a masked frame while the game's icon hops along its floor.
        if (_art != null) _art.LocalPosition = new Vector3(70 - 140 * progress, 8 * MathF.Sin(t * 1.7f), 0);
        if (_icon != null)
        {
            var hop = MathF.Abs(MathF.Sin(t * 4.2f));
            _icon.LocalPosition = new Vector3(-240 + 480 * progress, -130 + 80 * hop, 0);
            var squash = 1 - 0.12f * (1 - hop) * (1 - hop);
            _icon.LocalScale = new Vector3(2 - squash, squash, 1);
        }
        var (left, fill) = Countdown(t, _videoSeconds);
        if (_progress?.Rect is { } bar) bar.SizeDelta = bar.SizeDelta with { X = BarWidth * fill };
        if (_countdown != null) _countdown.Text = left == 0 ? "Reward earned!" : $"Reward in {left} s";
        if (_endCard != null && Completed && !_endCard.ActiveSelf) _endCard.SetActive(true);
    }

    private const float BarWidth = 600;

    /// <summary>Seconds in which the bar slides on by one counted second.</summary>
    private const float BarStepSeconds = 0.3f;

    /// <summary>The countdown of a video this far into its length: the whole seconds still to watch (0 once it has
    /// played to its end) and the share of the bar filled. The bar goes by the countdown: it shows the seconds counted
    /// so far, sliding on to each as it is counted, so it never runs ahead of the text and is full only once the
    /// reward is earned.</summary>
    private static (int SecondsLeft, float Fill) Countdown(float elapsed, float videoSeconds)
    {
        if (videoSeconds <= 0) return (0, 1);
        var left = elapsed >= videoSeconds ? 0 : Math.Max(1, (int)MathF.Ceiling(videoSeconds - elapsed - 1e-4f));
        // The moment the count last went down, and the share of the bar that it counted.
        var countedAt = Math.Max(0, videoSeconds - left);
        var from = Math.Max(0, countedAt - 1) / videoSeconds;
        var to = countedAt / videoSeconds;
        var slide = Math.Clamp((elapsed - countedAt) / BarStepSeconds, 0, 1);
        var eased = 1 - (1 - slide) * (1 - slide);
        return (left, from + (to - from) * eased);
    }

    private void ReadInput()
    {
        if (Input.BackReleased)
        {
            Close();
            return;
        }
        foreach (var e in Input.Events)
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    if (TapAt(e.Position) is { } down)
                    {
                        down.Pressed = true;
                        _presses[e.Pointer] = down;
                        down.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1);
                    }
                    break;
                case InputKind.PointerUp or InputKind.PointerCancel:
                    if (!_presses.Remove(e.Pointer, out var pressed)) break;
                    pressed.Pressed = false;
                    pressed.Transform.LocalScale = Vector3.One;
                    if (e.Kind == InputKind.PointerUp && TapAt(e.Position) == pressed) pressed.OnTap?.Invoke();
                    if (!IsOpen) return;
                    break;
            }
        }
    }

    private AdTap? TapAt(Vector2 pixel)
    {
        var hit = _canvas.Raycast(_canvas.ScreenToCanvas(pixel));
        for (var node = hit?.Node; node != null; node = node.Parent)
            if (node.Get<AdTap>() is { } tap) return tap;
        return null;
    }

    private void Tap(Node node, Action action) => node.Add(new AdTap { OnTap = action });

    private void Click()
    {
        Log.Info($"house advert clicked: {Game.Name}");
        Clicked?.Invoke();
    }

    private void BuildInterstitial(Node root)
    {
        var backdrop = root.Add(new Image { Color = Game.Deep });
        backdrop.RaycastTarget = true;
        var glow = Ui.Fill(root, "Glow").Add(new Image { Sprite = Game.Art, Color = Color.White.WithAlpha(0.16f) });
        glow.RaycastTarget = false;
        var column = Ui.Rect(root, "Column", Ui.Middle, new Vector2(640, 1136));

        var frame = AdWidgets.Picture(column, "ArtFrame", AdWidgets.Card, Ui.Middle, new Vector2(604, 332), new Vector2(0, 270));
        // The art breathes inside a window set in from the card's rounded corners.
        var window = Ui.Rect(frame.Node, "Window", Ui.Middle, new Vector2(576, 304));
        window.Add(new RectMask());
        var art = AdWidgets.Picture(window, "Art", Game.Art, Ui.Middle, new Vector2(582, 305), Vector2.Zero);
        _art = art.Transform;

        var iconFrame = AdWidgets.Picture(column, "IconFrame", AdWidgets.Card, Ui.Middle, new Vector2(176, 176),
            new Vector2(0, -10));
        var iconHolder = Ui.Rect(iconFrame.Node, "Holder", Ui.Middle, new Vector2(160, 160));
        AdWidgets.Picture(iconHolder, "Icon", Game.Icon, Ui.Middle, new Vector2(160, 160), Vector2.Zero);
        _icon = iconHolder.Transform;

        AdWidgets.Text(column, "Name", Game.Name, Ui.Middle, new Vector2(560, 70), new Vector2(0, -150), 56, Color.White,
            outline: 6, outlineColor: Color.Lerp(Game.Deep, Color.Black, 0.5f));
        AdWidgets.Text(column, "Tagline", Game.Tagline, Ui.Middle, new Vector2(540, 44), new Vector2(0, -208), 30,
            Color.White.WithAlpha(0.92f), bold: false);
        AdWidgets.Rating(column, new Vector2(0, -260), "4.8");

        var cta = AdWidgets.ColourButton(column, "CallToAction", Game.CallToAction, Game.Accent, Ui.Middle,
            new Vector2(400, 104), new Vector2(0, -370), 44);
        Tap(cta.Node, Click);
        CallToAction = cta.Node;
        _cta = cta.Transform;
        AdWidgets.Text(column, "Advertiser", HouseGames.Advertiser, Ui.Middle, new Vector2(500, 34), new Vector2(0, -470), 24,
            Color.White.WithAlpha(0.7f), bold: false);

        AdWidgets.AdTag(root, new Vector2(0, 1), new Vector2(52, -40));
        var close = AdWidgets.Picture(root, "Close", Resources.LoadSprite("ads/close"), Vector2.One, new Vector2(72, 72),
            new Vector2(-50, -50));
        Tap(close.Node, Close);
        CloseButton = close.Node;
    }

    private void BuildVideo(Node root)
    {
        root.Add(new Image { Color = Color.Hex(0x0b0c12) }).RaycastTarget = true;
        var column = Ui.Rect(root, "Column", Ui.Middle, new Vector2(640, 1136));

        var screen = Ui.Rect(column, "Video", Ui.Middle, new Vector2(640, 400), new Vector2(0, 150));
        screen.Add(new Image { Color = Game.Deep });
        screen.Add(new RectMask());
        var art = AdWidgets.Picture(screen, "Art", Game.Art, Ui.Middle, new Vector2(840, 440), Vector2.Zero);
        _art = art.Transform;
        var hopper = Ui.Rect(screen, "Hopper", Ui.Middle, new Vector2(100, 100));
        AdWidgets.Picture(hopper, "Icon", Game.Icon, Ui.Middle, new Vector2(100, 100), Vector2.Zero);
        _icon = hopper.Transform;
        var track = AdWidgets.Picture(column, "Track", AdWidgets.Pill, Ui.Middle, new Vector2(600, 14), new Vector2(0, -62),
            Color.White.WithAlpha(0.25f));
        var fill = AdWidgets.Picture(track.Node, "Fill", AdWidgets.Pill, new Vector2(0, 0.5f), new Vector2(0, 14), Vector2.Zero,
            AdWidgets.Gold);
        fill.Rect!.Pivot = new Vector2(0, 0.5f);
        _progress = fill;

        AdWidgets.Text(column, "Name", Game.Name, Ui.Middle, new Vector2(560, 66), new Vector2(0, -140), 52, Color.White);
        AdWidgets.Text(column, "Tagline", Game.Tagline, Ui.Middle, new Vector2(540, 40), new Vector2(0, -196), 28,
            Color.White.WithAlpha(0.85f), bold: false);
        var cta = AdWidgets.ColourButton(column, "CallToAction", Game.CallToAction, Game.Accent, Ui.Middle,
            new Vector2(380, 100), new Vector2(0, -310), 42);
        Tap(cta.Node, Click);
        CallToAction = cta.Node;
        _cta = cta.Transform;

        var badge = AdWidgets.Picture(root, "Countdown", AdWidgets.Pill, Vector2.One, new Vector2(250, 56),
            new Vector2(-150, -50),
            Color.Black.WithAlpha(0.6f));
        _countdown = AdWidgets.Text(badge.Node, "Text", "", Ui.Middle, new Vector2(226, 40), Vector2.Zero, 28, Color.White);
        AdWidgets.Text(column, "Hint", "Watch to the end to earn your reward", Ui.Middle, new Vector2(560, 36),
            new Vector2(0, 400), 26, Color.White.WithAlpha(0.75f), bold: false);
        AdWidgets.AdTag(root, new Vector2(0, 1), new Vector2(136, -50));

        _endCard = BuildEndCard(column);
        var close = AdWidgets.Picture(root, "Close", Resources.LoadSprite("ads/close"), new Vector2(0, 1), new Vector2(72, 72),
            new Vector2(50, -50));
        Tap(close.Node, Close);
        CloseButton = close.Node;
    }

    private Node BuildEndCard(Node column)
    {
        var card = AdWidgets.Picture(column, "EndCard", AdWidgets.Card, Ui.Middle, new Vector2(420, 200), new Vector2(0, 150),
            Color.White.WithAlpha(0.95f));
        AdWidgets.Picture(card.Node, "Gift", Resources.LoadSprite("ads/gift"), Ui.Middle, new Vector2(96, 96),
            new Vector2(0, 30));
        AdWidgets.Text(card.Node, "Text", "Reward earned!", Ui.Middle, new Vector2(380, 50), new Vector2(0, -58), 38,
            AdWidgets.Ink);
        card.Node.SetActive(false);
        return card.Node;
    }
}
