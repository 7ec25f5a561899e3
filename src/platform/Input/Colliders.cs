namespace Jellimo.Platform;

/// <summary>A shape of a world object that touches can pick. Sizes and offsets are in the object's local units.</summary>
public abstract class Collider : Component
{
    private static readonly List<(Collider Collider, int Layer, int Order, int Sequence)> s_hits = [];

    public bool Enabled { get; set; } = true;
    public Vector2 Offset { get; set; }

    protected abstract bool ContainsLocal(Vector2 local);

    internal override void Attach(Node node)
    {
        base.Attach(node);
        node.HasCollider = true;
    }

    /// <summary>Whether a world point lies inside the shape of a collider that is switched on.</summary>
    public bool Contains(Vector2 world)
    {
        if (!Enabled || IsDestroyed || !Node.ActiveInHierarchy) return false;
        var m = Transform.World;
        if (MathF.Abs(m.GetDeterminant()) < 1e-12f) return false;
        return ContainsLocal(Transform.InverseTransformPoint(world) - Offset);
    }

    /// <summary>The topmost switched-on collider of the world under a point: by the sorting layer and order of a
    /// renderer on its object (a plain collider counts as the default layer, order 0), then the later in the tree.</summary>
    public static Collider? Pick(Vector2 world)
    {
        s_hits.Clear();
        var sequence = 0;
        foreach (var root in SceneManager.Persistent.Roots) Collect(root, world, ref sequence);
        foreach (var root in SceneManager.ActiveScene.Roots) Collect(root, world, ref sequence);
        if (s_hits.Count == 0) return null;
        var best = s_hits[0];
        foreach (var h in s_hits)
            if (Compare(h, best) >= 0) best = h;
        s_hits.Clear();
        return best.Collider;
    }

    private static int Compare((Collider, int Layer, int Order, int Sequence) a,
        (Collider, int Layer, int Order, int Sequence) b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Sequence.CompareTo(b.Sequence);

    private static void Collect(Node node, Vector2 world, ref int sequence)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.HasCanvas && node.Get<Canvas>() is { Mode: CanvasMode.Screen }) return; // interface space is not the world
        if (node.HasCollider)
            foreach (var c in node.Components)
            {
                if (c is not Collider collider || !collider.Contains(world)) continue;
                var renderer = node.Get<Renderer>();
                var layer = SortingLayers.IndexOf(renderer?.SortingLayer ?? "Default");
                s_hits.Add((collider, layer, renderer?.SortingOrder ?? 0, sequence++));
            }
        foreach (var child in node.Transform.Children) Collect(child.Node, world, ref sequence);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
}
