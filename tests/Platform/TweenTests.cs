/*
 * Checks tween timing, ordering and ending by starting tweens on a new node's transform, stepping
 * the engine with Frames and comparing the transform or a log of callbacks. One frame is 1/60 s,
 * so the frame counts are durations: 15 frames are a quarter of a second. A tween does nothing at
 * the moment it is made, so a test must step at least one frame before it expects movement or a
 * callback. Counts that land just past a boundary, such as 62 frames for one second, leave room
 * for rounding.
 */
namespace Jellimo.Tests.Platform;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void A_tween_reads_its_start_value_when_its_delay_is_over_and_ends_exactly_on_its_value()
    {
        var t = new Node("n").Transform;
        t.LocalMoveX(10, 0.5f).Delay(0.5f).Ease(Ease.Linear);
        Frames(15);
        t.LocalPosition = new Vector3(4, 0, 0); // moved during the delay
        Frames(15);
        Assert.Equal(4, t.LocalPosition.X, 3);
        Frames(15);
        // Half of the 0.5 s move has played, so a start of 4 gives 4 + (10 - 4) / 2 = 7. A start
        // read at creation, when X was 0, would give 5.
        Assert.Equal(7, t.LocalPosition.X, 1);
        Frames(15);
        Assert.Equal(10, t.LocalPosition.X);
    }

    [Fact]
    public void Zero_length_tweens_and_empty_sequences_complete_on_the_next_frame()
    {
        var done = new List<string>();
        var t = new Node("n").Transform;
        t.Scale(2, 0).Then(() => done.Add("zero"));
        Tweens.Sequence().Then(() => done.Add("empty"));
        // Even with nothing to wait for, the callbacks must not run inside the calls that create
        // them.
        Assert.Empty(done);
        Frames();
        Assert.Equal(["zero", "empty"], done);
        Assert.Equal(2, t.LocalScale.X);
    }

    [Fact]
    public void Tweens_due_in_one_frame_run_in_order_of_creation()
    {
        var order = new List<int>();
        float[] delays = [0.1f, 0, 0.1f, 0, 0.1f];
        for (var i = 0; i < delays.Length; i++)
        {
            // The callback needs its own copy: a for loop shares one i among its lambdas, and they
            // would all add 5, its value after the loop.
            var n = i;
            Tweens.Delay(delays[i], () => order.Add(n));
        }
        Tweens.Delay(0, () => order.Add(9));
        // The zero delays (1, 3, 9) fall due on the first frame and the 0.1 s ones (0, 2, 4) about
        // six frames later, so creation order decides only within each group.
        Frames(10);
        Assert.Equal([1, 3, 9, 0, 2, 4], order);
    }

    [Fact]
    public void A_tween_dies_with_its_target_without_calling_back()
    {
        var node = new Node("n");
        var called = false;
        node.Transform.LocalMoveY(3, 1).Then(() => called = true);
        Frames(5);
        Node.Destroy(node);
        // Longer than the 60 frames the move would have needed, so a surviving tween would have
        // called back by now.
        Frames(70);
        Assert.False(called);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Kill_comes_with_and_without_completion()
    {
        var t = new Node("n").Transform;
        var log = new List<string>();
        var a = t.LocalMoveX(8, 1).Then(() => log.Add("a"));
        Frames(2);
        a.Kill(complete: true);
        Assert.Equal(8, t.LocalPosition.X);
        var b = t.LocalMoveY(8, 1).Then(() => log.Add("b"));
        Frames(2);
        var y = t.LocalPosition.Y;
        b.Kill();
        Frames(60);
        Assert.Equal(["a"], log);
        Assert.Equal(y, t.LocalPosition.Y);
        // The rotation is created while the first argument is evaluated, before either call
        // counts. A total of one means that it is counted once over both calls and that neither
        // earlier move is still alive on this transform.
        Assert.Equal(1, Tweens.Kill(t.Rotate(90, 1), complete: true) + Tweens.Kill(t, complete: true));
    }

    [Fact]
    public void A_punch_or_a_shake_killed_midway_is_back_where_it_began_so_the_next_one_swings_about_the_same_rest()
    {
        var t = new Node("n").Transform;
        var rest = new Vector3(2, 2, 1);
        t.LocalScale = rest;
        t.LocalPosition = new Vector3(3, 4, 0);
        // The rest values are set once, outside the loop, so any drift left by one round would
        // show in the next. The first round ends through KillAll and the others through the
        // target, which covers both routes.
        for (var round = 0; round < 3; round++)
        {
            t.PunchScale(new Vector3(0.5f, 0.5f, 0), 1);
            t.ShakePosition(1, 0.5f);
            Frames(7);
            Assert.NotEqual(rest, t.LocalScale);
            Assert.NotEqual(new Vector3(3, 4, 0), t.LocalPosition);
            if (round == 0) Tweens.KillAll();
            else Tweens.Kill(t);
            Assert.Equal(rest, t.LocalScale);
            Assert.Equal(new Vector3(3, 4, 0), t.LocalPosition);
        }

        // One killed before its delay is over has not begun: it leaves what is there, even when that has changed.
        var late = t.PunchScale(new Vector3(0.5f, 0.5f, 0), 1).Delay(1);
        Frames(5);
        t.LocalScale = Vector3.One;
        late.Kill();
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void The_default_ease_is_quadratic_out()
    {
        var t = new Node("n").Transform;
        t.LocalMoveX(1, 1);
        Frames(30); // made between frames, it plays from the next one: 30 frames of 1/60 s are half of it
        // Quadratic out at half time is 1 - (1 - 0.5)² = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, t.LocalPosition.X, 2);
    }

    [Fact]
    public void A_sequence_plays_appended_items_one_after_another_joined_ones_alongside_and_callbacks_in_place()
    {
        var t = new Node("n").Transform;
        var log = new List<string>();
        var s = Tweens.Sequence(t)
            .Append(t.LocalMoveX(1, 0.5f).Ease(Ease.Linear).Then(() => log.Add("x")))
            .Join(t.Scale(2, 0.25f).Then(() => log.Add("scale")))
            .AppendCallback(() => log.Add("call"))
            .AppendInterval(0.5f)
            .Append(t.LocalMoveY(1, 0.5f).Then(() => log.Add("y")));
        s.Then(() => log.Add("end"));
        // X fills 0 to 0.5 s, the joined scale adds nothing, the interval runs to 1 s and Y to 1.5
        // s. The checks below fall at 20, 32 and 92 frames, about 0.33, 0.53 and 1.53 s.
        Assert.Equal(1.5f, s.Length, 4);
        Frames(20);
        Assert.Equal(["scale"], log);
        Frames(12);
        Assert.Equal(["scale", "x", "call"], log);
        Frames(60);
        Assert.Equal(["scale", "x", "call", "y", "end"], log);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void A_yoyo_of_two_loops_goes_there_and_back()
    {
        var t = new Node("n").Transform;
        var done = false;
        t.LocalMoveY(0.5f, 0.2f).Relative().Loops(2, LoopType.Yoyo).Then(() => done = true);
        // One loop lasts 12 frames, so this is one frame into the way back, still near the top at
        // 0.5. Twelve more make 25, one past the end of both loops.
        Frames(13);
        Assert.True(t.LocalPosition.Y > 0.4f);
        Frames(12);
        Assert.True(done);
        Assert.Equal(0, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_path_move_passes_through_its_points_and_ends_on_the_last()
    {
        var t = new Node("n").Transform;
        var seen = new List<Vector3>();
        t.Path([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1).Ease(Ease.Linear).OnUpdate(() => seen.Add(t.Position));
        Frames(62);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        // Two straight legs of about 1.41 units over 60 frames make steps of about 0.047, so a
        // sample comes within 0.08 of the corner without having to land on it.
        Assert.Contains(seen, p => Vector3.Distance(p, new Vector3(1, 1, 0)) < 0.08f);
    }
}
