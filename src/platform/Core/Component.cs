namespace Jellimo.Platform;

/// <summary>A part of a scene object. Behaviours add steps; renderers and layouts add data.</summary>
public abstract class Component
{
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => Node.Transform;
    public bool IsDestroyed { get; internal set; }
    public string Name => _node?.Name ?? GetType().Name;

    internal virtual void Attach(Node node) => _node = node;

    public T? Get<T>() where T : class => Node.Get<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
