/*
 * Tests the life of a KVSingleton through two small subclasses: creation on first access, survival
 * across scene loads, removal of later copies, and renewal when the engine starts again. Object
 * identity shows which instance was kept, and RootsNamed shows that no second root object was left
 * over.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class FoundationSingletonTests : FoundationFixture
{
    private sealed class Counter : KVSingleton<Counter>
    {
        public int m_value;
    }

    /// <summary>Reaches <see cref="KVSingleton{T}.Instance"/> before its own creation step has registered it.</summary>
    private sealed class Eager : KVSingleton<Eager>
    {
        protected override void OnCreate()
        {
            _ = Instance;
            base.OnCreate();
        }
    }

    private static int RootsNamed(string name) => SceneManager.AllRoots().Count(n => n.Name == name && !n.IsDestroyed);

    [Fact]
    public void FirstAccessCreatesOneObjectNamedAfterTheTypeThatSurvivesSceneLoads()
    {
        var first = Counter.Instance;

        Assert.Same(first, Counter.Instance);
        Assert.Equal("Counter", first.Node.Name);
        Assert.Equal(1, RootsNamed("Counter"));
        Assert.Same(SceneManager.Persistent, first.Node.Scene);
    }

    [Fact]
    public void ACopyInAReloadedSceneRemovesItselfAndTheFirstKeepsItsState()
    {
        SceneManager.Register("WithCounter", () => new Node("SceneCounter").Add<Counter>());
        SceneManager.LoadNow("WithCounter");
        var registered = Counter.Instance;
        // The value marks this instance. The second load builds another Counter, which must give
        // way to the marked one.
        registered.m_value = 5;

        SceneManager.LoadNow("WithCounter");

        Assert.Same(registered, Counter.Instance);
        Assert.Equal(5, Counter.Instance.m_value);
        Assert.Equal(1, RootsNamed("SceneCounter"));
    }

    [Fact]
    public void AnObjectFoundBeforeItsOwnCreationStepIsKept()
    {
        var eager = new Node("Placed").Add<Eager>();

        Assert.False(eager.IsDestroyed);
        Assert.Same(eager, Eager.Instance);
        // A root named after the type would mean that Instance had created its own object instead
        // of finding the placed one.
        Assert.Equal(0, RootsNamed("Eager"));
    }

    [Fact]
    public void AManagerFromAnEarlierRunIsNotReused()
    {
        var old = Counter.Instance;
        // Started again without a reset, so the singleton itself must notice that its object is
        // outdated.
        Engine.Start(Host, 7);

        Assert.NotSame(old, Counter.Instance);
        Assert.False(Counter.Instance.IsDestroyed);
    }
}
