namespace Jellimo.Game;

/// <summary>The editor's message popup: one line telling the designer what did not work.</summary>
public sealed class PopupError : PopupCommon
{
    public Label? m_textMessage;

    /// <summary>The last message shown in this run, for the log and for checks.</summary>
    public static string? LastMessage { get; internal set; }

    public void SetMessage(string message)
    {
        if (m_textMessage != null) m_textMessage.Text = message;
    }

    /// <summary>The container used where the editor panel has no error popup (the stage grid before the editor
    /// was built).</summary>
    public static Node? DefaultContainer { get; set; }

    /// <summary>Opens the editor panel's error popup, or the default one, with <paramref name="message"/>; without
    /// either the message is only logged.</summary>
    public static void Show(string message)
    {
        var editor = PuzzleManager.Instance?.m_canvasEditor as CanvasEditor
            ?? ObjectManager.Instance?.m_canvasEditor?.Get<CanvasEditor>();
        // The panel's own popup only while the panel shows; on the stage grid it would open unseen.
        var container = editor is { m_isActive: true } && editor.m_popupError.Exists() ? editor.m_popupError : DefaultContainer;
        Open(container, message);
    }

    /// <summary>Opens the message in <paramref name="container"/>, first raised above the other popups of its layer,
    /// so that it shows in front of whatever asked for it (a named-map popup, say). The message is logged as well.</summary>
    internal static void Open(Node? container, string message)
    {
        LastMessage = message;
        Log.Warn($"editor: {message}");
        if (!container.Exists()) return;
        if (container!.Transform.Parent is { } layer) container.Transform.SiblingIndex = layer.ChildCount - 1;
        PopupController.Open<PopupError>(container)?.SetMessage(message);
    }
}

/// <summary>Reading a level text onto the board the way the editor does: a refused text leaves the board and the shared
/// level string as they were, and the designer reads why.</summary>
public static class EditorLoad
{
    public static bool TryLoad(string text)
    {
        var state = Static.Instance;
        var before = state.s_saveMapData;
        state.s_saveMapData = text;
        if (PuzzleManager.Instance is not { } board) return true;
        if (board.LoadData()) return true;
        state.s_saveMapData = before;
        PopupError.Show($"This stage cannot be read: {board.LastLoadError}");
        return false;
    }
}
