namespace Jellimo.Game;

/// <summary>The board controller of the game scene: one per scene, reached through <see cref="_instance"/> from the
/// moment its object is created.</summary>
public partial class PuzzleManager : Behaviour
{
    /// <summary>The board of the loaded scene; null (or destroyed) without one.</summary>
    public static PuzzleManager? _instance;

    /// <summary>The two checkerboard colours of cells.</summary>
    public Color m_tileColor1 = Color.Clear;
    public Color m_tileColor2 = Color.Clear;

    protected override void OnCreate() => _instance = this;
}
