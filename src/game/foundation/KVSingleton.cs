namespace Jellimo.Game;

/// <summary>Base of the managers that live for the whole run. The first access finds or creates the one object of
/// the type; that object survives scene loads, and any later copy removes itself when it is created.</summary>
public abstract class KVSingleton<T> : Behaviour where T : KVSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The registered object; else the first active one in the loaded scenes; else a new object named after
    /// the type.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            _instance = SceneManager.FindFirst<T>();
            if (_instance.Exists()) return _instance!;
            var node = new Node(typeof(T).Name);
            _instance = node.Add<T>();
            return _instance;
        }
    }

    /// <summary>The registered object, without creating one.</summary>
    public static T? Existing => _instance.Exists() ? _instance : null;

    /// <summary>Does nothing; reaching it through <see cref="Instance"/> makes the object exist.</summary>
    public void Touch() { }

    /// <summary>Registers this object, or destroys it when another one is registered already. An object that is
    /// itself the registered one (found by an access before its own creation step) is kept. Overrides that go on
    /// after the base step check <see cref="Component.IsDestroyed"/> first.</summary>
    protected override void OnCreate()
    {
        if (_instance.Exists() && !ReferenceEquals(_instance, this))
        {
            Node.DestroyNow(Node);
            return;
        }
        _instance = (T)this;
        Node.KeepAcrossScenes();
    }

    protected override void OnQuit() => _instance = null;
}
