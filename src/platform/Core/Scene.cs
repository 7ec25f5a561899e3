namespace Jellimo.Platform;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene(string name)
{
    private readonly List<Node> _roots = [];

    public string Name { get; } = name;
    public ListView<Node> Roots => new(_roots);

    internal void AddRoot(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int RootIndex(Node node) => _roots.IndexOf(node);
}

/// <summary>A scene load under way; its progress runs from 0 to 1.</summary>
public sealed class SceneLoading
{
    internal SceneLoading(string name) => Name = name;

    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft { get; set; }
    public event Action? Completed;
    internal void Complete() { IsDone = true; Progress = 1; Completed?.Invoke(); }
}

/// <summary>Scenes are built by code registered under a name. Loading one destroys the objects of the current scene,
/// except those kept across scenes, and builds the new one.</summary>
public static class SceneManager
{
    /// <summary>Frames that an asynchronous load takes before it switches, so that a progress bar can be seen moving.</summary>
    public const int AsyncLoadFrames = 20;

    private static readonly Dictionary<string, Action> s_builders = new(StringComparer.Ordinal);
    private static string? s_pendingLoad;
    private static SceneLoading? s_asyncLoad;

    public static Scene ActiveScene { get; private set; } = new("Empty");
    public static Scene Persistent { get; private set; } = new("Persistent");

    public static IEnumerable<string> Registered => s_builders.Keys;

    public static void Register(string name, Action build) => s_builders[name] = build;

    internal static void Reset()
    {
        ActiveScene = new Scene("Empty");
        Persistent = new Scene("Persistent");
        s_pendingLoad = null;
        s_asyncLoad = null;
    }

    /// <summary>Switches to the named scene at the end of this frame's steps.</summary>
    public static void Load(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        s_pendingLoad = name;
    }

    /// <summary>Switches to the named scene after <see cref="AsyncLoadFrames"/> frames, reporting progress meanwhile.</summary>
    public static SceneLoading LoadAsync(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        s_asyncLoad = new SceneLoading(name) { FramesLeft = AsyncLoadFrames };
        return s_asyncLoad;
    }

    /// <summary>Builds a scene now. The host calls this for the first scene; tests call it to set up a scene.</summary>
    public static void LoadNow(string name)
    {
        if (!s_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'");
        foreach (var root in ActiveScene.Roots.ToArray()) Node.DestroyNow(root);
        ActiveScene = new Scene(name);
        Lifecycle.Guard(name, build);
    }

    /// <summary>Builds the scene whose load is due, if any; true when one was built.</summary>
    internal static bool AdvanceLoads()
    {
        var built = false;
        if (s_asyncLoad is { } load)
        {
            load.FramesLeft--;
            load.Progress = Math.Min(0.9f, 0.9f * (AsyncLoadFrames - load.FramesLeft) / AsyncLoadFrames);
            if (load.FramesLeft <= 0)
            {
                s_asyncLoad = null;
                LoadNow(load.Name);
                load.Complete();
                built = true;
            }
        }
        if (s_pendingLoad is { } name)
        {
            s_pendingLoad = null;
            LoadNow(name);
            built = true;
        }
        return built;
    }

    /// <summary>Fits the canvases of the current scene to the window and lays out their children.</summary>
    internal static void RefreshCanvases()
    {
        foreach (var root in ActiveScene.Roots.ToArray()) root.Get<Canvas>()?.Refresh();
    }

    internal static void MakePersistent(Node node)
    {
        if (node.Parent != null) node = RootOf(node);
        if (node.Scene == Persistent) return;
        node.Scene.RemoveRoot(node);
        SetScene(node, Persistent);
        Persistent.AddRoot(node);
    }

    private static Node RootOf(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        return node;
    }

    private static void SetScene(Node node, Scene scene)
    {
        node.Scene = scene;
        foreach (var c in node.Transform.Children) SetScene(c.Node, scene);
    }

    /// <summary>Every root of the loaded scenes, those kept across scenes first.</summary>
    public static IEnumerable<Node> AllRoots() => Persistent.Roots.Concat(ActiveScene.Roots);

    public static T? FindFirst<T>() where T : class
    {
        foreach (var root in AllRoots().ToArray())
            if (root.GetInChildren<T>() is { } found) return found;
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Persistent.Roots) root.CollectInChildren(list, includeInactive);
        foreach (var root in ActiveScene.Roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public static Node? FindWithTag(string tag)
    {
        foreach (var root in AllRoots().ToArray())
        {
            var found = FindTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static Node? FindTag(Node node, string tag)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Tag == tag) return node;
        foreach (var c in node.Transform.Children)
            if (FindTag(c.Node, tag) is { } found) return found;
        return null;
    }

    /// <summary>The first object of the loaded scenes with this name, searched depth first.</summary>
    public static Node? FindByName(string name)
    {
        foreach (var root in AllRoots().ToArray())
        {
            if (root.Name == name) return root;
            foreach (var t in root.Transform.Descendants())
                if (t.Node.Name == name) return t.Node;
        }
        return null;
    }
}
