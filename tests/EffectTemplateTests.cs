/*
 * Checks the templates in EffectTemplates.All: their names, their pictures, and how long what they
 * instantiate lasts. The timed tests instantiate a template, move the clock on through Engine.Step
 * or the fixture's Frames and Seconds, then ask whether the node still exists or what state it is
 * in. The constructor routes log messages of warning level and above into _faults, which two of
 * the tests require to be empty at the end.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class EffectTemplateTests : FoundationFixture
{
    /// <summary>Effects that the board removes (or that go with the piece or flying object they sit on).</summary>
    private static readonly string[] s_keptByTheBoard =
        ["LineEnd", "FlyTrail", "Hammer", "LineGlow", "BombGlow", "FlyGlow", "StarGlow"];

    private readonly List<string> _faults = [];

    /// <summary>
    /// The base constructor has already run when the sink is set, so only messages logged after the
    /// fixture is set up are collected.
    /// </summary>
    public EffectTemplateTests() =>
        Log.Sink = (level, text) => { if (level >= LogLevel.Warning) _faults.Add(text); };

    /// <summary>
    /// The sink is dropped before the base tears down, so messages logged during teardown don't
    /// land in this instance's list.
    /// </summary>
    public override void Dispose()
    {
        Log.Sink = null;
        base.Dispose();
    }

    private static IEnumerable<Renderer> Renderers(Node node) =>
        node.Components.OfType<Renderer>().Concat(node.Transform.Children.SelectMany(c => Renderers(c.Node)));

    [Fact]
    public void Every_effect_is_listed_once_under_the_names_the_scene_looks_up()
    {
        string[] names =
        [
            "LineV", "LineH", "LineV3", "LineH3", "Bomb", "BigBomb", "Star", "StarWithLine", "StarWithBomb", "StarWithFly",
            "BigStar", "LineEnd", "StarLine", "Hammer",
            "Mouse", "FlyTrail", "LineGlow", "BombGlow", "FlyGlow", "StarGlow", "MakeLine", "MakeBomb", "MakeFly",
            "MakeStar",
        ];
        // Sorting both sides makes the order irrelevant, while a missing, extra or doubled name
        // still fails.
        Assert.Equal(names.Order(), EffectTemplates.All.Select(t => t.Name).Order());
    }

    [Fact]
    public void Every_effect_draws_its_own_pictures_and_removes_itself_unless_the_board_does()
    {
        new Node("Camera").Add(new Camera { OrthoSize = 5.67f }).Transform.LocalPosition = new Vector3(0, 0, -10);
        var graphics = new CountingGraphics();
        var parent = new Node("Particles");
        // ToList matters: a lazy query would instantiate the effects again on the second loop over
        // it.
        var made = EffectTemplates.All.Select(t => (t.Name, Node: t.Instantiate(parent))).ToList();

        foreach (var (name, node) in made)
            foreach (var r in Renderers(node))
            {
                // A renderer type not named here yields null and fails, so a new type needs its
                // own arm.
                var sprite = r switch
                {
                    SpriteRenderer s => s.Sprite,
                    ParticleSystem p => p.Sprite,
                    TrailRenderer t => t.Sprite,
                    _ => null,
                };
                Assert.True(sprite?.Source != null, $"{name}: {r.Node.Name} has no picture");
            }

        // Drawn every frame, as in the game, so that particles and trails are worked out too.
        var drewMidway = 0;
        for (var i = 0; i < 120; i++)
        {
            Engine.Step([]);
            graphics.Reset();
            FrameRenderer.Draw(graphics, new Vector2(540, 960));
            if (i == 10) drewMidway = graphics.Triangles;
        }
        Assert.True(drewMidway > 0);
        Assert.Empty(_faults);
        // Equality checks both directions: "Bomb" must be gone, "Hammer" must remain.
        foreach (var (name, node) in made)
            Assert.True(node.Exists() == s_keptByTheBoard.Contains(name),
                node.Exists() ? $"{name} is still there after 2 s" : $"{name} removed itself although the board removes it");
    }

    [Fact]
    public void A_colour_bomb_line_lasts_as_long_as_the_trail_time_the_board_gives_it()
    {
        var line = EffectTemplates.Find("StarLine")!.Instantiate();
        line.Get<TrailRenderer>()!.Time = 1.3f;
        // With a trail time of 1.3 s, removal must fall between 1.45 s and 1.55 s.
        Seconds(1.45f);
        Assert.True(line.Exists());
        Seconds(0.1f);
        Assert.False(line.Exists());
    }

    [Fact]
    public void The_hammer_strikes_once_within_its_state_and_the_board_hears_when_it_has_ended()
    {
        var hammer = EffectTemplates.Find(EffectTemplates.HammerState)!.Instantiate(new Node("Canvas"));
        var animator = hammer.Get<Animator>()!;
        Assert.True(animator.HasState("Hammer"));
        var clip = animator.FindClip("Hammer")!;
        Assert.Equal(EffectTemplates.HammerLength, clip.Length);
        var strike = Assert.Single(clip.Events);
        Assert.Equal(EffectTemplates.HammerStrikeEvent, strike.Name);
        Assert.InRange(strike.Time, 0, clip.Length);

        var ended = false;
        hammer.Get<AnimatorCallback>()!.Play("Hammer", () => ended = true);
        Frames(1);
        Assert.False(hammer.Find("Impact")!.ActiveSelf);
        Seconds(EffectTemplates.HammerStrikeTime + 0.05f);
        Assert.True(hammer.Find("Impact")!.ActiveSelf);
        Assert.False(ended);
        // Together with the waits above this reaches HammerLength plus 0.05 s and one frame, just
        // past the end of the clip.
        Seconds(EffectTemplates.HammerLength - EffectTemplates.HammerStrikeTime);
        Assert.True(ended);
        Assert.Empty(_faults);
    }
}
