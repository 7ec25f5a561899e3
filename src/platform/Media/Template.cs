namespace Jellimo.Platform;

/// <summary>A named recipe for an object: effects, popups and pieces are made from templates. The builder makes the
/// object under the parent it is given and returns it. The object is built switched off and switched on once it is
/// complete, so its components' creation steps see the fields the builder set, as with an object loaded whole.</summary>
public sealed class Template(string name, Func<Node?, Node> build)
{
    public string Name { get; } = name;

    /// <summary>A new object from the template under a parent (at the root of the active scene with null), with the
    /// local position, rotation and scale the builder gave it.</summary>
    public Node Instantiate(Node? parent = null)
    {
        if (parent is { IsDestroyed: true })
            throw new InvalidOperationException($"cannot make '{Name}' under a destroyed object");
        var holder = new Node($"{Name} (building)");
        holder.SetActive(false);
        try
        {
            var node = build(holder);
            if (node == holder || node.IsDestroyed) throw new InvalidOperationException($"template '{Name}' built no object");
            node.Transform.SetParent(parent?.Transform, keepWorld: false);
            return node;
        }
        finally
        {
            Node.DestroyNow(holder);
        }
    }

    /// <summary>A new object from the template and its component of type T, which the template must have.</summary>
    public T Instantiate<T>(Node? parent = null) where T : class
    {
        var node = Instantiate(parent);
        if (node.Get<T>() is { } component) return component;
        Node.DestroyNow(node);
        throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name}");
    }

    /// <summary>The width (or height) in the size offset of the object the template makes, read from a probe that is
    /// destroyed at once (zero for an object without a layout); a list sizes its rows by it.</summary>
    public float MeasureAlong(bool horizontal)
    {
        var probe = Instantiate();
        var size = probe.Rect?.SizeDelta ?? Vector2.Zero;
        Node.DestroyNow(probe);
        return horizontal ? size.X : size.Y;
    }

    public override string ToString() => Name;
}
