namespace Jellimo.Game;

/// <summary>The colour bomb swapped with a line, a bomb or a fly. Each burst carries its partner's character from the
/// first frame (streaks, a ring of blasts, a swarm of wings) and stays on the bomb until the targets turn into that
/// special, so that one look tells the pair; each is larger than the plain colour bomb and smaller than two of them.</summary>
public static partial class EffectTemplates
{
    /// <summary>Life of the paired bursts: until the first targets have turned into their special.</summary>
    public const float StarComboLife = 1.25f;

    /// <summary>The colour bomb's own rainbow at the centre of a pair, larger than the plain one.</summary>
    private static void PairedRainbow(Node node, AnimationClip clip, float size)
    {
        Flash(node, clip, "", Color.White, 2.2f * size, 0, 0.45f);
        Ring(node, clip, "Ring", "rainbow_ring", Color.White, 0.2f, 2.2f * size, 0, 0.55f);
        Ring(node, clip, "Echo", "rainbow_ring", Color.White, 0.1f, 1.5f * size, 0.5f, 0.5f);
        Picture(node, "Rays", "rainbow_star", BoardOrder.Effect + 1, Color.White, 0);
        clip.Scale("Rays", (0, 0.5f), (0.15f, 1.9f * size, Ease.OutBack), (0.9f, 1.5f * size, Ease.InOutSine),
                (StarComboLife, 0.4f, Ease.InQuad))
            .Rotation("Rays", (0, 0), (StarComboLife, 260))
            .Alpha("Rays", (0, 1), (0.9f, 1), (StarComboLife, 0));
        RainbowSparkles(node, 3, (2f, 4.5f), 0.3f, (0.35f, 0.65f));
    }

    /// <summary>With a line: two beams cross the board through the bomb at once, and a wheel of golden streaks turns
    /// over it until the targets become lines.</summary>
    private static Template StarWithLine { get; } = new("StarWithLine", parent =>
    {
        var node = Root("StarWithLine", parent, StarComboLife);
        var clip = Animation.Clip("Streaks", StarComboLife);
        PairedRainbow(node, clip, 1.1f);
        foreach (var (name, turn) in new[] { ("Across", 90f), ("Along", 0f) })
        {
            var axis = new Node(name, node);
            axis.Transform.LocalRotation = turn;
            Beam(axis, "Beam", 0, s_gold, 1.1f, clip, name + "/", 0, 0.5f);
        }
        var wheel = new Node("Wheel", node);
        for (var i = 0; i < 4; i++)
        {
            var spoke = Picture(wheel, $"Spoke {i}", "beam", BoardOrder.Effect + 2, i % 2 == 0 ? s_sun : s_hot);
            spoke.Transform.LocalRotation = 22.5f + i * 45;
            spoke.Transform.LocalScale = new Vector3(0.45f, 0.55f, 1);
        }
        clip.Scale("Wheel", (0, 0), (0.05f, 0.2f), (0.25f, 1.05f, Ease.OutBack), (1.0f, 0.95f), (StarComboLife, 0.3f, Ease.InQuad))
            .Rotation("Wheel", (0, 0), (StarComboLife, -120))
            .Alpha("Wheel", (0, 0), (0.05f, 1), (1.0f, 0.9f), (StarComboLife, 0));
        for (var i = 0; i < 4; i++) clip.Alpha($"Wheel/Spoke {i}", (0, 0), (0.05f, 1), (1.0f, 0.9f), (StarComboLife, 0));
        var streaks = Stream(node, "Streaks", "spark", s_sun, 40, BoardOrder.Effect + 3, (3, 6), (0.08f, 0.16f),
            (0.2f, 0.35f));
        streaks.Radius = 0.15f;
        streaks.SizeOverLife = new Ramp(1, 0);
        streaks.ColorOverLife = ColorRamp.FadeOut;
        Play(node, clip);
        return node;
    });

    /// <summary>One small blast of a ring: a hot flash and a white ring.</summary>
    private static void Blast(Node parent, AnimationClip clip, string name, Vector2 at, float start, float size)
    {
        var blast = new Node(name, parent);
        blast.Transform.LocalPosition = new Vector3(at, 0);
        Picture(blast, "Fire", "glow", BoardOrder.Effect + 1, s_ember, 0);
        Picture(blast, "Ring", "ring", BoardOrder.Effect + 2, Color.White, 0);
        Picture(blast, "Core", "glow", BoardOrder.Effect + 2, s_sun, 0);
        clip.Scale($"{name}/Fire", (0, 0), (start, 0), (start + 0.01f, size * 0.5f), (start + 0.12f, size * 1.2f, Ease.OutBack),
                (start + 0.35f, size * 0.8f))
            .Alpha($"{name}/Fire", (0, 0), (start, 0), (start + 0.01f, 1), (start + 0.15f, 0.9f), (start + 0.35f, 0, Ease.InQuad))
            .Scale($"{name}/Ring", (0, 0), (start, 0), (start + 0.01f, size * 0.3f), (start + 0.3f, size * 1.5f, Ease.OutCubic))
            .Alpha($"{name}/Ring", (0, 0), (start, 0), (start + 0.01f, 1), (start + 0.3f, 0, Ease.InQuad))
            .Scale($"{name}/Core", (0, 0), (start, 0), (start + 0.01f, size * 0.7f), (start + 0.2f, size * 0.2f, Ease.InQuad))
            .Alpha($"{name}/Core", (0, 0), (start, 0), (start + 0.01f, 1), (start + 0.2f, 0));
    }

    /// <summary>With a bomb: a ring of blasts goes off around the bomb one after another, then a wider ring, over a
    /// hot glow that throbs like a lit fuse until the targets become bombs.</summary>
    private static Template StarWithBomb { get; } = new("StarWithBomb", parent =>
    {
        var node = Root("StarWithBomb", parent, StarComboLife);
        var clip = Animation.Clip("Blasts", StarComboLife);
        Picture(node, "Heat", "halo", BoardOrder.Effect, s_ember.WithAlpha(0.85f), 0);
        clip.Scale("Heat", (0, 0.6f), (0.12f, 3.0f, Ease.OutBack), (0.4f, 2.5f, Ease.InOutSine), (0.65f, 2.9f, Ease.InOutSine),
                (0.9f, 2.5f, Ease.InOutSine), (StarComboLife, 1.2f, Ease.InQuad))
            .Alpha("Heat", (0, 1), (0.9f, 0.9f), (StarComboLife, 0));
        PairedRainbow(node, clip, 1.1f);
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            Blast(node, clip, $"Blast {i}", new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.05f, i * 0.035f, 0.95f);
            var b = a + MathF.PI / count;
            Blast(node, clip, $"Outer Blast {i}", new Vector2(MathF.Cos(b), MathF.Sin(b)) * 1.9f, 0.38f + i * 0.035f, 0.8f);
        }
        Ring(node, clip, "Shock", "ring", s_sun, 0.4f, 4.4f, 0, 0.45f);
        Burst(node, "Droplets", "droplet", s_ember, 24, BoardOrder.Effect + 3, (2.5f, 5.5f), (0.16f, 0.28f), (0.35f, 0.55f),
            -7, 0.3f);
        Burst(node, "Pink Droplets", "droplet", s_hot, 14, BoardOrder.Effect + 3, (2, 4.5f), (0.14f, 0.24f), (0.35f, 0.55f),
            -7, 0.3f);
        var embers = Stream(node, "Embers", "spark", s_ember, 24, BoardOrder.Effect + 3, (0.6f, 1.6f), (0.08f, 0.15f),
            (0.3f, 0.5f));
        embers.Gravity = new Vector2(0, 1.5f);
        embers.SizeOverLife = new Ramp(1, 0);
        embers.ColorOverLife = ColorRamp.FadeOut;
        Play(node, clip);
        return node;
    });

    /// <summary>A pair of small rainbow wings that beat on their own.</summary>
    private static void Wings(Node parent, string name, Vector2 at, float turn, float size, float phase)
    {
        var moth = new Node(name, parent);
        moth.Transform.LocalPosition = new Vector3(at, 0);
        moth.Transform.LocalRotation = turn;
        moth.Transform.LocalScale = new Vector3(size, size, 1);
        var sprite = Resources.LoadSprite("board/Butterfly wing Rainbow");
        foreach (var (side, x, flip) in new[] { ("Left", -0.2f, false), ("Right", 0.2f, true) })
        {
            var wing = new Node(side, moth);
            wing.Transform.LocalPosition = new Vector3(x, 0.05f, 0);
            var r = wing.Add<SpriteRenderer>();
            r.Sprite = sprite;
            r.FlipX = flip;
            r.SortingOrder = BoardOrder.Effect + 4;
        }
        const float beat = 0.16f;
        var flap = Animation.Clip("Beat", beat, looping: true);
        foreach (var side in new[] { "Left", "Right" })
            flap.ScaleX(side, (0, 1), (beat * 0.5f, 0.35f, Ease.InOutSine), (beat, 1, Ease.InOutSine));
        var animator = moth.Add<Animator>();
        animator.AddState(flap.Name, flap);
        animator.DefaultState = flap.Name;
        // Out of step with one another, so that the swarm flutters rather than beats as one.
        animator.Speed = 1 + phase * 0.3f;
    }

    /// <summary>With a fly: a swarm of little wings bursts from the bomb and circles it, spiralling out, with a trail of
    /// mint glitter, until the targets become flies.</summary>
    private static Template StarWithFly { get; } = new("StarWithFly", parent =>
    {
        var node = Root("StarWithFly", parent, StarComboLife);
        var clip = Animation.Clip("Swarm", StarComboLife);
        Picture(node, "Meadow", "halo", BoardOrder.Effect, s_mint, 0);
        clip.Scale("Meadow", (0, 0.6f), (0.15f, 3.4f, Ease.OutBack), (0.9f, 3.0f), (StarComboLife, 1.0f, Ease.InQuad))
            .Alpha("Meadow", (0, 1), (0.9f, 0.85f), (StarComboLife, 0));
        PairedRainbow(node, clip, 1.1f);
        const int count = 7;
        var swarm = new Node("Swarm", node);
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            var radius = i % 2 == 0 ? 1.0f : 1.3f;
            // Each faces along the circle, the way the swarm turns.
            Wings(swarm, $"Wings {i}", new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, a * 180 / MathF.PI,
                i % 2 == 0 ? 0.95f : 0.8f, i / (float)count);
        }
        clip.Scale("Swarm", (0, 0.15f), (0.2f, 1.0f, Ease.OutBack), (0.95f, 1.35f, Ease.InOutSine),
                (StarComboLife, 1.8f, Ease.InQuad))
            .Rotation("Swarm", (0, 0), (StarComboLife, 330, Ease.InOutSine));
        for (var i = 0; i < count; i++)
            foreach (var side in new[] { "Left", "Right" })
                clip.Alpha($"Swarm/Wings {i}/{side}", (0, 0), (0.03f, 1), (1.0f, 1), (StarComboLife, 0, Ease.InQuad));
        var glitter = Stream(node, "Glitter", "twinkle", s_mint, 50, BoardOrder.Effect + 3, (0.4f, 1.4f), (0.1f, 0.2f),
            (0.35f, 0.6f));
        glitter.Radius = 1.0f;
        glitter.Gravity = new Vector2(0, -1);
        glitter.SizeOverLife = new Ramp(1, 0);
        glitter.ColorOverLife = ColorRamp.FadeOut;
        Play(node, clip);
        return node;
    });
}
