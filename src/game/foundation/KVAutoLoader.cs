namespace Jellimo.Game;

/// <summary>Creates its content from a template while it is switched on and destroys it when switched off, so that
/// every switch-on gives fresh content. Every popup container is one of these.</summary>
public sealed class KVAutoLoader : Behaviour
{
    /// <summary>Builds the content under the given parent.</summary>
    public Func<Node?, Node>? template;
    public Node? child;

    protected override void OnEnable()
    {
        if (template == null) return;
        child = template(Node);
        var t = child.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = 0;
        if (child.Rect is { } rect)
        {
            // Fill the container vertically; the left and right offsets stay as the template has them.
            rect.SizeDelta = Vector2.Zero;
            rect.OffsetMin = rect.OffsetMin with { Y = 0 };
            rect.OffsetMax = rect.OffsetMax with { Y = 0 };
        }
    }

    // Destroyed at once, so that a container switched off and on again in one frame holds only its new content.
    protected override void OnDisable()
    {
        Node.DestroyNow(child);
        child = null;
    }
}
