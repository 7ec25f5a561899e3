namespace Jellimo.Game;

/// <summary>Touches on the board: a drag on a piece swaps it with its neighbour in the drag's direction; the swap is
/// animated, then accepted (a move counts and the turn routine starts) or animated back.</summary>
public partial class PuzzleManager
{
    public const string BlockTag = "Block";
    public const string TileTag = "Tile";
    public const float SwapSeconds = 0.15f;
    private static readonly int[] s_allSquares = [0, 1, 2, 3];

    protected override void OnEnable() => SetTouchInput(true);

    protected override void OnDisable() => SetTouchInput(false);

    /// <summary>Registers the five touch handlers with the gestures, or removes them.</summary>
    public void SetTouchInput(bool isEnable)
    {
        Gestures.TouchStart -= OnTouchStart;
        Gestures.TouchUp -= OnTouchUp;
        Gestures.DragStart -= OnDragStart;
        Gestures.Drag -= OnDrag;
        Gestures.DragEnd -= OnDragEnd;
        if (!isEnable) return;
        Gestures.TouchStart += OnTouchStart;
        Gestures.TouchUp += OnTouchUp;
        Gestures.DragStart += OnDragStart;
        Gestures.Drag += OnDrag;
        Gestures.DragEnd += OnDragEnd;
    }

    private void OnTouchStart(GestureArgs e)
    {
        if (e.Picked is { Tag: TileTag }) TileTouchStart(e);
    }

    private void OnTouchUp(GestureArgs e)
    {
        // Whatever the finger ends on, off the board too, the editor's shape preview leaves the cells.
        SetTileOriginColor();
        if (e.Picked is { Tag: MapSelector.SelectorTag } chosen && chosen.Get<MapSelector>() is { } selector)
        {
            SelectMap(selector.m_mapIndex);
            return;
        }
        if (e.Current is { Tag: TileTag })
        {
            TileTouchUp(e);
            return;
        }
        if (e.Picked is not { Tag: BlockTag } picked) return;
        if (picked.Get<Block>() is { } piece) UseItemOn(piece);
        else
        {
            m_selectedItem = ItemType.None;
            m_isUsingItem = false;
        }
    }

    /// <summary>A touch on a sub-board in the editor's overview: that sub-board is painted from now on, with its goal
    /// toggles, and the camera moves onto it.</summary>
    private void SelectMap(int index)
    {
        var state = Static.Instance;
        if (state.s_selectedMapIds.Contains(index))
        {
            state.s_selectedMapIndex = index;
            SetMapData(index);
        }
        if (ActiveEditor is not { } editor || index < 0 || index >= m_mapPos.Count) return;
        editor.LoadObstacleToggles(index);
        editor.MapZoom(m_mapPos[index], CameraSize(), () =>
        {
            foreach (var holder in m_mapObjects) holder.m_mapSelector?.SetActive(false);
        });
    }

    private void OnDragStart(GestureArgs e)
    {
        // The finger may be past the cell it pressed by the time the drag starts; the drag still began on that cell.
        if (e.Picked is { Tag: TileTag } start && start != e.Current) TileTouchDrag(e with { Current = start });
        if (e.Current is { Tag: TileTag }) TileTouchDrag(e);
    }

    private void OnDrag(GestureArgs e)
    {
        if (e.Current is { Tag: TileTag }) TileTouchDrag(e);
        if (e.Picked is { Tag: BlockTag } picked) BlockTouchDrag(picked, e.Direction);
    }

    private void OnDragEnd(GestureArgs e)
    {
        m_isDraged = false;
        if (e.Current is { Tag: TileTag }) TileTouchDragEnd(e);
    }

    /// <summary>The swap of a dragged piece with its neighbour; the rest of the drag is spent either way.</summary>
    private void BlockTouchDrag(Node picked, SwipeDirection direction)
    {
        if (m_isDraging || m_isUsingItem || m_isDraged) return;
        m_isDraged = true;
        if (picked.Get<Block>() is not { } piece) return;
        piece.m_isTouched = true;
        Vector2? step = direction switch
        {
            SwipeDirection.Left => PosChecker.s_checkCross[3],
            SwipeDirection.Right => PosChecker.s_checkCross[2],
            SwipeDirection.Up => PosChecker.s_checkCross[0],
            SwipeDirection.Down => PosChecker.s_checkCross[1],
            _ => null,
        };
        if (step is not { } d) return;
        var from = piece.m_curPos;
        var to = from + d;
        if (!IsInside(to.X, to.Y)) return;
        var a = IsMovable(from.X, from.Y, d);
        var e = BlockAt(to) != null && IsMovable(to.X, to.Y, d);
        if ((piece.m_isFixed && !a) || piece.m_isMoving || IsTileFixed(to.X, to.Y) || (IsBlockFixed(to.X, to.Y) && !e) ||
            BlockAt(to) is not { m_isMoving: false } target) return;
        StopHints();
        SelectItem(ItemType.None);
        m_isDraging = true;
        piece.m_isSwap = target.m_isSwap = true;
        Exchange(from, to);
        piece.m_isMoving = target.m_isMoving = piece.m_isItemBreak = target.m_isItemBreak = true;
        PlaySwapSound();
        AnimateSwap(piece, target, () => DecideSwap(piece, target, from, to));
    }

    /// <summary>Exchanges the pieces of two cells in the grid and their cells.</summary>
    private void Exchange(Vector2 a, Vector2 b)
    {
        var pa = m_blocks[(int)a.Y][(int)a.X];
        var pb = m_blocks[(int)b.Y][(int)b.X];
        m_blocks[(int)a.Y][(int)a.X] = pb;
        m_blocks[(int)b.Y][(int)b.X] = pa;
        if (pa != null) pa.m_curPos = b;
        if (pb != null) pb.m_curPos = a;
    }

    private static void PlaySwapSound()
    {
        if (FxManager.Existing is { } fx) fx.PlayFx(fx.m_swapBlock, 1, 0);
    }

    /// <summary>Moves two pieces to the positions of the cells they now stand on, then calls back once both arrived.</summary>
    private void AnimateSwap(Block a, Block b, Action done)
    {
        a.Transform.LocalMove(ExchangePos(a.m_curPos), SwapSeconds).Ease(Ease.Linear);
        b.Transform.LocalMove(ExchangePos(b.m_curPos), SwapSeconds).Ease(Ease.Linear).Then(done);
    }

    private void DecideSwap(Block piece, Block target, Vector2 from, Vector2 to)
    {
        piece.m_isMoving = target.m_isMoving = piece.m_isItemBreak = target.m_isItemBreak = false;
        var atTarget = BlockAt(to)!;
        var atStart = BlockAt(from)!;
        if (IsSwipeItems(atTarget, atStart))
        {
            if (TileAtCell(to)!.IsReverse() || TileAtCell(from)!.IsReverse()) atTarget.m_willReverseTile = atStart.m_willReverseTile = true;
        }
        else if (!CheckSwapMatch([atTarget, atStart], s_allSquares))
        {
            piece.m_isMoving = target.m_isMoving = piece.m_isItemBreak = target.m_isItemBreak = true;
            PlaySwapSound();
            Exchange(from, to);
            AnimateSwap(piece, target, () => UndoSwap(piece, target));
            var hint = Rng.Game.Range(0, m_matchedBlocks.Count);
            StartHints(hint);
            return;
        }
        Static.Instance.s_missionSetting.IncreaseMoveCount();
        ActiveHud?.SetMoveCount();
        StartRoutine("MovingBlock", MovingBlock(true));
    }

    private void UndoSwap(Block piece, Block target)
    {
        foreach (var p in new[] { piece, target })
        {
            p.m_isSwap = p.m_isTouched = p.m_willBreak = p.m_isItemBreak = false;
            p.m_isMoving = false;
        }
        m_isDraging = false;
    }
}
