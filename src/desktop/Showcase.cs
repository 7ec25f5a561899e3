/*
 * Builds a scene in code that shows sprites, tweens, particles, a trail and interface controls
 * side by side. Register hands Build to the scene manager under SceneName, and Build makes the
 * camera, the world and the interface in turn. The coin label and its button share the saved user
 * data: the button changes and saves the count, and CoinText reads it back.
 */
using Jellimo.Game;

namespace Jellimo.Desktop;

/// <summary>A developer's scene (--scene Showcase): jellies, droplets, a trail, a sliced
/// button that adds coins (kept in the player's progress), a scrolled list and text in five scripts.</summary>
internal static class Showcase
{
    public const string SceneName = "Showcase";

    private static readonly Color Cocoa = Color.Hex(0x6b3a1f);

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build()
    {
        // Must come before BuildInterface, which reads the coin count while it makes the label.
        Static.Instance.LoadUserData();
        var camera = new Node("Main Camera").Add(new Camera { OrthoSize = 5.68f, Background = Color.Hex(0xffc9a3) });
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        Ui.EventSystem();
        BuildWorld();
        BuildInterface();
    }

    private static void BuildWorld()
    {
        var jellies = new Node("Jellies");
        for (var i = 0; i < 3; i++)
        {
            var jelly = new Node($"Jelly {i}", jellies);
            jelly.Add(new SpriteRenderer { Sprite = Resources.LoadSprite($"board/block_{i}"), SortingOrder = 1 });
            jelly.Transform.LocalPosition = new Vector3(-1.6f + i * 1.6f, 2.9f, 0);
            // Each hop is delayed 0.15 more than the one before, so the row moves as a wave
            // between y 2.9 and 3.3.
            jelly.Transform.LocalMoveY(3.3f, 0.45f).Delay(i * 0.15f).Ease(Ease.OutQuad).Loops(-1, LoopType.Yoyo);
            // The squash has the hop's duration and delay, which keeps the two in step; 1.08 by
            // 0.92 leaves the area nearly unchanged.
            jelly.Transform.Scale(new Vector3(1.08f, 0.92f, 1), 0.45f).Delay(i * 0.15f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo);
        }
        var burst = new Node("Droplets");
        burst.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        // The longest lifetime, 1.1, is shorter than the 1.2 loop, so one burst is gone before the
        // next.
        burst.Add(new ParticleSystem
        {
            Sprite = Resources.LoadSprite("fx/droplet"),
            Looping = true,
            Duration = 1.2f,
            StartLifetime = (0.6f, 1.1f),
            StartSpeed = (1.5f, 3.5f),
            StartSize = (0.12f, 0.28f),
            StartColor = Color.Hex(0xff6fa8),
            Gravity = new Vector2(0, -5),
            Shape = ParticleShape.Circle,
            Radius = 0.3f,
            SizeOverLife = new Ramp(1, 0.3f),
            ColorOverLife = ColorRamp.FadeOut,
            SortingOrder = 2,
        }.AddBurst(0, 24));
        var spark = new Node("Sparkle");
        spark.Add(new SpriteRenderer { Sprite = Resources.LoadSprite("fx/sparkle"), Color = Color.Hex(0xfff3a0), SortingOrder = 3 });
        spark.Add(new TrailRenderer { Time = 0.45f, WidthStart = 0.22f, ColorStart = Color.Hex(0xffe066), SortingOrder = 2 });
        spark.Transform.LocalPosition = new Vector3(-2.5f, 3.2f, 0);
        // The path ends where the sparkle starts, at (-2.5, 3.2), so the endless loop has no jump;
        // linear easing avoids a slowdown at the join.
        spark.Transform.Path([new Vector3(0, 4.0f, 0), new Vector3(2.5f, 3.2f, 0), new Vector3(0, 2.3f, 0), new Vector3(-2.5f, 3.2f, 0)],
            2.4f, PathKind.CatmullRom).Ease(Ease.Linear).Loops(-1);
    }

    private static void BuildInterface()
    {
        var canvas = Ui.Canvas("Canvas", order: 10);
        var root = canvas.Node;
        var title = Ui.Label(Ui.Rect(root, "Title", new Vector2(0.5f, 1), new Vector2(600, 110), new Vector2(0, -70)),
            "Jellimo", 76, Color.White);
        title.Weight = FontWeight.Bold;
        title.OutlineWidth = 6;
        title.OutlineColor = Cocoa;

        var panelSprite = Resources.LoadSprite("ui/panel");
        var words = Ui.Rect(root, "Words", new Vector2(0.5f, 0.5f), new Vector2(560, 250), new Vector2(0, 70));
        Ui.Panel(words, Color.White, panelSprite);
        // Latin, Hangul, kana, Han and Thai share one label, so its text may need several fonts.
        var text = Ui.Label(words, "Sweet! · 달콤해요! · あまい! · 好甜! · หวานจัง!", new Vector2(500, 200), Vector2.Zero, 34, Cocoa);
        text.Weight = FontWeight.Bold;
        text.BestFit = true;

        var coins = Ui.Label(Ui.Rect(root, "Coins", new Vector2(0.5f, 0.5f), new Vector2(560, 60), new Vector2(0, -100)),
            CoinText(), 36, Color.White);
        coins.Weight = FontWeight.Bold;
        coins.OutlineWidth = 4;
        coins.OutlineColor = Cocoa;
        // The button's own caption is empty because a styled label is added to its node below. The
        // handler captures coins, so that label must exist first.
        var button = Ui.Button(root, "", () =>
        {
            Static.Instance.s_coinCount += 10;
            Static.Instance.SaveUserData();
            coins.Text = CoinText();
        }, new Vector2(320, 96), new Vector2(0, -190), Resources.LoadSprite("ui/button_green"), "AddCoins");
        var label = Ui.Label(button.Node, "+10 coins", 38, Color.White);
        label.Weight = FontWeight.Bold;
        label.OutlineWidth = 4;
        label.OutlineColor = Color.Hex(0x1f6e12);

        var listArea = Ui.Rect(root, "ListArea", new Vector2(0.5f, 0), new Vector2(560, 280), new Vector2(0, 170));
        Ui.Panel(listArea, Color.White, panelSprite);
        var inner = Ui.Fill(listArea, "Inner");
        // Keeps the rows 20 units clear of the panel's edge on each side.
        inner.Rect!.Stretch(20, 20, 20, 20);
        var rowSprite = Resources.LoadSprite("ui/row");
        // Rows are reused as the list scrolls, so the last callback must set whatever differs by
        // index; index 0 shows Level 1. It finds the label by the name Text, which Row gives it.
        Ui.RecyclingList(inner, 1200, _ => 76, () => Row(rowSprite), (holder, index) =>
            holder.Find("Text")!.Get<Label>()!.Text = $"Level {index + 1}");
    }

    private static string CoinText() => $"Coins: {Static.Instance.s_coinCount}";

    private static Node Row(Sprite? sprite)
    {
        var row = new Node("Row", rect: true);
        // Slicing needs a border: a missing sprite or a zero border falls back to Simple.
        row.Add(new Image { Sprite = sprite, Kind = sprite is { Border: var b } && b != Vector4.Zero ? ImageKind.Sliced : ImageKind.Simple });
        var text = Ui.Fill(row, "Text");
        text.Add(new Label { Text = "", Size = 30, Color = Cocoa, Weight = FontWeight.Bold });
        return row;
    }
}
