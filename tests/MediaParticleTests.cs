/*
 * Checks how long particle systems count as alive and what they draw, with a graphics object that
 * counts in place of a window. Engine.Step moves time on, while the particles themselves come into
 * being in Draw, so a system can be alive with a particle count of 0. The tests of IsAlive
 * therefore step without drawing, and the others call Draw themselves. Each test starts the engine
 * with a fixed seed, which keeps random lifetimes and positions the same from run to run.
 */
namespace Jellimo.Tests;

/// <summary>Counts what is drawn, without a window.</summary>
internal sealed class CountingGraphics : IGraphics
{
    public int Triangles { get; private set; }
    public List<Vertex> Vertices { get; } = [];

    /// <summary>
    /// The spans are valid during the call alone, so the vertices are copied. Counts add up over
    /// calls until Reset.
    /// </summary>
    public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        Triangles += indices.Length / 3;
        Vertices.AddRange(vertices);
    }

    public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint) { }
    public void PushClip(RectF pixels) { }
    public void PopClip() { }
    public byte[]? CapturePng() => null;

    public void Reset()
    {
        Triangles = 0;
        Vertices.Clear();
    }
}

public sealed class MediaParticleTests
{
    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step([]);
    }

    /// <summary>Frames until the system is no longer alive, up to a limit.</summary>
    private static int FramesAlive(ParticleSystem system, int limit = 1000)
    {
        // The limit ends the loop for a system that stays alive; the count returned is then the
        // limit itself.
        var n = 0;
        while (system.IsAlive() && n < limit)
        {
            Engine.Step([]);
            n++;
        }
        return n;
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 10f, 84)] // the last of ten a second comes at 0.9 s and lives 0.5 s
    [InlineData(2.0f, 0.5f, 0f, 120)] // a single burst at the start still counts the whole duration
    [InlineData(0.2f, 1.0f, 0f, 60)] // the burst's particles outlive a short duration
    public void A_system_is_alive_for_its_emission_and_its_particles_lives(float duration, float life, float rate,
        int frames)
    {
        Engine.Start(new NullHost(), 3);
        // Lifetimes are drawn from half of life up to life, and the expected frames use the upper
        // end. In the first case that is (0.9 + 0.5) s at 60 frames a second, or 84.
        var system = new Node("Sparks").Add(new ParticleSystem
        {
            Duration = duration,
            StartLifetime = (life / 2, life),
            RateOverTime = rate,
        }.AddBurst(0, 5));

        // One frame either way is allowed for rounding at the ends.
        Assert.InRange(FramesAlive(system), frames - 1, frames + 1);
    }

    [Fact]
    public void A_looping_system_stays_alive_until_stopped_and_a_parent_waits_for_its_children()
    {
        Engine.Start(new NullHost(), 3);
        var root = new Node("Effect");
        var parent = root.Add(new ParticleSystem { Duration = 0.1f, StartLifetime = 0.1f }.AddBurst(0, 1));
        var child = new Node("Glow", root).Add(new ParticleSystem { Duration = 0.5f, Looping = true, RateOverTime = 20 });

        // Ten seconds are far beyond the parent's own 0.1 s of emission and 0.1 s of life, so what
        // keeps it alive is the looping child.
        Frames(600);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());

        // Stop ends the emission but leaves the particles already given off to live out their
        // time.
        child.Stop();
        Assert.InRange(FramesAlive(parent), 59, 61); // the child's last particle lives 1 s

        child.Play();
        Assert.True(parent.IsAlive());
        // A child that is switched off no longer holds its parent, even though it was playing.
        child.Node.SetActive(false);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void A_system_that_does_not_play_on_enable_is_not_alive_until_played()
    {
        Engine.Start(new NullHost(), 3);
        var system = new Node("Dust").Add(new ParticleSystem { PlayOnEnable = false }.AddBurst(0, 3));
        Assert.False(system.IsAlive());

        system.Play();
        Assert.True(system.IsAlive());
        // Clear removes the particles and Stop ends the emission; with both gone the system is
        // dead at once, with no lifetime to wait for.
        system.Clear();
        system.Stop();
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Particles_are_given_off_when_drawn_capped_and_gone_after_their_life()
    {
        Engine.Start(new NullHost(), 3);
        var graphics = new CountingGraphics();
        var context = new DrawContext(graphics, new Vector2(640, 1136));
        var system = new Node("Rain").Add(new ParticleSystem
        {
            Looping = true,
            RateOverTime = 1000,
            StartLifetime = 1,
            MaxParticles = 50,
            Shape = ParticleShape.Circle,
            Radius = 1,
        });

        Frames(120); // nothing simulated while not drawn
        Assert.Equal(0, system.ParticleCount);

        system.Draw(context);
        // At 1000 a second with a life of 1 s about 1000 would be present, so 50 shows the cap;
        // each particle is drawn as two triangles.
        Assert.Equal(50, system.ParticleCount);
        Assert.Equal(100, graphics.Triangles);

        system.Stop();
        // One frame more than the lifetime of 1 s, so that the youngest particle is gone too.
        Frames(61);
        graphics.Reset();
        system.Draw(context);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(0, graphics.Triangles);
    }

    [Fact]
    public void Drawing_particles_leaves_the_game_random_source_alone()
    {
        // Both runs use the same seed and the same number of steps, so the final rolls can differ
        // only if drawing took numbers from Rng.Game.
        static int GameRollAfter(bool draw)
        {
            Engine.Start(new NullHost(), 9);
            var system = new Node("Sparks").Add(new ParticleSystem { Looping = true, RateOverTime = 30 });
            var context = new DrawContext(new CountingGraphics(), new Vector2(100, 100));
            for (var i = 0; i < 30; i++)
            {
                Engine.Step([]);
                if (draw) system.Draw(context);
            }
            return Rng.Game.Range(0, 1_000_000);
        }

        Assert.Equal(GameRollAfter(draw: false), GameRollAfter(draw: true));
    }
}
