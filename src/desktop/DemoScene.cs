/*
 * Hands SceneManager a build method under a name, so nodes are created only when that method runs.
 * Picture and Label each make a node, place it and give it a renderer; the camera is made first
 * because the pointer follower needs it to turn window pixels into world positions. After the
 * build the nested classes do the work: the renderers lay out or place their content again on each
 * draw, while the follower moves its node on update. The follower and the typed line both read
 * Input.Events and keep their own state between frames.
 */
namespace Jellimo.Desktop;

/// <summary>A small scene that shows the host at work: pictures from content/demo, a stretched panel, a clip, outlined
/// text in several scripts, and a jelly that follows the pointer. It stands in until the game's scenes are there.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var camera = new Node("Camera").Add<Camera>();
        camera.OrthoSize = 5.68f;
        camera.Background = Color.Hex(0x7ec8e3);

        var panel = Picture("demo/panel", new Vector3(0, 0.2f, 0));
        panel.DrawSize = new Vector2(5.4f, 6.6f);

        Label("Jellimo", new Vector3(0, 4.3f, 0), 64, Color.Hex(0xffd54f), outline: 6);
        var lines = new (string Text, int Color)[]
        {
            ("Sweet match!", 0xff4f8b), ("안녕하세요", 0x4f7bff), ("こんにちは", 0x2e9e4f), ("你好", 0xe67e00), ("สวัสดีครับ", 0x8e44ad),
        };
        // Rows step down by 0.9 units from 2.6, so the five lines sit at 2.6, 1.7, 0.8, -0.1 and
        // -1.0.
        for (var i = 0; i < lines.Length; i++)
            Label(lines[i].Text, new Vector3(0, 2.6f - i * 0.9f, 0), 40, Color.Hex(lines[i].Color), outline: 3);
        // The width limit is in text pixels: 480 at 100 to a unit is 4.8 units, which fits the
        // panel's 5.4.
        Label("A longer line that breaks into words within its box, and ภาษาไทยไม่มีช่องว่างระหว่างคำ",
            new Vector3(0, -2.35f, 0), 24, Color.Hex(0x5d2e8c), outline: 0, maxWidth: 480);

        var jelly = Picture("demo/jelly", new Vector3(-1.8f, -3.9f, 0));
        jelly.Transform.Scale(new Vector3(1.1f, 0.9f, 1), 0.45f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo);
        var star = Picture("demo/star", new Vector3(0, -3.9f, 0));
        star.Transform.Rotate(360, 4).Ease(Ease.Linear).Loops(-1);
        var drop = Picture("demo/drop", new Vector3(1.8f, -3.9f, 0));
        drop.Transform.LocalMoveY(-3.6f, 0.6f).Ease(Ease.InOutQuad).Loops(-1, LoopType.Yoyo);

        // Starts at the same parking place that FollowPointer returns it to while no pointer is
        // down.
        var follower = Picture("demo/jelly", new Vector3(0, -10, 0));
        follower.SortingOrder = 10;
        follower.Node.Add(new FollowPointer(camera));

        var strip = new Node("Clipped strip").Add(new ClippedStrip());
        strip.SortingOrder = 5;

        new Node("Typing").Add(new TypedLine());
    }

    private static SpriteRenderer Picture(string path, Vector3 position)
    {
        var node = new Node(path);
        node.Transform.Position = position;
        var renderer = node.Add<SpriteRenderer>();
        // A picture that cannot be loaded shows as the plain white sprite, so the scene still
        // builds without its content.
        renderer.Sprite = Resources.LoadSprite(path) ?? Sprite.White;
        return renderer;
    }

    private static void Label(string text, Vector3 position, float size, Color color, float outline, float maxWidth = 0)
    {
        var node = new Node(text);
        node.Transform.Position = position;
        node.Add(new WorldLabel
        {
            Request = new TextRequest([new TextRun(text, color)], size, FontWeight.Bold, maxWidth, TextAlign.Center,
                OutlineWidth: outline, OutlineColor: Color.White),
        });
    }

    /// <summary>Text in the world, centred on its object; text pixels are reference pixels (100 to a unit).</summary>
    private sealed class WorldLabel : Renderer
    {
        public required TextRequest Request { get; init; }

        public override void Draw(DrawContext context)
        {
            var block = Engine.Host.Text.Layout(Request);
            const float unit = 1 / Sprite.PixelsPerUnit;
            // Layout measures from the top left with y down, while the world has y up. The shift
            // centres the block first, then the scale shrinks it and flips y: in a 480 by 60 block
            // the corner (0, 0) goes to (-240, -30), then to (-2.4, 0.3).
            var toLocal = Matrix3x2.CreateTranslation(-block.Size / 2) * Matrix3x2.CreateScale(unit, -unit);
            context.DrawText(block, toLocal * Transform.World, Color.White);
        }
    }

    /// <summary>Flat bars in window pixels, cut by a clip rectangle at the top of the window.</summary>
    private sealed class ClippedStrip : Renderer, IOverlay
    {
        public override void Draw(DrawContext context)
        {
            var w = context.Screen.X;
            var h = context.Screen.Y * 0.02f;
            context.PushClip(Matrix3x2.Identity, new Vector2(w * 0.1f, 0), new Vector2(w * 0.9f, h * 3));
            for (var i = 0; i < 12; i++)
            {
                // Twelve bars spaced w/10 fill the wrap length of 1.2w exactly, so spacing and
                // alternating colours stay even across the wrap. With w = 500, x runs from -50 up
                // to 550 while the clip shows 50 to 450, so a bar jumps back out of sight.
                var x = (float)((i * w / 10 + Time.Now * 60) % (w * 1.2f)) - w * 0.1f;
                var c = i % 2 == 0 ? Color.Hex(0xffffff, 0.8f) : Color.Hex(0xff4f8b, 0.8f);
                context.DrawQuad(Sprite.White, Matrix3x2.Identity, new Vector2(x, h * 3), new Vector2(x + w / 20, h),
                    Vector2.Zero, Vector2.One, c);
            }
            // Must match the push above, or whatever is drawn next would be cut too.
            context.PopClip();
        }
    }

    /// <summary>Shows what is typed, with the text being composed by an input method after it.</summary>
    private sealed class TypedLine : Renderer, IOverlay
    {
        private string _typed = "";
        private string _composing = "";

        public override void Draw(DrawContext context)
        {
            // Checked on each draw, so input is turned on at the first one and again if something
            // else turns it off. The area is set before activation because the host applies the
            // stored area as it starts text input.
            if (Engine.Host is DesktopHost host && !host.TextInputActive)
            {
                host.TextInputArea = new RectF(0, context.Screen.Y * 0.94f, context.Screen.X, context.Screen.Y * 0.05f);
                host.TextInputActive = true;
            }
            foreach (var e in Input.Events)
            {
                if (e.Kind == InputKind.Text) _typed += e.Text;
                // Composition replaces the previous preview instead of adding to it; an event
                // without text clears it.
                if (e.Kind == InputKind.Composition) _composing = e.Text ?? "";
                if (e.Kind == InputKind.KeyDown && e.Key == Key.Backspace && _typed.Length > 0)
                    _typed = _typed[..^System.Globalization.StringInfo.ParseCombiningCharacters(_typed)[^1]];
                if (e.Kind == InputKind.KeyDown && e.Key == Key.Paste && e.Text != null) _typed += e.Text;
            }
            var size = context.Screen.Y * 0.03f;
            TextRun[] runs = [new("> " + _typed, Color.White), new(_composing, Color.Hex(0xffd54f))];
            var request = new TextRequest(runs,
                size, FontWeight.Bold, 0, TextAlign.Left, OutlineWidth: size / 8, OutlineColor: Color.Hex(0x1b3a57));
            var block = Engine.Host.Text.Layout(request);
            // The same 0.94 of the height as the text input area's top, so the input method's
            // window opens beside this line. No unit scale is applied: text pixels are window
            // pixels here.
            var at = Matrix3x2.CreateTranslation(context.Screen.X * 0.05f, context.Screen.Y * 0.94f);
            context.DrawText(block, at, Color.White);
        }
    }

    /// <summary>Puts its object under the pointer while a finger is down, with a pop.</summary>
    private sealed class FollowPointer(Camera camera) : Behaviour
    {
        private static readonly AudioClip s_pop = AudioClip.FromSamples("pop", Pop());
        /// <summary>
        /// Pointers now pressed, by id; Add is false for one already held, so the pop sounds once
        /// per press.
        /// </summary>
        private readonly HashSet<int> _down = [];

        /// <summary>A short falling tone that fades out.</summary>
        private static float[] Pop()
        {
            var n = AudioClip.SampleRate / 8;
            var samples = new float[n * AudioClip.Channels];
            var phase = 0.0;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)n;
                // The pitch falls from 880 Hz towards 440 Hz, so phase is summed sample by sample
                // to keep the wave continuous.
                phase += 2 * Math.PI * (880 - 440 * t) / AudioClip.SampleRate;
                // The squared fade takes the peak from 0.4 to 0.1 at half time and almost to zero
                // at the end, avoiding a click.
                var v = (float)Math.Sin(phase) * 0.4f * (1 - t) * (1 - t);
                // Writes one value to both sides, which relies on Channels being 2.
                samples[2 * i] = samples[2 * i + 1] = v;
            }
            return samples;
        }

        protected override void OnUpdate()
        {
            foreach (var e in Input.Events)
            {
                if (e.Kind == InputKind.PointerDown && _down.Add(e.Pointer)) Engine.Host.Audio.Play(s_pop, 1, loop: false);
                if (e.Kind is InputKind.PointerUp or InputKind.PointerCancel) _down.Remove(e.Pointer);
                if (e.Kind is InputKind.PointerDown or InputKind.PointerMove)
                    Transform.Position = new Vector3(camera.ScreenToWorld(e.Position, Screen.Size), 0);
                if (e.Kind == InputKind.KeyUp && e.Key == Key.Back) Engine.Quit();
            }
            // Runs after the events, so a move with nothing pressed is undone within the same
            // update.
            if (_down.Count == 0) Transform.Position = new Vector3(0, -10, 0);
        }
    }
}
