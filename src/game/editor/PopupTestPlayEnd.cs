using System.Globalization;

namespace Jellimo.Game;

/// <summary>The editor panel's own popup at the end of a test play, won or lost: the score and the stars it reached,
/// and one way out, back to painting the stage (also the back key). Nothing in it leads into the player's levels.</summary>
public sealed class PopupTestPlayEnd : PopupCommon
{
    public IText? m_textScore;

    /// <summary>The lit picture of each of the three star slots.</summary>
    public Node?[] m_starsOn = [];

    public int Stars { get; private set; }
    public int Score { get; private set; }

    public void SetResult(int score, int stars)
    {
        Score = score;
        Stars = stars;
        if (m_textScore != null) m_textScore.Text = score.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < m_starsOn.Length; i++)
            if (m_starsOn[i].Exists()) m_starsOn[i]!.SetActive(i < stars);
    }

    /// <summary>Closes the popup and gives the stage, as it was when test play began, back for painting.</summary>
    public void BackToPainting()
    {
        Close();
        PuzzleManager.Instance?.BackToPainting();
    }
}
