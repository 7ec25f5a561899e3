namespace Jellimo.Game;

/// <summary>A target of the back key: registered while it exists, from its start to its destruction; the last one
/// registered is the topmost.</summary>
public abstract class BackManager : Behaviour
{
    public static readonly List<BackManager> m_activeList = [];

    /// <summary>The button that the back key presses for this target.</summary>
    public Button? m_button;

    /// <summary>True for a screen (the board HUD, the editor panel), false for a popup.</summary>
    public bool m_isCanvas;

    /// <summary>While true, the back key that reaches this target does nothing: its button is not pressed.</summary>
    protected virtual bool HoldsBackKey => false;

    protected override void OnStart()
    {
        if (!m_activeList.Contains(this)) m_activeList.Add(this);
    }

    protected override void OnDestroy() => m_activeList.Remove(this);

    /// <summary>One press of the back key: the topmost popup's button (a popup is pressed whether or not its object is
    /// on), else the button of the topmost screen that is switched on. A chosen target without a button, or one that
    /// holds the key for now, swallows it. False when no target is left, so that the caller can offer to quit.</summary>
    public static bool PressBack()
    {
        // A target destroyed without passing its destroy step (its scene torn down at once) never answers.
        m_activeList.RemoveAll(b => !b.Exists());
        var target = m_activeList.LastOrDefault(b => !b.m_isCanvas)
            ?? m_activeList.LastOrDefault(b => b.m_isCanvas && b.Node.ActiveInHierarchy);
        if (target == null) return false;
        if (target.m_button.Exists() && !target.HoldsBackKey) target.m_button!.Press();
        return true;
    }
}
