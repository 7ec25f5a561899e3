/*
 * Exercises small scene components on real nodes: animation callbacks, the drag threshold, content
 * loaded on activation, child switching, tile colours and self-destruction. Each test builds its
 * own nodes, triggers the component by adding it, switching it or calling Play, and reads the
 * resulting node state. Some effects must show at once and are asserted without a step, while
 * others need Frames or Seconds first, so the position of those calls is part of what is tested.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>
/// The 320 dpi screen gives the threshold tests their number: 0.5 cm / 2.54 × 320 = 62.99 pixels,
/// which is cut to 62, not rounded to 63.
/// </summary>
public sealed class FoundationHelpersTests() : FoundationFixture(dpi: 320)
{
    private sealed class SwitchCounter : Behaviour
    {
        public int m_disabled;
        protected override void OnDisable() => m_disabled++;
    }

    /// <summary>
    /// State and clip names are separate arguments because the callback's delay is looked up by a
    /// clip named like the state, and a test can make the two differ.
    /// </summary>
    private static AnimatorCallback Animated(string state, string clipName, float length)
    {
        var node = new Node("Animated");
        node.Add<Animator>().AddState(state, new AnimationClip(clipName, length));
        return node.Add<AnimatorCallback>();
    }

    [Fact]
    public void AnimatorCallbackCallsBackAfterTheClipOfTheSameName()
    {
        var calls = 0;
        var animated = Animated("Hammer", "Hammer", 0.5f);

        animated.Play("Hammer", () => calls++);
        Seconds(0.4f);
        Assert.Equal(0, calls);
        Seconds(0.2f);
        Assert.Equal(1, calls);
        Assert.Equal("Hammer", animated.Get<Animator>()!.CurrentState);
    }

    [Fact]
    public void AnimatorCallbackCallsBackAtOnceWhenNoClipHasTheStateName()
    {
        var calls = 0;

        // The state exists, but its 1 s clip has another name, so no length is found and the
        // callback runs inside Play, before any frame.
        Animated("Move5", "Other", 1).Play("Move5", () => calls++);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ALaterPlayReplacesTheCallbackAndStopCancelsIt()
    {
        var (first, second) = (0, 0);
        var animated = Animated("Hammer", "Hammer", 0.5f);

        animated.Play("Hammer", () => first++);
        animated.Play("Hammer", () => second++);
        Seconds(0.6f);
        // Both plays come due, and each calls whichever callback is current by then: none for the
        // first, two for the second.
        Assert.Equal((0, 2), (first, second));

        animated.Play("Hammer", () => first++);
        animated.Stop();
        Seconds(0.6f);
        Assert.Equal(0, first);

        // A node without an Animator must accept Play quietly, neither throwing nor calling back.
        var bare = new Node("Bare").Add<AnimatorCallback>();
        bare.Play("Hammer", () => first++);
        Seconds(0.6f);
        Assert.Equal(0, first);
    }

    [Fact]
    public void DragThresholdIsHalfACentimetreInPixels()
    {
        var node = new Node("Events");
        var events = node.Add<EventSystem>();
        node.Add<EventSystemDragModifier>();

        Assert.Equal(62, events.DragThreshold);
        // Has no assertion: the modifier must simply not throw on a node that lacks an
        // EventSystem.
        new Node("NoEvents").Add<EventSystemDragModifier>();
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Game")]
    [InlineData("Editor")]
    public void EveryScenesEventSystemTakesTheThresholdOfItsScreen(string scene)
    {
        SceneManager.Register(scene, () =>
        {
            if (scene == "Splash") SplashScene.Build();
            else if (scene == "Game") GameScene.Build();
            else EditorScene.Build();
        });
        SceneManager.LoadNow(scene);
        Assert.Equal(62, EventSystem.Current?.DragThreshold);
    }

    [Fact]
    public void AutoLoaderCreatesFreshContentEachTimeItIsSwitchedOn()
    {
        var container = new Node("Popup_Shop", rect: true);
        // Switched off before the loader is added, so the first content appears at the
        // SetActive(true) below.
        container.SetActive(false);
        var loader = container.Add<KVAutoLoader>();
        loader.template = parent =>
        {
            var popup = new Node("Shop", parent, rect: true);
            // Size, offset and scale are set to values the loader has to override; otherwise the
            // checks for scale one and zero vertical offsets would prove nothing.
            popup.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 700), new Vector2(0, 40));
            popup.Transform.LocalScale = new Vector3(2, 2, 1);
            return popup;
        };

        container.SetActive(true);
        var first = container.Transform.GetChild(0).Node;
        container.SetActive(false);
        container.SetActive(true);
        var second = container.Transform.GetChild(0).Node;

        // No frame has passed since the switching, so the old content must already be out of the
        // child list for the count to be 1.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Equal(1, container.Transform.ChildCount);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal((0f, 0f), (second.Rect!.OffsetMin.Y, second.Rect.OffsetMax.Y));
    }

    [Fact]
    public void ChildControllerSwitchesChildrenWithItself()
    {
        var parent = new Node("Panel");
        var a = new Node("A", parent);
        var b = new Node("B", parent);
        b.SetActive(false);
        var counter = a.Add<SwitchCounter>();
        var controller = parent.Add<ChildController>();
        // Adding the controller, which is enabled, switches on a child that was off.
        Assert.True(b.ActiveSelf);

        controller.Enabled = false;
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.Equal(1, counter.m_disabled);

        controller.Enabled = true;
        parent.SetActive(false);
        Frames(1);
        // One more than before: the child is told once, although both its parent and the
        // controller go off. Its own ActiveSelf is false too, so it was switched off itself and
        // not just hidden by the parent.
        Assert.Equal(2, counter.m_disabled);
        Assert.False(a.ActiveSelf);

        parent.SetActive(true);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
    }

    [Fact]
    public void TilesTakeTheBoardsTwoColoursAlternately()
    {
        var board = new Node("Board").Add<PuzzleManager>();
        board.m_tileColor1 = Color.White;
        board.m_tileColor2 = Color.Black;
        var tiles = new Node("Tiles");
        var images = Enumerable.Range(0, 3).Select(i => new Node($"T{i}", tiles).Add<Image>()).ToList();
        // A child without an Image must be passed over without an error.
        new Node("NoImage", tiles);
        tiles.Add<SetColor>();

        Frames(1);

        Assert.Equal([Color.White, Color.Black, Color.White], images.Select(i => i.Color));
    }

    [Fact]
    public void EffectObjectsDestroyThemselves()
    {
        // Equal bounds leave no random spread, so this node lives 0.3 s: present at 0.25 s, gone
        // at 0.55 s.
        var timed = new Node("Timed").Add<AutoDestroy>();
        (timed.minTime, timed.maxTime) = (0.3f, 0.3f);
        var particles = new Node("Particles");
        // Emits for 0.1 s and its particles live 0.2 s: dead by the first check at 0.5 s.
        particles.Add(new ParticleSystem { Duration = 0.1f, Looping = false, StartLifetime = 0.2f });
        particles.Add<AutoDestroyParticle>();

        Seconds(0.25f);
        Assert.False(timed.Node.IsDestroyed || particles.IsDestroyed);
        Seconds(0.3f);
        Assert.True(timed.Node.IsDestroyed && particles.IsDestroyed);
    }
}
