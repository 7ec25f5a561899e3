namespace Jellimo.Game;

/// <summary>The start-up scene: a sunny backdrop, the publisher's mark and name, then the game's title with three
/// jellies dropping in, and under them the progress line and bar. The logo's whole motion is one clip, so that the
/// start-up goes on when it has run.</summary>
public static class SplashScene
{
    /// <summary>Length of the logo clip: the mark, a hold, the title, and a moment to take it in.</summary>
    public const float LogoSeconds = 2.35f;

    public static readonly Color Sky = Color.Hex(0xffd2b4);
    public static readonly Color Plum = Color.Hex(0x4a2160);
    public static readonly Color Cocoa = Color.Hex(0x6b3a1f);
    public static readonly Color Caramel = Color.Hex(0xb0643a);

    private static readonly float[] JellyX = [-150, 0, 150];
    private const float JellyY = 95;
    private const float TitleStart = 1.25f;

    public static void Register() => SceneManager.Register(Splash.SceneName, () => Build());

    /// <summary>Builds the scene in the one being loaded and hands back its component, not yet started.</summary>
    public static Splash Build()
    {
        var camera = new Node("Main Camera").Add(new Camera { OrthoSize = 5.68f, Background = Sky });
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        UiKit.SceneEvents();

        var canvas = Ui.Canvas("CanvasSplash", order: 10);
        var root = canvas.Node;
        CoverBackdrop.Add(root, "splash/backdrop", "splash/backdrop_wide");
        var logo = Ui.Fill(root, "Logo");
        Publisher(logo);
        Title(logo);
        var (text, bar) = LoadingLine(root);

        var splash = new Node("Splash").Add(new Splash
        {
            m_textLoading = text,
            m_progress = bar,
        });
        splash.Node.Add(new AudioSource { Clip = GameSounds.Clip(GameSounds.Startup) }).Enabled = false;

        var animator = logo.Add(new Animator());
        animator.AddState(Splash.LogoState, LogoClip());
        splash.m_animatorCallback = logo.Add(new AnimatorCallback());
        return splash;
    }

    /// <summary>The mark (a lane winding up to a star) with the name and a small line under it.</summary>
    private static Node Publisher(Node parent)
    {
        var group = Ui.Rect(parent, "Publisher", Ui.Middle, new Vector2(600, 560), new Vector2(0, 60));
        group.Add(new CanvasGroup());
        Ui.Image(group, Resources.LoadSprite("splash/mark"), new Vector2(260, 260), new Vector2(0, 90), "Mark");
        var name = Ui.Label(group, "Trevlane", new Vector2(560, 110), new Vector2(0, -120), 84, Plum, "Name");
        name.Weight = FontWeight.Bold;
        var line = Ui.Label(group, "G  A  M  E  S", new Vector2(560, 50), new Vector2(0, -190), 28, Caramel, "Games");
        line.Weight = FontWeight.Bold;
        return group;
    }

    /// <summary>The game's name in thick outlined letters, with a green, a red and a blue jelly above it.</summary>
    private static Node Title(Node parent)
    {
        var group = Ui.Rect(parent, "Title", Ui.Middle, new Vector2(600, 560), new Vector2(0, 60));
        group.SetActive(false);
        for (var i = 0; i < JellyX.Length; i++)
        {
            var jelly = Ui.Image(group, Resources.LoadSprite($"board/block_{i}"), new Vector2(132, 132),
                new Vector2(JellyX[i], JellyY), $"Jelly{i}");
            jelly.PreserveAspect = true;
            jelly.Rect!.Pivot = new Vector2(0.5f, 0);
        }
        var name = UiKit.Outlined(Ui.Rect(group, "Name", Ui.Middle, new Vector2(600, 170), new Vector2(0, -20)),
            "Jellimo", 124, Cocoa, 9);
        name.Color = Color.White;
        var line = UiKit.Outlined(Ui.Rect(group, "Tagline", Ui.Middle, new Vector2(560, 60), new Vector2(0, -116)),
            "a sweet match-3 adventure", 38, Caramel, 6);
        line.BestFit = true;
        return group;
    }

    /// <summary>The progress line over a glossy bar, both hidden until the logo has played; they rise in when shown.</summary>
    private static (Label Text, Image Bar) LoadingLine(Node root)
    {
        var group = Ui.Rect(root, "Loading", new Vector2(0.5f, 0), new Vector2(480, 140), new Vector2(0, 190));
        group.SetActive(false);
        group.Add(new CanvasGroup());
        var text = UiKit.Outlined(Ui.Rect(group, "TextLoading", Ui.Middle, new Vector2(460, 56), new Vector2(0, 36)),
            "", 36, Cocoa, 5);
        var track = Ui.Image(group, Resources.LoadSprite("splash/bar_track"), new Vector2(440, 52), new Vector2(0, -30),
            "Bar");
        var fill = Ui.Image(track.Node, Resources.LoadSprite("splash/bar_fill"), new Vector2(408, 30), Vector2.Zero,
            "Progress");
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var show = Animation.Clip("Show", 0.35f)
            .Add(new GroupAlphaTrack("", (0, 0), (0.3f, 1, Ease.OutQuad)))
            .Y("", (0, 160), (0.35f, 190, Ease.OutBack));
        group.Add(new Animator { DefaultState = "Show" }).Add(show);
        return (text, fill);
    }

    /// <summary>The mark pops in with a turn, the name and its line rise and fade in; the mark's group fades away;
    /// the title opens with an overshoot and the jellies drop in one after another, squashing as they land.</summary>
    private static AnimationClip LogoClip()
    {
        var clip = Animation.Clip(Splash.LogoState, LogoSeconds)
            .Scale("Publisher/Mark", (0, 0), (0.45f, 1.12f, Ease.OutQuad), (0.62f, 1, Ease.InOutSine))
            .Rotation("Publisher/Mark", (0, -24), (0.5f, 0, Ease.OutBack))
            .Alpha("Publisher/Name", (0.3f, 0), (0.75f, 1, Ease.OutQuad))
            .Y("Publisher/Name", (0.3f, -150), (0.75f, -120, Ease.OutBack))
            .Alpha("Publisher/Games", (0.5f, 0), (0.8f, 1, Ease.OutQuad))
            .Add(new GroupAlphaTrack("Publisher", (0, 1), (0.95f, 1), (TitleStart, 0, Ease.InQuad)))
            .Scale("Publisher", (0, 1), (0.95f, 1), (TitleStart, 0.9f, Ease.InQuad))
            .Active("Publisher", (0, true), (TitleStart, false))
            .Active("Title", (0, false), (TitleStart, true))
            .Scale("Title/Name", (TitleStart, 0), (TitleStart + 0.3f, 1.1f, Ease.OutQuad),
                (TitleStart + 0.45f, 1, Ease.InOutSine))
            .Alpha("Title/Tagline", (TitleStart + 0.35f, 0), (TitleStart + 0.65f, 1, Ease.OutQuad));
        for (var i = 0; i < JellyX.Length; i++)
        {
            var at = TitleStart + 0.1f + i * 0.12f;
            var path = $"Title/Jelly{i}";
            clip.Y(path, (0, 640), (at, 640), (at + 0.32f, JellyY, Ease.InQuad))
                .ScaleY(path, (at + 0.32f, 1), (at + 0.4f, 0.78f, Ease.OutQuad), (at + 0.56f, 1.06f, Ease.OutQuad),
                    (at + 0.68f, 1, Ease.InOutSine))
                .ScaleX(path, (at + 0.32f, 1), (at + 0.4f, 1.16f, Ease.OutQuad), (at + 0.56f, 0.97f, Ease.OutQuad),
                    (at + 0.68f, 1, Ease.InOutSine));
        }
        return clip;
    }
}

/// <summary>Fades a whole group (a <see cref="CanvasGroup"/> and everything under it) over a clip.</summary>
public sealed class GroupAlphaTrack(string path, params Keyframe[] keys) : AnimationTrack(path)
{
    private readonly FloatTrack _curve = new(path, AnimatedValue.Alpha, keys);

    public override object? Resolve(Node node) => node.Get<CanvasGroup>();

    public override void Apply(object target, float time) => ((CanvasGroup)target).Alpha = _curve.Evaluate(time);
}
