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

    protected override void OnStart() => m_activeList.Add(this);

    protected override void OnDestroy() => m_activeList.Remove(this);
}
