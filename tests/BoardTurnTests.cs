using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>A player's swap through real touch input, and the turn that follows until the board is at rest.</summary>
public sealed class BoardTurnTests : BoardTest
{
    private void UntilAtRest()
    {
        for (var i = 0; i < 60 * 20 && (_board.m_isDraging || _board.m_isRunningCoroutine); i++) Frames(1);
        Assert.False(_board.m_isDraging, "the turn did not come to rest");
    }

    [Fact]
    public void A_swap_that_makes_a_row_breaks_it_refills_the_board_and_opens_input_again()
    {
        Board("", "", "", "....bb.b", "", "", ".a", "aba"); // and a move left for afterwards, on row 4
        _board.SetBlocks();
        Drag(1, 1, 0, -1);
        Assert.True(_board.m_isDraging);
        UntilAtRest();
        Seconds(0.5f); // the last landing bounces
        Assert.Equal(1, Static.Instance.s_missionSetting.m_moveCount);
        Assert.True(_board.m_getScore >= 30);
        for (var y = 0; y < BoardScene.Rows; y++)
            for (var x = 0; x < BoardScene.Columns; x++)
            {
                var piece = _board.m_blocks[y][x];
                Assert.NotNull(piece);
                Assert.False(piece.m_willBreak || piece.m_isMoving || piece.m_isSwap, $"({x}, {y}) keeps a mark of the turn");
                Assert.Equal(new Vector2(x, y), piece.m_curPos);
                Assert.Equal(_board.ExchangePos(new Vector2(x, y)), piece.Transform.LocalPosition);
            }
        Assert.False(_board.PreCheckMatch(false));
    }

    [Fact]
    public void A_line_made_by_a_swap_stretches_along_its_line_and_settles_back_to_its_size()
    {
        Board("", "", "", "....bb.b", "", "", ".a", "abaa");
        _board.SetBlocks();
        Drag(1, 1, 0, -1);
        Block? line = null;
        var (longest, narrowest) = (1f, 1f);
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            line ??= _board.m_blocks[0].FirstOrDefault(b => b is { m_blockType: BlockType.LineV });
            if (line == null) continue;
            longest = Math.Max(longest, line.Transform.LocalScale.Y);
            narrowest = Math.Min(narrowest, line.Transform.LocalScale.X);
        }
        Assert.NotNull(line);
        Assert.True(longest > 1.1f && narrowest < 0.95f, $"scale reached ({narrowest}, {longest})");
        UntilAtRest();
        if (line.Exists()) Assert.Equal(Vector3.One, line.Transform.LocalScale);
    }

    [Fact]
    public void A_new_piece_held_back_on_a_spawn_cell_over_a_fixed_piece_still_enters_its_cell()
    {
        var stone = _board.m_blockObstacles.First(o => o.m_obstacleId == 405);
        Board("", "", "", "....bb.b"); // a move, so that no reshuffle follows
        _board.SetBlocks();
        At(4, 7).SetObstacle(stone, _board.m_blockObsObjc, true, null); // the new piece can go no further than its cell
        Node.DestroyNow(At(4, 8).Node);
        _board.m_blocks[8][4] = null;
        var below = At(4, 3);
        below.m_willBreak = true; // a break further down the column holds new pieces back
        var spawns = _board.m_tiles[8].OfType<Tile>().Where(t => t.m_tileType == TileType.Start).ToList();
        Assert.True(_board.IsAddNewBlock(spawns));
        _board.AddNewBlocks(spawns, false);
        var entering = At(4, 8);
        Assert.True(entering.m_isNew && entering.m_isReadyFirstMove);

        // The break is over, and the motion scan has cleared the held-back mark while other pieces still moved.
        below.m_willBreak = entering.m_isReadyFirstMove = false;
        _board.StartRoutine("MovingBlock", _board.MovingBlock(false));
        for (int i = 0, idle = 0; i < 60 * 30 && idle < 60; i++, Frames(1)) // past the obstacles' turn and the landings
            idle = _board.m_isRunningCoroutine || _board.m_isDraging ? 0 : idle + 1;
        Assert.False(_board.m_isRunningCoroutine, "the turn did not come to rest");

        for (var y = 0; y < BoardScene.Rows; y++)
            for (var x = 0; x < BoardScene.Columns; x++)
            {
                Assert.True(At(x, y).GetVisible(), $"({x}, {y}) is hidden");
                Assert.Equal(_board.ExchangePos(new Vector2(x, y)), At(x, y).Transform.LocalPosition);
            }
    }

    // The bottom row reads a a _ b b with a piece of 'a' falling into the gap, on a level that draws only 'a' and
    // 'b': either colour matches there, so only a colour the level does not draw ends the match.
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void On_two_colours_a_falling_piece_takes_a_stray_colour_only_from_the_sixteenth_round(int combo, bool stray)
    {
        Board("", "", "", "", "", "", "", "..a", "aa.bb");
        _board.SetBlocks();
        var rules = Static.Instance.s_missionSetting;
        rules.SetBlockTypeCount(0);
        rules.SetBlockRatio(4, 100);
        rules.SetBlockRatio(5, 100);
        Node.DestroyNow(At(2, 0).Node);
        _board.m_blocks[0][2] = null;
        var falling = At(2, 1);
        var spawns = _board.m_tiles[8].OfType<Tile>().Where(t => t.m_tileType == TileType.Start).ToList();
        _board.m_comboRate = combo; // rounds are counted from 0

        Assert.True(_board.IsAddNewBlock(spawns));
        _board.AddNewBlocks(spawns, false);

        Assert.Same(falling, At(2, 0));
        if (stray) Assert.DoesNotContain(falling.m_blockIndex, new[] { 4, 5 });
        else Assert.Equal(4, falling.m_blockIndex);
        Assert.Equal(stray, !_board.PreCheckMatch(false));
    }

    [Fact]
    public void Leaving_the_board_while_its_break_effects_play_takes_them_with_it()
    {
        Board("", "", "", "....bb.b", "", "", ".a", "aba");
        _board.SetBlocks();
        Drag(1, 1, 0, -1);
        Frames(20); // the row breaks and its effects play
        var effects = _board.m_mapObjects[0].m_particleParent!;
        Assert.True(effects.ChildCount > 0);
        // Leaving for the map kills every tween, the effects' own ends among them; the reset must not leave them.
        Tweens.KillAll();
        _board.Reset();
        Assert.Equal(0, effects.ChildCount);
    }

    [Fact]
    public void A_swap_that_matches_nothing_slides_back_and_counts_no_move()
    {
        Board("", "", "", "", "bb.b");
        _board.SetBlocks();
        var a = _board.m_blocks[4][4];
        Drag(4, 4, 1, 0);
        UntilAtRest();
        Assert.Equal(0, Static.Instance.s_missionSetting.m_moveCount);
        Assert.Same(a, _board.m_blocks[4][4]);
        Assert.Equal(_board.ExchangePos(new Vector2(4, 4)), a!.Transform.LocalPosition);
    }
}

/// <summary>Meeting the last goal: the end bonus and the result.</summary>
public sealed class BoardEndTests : BoardTest
{
    [Fact]
    public void The_last_goal_starts_the_end_bonus_which_spends_the_moves_left_and_completes_the_level()
    {
        Board("", "", "", "....bb.b", "", "", ".a", "aba");
        _board.SetBlocks();
        var state = Static.Instance;
        var rules = state.s_missionSetting;
        (rules.m_missionIds[0][0], rules.m_missionQuantities[0][0]) = (4, 3);
        rules.m_limitMoveCount = 4;
        state.s_currentLevel = state.s_bestLevel = 3;
        Drag(1, 1, 0, -1);
        for (var i = 0; i < 60 * 60 && (_board.m_isLastPang || _board.m_isRunningCoroutine || state.s_bestLevel == 3); i++) Frames(1);
        Assert.Equal(0, rules.GetMissionAllCount(4));
        Assert.Equal(4, state.s_bestLevel);
        Assert.False(_board.m_isLastPang);
        Assert.Equal(rules.m_limitMoveCount, rules.m_moveCount);
        Assert.True(_board.m_getScore >= 3 * 500, $"score {_board.m_getScore}");
    }
}

/// <summary>A bomb's goal credit comes when its effect is over, later than the hit that set it off: the last move's
/// decision must still count it, however soon the board is at rest.</summary>
public sealed class BoardLateCreditTests : BoardTest
{
    /// <summary>One row of pieces ('#' a hole) under a board of holes, so no piece falls and a turn comes to rest as
    /// soon as its breaks are over; the only goal is one bomb, with one move.</summary>
    private void OneRow(string row)
    {
        var level = new LevelData { MapCount = 1, BlockCount = 6, MoveCount = 1 };
        var cells = Cells([row], (c, x, y) => c switch
        {
            'a' => 4,
            'B' => CellEntry.EncodePiece(4, BlockType.Bomb),
            'F' => CellEntry.EncodePiece(4, BlockType.Fly),
            'S' => CellEntry.StarCode,
            _ => x % 4,
        }, _ => 0);
        for (var y = 0; y < cells.Count; y++)
            for (var x = 0; x < cells[y].Count; x++)
                if (y > 0 || x >= row.Length || row[x] == '#')
                {
                    cells[y][x]!.Active = 0;
                    cells[y][x]!.PieceCode = CellEntry.NoPiece;
                }
        level.MapData.Add(new LevelMap { Ids = [MissionSetting.BombGoalId], Counts = [1], Makes = [0], Cells = cells });
        Static.Instance.s_saveMapData = LevelFile.Write(level);
        _board.ActiveMapObjects(true);
        Assert.True(_board.LoadData(), _board.LastLoadError);
        _board.SetBlocks();
    }

    [Theory]
    [InlineData("a bomb in a plain match", "aa.B", 2)]
    [InlineData("a bomb carried by a fly and set off where it lands", "FB#a#####", 0)]
    [InlineData("a bomb made by a colour bomb's conversion", "SB.a.a", 0)]
    [InlineData("a bomb caught in a colour bomb's clear", "Sa.B", 0)]
    public void The_last_move_that_sets_off_the_last_bomb_wins_the_level(string how, string row, int swapRight)
    {
        OneRow(row);
        var rules = Static.Instance.s_missionSetting;
        Drag(swapRight, 0, 1, 0);
        // Won, the decision sets the result's move counts and starts the end bonus; lost, it offers a continue.
        for (var i = 0; i < 60 * 10 && _board.m_resultMoveCount == 0; i++) Frames(1);
        Assert.Equal(1, rules.m_moveCount);
        Assert.Equal(0, rules.GetMissionAllCount(MissionSetting.BombGoalId));
        Assert.True(_board.m_resultMoveCount == 1, $"{how}: the level was lost");
    }
}

/// <summary>Boosters chosen from the HUD and used with a tap on the board.</summary>
public sealed class BoardBoosterTests : BoardTest
{
    private void Tap(int x, int y)
    {
        var world = _board.m_tiles[y][x]!.Transform.Position;
        var at = Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), Screen.Size);
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
    }

    [Fact]
    public void A_line_booster_turns_the_tapped_piece_into_a_cross_charges_one_and_clears_its_row_and_column()
    {
        Board("");
        _board.SetBlocks();
        var state = Static.Instance;
        state.s_item2Count = 2;
        var rules = state.s_missionSetting;
        rules.m_missionIds[0].Add(50);
        rules.m_missionQuantities[0].Add(5);
        rules.m_missionSprites[0].Add(null);
        _board.SelectItem(ItemType.Line);
        Tap(3, 4);
        Assert.Equal(BlockType.LineC, At(3, 4).m_blockType);
        Assert.Equal(1, state.s_item2Count);
        Assert.Equal("1", HudLayout.BoosterCount((CanvasGame)_board.m_canvasGame!, ItemType.Line)!.Text);
        Assert.True(_board.IsUsingItem());
        Assert.Equal(ItemType.None, _board.m_selectedItem);

        Seconds(PuzzleManager.BoosterStrike + 0.3f);
        Assert.False(_board.IsUsingItem());
        for (var i = 0; i < 60 * 20 && (_board.m_isDraging || _board.m_isRunningCoroutine); i++) Frames(1);
        Assert.False(_board.m_isDraging, "the turn did not come to rest");
        // The cross went off as two lines, leaving three of the five wanted; a booster spends no move.
        Assert.Equal(3, rules.GetMissionAllCount(50));
        Assert.Equal(0, rules.m_moveCount);
        Assert.True(_board.m_getScore > 0);
    }

    [Fact]
    public void A_booster_on_a_covered_piece_is_cancelled_without_charge_and_the_board_stays_open()
    {
        var ice = _board.m_blockObstacles.First(o => o.m_obstacleId == 401);
        Board("");
        _board.SetBlocks();
        At(2, 2).SetObstacle(ice, _board.m_blockObsObjc, true, null);
        var state = Static.Instance;
        state.s_item3Count = 1;
        _board.SelectItem(ItemType.Star);
        Tap(2, 2);
        Assert.Equal(1, state.s_item3Count);
        Assert.False(_board.IsUsingItem());
        Assert.False(_board.m_isDraging);
        Assert.Equal(ItemType.None, _board.m_selectedItem);
    }

    /// <summary>Notes where the hammer's striking cap is when its clip says the head lands.</summary>
    private sealed class StrikeProbe : Behaviour, IAnimationEventReceiver
    {
        public Vector2? m_face;

        public void OnAnimationEvent(string name)
        {
            if (name == EffectTemplates.HammerStrikeEvent)
                m_face = Node.Find("Arm/Head")!.Transform.TransformPoint(EffectTemplates.HammerFace);
        }
    }

    [Theory]
    [InlineData(0, 0)] // the lower left corner
    [InlineData(4, 4)] // the middle
    [InlineData(8, 8)] // the upper right corner, under the spawn cells
    public void The_hammers_head_lands_on_the_tapped_piece(int x, int y)
    {
        Board("");
        _board.SetBlocks();
        Static.Instance.s_item1Count = 1;
        _board.SelectItem(ItemType.Hammer);
        var target = At(x, y).Transform.Position;
        Tap(x, y);
        var hammer = _board.m_particleParent!.Children.Select(c => c.Node).Single(n => n.Name == "Hammer");
        var probe = hammer.Add(new StrikeProbe());
        Seconds(EffectTemplates.HammerStrikeTime + 0.1f);

        var face = Assert.NotNull(probe.m_face);
        var off = face - new Vector2(target.X, target.Y);
        Assert.True(Math.Abs(off.X) < BoardTemplates.CellSize / 4 && Math.Abs(off.Y) < BoardTemplates.CellSize / 4,
            $"the head lands {off} from the piece");
        var ring = hammer.Find("Impact")!.Transform.Position;
        Assert.Equal(new Vector2(target.X, target.Y), new Vector2(ring.X, ring.Y));
    }

    [Fact]
    public void Replaying_during_a_boosters_strike_cancels_it_and_leaves_the_new_board_open_and_untouched()
    {
        Board("");
        _board.SetBlocks();
        Static.Instance.s_item1Count = 1;
        _board.SelectItem(ItemType.Hammer);
        Tap(4, 4);
        Assert.True(_board.IsUsingItem());

        Board("");
        _board.SetBlocks();
        Assert.False(_board.IsUsingItem() || _board.m_isDraging || _board.m_isRunningCoroutine);
        Seconds(PuzzleManager.BoosterStrike + 1);
        Assert.All(_board.m_blocks.SelectMany(row => row), piece => Assert.False(piece is null || piece.m_willBreak));
        Assert.False(_board.m_isDraging);
    }
}

/// <summary>The obstacles' turn after an action.</summary>
public sealed class BoardObstacleTurnTests : BoardTest
{
    [Theory]
    [InlineData(1, 2)] // untouched since the action began: grows onto one neighbour
    [InlineData(2, 1)] // one was hit meanwhile: it does not grow this turn
    public void A_spreading_obstacle_grows_by_one_cell_only_when_untouched_and_its_goal_grows_with_it(int hpAtStart, int expected)
    {
        var chocolate = _board.m_blockObstacles.First(o => o.m_obstacleId == 403);
        Board("");
        _board.SetBlocks();
        At(4, 4).SetObstacle(chocolate, _board.m_blockObsObjc, true, null);
        var rules = Static.Instance.s_missionSetting;
        rules.m_missionIds[0].Add(403);
        rules.m_missionQuantities[0].Add(1);
        rules.m_missionSprites[0].Add(null);

        _board.DoSomeObstacle([403], [hpAtStart], [], []);
        Seconds(PuzzleManager.SpreadPause + PuzzleManager.ObstacleTurnTail);

        var covered = _board.m_blocks.SelectMany(row => row).Count(p => p is { } piece && piece.SpreadNum() == 403);
        Assert.Equal(expected, covered);
        Assert.Equal(expected, rules.GetMissionAllCount(403));
    }

    [Fact]
    public void An_oven_opened_during_a_turn_can_be_broken_for_one_turn_and_then_closes()
    {
        var oven = _board.m_blockObstacles.First(o => o.m_obstacleId == 406);
        Board("");
        _board.SetBlocks();
        var piece = At(2, 2);
        piece.SetObstacle(oven, _board.m_blockObsObjc, true, null);
        piece.m_obstacle.m_isOpen = true;

        _board.DoSomeObstacle([], [], [], []);
        Assert.True(piece.m_obstacle.m_isOpenBreakable);
        _board.DoSomeObstacle([], [], [], []);
        Assert.False(piece.m_obstacle.m_isOpen || piece.m_obstacle.m_isOpenBreakable);
    }

    [Fact]
    public void A_bubble_carried_off_the_end_of_a_belt_does_not_step_and_leaves_its_neighbours_where_they_stand()
    {
        var belt = _board.m_tileObstacles.First(o => o.m_obstacleId == 207); // to the right
        var bubble = _board.m_blockObstacles.First(o => o.m_obstacleId == 410); // steps up
        Board("");
        _board.SetBlocks();
        foreach (var x in new[] { 2, 3 }) _board.m_tiles[4][x]!.SetObstacle(belt, _board.m_tileObsObjc, null, null, false);
        At(3, 4).SetObstacle(bubble, _board.m_blockObsObjc, true, null);
        var above = At(3, 5);

        _board.DoSomeObstacle([], [], [], []);
        Seconds(PuzzleManager.ObstacleStepPause + PuzzleManager.ObstacleMove + 0.05f); // the belts' and the bubbles' steps

        Assert.Same(above, At(3, 5));
        Assert.True(At(2, 4).IsMovingBlock()); // the bubble came back in at the chain's start
        for (var y = 0; y < BoardScene.Rows; y++)
            for (var x = 0; x < BoardScene.Columns; x++)
                Assert.Equal(_board.ExchangePos(new Vector2(x, y)), At(x, y).Transform.LocalPosition);
    }
}

/// <summary>A special given as a reward, flown onto the board.</summary>
public sealed class BoardRewardTests : BoardTest
{
    private bool Touchable(Block piece) => piece.Node.Get<Collider>()!.Enabled;

    [Fact]
    public void A_rewarded_special_lands_on_a_cell_of_a_possible_move_with_input_closed_until_it_has()
    {
        Board("", "", "", "....bb.b");
        _board.SetBlocks();
        _board.m_matchedBlocks.Clear();
        _board.m_matchedBlocks.Add([new Vector2(6, 4), new Vector2(7, 4)]);
        var hinted = new[] { At(6, 4), At(7, 4) };

        _board.SetRandomItemBlock(BlockType.Bomb, null);
        Assert.False(Touchable(At(0, 0)));
        Seconds(PuzzleManager.RewardHold + PuzzleManager.RewardFlight + 0.1f);

        Assert.Single(hinted, p => p.m_blockType == BlockType.Bomb);
        Assert.Equal(1, _board.m_blocks.SelectMany(row => row).Count(p => p!.m_blockType == BlockType.Bomb));
        Assert.True(Touchable(At(0, 0)));
    }

    [Fact]
    public void Without_a_possible_move_it_takes_a_plain_piece_and_with_none_it_places_nothing_and_reopens_input()
    {
        Board("");
        _board.SetBlocks();
        _board.m_matchedBlocks.Clear();
        var ice = _board.m_blockObstacles.First(o => o.m_obstacleId == 401);
        At(3, 3).m_blockType = BlockType.LineH;
        At(5, 5).SetObstacle(ice, _board.m_blockObsObjc, true, null);
        _board.SetRandomItemBlock(BlockType.LineV, null);
        Seconds(PuzzleManager.RewardHold + PuzzleManager.RewardFlight + 0.1f);
        var given = _board.m_blocks.SelectMany(row => row).Single(p => p!.m_blockType == BlockType.LineV)!;
        Assert.False(given.m_obstacle.m_isInit);

        foreach (var piece in _board.m_blocks.SelectMany(row => row)) piece!.m_blockType = BlockType.Bomb;
        _board.SetRandomItemBlock(BlockType.LineV, null);
        Assert.True(Touchable(At(0, 0)));
        Seconds(1.5f);
        Assert.DoesNotContain(_board.m_blocks.SelectMany(row => row), p => p!.m_blockType == BlockType.LineV);
    }
}
