namespace Jellimo.Game;

/// <summary>Helpers for popups that open other popups.</summary>
public static class PopupLayers
{
    /// <summary>Opens a container that has a popup to build; a container without one is left off, so that it does not
    /// stay on empty and refuse a later opening.</summary>
    public static Node? OpenIfBuilt(Node? container)
    {
        if (!container.Exists() || container!.Get<KVAutoLoader>() is not { template: not null }) return null;
        container.SetActive(true);
        return container.Transform.ChildCount > 0 ? container.Transform.GetChild(0).Node : null;
    }
}
