namespace Jellimo.Game;

/// <summary>What the player sees when specials go off, are made or sit on the board: beams, blasts, rainbow waves,
/// trails, the hammer and the bubble mouse. Each effect reads at a glance, and the bigger the combination the bigger
/// the show. Effects that the board does not remove itself remove themselves after their life.</summary>
public static partial class EffectTemplates
{
    /// <summary>Life of the effects that remove themselves, in seconds.</summary>
    public const float LineLife = 0.35f;
    public const float Line3Life = 1.1f;
    public const float BombLife = 0.5f;
    public const float BigBombLife = 0.7f;
    public const float StarLife = 0.6f;
    public const float BigStarLife = 1.0f;
    public const float MakeLife = 0.5f;
    public const float MouseLife = 1.5f;

    /// <summary>The hammer's animation state; its clip ends after <see cref="HammerLength"/> seconds and sends
    /// <see cref="HammerStrikeEvent"/> when the head lands.</summary>
    public const string HammerState = "Hammer";
    public const float HammerLength = 1.7f;
    public const float HammerStrikeTime = 1.35f;
    public const string HammerStrikeEvent = "Strike";

    /// <summary>The middle of the hammer's striking cap (the left end of its head) in the hammer picture, in world
    /// units from the picture's centre: the head lands with this point on the struck cell's centre.</summary>
    public static readonly Vector2 HammerFace = new(-0.45f, 0.38f);

    /// <summary>The arm's turn, anticlockwise in degrees, when the head lands: the head stands upright, cap down.</summary>
    private const float HammerStrikeAngle = 80;

    /// <summary>The hammer picture's centre on the arm: the end of the handle is the grip the arm turns about.</summary>
    private static readonly Vector2 s_hammerOnArm = new(0, 0.61f);

    /// <summary>How far a beam's heads travel from their cell: past the edge of the widest board.</summary>
    private const float Reach = 6f;

    /// <summary>Spacing of the beams of a triple line: one cell.</summary>
    private const float Pitch = BoardTemplates.CellSize;

    private static readonly Color s_gold = Color.Hex(0xffc23a);
    private static readonly Color s_sun = Color.Hex(0xfff1a8);
    private static readonly Color s_hot = Color.Hex(0xff6fb5);
    private static readonly Color s_ember = Color.Hex(0xff8a1f);
    private static readonly Color s_mint = Color.Hex(0xc8ffd0);

    private static readonly Color[] s_rainbow =
        [Color.Hex(0xf0413f), Color.Hex(0xff8a1f), Color.Hex(0xffc21f), Color.Hex(0x5ccb4a), Color.Hex(0x2f9df0),
         Color.Hex(0x9b59e0), Color.Hex(0xff6fb5)];

    private static Sprite? Fx(string name) => Resources.LoadSprite("fx/" + name);

    /// <summary>The trail picture of the colour-bomb line for one colour index (the first colour outside the range).</summary>
    public static Sprite? LightningTexture(int colour) =>
        Fx($"lightning_{(colour >= 0 && colour < BoardTemplates.ColourCount ? colour : 0)}");


    private static Node Root(string name, Node? parent, float life)
    {
        var node = new Node(name, parent);
        if (life > 0) node.Add(new AutoDestroy { minTime = life, maxTime = life });
        return node;
    }

    private static Node Picture(Node parent, string name, string sprite, int order, Color? colour = null,
        float scale = 1, Vector2 at = default)
    {
        var node = new Node(name, parent);
        var r = node.Add<SpriteRenderer>();
        r.Sprite = Fx(sprite);
        r.SortingOrder = order;
        r.Color = colour ?? Color.White;
        node.Transform.LocalPosition = new Vector3(at, 0);
        node.Transform.LocalScale = new Vector3(scale, scale, 1);
        return node;
    }

    /// <summary>Plays a clip from the moment the effect appears.</summary>
    private static void Play(Node node, AnimationClip clip, AnimationClip? then = null)
    {
        var animator = node.Add<Animator>();
        animator.AddState(clip.Name, clip, then?.Name);
        if (then != null) animator.AddState(then.Name, then);
        animator.DefaultState = clip.Name;
    }

    /// <summary>Particles given off all at once when the effect appears.</summary>
    private static ParticleSystem Burst(Node parent, string name, string sprite, Color colour, int count, int order,
        FloatRange speed, FloatRange size, FloatRange life, float gravity = 0, float radius = 0.1f)
    {
        var p = new Node(name, parent).Add<ParticleSystem>();
        p.Sprite = Fx(sprite);
        p.SortingOrder = order;
        p.StartColor = colour;
        p.Duration = 0.1f;
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartRotation = (0, 360);
        p.RotationSpeed = (-180, 180);
        p.Gravity = new Vector2(0, gravity);
        p.Shape = ParticleShape.Circle;
        p.Radius = radius;
        p.SizeOverLife = new Ramp(1, 0.2f);
        p.ColorOverLife = ColorRamp.FadeOut;
        p.AddBurst(0, count);
        return p;
    }

    /// <summary>Particles given off steadily for as long as the effect lives.</summary>
    private static ParticleSystem Stream(Node parent, string name, string sprite, Color colour, float rate, int order,
        FloatRange speed, FloatRange size, FloatRange life, SimulationSpace space = SimulationSpace.Local)
    {
        var p = new Node(name, parent).Add<ParticleSystem>();
        p.Sprite = Fx(sprite);
        p.SortingOrder = order;
        p.StartColor = colour;
        p.Looping = true;
        p.Duration = 1;
        p.RateOverTime = rate;
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartRotation = (0, 360);
        p.Shape = ParticleShape.Circle;
        p.Radius = 0.25f;
        p.SizeOverLife = new Ramp(0.3f, 0, 1);
        p.ColorOverLife = new ColorRamp(Color.White.WithAlpha(0), Color.White.WithAlpha(0), Color.White);
        p.SimulationSpace = space;
        return p;
    }


    /// <summary>One beam along the local up axis: a flash that stretches out both ways, and two glowing heads that shoot
    /// to either end trailing sparks. Its tracks go into <paramref name="clip"/>, starting at
    /// <paramref name="start"/>.</summary>
    private static void Beam(Node axis, string name, float offset, Color tint, float width, AnimationClip clip, string path,
        float start, float life)
    {
        Picture(axis, name, "beam", BoardOrder.Effect + 2, tint, at: new Vector2(offset, 0));
        var p = path + name;
        var end = start + life;
        clip.ScaleY(p, (0, 0), (start, 0.05f), (start + life * 0.35f, Reach / 2, Ease.OutCubic), (end, Reach / 2))
            .ScaleX(p, (0, width), (start + life * 0.3f, width * 1.3f, Ease.OutQuad), (end, width * 0.15f, Ease.InQuad))
            .Alpha(p, (0, 0), (start, 0), (start + 0.02f, 1), (start + life * 0.5f, 1), (end, 0, Ease.InQuad));
        foreach (var (side, sign) in new[] { ("A", 1f), ("B", -1f) })
        {
            var head = new Node($"{name} Head {side}", axis);
            head.Transform.LocalPosition = new Vector3(offset, 0, 0);
            var glow = head.Add<SpriteRenderer>();
            glow.Sprite = Fx("spark");
            glow.SortingOrder = BoardOrder.Effect + 4;
            glow.Color = Color.White;
            head.Transform.LocalScale = new Vector3(2.2f * width, 2.2f * width, 1);
            var trail = head.Add<TrailRenderer>();
            trail.Sprite = Fx("trail");
            trail.SortingOrder = BoardOrder.Effect + 3;
            trail.Time = 0.12f;
            trail.WidthStart = 0.45f * width;
            trail.ColorStart = s_sun;
            trail.ColorEnd = tint.WithAlpha(0);
            var sparks = Stream(head, "Sparks", "spark", tint, 70, BoardOrder.Effect + 3, (0.3f, 1.2f), (0.08f, 0.16f),
                (0.12f, 0.22f), SimulationSpace.World);
            sparks.SizeOverLife = new Ramp(1, 0);
            sparks.ColorOverLife = ColorRamp.FadeOut;
            var hp = path + head.Name;
            clip.Y(hp, (0, 0), (start, 0), (end, sign * Reach, Ease.OutSine))
                .Alpha(hp, (0, 0), (start, 0), (start + 0.02f, 1), (end - 0.05f, 1), (end, 0))
                .Active(hp + "/Sparks", (0, false), (start, true));
        }
    }

    /// <summary>A flash of light where an effect starts.</summary>
    private static void Flash(Node parent, AnimationClip clip, string path, Color colour, float size, float start,
        float length)
    {
        var name = $"Flash {start:0.00}";
        Picture(parent, name, "glow", BoardOrder.Effect + 1, colour, 0);
        clip.Scale(path + name, (0, 0), (start, 0), (start + 0.01f, size * 0.4f), (start + length * 0.3f, size, Ease.OutBack),
                (start + length, size * 0.7f))
            .Alpha(path + name, (0, 0), (start, 0), (start + 0.01f, 1), (start + length * 0.4f, 0.9f),
                (start + length, 0, Ease.InQuad));
    }

    private static Template Line(string name, bool horizontal) => new(name, parent =>
    {
        var node = Root(name, parent, LineLife);
        var axis = new Node("Axis", node);
        if (horizontal) axis.Transform.LocalRotation = 90;
        var clip = Animation.Clip("Sweep", LineLife);
        Flash(node, clip, "", s_sun, 1.1f, 0, 0.3f);
        Beam(axis, "Beam", 0, s_gold, 1, clip, "Axis/", 0, LineLife);
        Play(node, clip);
        return node;
    });

    /// <summary>Three beams side by side along the line's axis, then three across them half way through, as the
    /// board sweeps them.</summary>
    private static Template Line3(string name, bool horizontal) => new(name, parent =>
    {
        var node = Root(name, parent, Line3Life);
        var clip = Animation.Clip("Sweep", Line3Life);
        Flash(node, clip, "", s_hot, 2.2f, 0, 0.45f);
        Flash(node, clip, "", s_sun, 2.2f, 0.5f, 0.45f);
        var first = new Node("First", node);
        var second = new Node("Second", node);
        (horizontal ? first : second).Transform.LocalRotation = 90;
        foreach (var (axis, start) in new[] { (first, 0f), (second, 0.5f) })
            for (var i = -1; i <= 1; i++)
                Beam(axis, $"Beam {i + 1}", i * Pitch, i == 0 ? s_gold : s_hot, i == 0 ? 1.25f : 0.9f, clip, axis.Name + "/",
                    start, 0.5f);
        Play(node, clip);
        return node;
    });


    private static void Ring(Node parent, AnimationClip clip, string name, string sprite, Color colour, float from,
        float to, float start, float length, Ease ease = Ease.OutCubic)
    {
        Picture(parent, name, sprite, BoardOrder.Effect + 2, colour, 0);
        clip.Scale(name, (0, 0), (start, 0), (start + 0.01f, from), (start + length, to, ease))
            .Alpha(name, (0, 0), (start, 0), (start + 0.01f, 1), (start + length * 0.5f, 0.9f),
                (start + length, 0, Ease.InQuad));
    }

    private static Template Bomb { get; } = new("Bomb", parent =>
    {
        var node = Root("Bomb", parent, BombLife);
        var clip = Animation.Clip("Blast", BombLife);
        Flash(node, clip, "", s_sun, 2.4f, 0, 0.35f);
        Ring(node, clip, "Ring", "ring", Color.White, 0.3f, 3.4f, 0, 0.42f);
        Burst(node, "Droplets", "droplet", s_ember, 20, BoardOrder.Effect + 3, (2, 4.5f), (0.2f, 0.34f), (0.3f, 0.45f),
            -7);
        Burst(node, "Pink Droplets", "droplet", s_hot, 12, BoardOrder.Effect + 3, (1.5f, 3.5f), (0.18f, 0.3f),
            (0.3f, 0.45f), -7);
        Burst(node, "Sparks", "spark", s_sun, 14, BoardOrder.Effect + 4, (3, 6), (0.1f, 0.2f), (0.2f, 0.35f));
        Play(node, clip);
        return node;
    });

    private static Template BigBomb { get; } = new("BigBomb", parent =>
    {
        var node = Root("BigBomb", parent, BigBombLife);
        var clip = Animation.Clip("Blast", BigBombLife);
        // The rings end at the edge of the five-by-five area the blast takes, so that they stay on the board and off
        // the booster tray below it.
        Flash(node, clip, "", s_sun, 3.9f, 0, 0.5f);
        Ring(node, clip, "Outer Ring", "ring", Color.White, 0.4f, 5.2f, 0, 0.6f);
        Ring(node, clip, "Inner Ring", "ring", s_sun, 0.8f, 3.9f, 0.08f, 0.5f);
        Burst(node, "Droplets", "droplet", s_ember, 28, BoardOrder.Effect + 3, (3, 7), (0.14f, 0.28f), (0.4f, 0.6f), -8,
            0.3f);
        Burst(node, "Pink Droplets", "droplet", s_hot, 18, BoardOrder.Effect + 3, (2, 5), (0.1f, 0.22f), (0.4f, 0.6f), -8,
            0.3f);
        Burst(node, "Sparks", "spark", s_sun, 30, BoardOrder.Effect + 4, (4, 9), (0.14f, 0.26f), (0.25f, 0.5f), 0, 0.3f);
        Play(node, clip);
        return node;
    });


    private static void RainbowSparkles(Node node, int count, FloatRange speed, float radius, FloatRange life)
    {
        for (var i = 0; i < s_rainbow.Length; i++)
            Burst(node, $"Sparkles {i}", "twinkle", s_rainbow[i], count, BoardOrder.Effect + 4, speed, (0.16f, 0.3f),
                life, 0, radius);
    }

    private static Template Star { get; } = new("Star", parent =>
    {
        var node = Root("Star", parent, StarLife);
        var clip = Animation.Clip("Pulse", StarLife);
        Flash(node, clip, "", Color.White, 2f, 0, 0.4f);
        Ring(node, clip, "Ring", "rainbow_ring", Color.White, 0.15f, 1.8f, 0, 0.5f);
        Ring(node, clip, "Echo", "rainbow_ring", Color.White, 0.1f, 1.2f, 0.15f, 0.42f);
        Picture(node, "Rays", "rainbow_star", BoardOrder.Effect + 1, Color.White, 0);
        clip.Scale("Rays", (0, 0.4f), (0.15f, 1.6f, Ease.OutBack), (StarLife, 0.6f, Ease.InQuad))
            .Rotation("Rays", (0, 0), (StarLife, 150))
            .Alpha("Rays", (0, 1), (0.35f, 1), (StarLife, 0));
        RainbowSparkles(node, 3, (1.5f, 3.5f), 0.2f, (0.3f, 0.55f));
        Play(node, clip);
        return node;
    });

    /// <summary>A rainbow wave that rolls over the whole board from the bomb's cell.</summary>
    private static Template BigStar { get; } = new("BigStar", parent =>
    {
        var node = Root("BigStar", parent, BigStarLife);
        var clip = Animation.Clip("Wave", BigStarLife);
        Flash(node, clip, "", Color.White, 6f, 0, 0.7f);
        // The first wave keeps pace with the board, which breaks one ring of cells about every 0.06 s.
        Ring(node, clip, "Wave", "rainbow_ring", Color.White, 0.2f, 8.5f, 0, 0.75f, Ease.Linear);
        Ring(node, clip, "Second Wave", "rainbow_ring", Color.White, 0.15f, 6f, 0.15f, 0.7f);
        Ring(node, clip, "Third Wave", "rainbow_ring", Color.White, 0.1f, 4f, 0.3f, 0.6f);
        Picture(node, "Rays", "rainbow_star", BoardOrder.Effect + 1, Color.White, 0);
        clip.Scale("Rays", (0, 0.5f), (0.2f, 2.8f, Ease.OutBack), (BigStarLife, 1.6f, Ease.InQuad))
            .Rotation("Rays", (0, 0), (BigStarLife, 240))
            .Alpha("Rays", (0, 1), (0.5f, 0.9f), (BigStarLife, 0));
        RainbowSparkles(node, 6, (3f, 7f), 0.5f, (0.4f, 0.8f));
        Play(node, clip);
        return node;
    });

    /// <summary>The colour-bomb line: a bright head that drags a lightning trail from the bomb to its target. The board
    /// sets the trail's time and picture for the colour, then moves the object; it removes itself once the trail has
    /// faded.</summary>
    private static Template StarLine { get; } = new("StarLine", parent =>
    {
        var node = Root("StarLine", parent, 0);
        var trail = node.Add<TrailRenderer>();
        trail.Sprite = LightningTexture(0);
        // The picture is a strip of six frames: the first stands still until the board lends its stepping material.
        trail.Material = new Material { MainTextureScale = new Vector2(1, 1f / 6) };
        trail.SortingOrder = BoardOrder.Effect + 5;
        trail.Time = 0.5f;
        trail.WidthStart = 0.5f;
        trail.WidthEnd = 0.3f;
        trail.ColorStart = Color.White;
        trail.ColorEnd = Color.White.WithAlpha(0.45f);
        Picture(node, "Head", "spark", BoardOrder.Effect + 6, Color.White, 1.6f);
        node.Add<TrailLife>();
        return node;
    });

    /// <summary>The sparkle where a colour-bomb line lands; it twinkles until the board removes it.</summary>
    private static Template LineEnd { get; } = new("LineEnd", parent =>
    {
        var node = Root("LineEnd", parent, 0);
        Picture(node, "Glow", "glow", BoardOrder.Effect + 6, Color.White.WithAlpha(0.8f), 0.8f);
        Picture(node, "Twinkle", "sparkle", BoardOrder.Effect + 7, Color.White, 0);
        Burst(node, "Sparks", "spark", s_sun, 8, BoardOrder.Effect + 7, (1, 2.2f), (0.06f, 0.12f), (0.2f, 0.35f));
        var pop = Animation.Clip("Pop", 0.15f)
            .Scale("Twinkle", (0, 0), (0.15f, 1.6f, Ease.OutBack))
            .Scale("Glow", (0, 0.3f), (0.15f, 0.9f, Ease.OutQuad));
        var twinkle = Animation.Clip("Twinkle", 0.5f, looping: true)
            .Scale("Twinkle", (0, 1.6f), (0.25f, 1.1f, Ease.InOutSine), (0.5f, 1.6f, Ease.InOutSine))
            .Rotation("Twinkle", (0, 0), (0.5f, 90))
            .Scale("Glow", (0, 0.9f), (0.25f, 0.7f, Ease.InOutSine), (0.5f, 0.9f, Ease.InOutSine));
        Play(node, pop, twinkle);
        return node;
    });


    /// <summary>A soft glittering trail behind a flying fly; it lives on the flying object and goes with it.</summary>
    private static Template FlyTrail { get; } = new("FlyTrail", parent =>
    {
        var node = Root("FlyTrail", parent, 0);
        var trail = node.Add<TrailRenderer>();
        trail.Sprite = Fx("trail");
        trail.SortingOrder = BoardOrder.Fly - 1;
        trail.Time = 0.3f;
        trail.WidthStart = 0.36f;
        trail.ColorStart = Color.White;
        trail.ColorEnd = s_sun.WithAlpha(0);
        var dust = Stream(node, "Glitter", "twinkle", s_sun, 45, BoardOrder.Fly - 1, (0.1f, 0.4f), (0.08f, 0.16f),
            (0.3f, 0.5f), SimulationSpace.World);
        dust.Gravity = new Vector2(0, -1);
        dust.Radius = 0.12f;
        return node;
    });


    /// <summary>The hammer booster: it pops up beside the piece, taps once, winds up and strikes it with a burst; the
    /// board plays <see cref="HammerState"/> and removes the object when the state ends.</summary>
    private static Template Hammer { get; } = new("Hammer", parent =>
    {
        var node = new Node("Hammer", parent);
        // The grip sits up and to the right of the piece, just so far that the turned arm brings the cap onto it.
        var arm = new Node("Arm", node);
        var face = Vector2.Transform(s_hammerOnArm + HammerFace, Matrix3x2.CreateRotation(HammerStrikeAngle * MathF.PI / 180));
        arm.Transform.LocalPosition = new Vector3(-face, 0);
        Picture(arm, "Head", "hammer", BoardOrder.FlyingIcon + 2, at: s_hammerOnArm);
        var impact = new Node("Impact", node);
        impact.SetActive(false);
        Picture(impact, "Ring", "ring", BoardOrder.FlyingIcon + 1, s_sun);
        Burst(impact, "Stars", "sparkle", s_sun, 10, BoardOrder.FlyingIcon + 3, (2, 4), (0.14f, 0.26f), (0.25f, 0.4f), -4);
        const float s = HammerStrikeTime;
        var clip = Animation.Clip(HammerState, HammerLength)
            .Scale("", (0, 0), (0.15f, 1.1f, Ease.OutBack), (0.25f, 1), (s + 0.2f, 1), (HammerLength, 0, Ease.InBack))
            .Rotation("Arm", (0, -10), (0.25f, 10, Ease.OutQuad), (0.45f, -20, Ease.OutQuad),
                (0.6f, HammerStrikeAngle, Ease.InQuad), (0.8f, 40, Ease.OutQuad), (s - 0.15f, -35, Ease.OutQuad),
                (s, HammerStrikeAngle, Ease.InCubic), (s + 0.1f, HammerStrikeAngle - 18, Ease.OutQuad),
                (s + 0.2f, HammerStrikeAngle, Ease.InQuad))
            .ScaleY("Arm", (0, 1), (s, 1), (s + 0.05f, 0.85f), (s + 0.15f, 1, Ease.OutBack))
            .Active("Impact", (0, false), (s, true))
            .Scale("Impact", (0, 0.2f), (s, 0.2f), (s + 0.2f, 1.4f, Ease.OutCubic))
            .Alpha("Impact/Ring", (0, 1), (s + 0.05f, 1), (s + 0.3f, 0))
            .Event(s, HammerStrikeEvent);
        node.Add<Animator>().Add(clip);
        node.Add<AnimatorCallback>();
        return node;
    });

    /// <summary>The bubble's mouse: it scurries on the spot while the board grows and shrinks it over the exit cell,
    /// and removes itself once that is over.</summary>
    private static Template Mouse { get; } = new("Mouse", parent =>
    {
        var node = Root("Mouse", parent, MouseLife);
        Picture(node, "Body", "mouse", BoardOrder.Fly);
        var scurry = Animation.Clip("Scurry", 0.24f, looping: true)
            .Y("Body", (0, 0), (0.06f, 0.05f, Ease.OutQuad), (0.12f, 0, Ease.InQuad), (0.18f, 0.05f, Ease.OutQuad),
                (0.24f, 0, Ease.InQuad))
            .Rotation("Body", (0, -6), (0.12f, 6, Ease.InOutSine), (0.24f, -6, Ease.InOutSine))
            .ScaleX("Body", (0, 1), (0.06f, 0.94f), (0.12f, 1.04f), (0.18f, 0.94f), (0.24f, 1));
        Play(node, scurry);
        return node;
    });


    /// <summary>A halo behind a special that breathes, with twinkles over it; it stays until the piece drops it.</summary>
    private static Template Glow(string name, string halo, float size, Color colour, float period, Color twinkle,
        float spin = 0) =>
        new(name, parent =>
        {
            var node = Root(name, parent, 0);
            Picture(node, "Halo", halo, BoardOrder.Piece - 1, colour, size);
            var sparkles = Stream(node, "Twinkles", "twinkle", twinkle, 4, BoardOrder.Piece + 1, 0, (0.14f, 0.22f),
                (0.5f, 0.8f));
            sparkles.RotationSpeed = (-90, 90);
            var clip = Animation.Clip("Breathe", period, looping: true)
                .Scale("Halo", (0, size * 0.88f), (period / 2, size * 1.08f, Ease.InOutSine),
                    (period, size * 0.88f, Ease.InOutSine))
                .Alpha("Halo", (0, colour.A * 0.5f), (period / 2, colour.A, Ease.InOutSine),
                    (period, colour.A * 0.5f, Ease.InOutSine));
            if (spin != 0) clip.Rotation("Halo", (0, 0), (period, spin));
            Play(node, clip);
            return node;
        });


    private static Template MakeLine { get; } = new("MakeLine", parent =>
    {
        var node = Root("MakeLine", parent, MakeLife);
        var clip = Animation.Clip("Make", MakeLife);
        foreach (var (name, turn) in new[] { ("Vertical", 0f), ("Horizontal", 90f) })
        {
            var beam = Picture(node, name, "beam", BoardOrder.Effect, s_sun, 0);
            beam.Transform.LocalRotation = turn;
            clip.ScaleY(name, (0, 0.7f), (0.3f, 0.05f, Ease.InCubic))
                .ScaleX(name, (0, 0.6f), (0.3f, 1.2f))
                .Alpha(name, (0, 0.9f), (0.3f, 0));
        }
        Flash(node, clip, "", s_sun, 1.2f, 0.2f, 0.3f);
        Play(node, clip);
        return node;
    });

    private static Template MakeBomb { get; } = new("MakeBomb", parent =>
    {
        var node = Root("MakeBomb", parent, MakeLife);
        var clip = Animation.Clip("Make", MakeLife);
        Picture(node, "Ring", "ring", BoardOrder.Effect, s_ember, 0);
        clip.Scale("Ring", (0, 2f), (0.25f, 0.5f, Ease.InCubic)).Alpha("Ring", (0, 0), (0.08f, 1), (0.25f, 0.2f), (0.3f, 0));
        Flash(node, clip, "", s_sun, 1.4f, 0.22f, 0.28f);
        Burst(node, "Embers", "spark", s_ember, 8, BoardOrder.Effect + 1, (1, 2), (0.08f, 0.14f), (0.3f, 0.45f), -2);
        Play(node, clip);
        return node;
    });

    private static Template MakeFly { get; } = new("MakeFly", parent =>
    {
        var node = Root("MakeFly", parent, MakeLife);
        var clip = Animation.Clip("Make", MakeLife);
        var swirl = new Node("Swirl", node);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2;
            Picture(swirl, $"Mote {i}", "sparkle", BoardOrder.Effect, s_mint, 0.9f,
                new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.45f);
        }
        clip.Rotation("Swirl", (0, 0), (0.35f, 300, Ease.OutQuad)).Scale("Swirl", (0, 1.3f), (0.35f, 0.1f, Ease.InQuad));
        Flash(node, clip, "", s_mint, 1.3f, 0.2f, 0.3f);
        Play(node, clip);
        return node;
    });

    private static Template MakeStar { get; } = new("MakeStar", parent =>
    {
        var node = Root("MakeStar", parent, MakeLife);
        var clip = Animation.Clip("Make", MakeLife);
        Picture(node, "Ring", "rainbow_ring", BoardOrder.Effect, Color.White, 0);
        clip.Scale("Ring", (0, 0.9f), (0.28f, 0.15f, Ease.InCubic)).Rotation("Ring", (0, 0), (0.28f, -120))
            .Alpha("Ring", (0, 0), (0.06f, 1), (0.28f, 0.3f), (0.32f, 0));
        Flash(node, clip, "", Color.White, 1.5f, 0.22f, 0.28f);
        RainbowSparkles(node, 1, (1, 2), 0.1f, (0.2f, 0.3f));
        Play(node, clip);
        return node;
    });

    /// <summary>Every effect of this set, named for the scene's effect table.</summary>
    public static IReadOnlyList<Template> All { get; } =
    [
        Line("LineV", horizontal: false), Line("LineH", horizontal: true),
        Line3("LineV3", horizontal: false), Line3("LineH3", horizontal: true),
        Bomb, BigBomb, Star, StarWithLine, StarWithBomb, StarWithFly, BigStar, LineEnd, StarLine, Hammer, Mouse, FlyTrail,
        Glow("LineGlow", "halo", 1.05f, s_gold.WithAlpha(0.9f), 1.2f, s_sun),
        Glow("BombGlow", "halo", 1.1f, s_ember.WithAlpha(0.85f), 0.6f, s_sun),
        Glow("FlyGlow", "halo", 1.05f, s_mint.WithAlpha(0.8f), 1.6f, s_mint),
        Glow("StarGlow", "rainbow_ring", 0.42f, Color.White, 2.4f, Color.White, 180),
        MakeLine, MakeBomb, MakeFly, MakeStar,
    ];

    /// <summary>An effect of this set by name; null when there is none.</summary>
    public static Template? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}

/// <summary>Removes a trail object once its trail has run out: the trail's time plus the travel time after it
/// starts, read when it starts so that the board can set the trail's time after making it.</summary>
public sealed class TrailLife : Behaviour
{
    public float m_travelTime = 0.2f;

    protected override void OnStart() =>
        EffectLifetime.DestroyAfter(Node, m_travelTime + (Get<TrailRenderer>()?.Time ?? 0));
}
