/*
 * Checks how a TrailRenderer gathers points, drops them by age and turns them into triangles. Each
 * test starts the engine on a host without a window, moves one node and mixes trail.Draw with
 * Engine.Step: drawing records where the node stands, stepping moves the clock by which points
 * age. CountingGraphics keeps the triangles and vertices it was given, so Reset has to come before
 * a draw that is to be counted.
 */
namespace Jellimo.Tests;

public sealed class MediaTrailTests
{
    [Fact]
    public void A_trail_keeps_only_the_points_of_its_time_and_fades_when_it_stops_emitting()
    {
        Engine.Start(new NullHost(), 1);
        var graphics = new CountingGraphics();
        var context = new DrawContext(graphics, new Vector2(640, 1136));
        var node = new Node("Line");
        var trail = node.Add(new TrailRenderer { Time = 0.2f, WidthStart = 0.2f, WidthEnd = 0 });

        for (var i = 0; i < 60; i++)
        {
            node.Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0);
            trail.Draw(context);
            Engine.Step([]);
        }
        // 0.2 s of points at 60 frames a second
        Assert.InRange(trail.PointCount, 11, 13);
        // The last draw is at i = 59, x = 5.9. Thirteen points 0.1 apart reach back to 4.7, so 4.6
        // leaves one step of slack.
        Assert.All(trail.Points, p => Assert.InRange(p.X, 4.6f, 5.9f));

        graphics.Reset();
        trail.Draw(context);
        // Neighbouring points are joined by two triangles, so 12 points give 11 pieces and 22
        // triangles.
        Assert.Equal((trail.PointCount - 1) * 2, graphics.Triangles);
        // The head is full width, the tail has narrowed to nothing.
        var head = graphics.Vertices[^2].Position - graphics.Vertices[^1].Position;
        var tail = graphics.Vertices[0].Position - graphics.Vertices[1].Position;
        Assert.True(head.Length() > tail.Length());

        trail.Emitting = false;
        // Thirteen steps are about 0.217 s, just past the 0.2 s life of the newest point.
        for (var i = 0; i < 13; i++) Engine.Step([]);
        graphics.Reset();
        trail.Draw(context);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, graphics.Triangles);
    }

    [Fact]
    public void A_trail_standing_still_shrinks_to_its_head()
    {
        Engine.Start(new NullHost(), 1);
        var context = new DrawContext(new CountingGraphics(), new Vector2(640, 1136));
        var node = new Node("Line");
        var trail = node.Add(new TrailRenderer { Time = 0.1f });
        node.Transform.LocalPosition = new Vector3(1, 0, 0);
        trail.Draw(context);
        node.Transform.LocalPosition = new Vector3(2, 0, 0);
        trail.Draw(context);
        Assert.Equal(2, trail.PointCount);

        for (var i = 0; i < 30; i++)
        {
            Engine.Step([]);
            trail.Draw(context);
        }
        Assert.Equal(1, trail.PointCount);
    }
}
