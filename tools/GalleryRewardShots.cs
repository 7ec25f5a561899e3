/*
 * Lists the gallery's shots of the reward popups, each pairing a name with an action that sets its
 * scene up and the seconds to let it run. Most actions go through Open, which shows a plain board
 * and opens one popup container over it; Won instead lets the board complete itself, and
 * GiftBoxButton needs no board. The actions write to the shared Static.Instance and the current
 * language, so each sets the star counts its picture depends on.
 */
using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The result popup of a won level, the continue offer, the failure popup, the review prompt and the reward
/// popups over a board, in both languages, at rest and in the middle of their animations.</summary>
internal static class GalleryRewardShots
{
    public static IEnumerable<GalleryShot> All()
    {
        foreach (var (suffix, language) in new[] { ("", "English"), ("-korean", "Korean") })
        {
            // The same win is taken again below at 0.75 seconds, while the stars still land; here
            // it has come to rest.
            yield return new GalleryShot($"popup-result{suffix}", () => Won(language, 3, giftStars: 2), Seconds: 3.5f);
            yield return new GalleryShot($"popup-review{suffix}", () => Open(language, c => c.m_popupReview));
            yield return new GalleryShot($"popup-continue{suffix}", () => Open(language, c => c.m_popupContinue), Seconds: 1);
            yield return new GalleryShot($"popup-failed{suffix}", () => Open(language, c => c.m_popupFailed), Seconds: 1);
            yield return new GalleryShot($"popup-daily-bonus{suffix}", () => Open(language, c => c.m_popupBonus), Seconds: 1);
            yield return new GalleryShot($"popup-gift-box{suffix}", () => Open(language, c => c.m_popupStarGiftBox), Seconds: 1);
            yield return new GalleryShot($"popup-reservation{suffix}", () => Open(language, c => c.m_popupAdvancedReservation),
                Seconds: 1);
            yield return new GalleryShot($"popup-free-coins{suffix}", () => Open(language, c => c.m_popupGetFreeCoin),
                Seconds: 0.85f);
        }
        yield return new GalleryShot("popup-result-stars-landing", () => Won("English", 3, giftStars: 2), Seconds: 0.75f);
        yield return new GalleryShot("popup-result-gift-stars-flying", () => Won("English", 2, giftStars: 3), Seconds: 1.55f);
        yield return new GalleryShot("popup-result-box-ready", () => Won("English", 3, giftStars: 4), Seconds: 3.5f);
        yield return new GalleryShot("popup-result-one-star", () => Won("English", 1, giftStars: 0), Seconds: 2.5f);
        // Plays the doubled state directly on the opened popup's animator, without going through a
        // claim.
        yield return new GalleryShot("popup-gift-box-doubled", () =>
            Open("English", c => c.m_popupStarGiftBox).Get<Animator>()!.Play(RewardPopupTemplates.GiftBoxDoubleState), 1);
        yield return new GalleryShot("popup-gift-box-opening", () => Claim(), Seconds: 0.75f);
        yield return new GalleryShot("popup-free-coins-flying", () => Open("English", c => c.m_popupGetFreeCoin),
            Seconds: 1.3f);
        yield return new GalleryShot("gift-box-button", GiftBoxButton, Seconds: 0.6f);
    }

    /// <summary>A won level on the real board: the HUD's stars lit, then the board's own completion opens the result.</summary>
    private static void Won(string language, int stars, int giftStars)
    {
        Localization.Language = language;
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        // Read only after ShowBoard, which puts the board in place.
        var board = PuzzleManager._instance!;
        var state = Static.Instance;
        state.s_rewardStarCount = 5;
        state.s_getStarCount = giftStars;
        var scores = state.s_missionSetting.m_scores;
        // Lands 120 points above the threshold of the wanted star: with thresholds 1000, 5000 and
        // 12000, two stars give 5120. Zero stars must skip the lookup, which would otherwise read
        // index -1.
        var score = stars == 0 ? 0 : scores[stars - 1] + 120;
        board.m_getScore = score;
        // The star bar is set by hand because no points are really scored, and before completion
        // so that it already matches the result.
        board.m_canvasGame!.SetStarBar(score);
        board.ShowPopupComplete();
    }

    private static Node Open(string language, Func<PopupController, Node?> container)
    {
        Localization.Language = language;
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        // Throws when the container yields no popup, so that a bare board is not passed off as the
        // popup's picture.
        return PopupLayers.OpenIfBuilt(container(PopupController.Instance!)) ?? throw new InvalidOperationException("no popup");
    }

    private static void Claim()
    {
        // The counts are set before the popup opens, with six stars against a reward count of
        // five.
        Static.Instance.s_getStarCount = 6;
        Static.Instance.s_rewardStarCount = 5;
        var box = Open("English", c => c.m_popupStarGiftBox).Get<PopupStarGiftBox>()!;
        // One empty frame lets the popup start before the claim plays its opening.
        Engine.Step([]);
        box.ClaimGift(RewardPopupTemplates.GiftBoxOpenState);
    }

    private static void GiftBoxButton()
    {
        Static.Instance.s_getStarCount = 5;
        Static.Instance.s_rewardStarCount = 5;
        var canvas = Ui.Canvas("CanvasMap", 20);
        // Added before the button, so that the button is drawn over it.
        Ui.Panel(canvas.Node, BoardScene.Backdrop, null, "Backdrop");
        RewardPopupTemplates.GiftBoxButton().Instantiate(canvas.Node);
    }
}
