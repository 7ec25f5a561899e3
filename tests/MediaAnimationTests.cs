/*
 * Plays small clips on an Animator and checks the values they leave on a node tree after a known
 * number of frames. Each test takes a fresh engine and tree from Popup, adds states that pair a
 * name with a clip, calls Play and then moves time on with Frames. A frame is a sixtieth of a
 * second, so 15 frames are 0.25 s, and the expected values follow from the keys on either side of
 * that time.
 */
using static Jellimo.Platform.Animation;

namespace Jellimo.Tests;

public sealed class MediaAnimationTests
{
    private sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public List<(string Name, double At)> Heard { get; } = [];
        /// <summary>
        /// Keeps the engine time with the name, so that a test can check when an event came as well
        /// as how often.
        /// </summary>
        public void OnAnimationEvent(string name) => Heard.Add((name, Time.Now));
    }

    /// <summary>
    /// Time moves by whole steps and not by the clock, so the results do not depend on the speed of
    /// the machine.
    /// </summary>
    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step([]);
    }

    /// <summary>
    /// The engine starts anew before the nodes are made. Clip paths count from the root: "" is
    /// Popup itself and "Body/Icon" is the icon.
    /// </summary>
    private static (Node Root, Animator Animator, Node Icon) Popup()
    {
        Engine.Start(new NullHost(), 1);
        var root = new Node("Popup");
        var icon = new Node("Icon", new Node("Body", root));
        icon.Add(new SpriteRenderer());
        var animator = root.Add(new Animator());
        return (root, animator, icon);
    }

    [Fact]
    public void A_state_plays_its_clip_and_the_clip_is_found_by_its_name()
    {
        var (root, animator, icon) = Popup();
        var bright = new Sprite("bright", null, new Vector2(10, 10));
        animator.AddState("Show", Clip("Popup-Show", 0.5f)
            .Scale("", (0, 0.5f), (0.25f, 1.1f, Ease.OutQuad), (0.5f, 1f))
            .Alpha("Body/Icon", (0, 0f), (0.5f, 1f))
            .Sprite("Body/Icon", (0, null), (0.3f, bright))
            .Active("Body", (0, false), (0.1f, true)));

        // Play sets the values of time 0 at once; the two checks below run before any frame.
        animator.Play("Show");
        Assert.Equal(0.5f, root.Transform.LocalScale.X, 3);
        Assert.False(root.Find("Body")!.ActiveSelf);

        Frames(15); // 0.25 s: the peak of the pop
        Assert.Equal(1.1f, root.Transform.LocalScale.X, 3);
        Assert.Equal(1f, root.Transform.LocalScale.Z);
        Assert.True(root.Find("Body")!.ActiveSelf);
        // The sprite key lies at 0.3 s, so at 0.25 s the null of the first key still holds, while
        // alpha is half way from 0 to 1.
        Assert.Null(icon.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal(0.5f, icon.Get<SpriteRenderer>()!.Color.A, 3);

        Frames(15);
        // At 0.5 s the clip is over; the animator stops and the last values stay on the nodes.
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, root.Transform.LocalScale.X, 3);
        Assert.Same(bright, icon.Get<SpriteRenderer>()!.Sprite);

        // The lookup goes by the clip's name, "Popup-Show", and not by the state's name, "Show".
        Assert.Equal(0.5f, animator.FindClip("Popup-Show")!.Length);
        Assert.Null(animator.FindClip("Show"));
    }

    [Fact]
    public void An_event_fires_once_at_its_time_and_a_new_play_fires_it_again()
    {
        var (root, animator, _) = Popup();
        var listener = root.Add(new Listener());
        var actions = 0;
        animator.AddState("Pop", Clip("Pop", 0.4f).Event(0, "start").Event(0.2f, "mid").Event(0.4f, "done")
            .Event(0.2f, () => actions++));
        animator.Play("Pop");

        // One second runs well past the end at 0.4 s, so an event that fired twice would show in
        // the list.
        Frames(60);
        Assert.Equal(["start", "mid", "done"], listener.Heard.Select(h => h.Name));
        Assert.Equal(1, actions);
        // An event comes on the first frame at or after its time, hence up to one frame late; the
        // tiny margin below is for rounding.
        Assert.InRange(listener.Heard[1].At, 0.2 - 1e-6, 0.2 + Time.FrameSeconds);

        animator.Play("Pop");
        Frames(30);
        Assert.Equal(6, listener.Heard.Count);
        Assert.Equal(2, actions);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_events_each_cycle()
    {
        var (root, animator, _) = Popup();
        var listener = root.Add(new Listener());
        animator.AddState("Spin", Clip("Spin", 0.5f, looping: true).Rotation("", (0, 0f), (0.5f, 360f)).Event(0.25f, "half"));
        animator.Play("Spin");

        // The event is due at 0.25 s and 0.75 s, so it has come twice. The next is due at 1.25 s,
        // which is frame 75: still two at frame 60, three at frame 75.
        Frames(45); // 0.75 s: half way through the second turn
        Assert.True(animator.IsPlaying);
        Assert.Equal(180f, root.Transform.LocalRotation, 1);
        Assert.Equal(2, listener.Heard.Count);

        Frames(15);
        Assert.Equal(2, listener.Heard.Count);
        Frames(15);
        Assert.Equal(3, listener.Heard.Count);
    }

    [Fact]
    public void A_state_hands_over_to_its_next_state_and_a_switched_off_animator_holds_still()
    {
        var (root, animator, _) = Popup();
        animator.AddState("Open", Clip("Open", 0.1f).X("", (0, 0f), (0.1f, 1f)), next: "Idle");
        animator.AddState("Idle", Clip("Idle", 1f, looping: true).X("", (0, 5f), (1f, 6f)));
        animator.Play("Open");

        // Seven frames are about 0.117 s: Open ends at 0.1 s, and Idle has run for a frame at
        // most, which puts X just above 5.
        Frames(7);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.InRange(root.Transform.LocalPosition.X, 5f, 5.05f);

        animator.Enabled = false;
        var x = root.Transform.LocalPosition.X;
        Frames(10);
        Assert.Equal(x, root.Transform.LocalPosition.X);

        animator.Enabled = true;
        // Idle moves X by 1 a second, so six frames add 0.1. Had the ten frames while switched off
        // counted, X would have gained about 0.27.
        Frames(6);
        Assert.Equal(x + 0.1f, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_state_or_a_missing_target_changes_nothing()
    {
        var (root, animator, _) = Popup();
        // The track for the missing node must be passed over without stopping the Y track beside
        // it, whose single key holds for the whole clip.
        animator.AddState("Show", Clip("Show", 0.2f).Scale("Nowhere", (0, 2f)).Y("", (0, 3f)));
        animator.Play("Hide");
        Assert.Null(animator.CurrentState);

        animator.Play("Show");
        Frames(20);
        Assert.Equal(3f, root.Transform.LocalPosition.Y);
        Assert.Empty(Engine.Faults);
    }
}
