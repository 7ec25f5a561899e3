/*
 * Checks that the tutorial levels, their animated boards and their translated sentences fit
 * together. The tests build a popup controller, create pictures from its templates or open the
 * popup itself, and let game time pass with Seconds and Frames before looking at the result. The
 * last test needs no popup: it lays out each sentence with the Skia text engine and compares the
 * size with the space under the picture.
 */
using System.Text.Json;
using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The pictures of the tutorial popup: one per tutorial level, each a board that plays its move round after
/// round without a fault and stops with the popup, and each with its sentence in every language.</summary>
public sealed class TutorialPictureTests : FoundationFixture
{
    /// <summary>
    /// Reads the file directly and not through Localization, so both languages can be checked
    /// whichever one is current.
    /// </summary>
    private static Dictionary<string, string> Terms(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(ContentFolder, Localization.TermsFolder, language + ".json")))!;

    [Fact]
    public void Every_tutorial_level_has_a_picture_that_loops_its_move_and_a_sentence_in_both_languages()
    {
        var controller = PopupTemplates.BuildController();
        var languages = new[] { "English", "Korean" }.ToDictionary(l => l, Terms);
        // The two collections run in parallel: picture i belongs to level m_tutorialStage[i], so
        // their lengths must agree.
        Assert.Equal(controller.m_tutorialStage.Length, controller.m_tutorials.Count);
        for (var i = 0; i < controller.m_tutorialStage.Length; i++)
        {
            var level = controller.m_tutorialStage[i];
            foreach (var (language, terms) in languages)
                Assert.True(terms.TryGetValue(TutorialPictures.Term(level), out var text) && text.Length > 0,
                    $"level {level} has no sentence in {language}");

            var picture = controller.m_tutorials[i]!.Instantiate();
            var board = picture.GetAllInChildren<TutorialBoard>().Single();
            Seconds(20);
            Assert.True(board.Round >= 2, $"level {level}'s picture did not come round again");
            Assert.Empty(Engine.Faults);

            // The popup's end is imitated by destroying the picture. A routine or tween that
            // outlived it would also run on into the next level's check.
            Node.DestroyNow(picture);
            Frames(2);
            Assert.False(board.IsRoutineRunning(TutorialBoard.RoutineName));
            Assert.Equal(0, Tweens.Count);
        }
    }

    [Fact]
    public void A_tutorial_popup_opens_with_its_board_and_then_its_sentence_rising_into_place()
    {
        var controller = PopupTemplates.BuildController();
        // ShowTutorial goes by the current level, so the level has to be set first.
        Static.Instance.s_currentLevel = 519;
        Assert.True(controller.ShowTutorial());
        Frames(1);
        var popup = controller.m_popupTutorial!.GetAllInChildren<PopupTutorial>().Single();
        var picture = popup.m_popup!.GetChild(0).Node;
        Assert.Equal("Tutorial519", picture.Name);
        var sentence = picture.GetAllInChildren<Label>().Single(l => l.Text == Localization.Term(TutorialPictures.Term(519)));
        // At first the sentence is transparent and below its final place; Y grows upwards here, so
        // lower means smaller.
        Assert.Equal(0, sentence.Color.A);
        Assert.True(sentence.Rect!.AnchoredPosition.Y < TutorialPictures.TextOffset.Y);

        // The extra tenth of a second carries the clock safely past the end of the fade.
        Seconds(TutorialPictures.SentenceDelay + TutorialPictures.SentenceSeconds + 0.1f);
        Assert.Equal(1, sentence.Color.A);
        Assert.Equal(TutorialPictures.TextOffset.Y, sentence.Rect.AnchoredPosition.Y);
        Assert.True(picture.GetAllInChildren<TutorialBoard>().Single().Round >= 1);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    public void Every_sentence_fits_under_its_picture_without_shrinking_below_the_smallest_size(string language)
    {
        var terms = Terms(language);
        var engine = new SkiaTextEngine();
        foreach (var level in new PopupController().m_tutorialStage)
        {
            var text = terms[TutorialPictures.Term(level)];
            // Laid out at the smallest allowed size: a sentence that fits here never needs to
            // shrink further. Half a unit of extra width is tolerated below.
            var block = engine.Layout(new TextRequest([new TextRun(text, null)], TutorialPictures.TextMinSize, FontWeight.Bold,
                TutorialPictures.TextSize.X, TextAlign.Center, FontFamily: terms["FONT"]));
            Assert.True(block.Size.Y <= TutorialPictures.TextSize.Y && block.Size.X <= TutorialPictures.TextSize.X + 0.5f,
                $"level {level}'s sentence in {language} does not fit: {block.Size}");
        }
    }
}
