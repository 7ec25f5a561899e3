namespace Jellimo.Platform;

/// <summary>An object of a scene: a name, a tag, a transform, components and children.</summary>
public sealed class Node
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public Node(string name = "Node", Node? parent = null, bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectLayout() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent != null)
        {
            Scene = parent.Scene;
            Transform.SetParent(parent.Transform, false);
        }
        else
        {
            Scene = SceneManager.ActiveScene;
            Scene.AddRoot(this);
        }
        Engine.NodeCount++;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; private set; }
    public RectLayout? Rect => Transform as RectLayout;
    public Scene Scene { get; internal set; }

    /// <summary>Destroyed objects stay around as references only; every query on them answers that they are gone.</summary>
    public bool IsDestroyed { get; private set; }
    internal bool IsDestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Node._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public ListView<Component> Components => new(_components);
    public Node? Parent => Transform.Parent?.Node;

    /// <summary>Switches the object on or off; switched-on steps of its components (and of its children's) run at once.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        ShapeStamp++;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActiveChanged(this, isActive);
    }

    /// <summary>Whether a layout group or a size fitter was ever added here: the layout pass looks no further at
    /// objects without one.</summary>
    internal bool HasLayout { get; set; }

    /// <summary>Whether a canvas or a collider was ever added here: a pick of the world looks no further at others.</summary>
    internal bool HasCanvas { get; set; }
    internal bool HasCollider { get; set; }

    /// <summary>Counts changes to the shape of the world: objects switched, moved to another parent or reordered,
    /// components added or destroyed. What is cached from a walk of the tree is good while it stays the same.</summary>
    internal static int ShapeStamp { get; set; }

    /// <summary>The layout pass's list of objects with a layout below this one, and the stamp it was made at.</summary>
    internal List<Node>? LayoutOrder { get; set; }
    internal int LayoutStamp { get; set; } = -1;

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        _components.Add(component);
        ShapeStamp++;
        Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (Get<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.Node.GetInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectBelow(list, includeInactive);
    }

    // Walked once from an object known to be switched on, so only each object's own switch needs a look.
    private void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeSelf)) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Node.CollectBelow(list, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Node.Get<T>() is { } found) return found;
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Transform.Children.FirstOrDefault(c => c.Node.Name == part)?.Node;
            if (node == null) return null;
        }
        return node;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ShapeStamp++;
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void KeepAcrossScenes() => SceneManager.MakePersistent(this);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>Destroys the object and its children at the end of this frame's steps.</summary>
    public static void Destroy(Node? node) => Lifecycle.Destroy(node, immediate: false);

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyNow(Node? node) => Lifecycle.Destroy(node, immediate: true);

    public static T? FindFirst<T>() where T : class => SceneManager.FindFirst<T>();

    public static Node? FindWithTag(string tag) => SceneManager.FindWithTag(tag);
}

public static class NodeExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Exists(this Node? node) => node is { IsDestroyed: false };

    public static bool Exists(this Component? component) => component is { IsDestroyed: false };
}
