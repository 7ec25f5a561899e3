using System.Runtime.CompilerServices;

namespace Jellimo.Platform;

/// <summary>Position, rotation and scale relative to the parent, and the list of children in drawing order.
/// Rotation is in degrees; the board is flat, so only the rotation about the view axis (Z) turns a picture, and a
/// rotation about Y narrows it, as a card turning over does.</summary>
public class Transform : Component
{
    private static long s_stamp;
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 _world;
    private long _worldStamp = -1;

    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Vector3 LocalEuler
    {
        get => _localEuler;
        set { _localEuler = value; Changed(); }
    }

    public float LocalRotation
    {
        get => _localEuler.Z;
        set => LocalEuler = _localEuler with { Z = value };
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, World);
            return new Vector3(p, WorldZ);
        }
        set
        {
            var parentWorld = Parent?.World ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentWorld, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(local, value.Z - (Parent?.WorldZ ?? 0));
        }
    }

    public float WorldZ => LocalPosition.Z + (Parent?.WorldZ ?? 0);

    /// <summary>Rotation about the view axis in world space, in degrees.</summary>
    public float Rotation
    {
        get => _localEuler.Z + (Parent?.Rotation ?? 0);
        set => LocalRotation = value - (Parent?.Rotation ?? 0);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            return Parent == null ? s : s * Parent.LossyScale;
        }
    }

    /// <summary>Local space to world space (for world objects) or to canvas pixels (for interface objects).</summary>
    public Matrix3x2 World
    {
        get
        {
            if (_worldStamp == s_stamp) return _world;
            var local = LocalMatrix;
            _world = Parent == null ? local : local * Parent.World;
            _worldStamp = s_stamp;
            return _world;
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            var sx = _localScale.X;
            if (_localEuler.Y != 0) sx *= MathF.Cos(_localEuler.Y * MathF.PI / 180f);
            var sy = _localScale.Y;
            if (_localEuler.X != 0) sy *= MathF.Cos(_localEuler.X * MathF.PI / 180f);
            var m = Matrix3x2.CreateScale(sx, sy);
            if (_localEuler.Z != 0) m *= Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f);
            m.M31 = p.X + m.M31;
            m.M32 = p.Y + m.M32;
            return m;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, World);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(World, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static void Changed() => s_stamp++;

    /// <summary>The place among the parent's children (among the scene's roots for a root), which sets the drawing
    /// order of siblings; a root cannot be moved.</summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? Node.Scene.RootIndex(Node);
        set
        {
            if (Parent == null) return;
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
            Node.ShapeStamp++;
            Changed();
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Moves the object under another parent (or to the root with null). With <paramref name="keepWorld"/> its
    /// world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var wasActive = Node.ActiveInHierarchy;
        var worldPos = keepWorld ? Position : default;
        var worldRot = keepWorld ? Rotation : 0;
        var worldScale = keepWorld ? LossyScale : default;
        if (Parent != null) Parent._children.Remove(this);
        else Node.Scene.RemoveRoot(Node);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneOfTree(parent.Node.Scene);
        }
        else Node.Scene.AddRoot(Node);
        Node.ShapeStamp++;
        Changed();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        var isActive = Node.ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActiveChanged(Node, isActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void SetSceneOfTree(Scene scene)
    {
        Node.Scene = scene;
        foreach (var c in _children) c.SetSceneOfTree(scene);
    }

    internal void DetachFromParent()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent = null;
        Node.ShapeStamp++;
        Changed();
    }

    public IEnumerable<Transform> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }
}
