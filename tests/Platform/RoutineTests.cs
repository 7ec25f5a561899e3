/*
 * Checks how routines, iterators that yield Wait values, are run by the engine. Each test starts
 * one or more on an empty behaviour, lets frames pass and reads a log or a counter to see how far
 * they came. A routine runs at once up to its first wait, and later frames resume it until it
 * ends, is stopped by name or loses its object.
 */
namespace Jellimo.Tests.Platform;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Behaviour;

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_call_that_starts_it_and_resumes_after_its_time()
    {
        var host = new Node("h").Add<Host>();
        var log = new List<string>();
        host.StartRoutine("r", Steps(log));
        Assert.Equal(["a"], log);
        // After 29 frames about 0.483 s have passed, short of the half second.
        Frames(29);
        Assert.Equal(["a"], log);
        Frames(1);
        Assert.Equal(["a", "b"], log); // 0.5 s is 30 frames
        Frames(1);
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void Stopping_by_name_stops_every_routine_of_that_name_on_that_behaviour_only()
    {
        var a = new Node("a").Add<Host>();
        var b = new Node("b").Add<Host>();
        var count = new int[3];
        a.StartRoutine("Hint", Forever(() => count[0]++));
        a.StartRoutine("Other", Forever(() => count[1]++));
        b.StartRoutine("Hint", Forever(() => count[2]++));
        a.StopRoutine("Hint");
        Frames(5);
        // The running routines ticked once at their start and once in each of five frames, making
        // 6. The stopped one has only its first tick, and the same name on the other behaviour is
        // untouched.
        Assert.Equal([1, 6, 6], count);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_ends_with_its_object()
    {
        var host = new Node("h").Add<Host>();
        var log = new List<string>();
        host.StartRoutine("outer", Outer(log));
        Assert.Equal(["outer", "inner"], log);
        Frames(1);
        // The outer routine goes on in the same frame in which the inner one ends, with no extra
        // frame between them.
        Assert.Equal(["outer", "inner", "inner done", "outer done"], log);
        var ticks = 0;
        host.StartRoutine("t", Forever(() => ticks++));
        Node.DestroyNow(host.Node);
        Frames(3);
        Assert.Equal(1, ticks);
        // The count covers all routines, so 0 shows both that the outer one was removed on ending
        // and that the endless one went with its node.
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void Game_time_waits_stand_still_while_the_clock_is_paused()
    {
        var host = new Node("h").Add<Host>();
        var log = new List<string>();
        host.StartRoutine("r", Steps(log));
        Engine.Paused = true;
        Frames(120);
        Assert.Equal(["a"], log);
        Engine.Paused = false;
        // None of the 120 paused frames counted towards the wait, so the full 30 frames are still
        // needed.
        Frames(30);
        Assert.Equal(["a", "b"], log);
    }

    private static IEnumerator<Wait> Steps(List<string> log)
    {
        log.Add("a");
        yield return Wait.Seconds(0.5f);
        log.Add("b");
        yield return Wait.NextFrame;
        log.Add("c");
    }

    private static IEnumerator<Wait> Outer(List<string> log)
    {
        log.Add("outer");
        // Wait.For starts the inner routine inside this same call and holds the outer one until it
        // ends.
        yield return Wait.For(Inner(log));
        log.Add("outer done");
    }

    private static IEnumerator<Wait> Inner(List<string> log)
    {
        log.Add("inner");
        yield return Wait.NextFrame;
        log.Add("inner done");
    }

    private static IEnumerator<Wait> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }
}
