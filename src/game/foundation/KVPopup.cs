namespace Jellimo.Game;

/// <summary>Base of the kit's popups: every started popup is on one stack, and the back key goes to the topmost.</summary>
public abstract class KVPopup : Behaviour
{
    /// <summary>Open popups, the newest last.</summary>
    public static readonly List<KVPopup> listPopup = [];

    private bool m_isClosed;

    public static int GetPopupCount() => listPopup.Count;

    /// <summary>Hands the back key to the topmost popup; nothing happens with none open.</summary>
    public static void BackButtonPressed()
    {
        if (listPopup.Count > 0) listPopup[^1].OnBackButtonPressed();
    }

    /// <summary>A new popup made from the template under the parent, at scale one, position zero and the
    /// template's own size.</summary>
    public static T Create<T>(Template template, Node? parent) where T : KVPopup
    {
        var popup = template.Instantiate<T>(parent);
        popup.Transform.LocalScale = Vector3.One;
        popup.Transform.LocalPosition = Vector3.Zero;
        if (popup.Node.Rect is { } rect) rect.SizeDelta = Vector2.Zero;
        return popup;
    }

    protected override void OnStart() => listPopup.Add(this);

    protected override void OnDestroy()
    {
        if (!m_isClosed) listPopup.Remove(this);
    }

    public virtual void Close()
    {
        if (m_isClosed) return;
        m_isClosed = true;
        listPopup.Remove(this);
        Node.SetActive(false);
        Node.Destroy(Node);
    }

    public abstract void OnBackButtonPressed();
}
