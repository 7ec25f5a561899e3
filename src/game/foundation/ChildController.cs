namespace Jellimo.Game;

/// <summary>Switches every direct child on and off with itself.</summary>
public sealed class ChildController : Behaviour
{
    protected override void OnEnable() => SetChildren(true);

    protected override void OnDisable()
    {
        if (Node.ActiveInHierarchy)
        {
            SetChildren(false);
            return;
        }
        // The whole branch is going off: its children still have to take their own switch-off steps first, so
        // they are marked off once that has happened.
        Engine.Post(() => { if (!IsDestroyed && !IsActiveAndEnabled) SetChildren(false); });
    }

    private void SetChildren(bool active)
    {
        foreach (var child in Node.Transform.Children.ToArray()) child.Node.SetActive(active);
    }
}
