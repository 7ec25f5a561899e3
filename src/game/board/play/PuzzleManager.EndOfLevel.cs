namespace Jellimo.Game;

/// <summary>The end of a level: the end bonus turns moves left into lines and sets off every special, then the
/// result is kept and paid; failure opens the continue offer; a met sub-board hands over to the next.</summary>
public partial class PuzzleManager
{
    private const int BonusLinePoints = 500;
    private const int BonusSpecialScore = 50;
    private const float BonusStagger = 0.05f;
    private const float BonusChange = 0.1f;
    private static readonly int[] s_starCoins = [2, 3, 5];

    /// <summary>Every goal is met: the bonus-time banner, then the end bonus; during the bonus, its next pass.</summary>
    private void OnAllGoalsMet()
    {
        if (m_isLastPang)
        {
            m_isDoSomeBlocks = true;
            LastPang();
            return;
        }
        var rules = Static.Instance.s_missionSetting;
        m_resultMoveCount = rules.m_moveCount;
        m_resultRemainMoveCount = rules.m_limitMoveCount - rules.m_moveCount;
        BeginEndBonus();
    }

    /// <summary>The bonus-time banner, when there is one, and then the end bonus.</summary>
    private void BeginEndBonus()
    {
        var banner = PopupController.Open<PopupBonusTime>(PopupController.Instance?.m_popupBonusTime);
        if (banner != null) banner.ShowBonusTime(StartEndBonus);
        else StartEndBonus();
    }

    /// <summary>Opens the result popup with the stars, the stars new to this level and the coins they paid.</summary>
    partial void OpenCompletePopup(GameUi hud, int stars, int newStars, int coins);

    private void StartEndBonus()
    {
        m_isDoSomeBlocks = true;
        LastPang();
    }

    /// <summary>One pass of the end bonus.</summary>
    public void LastPang()
    {
        m_isLastPang = true;
        var rules = Static.Instance.s_missionSetting;
        var left = rules.m_limitMoveCount - rules.m_moveCount;
        var candidates = new List<Block>();
        var specials = new List<Block>();
        var a = 0;
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
            {
                if (m_blocks[y][x] is not { } piece || piece.m_obstacle.m_isInit) continue;
                switch (piece.m_blockType)
                {
                    case BlockType.None:
                        candidates.Add(piece);
                        continue;
                    case BlockType.Star:
                        piece.m_isSwap = true;
                        piece.m_starIndex = rules.GetRandomBlockNum(rules.IsGameComplete());
                        piece.m_starBlockType = BlockType.None;
                        break;
                    case BlockType.Bomb or BlockType.LineV or BlockType.LineH or BlockType.Fly:
                        break;
                    default:
                        continue;
                }
                piece.m_isLastPang = true;
                piece.m_score = BonusSpecialScore;
                piece.m_deleteDelay = a * BonusStagger;
                specials.Add(piece);
                a++;
            }
        var n = 0;
        if (left >= 1)
        {
            var shuffled = Static.ShuffleList(candidates);
            n = Math.Min(left, shuffled.Count);
            for (var i = 0; i < n; i++)
            {
                var piece = shuffled[i];
                piece.m_willBlockType = Rng.Game.Range(0, 100) >= 51 ? BlockType.LineH : BlockType.LineV;
                piece.ChangeToItem(i * BonusChange, () => BonusLineMade(piece), true, false, false, 0, null);
                piece.m_score = BonusSpecialScore;
                piece.m_isLastPang = true;
                piece.m_deleteDelay = (a + i) * BonusStagger;
                specials.Add(piece);
            }
        }
        // Nothing left to convert or set off (also when moves remain but every piece carries an obstacle): complete.
        if (specials.Count == 0)
        {
            ShowPopupComplete();
            return;
        }
        m_comboRate = 0;
        Tweens.Delay(n * BonusChange, () =>
        {
            var longest = 0f;
            foreach (var piece in specials)
                if (piece.Exists()) longest = Math.Max(longest, CheckItem(piece.m_curPos, piece.m_deleteDelay));
            Tweens.Delay(longest + 0.1f, () => StartRoutine("MovingBlock", MovingBlock(false))).LinkTo(Node);
        }).LinkTo(Node);
    }

    private void BonusLineMade(Block piece)
    {
        if (!piece.Exists()) return;
        m_getScore += BonusLinePoints;
        if (!piece.m_obstacle.m_isInit)
            SetScore(piece.Transform.Position, BonusLinePoints, IsPaletteIndex(piece.m_blockIndex) ? BoardLook.BlockColor(piece.m_blockIndex) : Color.White);
        var rules = Static.Instance.s_missionSetting;
        if (rules.m_limitMoveCount - rules.m_moveCount > 0)
        {
            rules.IncreaseMoveCount();
            SetMoveCount();
        }
    }

    /// <summary>The level whose first completion tells the attribution service that the player is engaged.</summary>
    private const int EngagedLevel = 30;

    /// <summary>The level is won: the result is kept (the best stars and score only), new stars pay coins, the best
    /// level rises, and the result popup opens. A test play in the editor opens the panel's completion popup instead.</summary>
    public void ShowPopupComplete()
    {
        SetBlockCollider(false);
        m_isLastPang = m_isGoalsMet = false;
        var state = Static.Instance;
        var level = state.s_currentLevel;
        // A designer's test play is no progress of the player: no event, no best level, no result; the editor panel
        // opens its own completion popup.
        if (IsHudActive(m_canvasEditor))
        {
            EndTestPlay(won: true);
            return;
        }
        ObjectManager.Instance?.AnalyticsLogEvent("Level", "Clear", Level(level));
        if (state.s_bestLevel == level && level == EngagedLevel && Prefs.GetInt(PrefKeys.CheckedEngaged) == 0)
        {
            Attribution.SendEvent("af_engaged", "Level", Level(EngagedLevel));
            Prefs.SetInt(PrefKeys.CheckedEngaged, 1);
            Prefs.Save();
        }
        if (state.s_bestLevel < level + 1)
        {
            state.s_bestLevel = level + 1;
            if (state.s_bestLevel is 20 or 30 or 50) Analytics.LogEvent($"Level{Level(state.s_bestLevel)}");
        }
        AchieveManager.Instance?.LevelChecker();
        if (m_canvasGame is { m_isActive: true } hud)
        {
            ObjectManager.Instance?.SendResult(level, m_getScore, m_resultMoveCount, m_resultRemainMoveCount,
                ObjectManager.StatusSuccess);
            var stars = hud.GetStarCount();
            var stored = level >= 1 && level <= state.s_levelStars.Count ? state.s_levelStars[level - 1] : 0;
            var storedScore = level >= 1 && level <= state.s_levelScores.Count ? state.s_levelScores[level - 1] : 0;
            var coins = 0;
            for (var k = stored + 1; k <= stars && k <= s_starCoins.Length; k++) coins += s_starCoins[k - 1];
            state.s_coinCount += coins;
            // A worse replay keeps the best stars and score, so the same stars never pay twice.
            state.SaveUserMapData(level, Math.Max(stars, stored), Math.Max(m_getScore, storedScore));
            OpenCompletePopup(hud, stars, stars - stored, coins);
        }
        state.SaveUserData();
    }

    /// <summary>Moves or reshuffles ran out: the continue offer (or the failure popup).</summary>
    internal void ShowPopupFailed(bool isShowContinue)
    {
        SetBlockCollider(false);
        // The editor panel's own failure popup; a test play sends no event of the player's levels.
        if (IsHudActive(m_canvasEditor))
        {
            EndTestPlay(won: false);
            return;
        }
        ObjectManager.Instance?.AnalyticsLogEvent("Level", "Fail", Level(Static.Instance.s_currentLevel));
        if (!IsHudActive(m_canvasGame) || PopupController.Instance is not { } popups) return;
        (isShowContinue ? popups.m_popupContinue : popups.m_popupFailed)?.SetActive(true);
    }

    /// <summary>The camera moves on to the sub-board that is now current; input opens after it.</summary>
    private void MoveNextMap()
    {
        SetGravityArrow(false);
        var s = Static.Instance.s_selectedMapIndex;
        // In test play the editor's goal panel follows the sub-board played.
        if (IsHudActive(m_canvasEditor) && s >= 0) (m_canvasEditor as CanvasEditor)?.LoadObstacleToggles(s);
        if (s >= 0 && s < m_mapPos.Count) ActiveHud?.MoveCameraNextMap(m_mapPos[s], TourMove);
    }

    public void SetMoveCount() => ActiveHud?.SetMoveCount();

    /// <summary>A level number as the analytics events carry it.</summary>
    private static string Level(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Play goes on after a bought continue; a board left without a move is reshuffled so the player can play.</summary>
    public void SetContinue()
    {
        SetMoveCount();
        m_isDoSomeBlocks = m_isDraged = m_isShuffling = m_isUsingItem = m_isDraging = false;
        SetBlockCollider(true);
        if (!ShuffleCheck())
        {
            m_isDraging = true;
            ShuffleBlocks();
        }
    }

    /// <summary>The three-moves reward: its picture flies to the move counter, then the limit grows by three.</summary>
    public void Set3MoreMoveCount()
    {
        if (m_imageGet3Move is not RectLayout picture) return;
        picture.AnchoredPosition = Vector2.Zero;
        picture.LocalScale = Vector3.Zero;
        picture.Node.SetActive(true);
        SetBlockCollider(false);
        var target = m_canvasGame?.m_textMoveCount is Component text ? text.Transform.Position : picture.Position;
        Tweens.Sequence(picture)
            .Append(picture.Scale(1, 0.5f).Ease(Ease.OutBack))
            .Append(picture.Scale(0, 0.5f))
            .Join(picture.Move(target with { Z = 0 }, 0.5f).Ease(Ease.OutBack))
            .Then(() =>
            {
                if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_changeItem, 1, 0);
                picture.Node.SetActive(false);
                SetBlockCollider(true);
                Static.Instance.s_missionSetting.m_limitMoveCount += 3;
                SetMoveCount();
            });
    }

    /// <summary>Switches the touch target of every piece on a playable cell.</summary>
    public void SetBlockCollider(bool isEnable)
    {
        for (var y = 0; y < m_boardSizeV; y++)
            for (var x = 0; x < m_boardSizeH; x++)
                if (m_blocks[y][x] is { } piece && m_tiles[y][x] is { m_isActive: true, m_isPassable: true }) SetCollider(piece.Node, isEnable);
    }

    /// <summary>0.02 s later, every running tween stops.</summary>
    public void DoKillAll() => Tweens.Delay(0.02f, () => Tweens.KillAll());
}
