/*
 * Builds objects from a Template and checks that they are complete before they are switched on.
 * The builder makes a node with a child and sets a field on its Effect, and Effect records what
 * that field held when OnCreate ran. Node counts then show whether building left anything behind,
 * in success and in failure.
 */
namespace Jellimo.Tests;

public sealed class MediaTemplateTests
{
    private sealed class Effect : Behaviour
    {
        public float m_lifetime;
        /// <summary>
        /// The start value of -1 tells an OnCreate that did not run from one that saw an unset
        /// field, which would give 0.
        /// </summary>
        public float SeenAtCreation { get; private set; } = -1;
        protected override void OnCreate() => SeenAtCreation = m_lifetime;
    }

    private static readonly Template s_spark = new("Spark", parent =>
    {
        var node = new Node("Spark", parent);
        new Node("Glow", node).Add(new SpriteRenderer());
        // The field is set after Add returns, so OnCreate sees 0.5 only if it is held back until
        // the builder is done.
        node.Add(new Effect()).m_lifetime = 0.5f;
        node.Transform.LocalScale = new Vector3(2, 2, 1);
        return node;
    });

    [Fact]
    public void An_object_from_a_template_is_switched_on_once_built_under_its_parent()
    {
        Engine.Start(new NullHost(), 1);
        var board = new Node("Board");
        board.Transform.LocalPosition = new Vector3(10, 0, 0);

        var effect = s_spark.Instantiate<Effect>(board);

        Assert.Equal(0.5f, effect.SeenAtCreation);
        Assert.Same(board, effect.Node.Parent);
        Assert.True(effect.Node.ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 2, 1), effect.Transform.LocalScale);
        // The board stands at 10 and the effect at 0 within it, so its place in the world comes
        // from the parent.
        Assert.Equal(10f, effect.Transform.Position.X);
        Assert.Equal(3, Engine.NodeCount); // board, spark and glow: nothing of the building is left
        Assert.Single(SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void A_template_without_the_component_asked_for_leaves_nothing_behind()
    {
        Engine.Start(new NullHost(), 1);
        // The template has no Animator, so the call throws; the count of 0 shows that the spark
        // and its glow do not stay in the scene.
        Assert.Throws<InvalidOperationException>(() => s_spark.Instantiate<Animator>());
        Assert.Equal(0, Engine.NodeCount);
    }
}
