/*
 * Fills in the partial method that ShowPopupComplete calls once the stars, score and coins are
 * credited, so it only displays them and a popup that does not open costs the player nothing.
 */
using System.Globalization;

namespace Jellimo.Game;

/// <summary>Opening the result popup of a won level with its title, score, stars and coins.</summary>
public partial class PuzzleManager
{
    partial void OpenCompletePopup(GameUi hud, int stars, int newStars, int coins)
    {
        var popup = PopupController.Open<PopupComplete>(hud.m_popupComplete);
        if (popup == null) return;
        if (popup.m_textLevel != null)
        {
            popup.m_textLevel.Text = GameUi.LevelTitle(Static.Instance.s_currentLevel);
            // Without a FONT term, or with an empty one, the label keeps its own font.
            if (popup.m_textLevel is Label label && Localization.TryTerm("FONT", out var font) && font.Length > 0)
                label.FontFamily = font;
        }
        if (popup.m_textScore != null) popup.m_textScore.Text = m_getScore.ToString(CultureInfo.InvariantCulture);
        popup.SetStarts(stars, newStars);
        popup.SetCoin(coins);
    }
}
