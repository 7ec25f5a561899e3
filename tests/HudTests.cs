/*
 * Builds the HUD from its layout code and drives it through the calls the game makes, then reads
 * back texts, positions and sprites. Level, move and booster numbers come from the shared static
 * state, so the tests set it before the step that reads it. Stars need their thresholds set before
 * a score can light them, and a reset drops those thresholds again. Layout, taps and zooms only
 * take effect as frames run, which is why frames or seconds are stepped before many of the
 * assertions.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The game HUD as built for the board: its wiring, the star bar, the goal board and the camera zoom.</summary>
public sealed class HudTests : FoundationFixture
{
    /// <summary>
    /// The third threshold is not the end of the bar: with these values the bar is full at 13500,
    /// one and a half times 9000.
    /// </summary>
    private static readonly List<int> DefaultThresholds = [300, 3000, 9000];

    /// <summary>
    /// Fails the test on a missing text instead of throwing a null reference.
    /// </summary>
    private static string TextOf(IText? text) => Assert.IsAssignableFrom<IText>(text).Text;

    private static int[] StarsOn(GameUi hud) => [.. hud.m_star.Select(s => s.m_isStarOn ? 1 : 0)];

    [Fact]
    public void The_built_hud_is_a_registered_screen_with_its_texts_bar_and_stars_in_place()
    {
        // The state is set before the build because the HUD takes its texts from it; the moves
        // shown are those left, 25 - 3 = 22.
        Static.Instance.s_currentLevel = 7;
        Static.Instance.s_missionSetting.m_limitMoveCount = 25;
        Static.Instance.s_missionSetting.m_moveCount = 3;
        var hud = HudLayout.Build();
        Frames(1);

        Assert.True(hud.m_isActive);
        Assert.True(hud.m_isCanvas);
        Assert.Contains(hud, BackManager.m_activeList);
        Assert.NotNull(hud.m_button);
        Assert.Equal("Level 7", TextOf(hud.m_textLevel));
        Assert.Equal("22", TextOf(hud.m_textMoveCount));
        Assert.Equal("0", TextOf(hud.m_textScore));
        Assert.Equal(ImageKind.Filled, hud.m_starBar!.Kind);
        Assert.Equal(FillMethod.Horizontal, hud.m_starBar.FillMethod);
        Assert.Equal(3, hud.m_star.Length);
        // Every star starts with its unlit sprite, compared by reference.
        Assert.All(hud.m_star, s => Assert.Same(s.m_starOff, s.m_star!.Sprite));
        Assert.NotNull(hud.m_missionBoard);
        Assert.NotNull(hud.m_missionItemParent);
        Assert.NotNull(hud.m_textScoreParent);

        // Hiding the node must also clear the active flag, without waiting for a frame.
        hud.Node.SetActive(false);
        Assert.False(hud.m_isActive);
    }

    [Fact]
    public void Stars_light_at_their_thresholds_never_go_out_on_a_lower_score_and_only_a_reset_clears_them()
    {
        var hud = HudLayout.Build();
        hud.InitStarBar(DefaultThresholds);
        var width = hud.m_starBarParent!.Width;
        // A star stands at its threshold's share of the full bar: 3000 / 13500 is about 0.22 of
        // the width.
        float[] fractions = [300 / 13500f, 3000 / 13500f, 9000 / 13500f];
        for (var i = 0; i < 3; i++)
            Assert.Equal(width * fractions[i], ((RectLayout)hud.m_star[i].Transform).AnchoredPosition.X, 3);

        // Each threshold is tried one point below and exactly on it, so reaching the value is
        // enough. The reset comes first because lit stars stay lit, and the thresholds follow it
        // because the reset clears them.
        foreach (var (score, stars) in new[] { (0, 0), (299, 0), (300, 1), (2999, 1), (3000, 2), (8999, 2), (9000, 3) })
        {
            hud.ResetStarBar();
            hud.InitStarBar(DefaultThresholds);
            hud.SetStarBar(score);
            Assert.True(stars == hud.GetStarCount(), $"score {score}");
        }

        hud.SetStarBar(13500);
        Assert.Equal(1, hud.m_starBar!.FillAmount, 5);
        Assert.Same(hud.m_star[2].m_starOn, hud.m_star[2].m_star!.Sprite);
        // The text follows the score down to 100 while the three stars stay lit.
        hud.SetStarBar(100);
        Assert.Equal(3, hud.GetStarCount());
        Assert.Equal("100", TextOf(hud.m_textScore));

        hud.ResetStarBar();
        Assert.Equal([0, 0, 0], StarsOn(hud));
        Assert.Equal(0, hud.m_starBar.FillAmount);
        Assert.Equal("0", TextOf(hud.m_textScore));
        hud.SetStarBar(9000);
        Assert.Equal(0, hud.GetStarCount()); // no thresholds until the next level's set-up
    }

    /// <summary>
    /// The third score sets the bar's scale. With 9000 the bar ends at 13500, so the first star is
    /// clear of the left end at 1080 (0.08 of the width) but not at 1070, and the first two are
    /// apart at a gap of 2440 points but not at 2430.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000, 2000, 3000 }, true)]
    [InlineData(new[] { 1080, 3520, 9000 }, true)] // each star just clear of the next and of the bar's left end
    [InlineData(new[] { 1070, 3520, 9000 }, false)] // the first star a little off the left end
    [InlineData(new[] { 1080, 3510, 9000 }, false)] // the first two stars a little too close
    [InlineData(new[] { 5140, 8850, 11640 }, false)] // the last two stars' points touching
    [InlineData(new[] { 300, 3000, 9000 }, false)] // the defaults put the first star half off the bar
    [InlineData(new[] { 8810, 12360, 13160 }, false)] // the second and third stars over one another
    [InlineData(new[] { 100, 200, 0 }, false)] // no bar at all
    public void The_star_check_agrees_with_where_the_hud_puts_the_stars(int[] scores, bool apart)
    {
        var hud = HudLayout.Build();
        hud.InitStarBar([.. scores]);
        var width = hud.m_starBarParent!.Width;
        var stars = hud.m_star.Select(s => (RectLayout)s.Transform).ToList();
        // Works the answer out from the placed stars: each must lie wholly within the bar, and
        // each pair must be at least a star's width plus the gap apart, centre to centre. A third
        // score of zero is answered first, before any position counts.
        var placed = scores[2] > 0 && stars.All(s => s.AnchoredPosition.X - s.Width / 2 >= 0 && s.AnchoredPosition.X + s.Width / 2 <= width)
            && stars.SelectMany(a => stars.Where(b => b != a), (a, b) => MathF.Abs(a.AnchoredPosition.X - b.AnchoredPosition.X) >= a.Width + HudLayout.StarGap)
                .All(x => x);
        // The expected value is held against the real layout and then against the check, so
        // neither can drift from the other unnoticed.
        Assert.Equal(apart, placed);
        Assert.Equal(apart, HudLayout.StarsStandApart(scores));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 300, 3000 })]
    [InlineData(new[] { 300, 3000, 9000, 20000 })]
    public void A_threshold_list_of_other_than_three_values_places_no_star_and_lights_none(int[] thresholds)
    {
        var hud = HudLayout.Build();
        // Copied into an array now, since a lazy query would read the positions only after the
        // set-up.
        var before = hud.m_star.Select(s => ((RectLayout)s.Transform).AnchoredPosition).ToArray();

        hud.InitStarBar([.. thresholds]);
        // The score is far above every threshold listed, so only the wrong number of thresholds
        // can keep the stars dark.
        hud.SetStarBar(1_000_000);

        Assert.Equal(before, hud.m_star.Select(s => ((RectLayout)s.Transform).AnchoredPosition));
        Assert.Equal(0, hud.GetStarCount());
    }

    [Fact]
    public void Goal_widgets_are_added_in_order_and_a_count_reaches_only_the_first_widget_of_its_goal()
    {
        Static.Instance.s_currentLevel = 31;
        var hud = HudLayout.Build();
        // The title shows the current level from the static state, 31, and not the argument.
        hud.SetLevel(1);
        hud.InitMissionParent();
        var sprite = Resources.LoadSprite("board/block_0");
        hud.SetMission(1, sprite, 10);
        hud.SetMission(201, null, 4);
        // A repeated goal id adds another widget rather than replacing the first.
        hud.SetMission(1, sprite, 6);

        Assert.Equal("Level 31", TextOf(hud.m_textLevel));
        Assert.Equal(3, hud.m_missionParent!.ChildCount);
        Assert.Equal([1, 201, 1], hud.MissionObjects.Select(m => m.m_missionId));
        Assert.Same(sprite, hud.MissionObjects[0].m_imageMission!.Sprite);

        // Only the first widget with id 1 changes, from 10 to 5, and the later one keeps 6; an id
        // without a widget is ignored.
        hud.SetMissionCount(1, 5);
        hud.SetMissionCount(999, 0);
        Assert.Equal(["5", "4", "6"], hud.MissionObjects.Select(m => TextOf(m.m_textMissionCount)));

        hud.SetMission(2, sprite, 8);
        // The row is arranged during a frame, so the corners are read only after one.
        Frames(1);
        // Four goals are shrunk into the board rather than spilling out of its sides.
        Span<Vector2> board = stackalloc Vector2[4], first = stackalloc Vector2[4], last = stackalloc Vector2[4];
        ((RectLayout)hud.m_missionBoard!).GetWorldCorners(board);
        ((RectLayout)hud.MissionObjects[0].Transform).GetWorldCorners(first);
        ((RectLayout)hud.MissionObjects[3].Transform).GetWorldCorners(last);
        Assert.True(first[0].X >= board[0].X && last[2].X <= board[2].X, $"{first[0]} {last[2]} in {board[0]} {board[2]}");

        // Clears the widgets and the list together, so that a later count cannot reach a removed
        // widget.
        hud.InitMissionParent();
        Assert.Equal(0, hud.m_missionParent.ChildCount);
        Assert.Empty(hud.MissionObjects);
        hud.SetMissionCount(1, 2); // nothing left to update
    }

    /// <summary>
    /// Names are passed instead of templates, so each template is built inside its own test case.
    /// </summary>
    public static TheoryData<string> GoalWidgetLayouts => new() { "hud", "start", "end" };

    [Theory]
    [MemberData(nameof(GoalWidgetLayouts))]
    public void A_score_goals_long_count_stands_at_full_size_beside_its_star_and_clear_of_the_next_goal(string layout)
    {
        var template = layout switch
        {
            "hud" => HudLayout.GoalWidget(),
            "start" => LevelPopupTemplates.StartGoalWidget(),
            _ => LevelPopupTemplates.EndGoalWidget(),
        };
        // The row imitates a goal board: centred, with the long score count next to a short one,
        // where an overlap would show.
        var row = Ui.Fill(Ui.Canvas("Screen").Node, "Goals");
        row.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = 6 });
        var sprite = Resources.LoadSprite("board/block_0");
        var score = template.Instantiate(row).Get<MissionObject>()!;
        score.SetMission(MissionSetting.ScoreGoalId, sprite, 2000);
        template.Instantiate(row).Get<MissionObject>()!.SetMission(0, sprite, 16);
        Frames(2);

        var count = Assert.IsType<Label>(score.m_textMissionCount);
        count.Layout();
        // Equal sizes mean the text was not shrunk to fit its box.
        Assert.Equal(count.Size, count.FittedSize);
        Span<Vector2> icon = stackalloc Vector2[4], text = stackalloc Vector2[4], next = stackalloc Vector2[4];
        score.m_imageMission!.Rect!.GetWorldCorners(icon);
        count.Rect!.GetWorldCorners(text);
        row.Transform.GetChild(1).Node.Get<MissionObject>()!.m_imageMission!.Rect!.GetWorldCorners(next);
        Assert.True(text[0].X - icon[2].X >= 4, $"the count begins {text[0].X - icon[2].X} after its star");
        Assert.True(next[0].X - text[2].X >= 4, $"the next goal begins {next[0].X - text[2].X} after the count");

        // As the count goes down the goals keep their places.
        var width = score.Node.Rect!.Size.X;
        score.m_textMissionCount!.Text = "150";
        Frames(2);
        // The width must not depend on the digits; otherwise going from 2000 to 150 would shift
        // the neighbours.
        Assert.Equal(width, score.Node.Rect.Size.X);
    }

    [Fact]
    public void A_booster_button_tapped_on_the_tray_chooses_that_booster_on_the_board()
    {
        Ui.EventSystem();
        var board = new Node("Board").Add<PuzzleManager>();
        var hud = HudLayout.Build();
        Frames(1);
        var state = Static.Instance;
        // One of each is needed, because a booster with a count of zero cannot be chosen.
        state.s_item1Count = state.s_item2Count = state.s_item3Count = 1;

        foreach (var (type, name, _) in HudLayout.Boosters)
        {
            Engine.Step(Ui.Tap(Ui.ScreenCenter(hud.Node.Find($"Bottom/Tray/{name}")!)));
            Assert.Equal(type, board.m_selectedItem);
        }

        // With none left the tap offers the shop instead of choosing the booster.
        board.SelectItem(ItemType.None);
        state.s_item1Count = 0;
        board.SelectItem(ItemType.Hammer);
        // The choice was cleared beforehand, so None here shows that the hammer was refused and
        // not that an earlier choice was left alone.
        Assert.Equal(ItemType.None, board.m_selectedItem);
        Assert.NotNull(HudLayout.BoosterCount(hud, ItemType.Hammer));
    }

    [Fact]
    public void A_zoom_moves_and_sizes_the_board_camera_and_one_asked_for_meanwhile_is_dropped_with_its_callback()
    {
        var main = new Node("Main Camera").Add(new Camera { OrthoSize = 5 });
        var ui = new Node("UI Camera").Add(new Camera { OrthoSize = 5, Depth = 1 });
        var hud = HudLayout.Build(main, ui);
        var calls = new List<string>();

        hud.MapZoom(new Vector3(6.4f, 0, -10), 8, () => calls.Add("first"));
        hud.MapZoom(new Vector3(0, -6.4f, -10), 3, () => calls.Add("second"));
        // The UI camera takes the new size at once, while the main camera gets there over the zoom
        // time. The value 8 also shows that the second request, for 3, was dropped.
        Assert.Equal(8, ui.OrthoSize);
        Seconds(GameUi.ZoomSeconds / 2);
        Assert.Empty(calls);
        // One and a half zoom times have now passed, enough for the first zoom to end and for a
        // queued second callback to show itself.
        Seconds(GameUi.ZoomSeconds);

        Assert.Equal(["first"], calls);
        Assert.Equal(8, main.OrthoSize, 4);
        Assert.Equal(new Vector3(6.4f, 0, -10), main.Transform.Position);

        hud.MapZoomImmediate(new Vector3(0, 0, -10), 5, () => calls.Add("immediate"));
        Assert.Equal(["first"], calls); // the end still comes through the tween
        Frames(2);
        Assert.Equal(["first", "immediate"], calls);

        // Any index other than -1 would do here; the reset writes -1 straight away, before the
        // camera has arrived, and accepts a null callback.
        Static.Instance.s_selectedMapIndex = 2;
        hud.ResetMapZoom(null);
        Assert.Equal(-1, Static.Instance.s_selectedMapIndex);
        Seconds(GameUi.ZoomSeconds * 2);
        Assert.Equal(GameUi.OverviewOrthoSize, main.OrthoSize, 4);
        Assert.Equal(GameUi.OverviewPosition, main.Transform.Position);
    }
}
