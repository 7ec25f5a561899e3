namespace Jellimo.Game;

/// <summary>The popup that shows a level's tutorial picture before the first move.</summary>
public sealed class PopupTutorial : PopupCommon
{
    public static readonly Vector2 PicturePosition = new(0, 110);

    /// <summary>Switches the board's gravity arrows on, which also opens the board to the player.</summary>
    public static Action? GravityArrowsOn = () => PuzzleManager.Instance?.SetGravityArrow(true);

    /// <summary>The panel that holds the tutorial picture.</summary>
    public Transform? m_popup;

    /// <summary>Places a tutorial picture in the panel; without a panel the picture is not kept.</summary>
    public void SetTutorial(Node tutorial)
    {
        if (!m_popup.Exists())
        {
            Node.DestroyNow(tutorial);
            return;
        }
        var t = tutorial.Transform;
        t.SetParent(m_popup, keepWorld: false);
        t.LocalScale = Vector3.One;
        t.LocalRotation = 0;
        if (tutorial.Rect is { } rect)
        {
            rect.AnchoredPosition = PicturePosition;
            rect.SizeDelta = Vector2.Zero;
        }
        else
        {
            t.LocalPosition = new Vector3(PicturePosition, 0);
        }
        t.LocalPosition = t.LocalPosition with { Z = 0 };
    }

    /// <summary>The close button: the level goes on with its gravity arrows and the random booster offer.</summary>
    public void OnClose()
    {
        Close();
        GravityArrowsOn?.Invoke();
        ObjectManager.Instance?.ShowButtonRandomItem(true, false, false);
    }
}
