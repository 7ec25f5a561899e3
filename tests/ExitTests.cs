/*
 * Opens the popups from PopupTemplates.BuildController, works them through their methods, button
 * presses and the back key, and checks what is left behind: opened links, coins, preferences,
 * active nodes and places on the screen. The constructor builds the ObjectManager and the popup
 * controller that the tests share through _controller and _popups. The fixture's System supplies
 * the language and records opened links. Popups get at least a frame after opening before they are
 * worked or measured, while the supporter texts are read at once.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The question to quit, the publisher's games with their daily coins, and the credits' texts.</summary>
public sealed class ExitTests : FoundationFixture
{
    private readonly PopupController _popups;
    private readonly ObjectManager _controller;

    /// <summary>
    /// The ObjectManager gets its coin badge and its banners with their links before the popups are
    /// built. The test of the publisher's games later compares pictures, links and reward with
    /// these same fields.
    /// </summary>
    public ExitTests()
    {
        _controller = new Node("ObjectManager").Add(new ObjectManager());
        _controller.m_trevlaneCoin = new Node("Badge");
        AdTemplates.FillCrossPromotion(_controller);
        _popups = PopupTemplates.BuildController();
        Frames(1);
    }

    [Fact]
    public void The_exit_popup_stays_on_the_back_key_offers_more_games_and_the_ads_free_entry_and_quits()
    {
        var exit = PopupController.Open<PopupExit>(_popups.m_popupExit)!;
        Frames(1);
        Assert.True(BackManager.PressBack());
        Assert.False(_popups.m_popupExit!.ActiveSelf);
        Assert.False(Engine.QuitRequested);

        // The back key closed the popup, so it has to be opened again before its buttons can be
        // tried.
        exit = PopupController.Open<PopupExit>(_popups.m_popupExit)!;
        Frames(1);
        exit.MoreGame();
        Assert.Equal([Define.MoreGameUrl], System.OpenedUrls);
        var noAds = exit.m_buttonNoAds!;
        // Single also asserts that the entry holds exactly one button. The effect is checked with
        // no frame in between, so the press itself must grant the ads-free state and hide the
        // entry.
        noAds.GetAllInChildren<Button>().Single().Press();
        Assert.True(GameData.Instance.IsAdsFree);
        Assert.False(noAds.ActiveSelf);

        NotificationManager.Instance.Touch();
        exit.Exit();
        Assert.True(Engine.QuitRequested);
    }

    /// <summary>The exit popup's panel, message, ads-free entry and "more games" button on the screen.</summary>
    private static (Box Panel, Box Message, Box Entry, Box More) Places(PopupExit exit) =>
        (Box.Of(exit.Node.Find("Dialog")!), Box.Of(exit.Node.Find("Dialog/Body/Body")!), Box.Of(exit.m_buttonNoAds!),
            Box.Of(exit.Node.Find("Dialog/Body/UI_MoreGames")!));

    [Fact]
    public void Without_the_ads_free_entry_the_exit_popup_closes_up_alike_whether_it_was_taken_here_or_before()
    {
        // Three measurements are compared: with the entry, one frame after it was taken in the
        // open popup, and after closing and reopening with the ads-free state already set.
        var exit = PopupController.Open<PopupExit>(_popups.m_popupExit)!;
        Seconds(1);
        var full = Places(exit);
        exit.m_buttonNoAds!.GetAllInChildren<Button>().Single().Press();
        Frames(1);
        var taken = Places(exit);
        exit.OnNo();
        Frames(1);
        exit = PopupController.Open<PopupExit>(_popups.m_popupExit)!;
        Seconds(1);
        var adsFree = Places(exit);

        Assert.Equal(taken.Panel, adsFree.Panel);
        Assert.Equal(taken.More, adsFree.More);
        Assert.True(full.Panel.Height - adsFree.Panel.Height >= full.Entry.Height, "the panel loses the entry's room");
        // No empty band: the message stands as near "more games" as the entry stood.
        Assert.InRange(adsFree.More.Min.Y - adsFree.Message.Max.Y, 0, full.More.Min.Y - full.Entry.Max.Y + 1);
        // The sum of top and bottom is twice the centre, so a panel shrinking from 100–500 to
        // 150–450 keeps 600. The tolerance of 1 lets the centre move by half a unit.
        Assert.Equal(full.Panel.Min.Y + full.Panel.Max.Y, adsFree.Panel.Min.Y + adsFree.Panel.Max.Y, 1f); // still centred
    }

    [Fact]
    public void The_publishers_games_open_their_own_links_and_closing_twice_in_a_day_pays_once()
    {
        var games = PopupController.Open<PopupTrevlane>(_popups.m_popupTrevlaneGame)!;
        Frames(1);
        var pictures = games.Node.GetAllInChildren<Image>().Where(i => i.Node.Name == "Picture").ToList();
        Assert.Equal(_controller.m_banners.Length, pictures.Count);
        // Picture and link are paired by index, so the pictures must stand in the tree in the
        // order of the banner array.
        pictures[1].Node.Get<Button>()!.Press();
        Assert.Equal([_controller.m_bannerUrlAND[1]], System.OpenedUrls);
        // A node that is none of the banner pictures must open nothing, so the count of links
        // stays at one.
        var stranger = new Node("Stranger", games.Node, rect: true)
            .Add(new Image { Sprite = Resources.LoadSprite("ui/icon_coin") });
        games.OpenUrl(stranger);
        Assert.Single(System.OpenedUrls);

        // A stored time that can't be parsed must count as a reward that is due, not block it or
        // throw.
        Prefs.SetString(PrefKeys.TrevlaneRewardTime, "not a time");
        var coins = Static.Instance.s_coinCount;
        games.OnClose();
        Seconds(6); // the free-coin popup lands its coins
        Assert.Equal(coins + _controller.m_trevlaneCoinCount, Static.Instance.s_coinCount);
        Assert.False(_controller.m_trevlaneCoin!.ActiveSelf);
        // The preference holds the moment the next reward falls due, not the moment of the last
        // one. The two seconds of slack allow for the clock moving on between storing and
        // checking.
        var due = long.Parse(Prefs.GetString(PrefKeys.TrevlaneRewardTime)) - Static.NowTime();
        Assert.InRange(due, PopupTrevlane.RewardIntervalSeconds - 2, PopupTrevlane.RewardIntervalSeconds);

        _popups.m_popupGetFreeCoin!.SetActive(false);
        // Counted afresh after the first payment: the due time now lies ahead, so the second close
        // must leave this number unchanged.
        coins = Static.Instance.s_coinCount;
        games = PopupController.Open<PopupTrevlane>(_popups.m_popupTrevlaneGame)!;
        Frames(1);
        games.OnClose();
        Seconds(6);
        Assert.Equal(coins, Static.Instance.s_coinCount);
    }

    /// <summary>
    /// The cases differ in more than words: Swedish falls back to the English text, the pronoun
    /// follows isFemale, Korean uses the name from txtName instead of a pronoun and continues after
    /// the colour tag, and Chinese and Japanese join the languages with "、".
    /// </summary>
    [Theory]
    [InlineData("Swedish", false, "He supports us \n<color='ORANGE'>English, Thai</color>")]
    [InlineData("German", true, "Sie unterstützt uns \n<color='ORANGE'>Englisch, Thai</color>")]
    [InlineData("Korean", true, "Pip는\n<color='ORANGE'>영어, 태국어</color>를 지원합니다.")]
    [InlineData("Chinese", false, "他支持我们 \n<color='ORANGE'>英语、泰语</color>")]
    [InlineData("Japanese", true, "彼女は私たちをサポートしています \n<color='ORANGE'>英語、タイ語</color>")]
    public void A_supporter_line_lists_the_flagged_languages_in_the_system_language(string language, bool female,
        string expected)
    {
        // Set before the Supporter is added, because the line is written on adding: the assertion
        // below runs without a frame in between. For the same reason the labels and flags are
        // given in the initializer.
        System.SystemLanguage = language;
        var node = new Node("Card", rect: true);
        var name = new Node("Name", node).Add(new Label { Text = "Pip" });
        var line = new Node("Line", node).Add(new Label());
        node.Add(new Supporter { txtName = name, txtLanguage = line, isFemale = female, english = true, thai = true });
        Assert.Equal(expected, line.Text);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    [InlineData("Thai")]
    [InlineData("Japanese")]
    public void A_supporters_two_outlined_lines_stand_apart_when_drawn(string language)
    {
        var panel = PopupLayers.OpenIfBuilt(_popups.m_popupSupporters)!.Get<SupporterPanel>()!;
        // A card with three or more languages gives a longer second line, and so more chances for
        // the two to touch.
        var card = panel.contents!.GetAllInChildren<Supporter>().First(s => s.Flags.Count(f => f) >= 3);
        card.SetLanguage(language);
        var label = Assert.IsType<Label>(card.txtLanguage);

        // Drawn by the desktop's text engine as the label asks, colours aside, each line on its own and the second
        // one line further down: no pixel of the one touches a pixel of the other.
        using var engine = new Jellimo.Desktop.SkiaTextEngine();
        // Parsing strips the colour tags, leaving only the characters that are drawn.
        var text = string.Concat(RichTextParser.Parse(label.Text).Select(r => r.Text));
        Jellimo.Desktop.SkiaTextBlock Lay(string t) => (Jellimo.Desktop.SkiaTextBlock)engine.Layout(new TextRequest(
            [new TextRun(t, null)], label.Size, label.Weight, 0, label.Align, label.LineSpacing, label.OutlineWidth,
            label.OutlineColor));
        var lines = text.Split('\n');
        Assert.Equal(2, lines.Length);
        // The line height of the whole text, in whole pixels, is how far the second line's bitmap
        // is moved down against the first.
        var step = (int)MathF.Round(Lay(text).LineHeight);
        using var upper = Lay(lines[0]).Rasterise(1)!;
        using var lower = Lay(lines[1]).Rasterise(1)!;
        // Coordinates outside the bitmap count as empty, since the shift and the neighbour search
        // below reach past its edges.
        bool Inked(SkiaSharp.SKBitmap b, int x, int y) => x >= 0 && y >= 0 && x < b.Width && y < b.Height && b.GetPixel(x, y).Alpha > 0;
        var touching = 0;
        // For each inked pixel of the upper line the 3×3 pixels around its place in the lower
        // bitmap are searched, so diagonal neighbours count as touching too. With a step of 40,
        // row 42 of the upper line is held against rows 1 to 3 of the lower.
        for (var y = 0; y < upper.Height; y++)
            for (var x = 0; x < upper.Width; x++)
                if (Inked(upper, x, y) && Enumerable.Range(-1, 3).Any(dy => Enumerable.Range(-1, 3).Any(dx => Inked(lower, x + dx, y + dy - step))))
                    touching++;
        Assert.True(touching == 0, $"the lines of \"{text}\" touch at {touching} pixels");
    }

    [Fact]
    public void The_credits_show_their_titles_in_the_system_language()
    {
        // The language has to be in place before the panel opens, as the titles are read straight
        // afterwards.
        System.SystemLanguage = "French";
        var panel = PopupLayers.OpenIfBuilt(_popups.m_popupSupporters)!.Get<SupporterPanel>()!;
        Assert.Equal(["LES EMPLOYES DE Trevlane", "Trevlane <color=RED>♥</color> nos supporters", "MERCI",
            "Présentez les employés de Trevlane."], new[] { panel.txtTitle1, panel.txtTitle2, panel.txtTitle3, panel.txtTitle4 }
            .Select(t => t!.Text));
        Assert.Equal(9, panel.contents!.GetAllInChildren<Supporter>().Count);
        Frames(1);
        Assert.Equal(0, panel.canvasGroup!.Alpha, 2); // the list is laid out again and fades in
        Seconds(3);
        Assert.Equal(1, panel.canvasGroup.Alpha, 2);
        Assert.True(BackManager.PressBack());
        Assert.False(_popups.m_popupSupporters!.ActiveSelf);
    }
}
