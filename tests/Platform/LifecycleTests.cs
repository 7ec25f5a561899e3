/*
 * Checks when the engine runs the steps of a Behaviour and how nodes live through switching off,
 * destruction and scene loads. Most tests hand one list to a recording behaviour, which adds a
 * word at each step, and then compare that list with the expected order. Frames, from the base
 * class, runs a step and the end of the frame together. The base class also starts the engine anew
 * for each test, so scenes, nodes and faults do not carry over.
 */
namespace Jellimo.Tests.Platform;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Creation_and_switch_on_run_at_once_and_start_waits_for_the_frame_so_an_opener_can_configure()
    {
        var log = new List<string>();
        var node = new Node("popup");
        // The log is set in the initialiser, before Add, because the create and enable steps run
        // inside Add and would otherwise write to the recorder's own list.
        var r = node.Add(new Recorder { Steps = log });
        Assert.Equal(["r:create", "r:enable"], log);
        // Changing the id after Add shows up in the start step, which proves that start has not
        // run yet.
        r.Id = "configured";
        Frames();
        Assert.Equal(["r:create", "r:enable", "configured:start", "configured:update"], log);
    }

    [Fact]
    public void An_inactive_object_creates_its_behaviours_only_when_switched_on_and_stops_their_routines_when_off()
    {
        var log = new List<string>();
        var node = new Node("container");
        // The container is off before the child is attached, so the recorder takes no step at all
        // when it is added.
        node.SetActive(false);
        var child = new Node("child", node);
        var r = child.Add(new Recorder { Steps = log });
        Assert.Empty(log);
        node.SetActive(true);
        Assert.Equal(["r:create", "r:enable"], log);
        var ticks = 0;
        r.StartRoutine("tick", Tick(() => ticks++));
        // The first tick comes from StartRoutine itself, which runs the routine up to its first
        // wait. No frame has passed yet.
        Assert.Equal(1, ticks);
        node.SetActive(false);
        Assert.Contains("r:disable", log);
        Frames(3);
        // The count stays at 1 over three frames because switching off an ancestor ended the
        // routine.
        Assert.Equal(1, ticks);
        Assert.False(r.IsRoutineRunning("tick"));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_the_object_then_answers_that_it_is_gone()
    {
        var log = new List<string>();
        var parent = new Node("parent");
        var child = new Node("child", parent);
        child.Add(new Recorder { Steps = log, Id = "c" });
        Frames();
        Node.Destroy(parent);
        // Destroy leaves the whole branch in place for now. The next frame removes the child along
        // with its parent.
        Assert.True(child.Exists());
        Frames();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        // Being removed through its parent, the child is still switched off first and destroyed
        // second.
        Assert.Equal(["c:update", "c:disable", "c:destroy"], log[^3..]);
        Assert.Empty(SceneManager.ActiveScene.Roots);
    }

    /// <summary>Destroys the given object when it is itself switched off, as a popup container drops its content.</summary>
    private sealed class DropOnDisable : Behaviour
    {
        public Node? Content { get; set; }
        /// <summary>
        /// DestroyNow acts inside the switch-off itself, which puts the content's removal in the
        /// middle of its container's change of state.
        /// </summary>
        protected override void OnDisable() => Node.DestroyNow(Content);
    }

    [Fact]
    public void Every_switched_on_behaviour_is_switched_off_before_it_is_destroyed_even_under_an_object_going_off()
    {
        var log = new List<string>();
        var container = new Node("container");
        var content = new Node("content", container);
        content.Add(new Recorder { Steps = log, Id = "c" });
        container.Add(new DropOnDisable { Content = content });
        Frames();
        // The container's own switch-off destroys its content while the content already counts as off.
        container.SetActive(false);
        Assert.False(content.Exists());
        // The content must get its own disable step here, even though it is destroyed before the
        // container has finished switching off.
        Assert.Equal(["c:disable", "c:destroy"], log[^2..]);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_load_while_the_rest_are_destroyed()
    {
        // A scene is registered as a function that builds its nodes when the scene is loaded.
        SceneManager.Register("A", () => new Node("in A"));
        SceneManager.Register("B", () => new Node("in B"));
        SceneManager.LoadNow("A");
        var kept = new Node("manager");
        kept.KeepAcrossScenes();
        var inA = SceneManager.FindByName("in A");
        SceneManager.Load("B");
        Frames();
        Assert.False(inA.Exists());
        Assert.True(kept.Exists());
        Assert.NotNull(SceneManager.FindByName("in B"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_loaded_in_the_background_takes_its_start_and_late_steps_before_its_first_drawing()
    {
        var log = new List<string>();
        SceneManager.Register("A", () => new Node("in A"));
        SceneManager.Register("B", () => new Node("in B").Add(new LateRecorder { Steps = log }));
        SceneManager.LoadNow("A");
        var loading = SceneManager.LoadAsync("B");
        // The loop ends with the frame in which loading is done, so the log below holds what that
        // one frame did. AsyncLoadFrames bounds it should loading never finish.
        for (var i = 0; i < SceneManager.AsyncLoadFrames && !loading.IsDone; i++) Frames();
        // The frame that built the scene is the one the host draws next.
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // There is no update in the building frame. The next frame adds update and late.
        Assert.Equal(["create", "start", "late"], log);
        Frames();
        Assert.Equal(["create", "start", "late", "update", "late"], log);
    }

    [Fact]
    public void An_exception_in_a_step_is_reported_and_the_frame_goes_on()
    {
        // The throwing behaviour is added before the recorder, so the recorder's update shows that
        // the frame went on.
        new Node("bad").Add<Thrower>();
        var log = new List<string>();
        new Node("good").Add(new Recorder { Steps = log });
        Frames();
        Assert.Single(Engine.Faults);
        Assert.Contains("r:update", log);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        var a = new Node("a");
        a.Transform.LocalPosition = new Vector3(2, 3, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new Node("b");
        b.Transform.Position = new Vector3(5, 5, 0);
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(5, 5, 0), b.Transform.Position);
        // Parent at (2, 3) with scale 2: (5 - 2) / 2 = 1.5 and (5 - 3) / 2 = 1.
        Assert.Equal(new Vector3(1.5f, 1f, 0), b.Transform.LocalPosition);
        b.Transform.SetParent(null, keepWorld: false);
        // Without keepWorld the local position stays as it is and, with no parent, becomes the
        // world position.
        Assert.Equal(new Vector3(1.5f, 1f, 0), b.Transform.Position);
    }

    /// <summary>
    /// Runs until it is stopped from outside. The wait hands control back after each tick, without
    /// which StartRoutine would not return.
    /// </summary>
    private static IEnumerator<Wait> Tick(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Also notes the late step, which Recorder does not log.
    /// </summary>
    private sealed class LateRecorder : Behaviour
    {
        public List<string> Steps { get; init; } = [];
        protected override void OnCreate() => Steps.Add("create");
        protected override void OnStart() => Steps.Add("start");
        protected override void OnUpdate() => Steps.Add("update");
        protected override void OnLateUpdate() => Steps.Add("late");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
