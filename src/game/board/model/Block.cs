namespace Jellimo.Game;

/// <summary>The data of a piece that matching and the turn read.</summary>
public class BlockObject : Behaviour
{
    /// <summary>Colour index; 99 for a colour bomb; a goal piece's obstacle id; −1 for a piece showing an obstacle.</summary>
    public int m_blockIndex = -1;

    public Vector2 m_curPos;
    public BlockType m_blockType = BlockType.None;
    public bool m_willBreak;

    /// <summary>Being broken by a colour bomb; a fly made this way gets rainbow wings.</summary>
    public bool m_isStarBreak;

    public bool m_isFixed;
    public List<VectorGravity> m_movePath = [];

    /// <summary>Cells this piece (or the piece it was copied from at a hole or portal) has stood on or passed since the
    /// turn began. A fall never enters one of them again, so a ring of gravity, through portals and holes or not,
    /// comes to rest after one lap instead of turning for ever.</summary>
    public readonly HashSet<Vector2> m_passedCells = [];

    /// <summary>The special the piece becomes at <see cref="Block.ChangeToItem"/>.</summary>
    public BlockType m_willBlockType = BlockType.None;

    /// <summary>Which line of five made a colour bomb; only its creation pulse reads them.</summary>
    public bool m_isWillBreakWithH, m_isWillBreakWithV;

    public int m_starIndex = -1;
    public BlockType m_starBlockType = BlockType.None;
    public BlockType m_flyBlockType = BlockType.None;
    public bool m_starSwap;
    public bool m_isMakeItemChecked, m_isCheckedH, m_isCheckedV;

    /// <summary>Just made (by refill, or past a hole or portal) and not landed yet.</summary>
    public bool m_isNew;

    public bool m_isMakeItem, m_isReadyMakeItem;
    public bool m_isGoalBlock, m_isEscapeBlock, m_isEscapeAnyWhere;
    public int m_bigBlockNum = -1;
}

/// <summary>A piece on a cell: its picture, the flags of the turn, its obstacle, and the animations that move it,
/// turn it into a special and break it. Every tween and delayed call it starts is kept in <see cref="m_seqIds"/>,
/// so that a reset stops them all.</summary>
public partial class Block : BlockObject
{
    private const float SingleStepTime = 0.25f;
    private const float FirstStepTime = 0.17f;
    private const float StepTimeDecrease = 0.03f;
    private const float MinStepTime = 0.1f;
    private const float FadeInTime = 0.15f;
    private const float LandingVolume = 0.2f;
    private const float ItemBreakClearDelay = 0.1f;

    public SpriteRenderer? m_renderer;
    private List<SpriteRenderer> _clipped = [];
    public Animator? m_animator;
    public bool m_isSwap;

    /// <summary>Moving or animating; most board tests skip such pieces, and it keeps a second walk from starting.</summary>
    public bool m_isMoving;

    public bool m_isReadyFirstMove, m_isReadyMove;
    public bool m_isItemBreak;
    public bool m_willReverseTile;
    public bool m_isTouched;
    public bool m_readyBreak;
    public bool m_isMovinHole;

    /// <summary>Wait before a new, hidden piece starts to fall.</summary>
    public float m_addDelay;

    /// <summary>The picture object of the obstacle (overlay, big block, colour pie).</summary>
    public Node? m_obstacleObjc;

    public List<Block> m_makeItems = [];
    public BlockObstacle m_obstacle = new();
    public float m_deleteDelay;
    public bool m_isLastPang;
    public List<int> m_seqIds = [];

    /// <summary>Name pattern of the break effect, with the colour index as its placeholder.</summary>
    public string m_prefabBreakParticleName = "";

    public string m_prefabLineParticle = "", m_prefabBombParticle = "", m_prefabFlyParticle = "", m_prefabStarParticle = "";

    public string m_prefabMakeLineParticle = "", m_prefabMakeBombParticle = "", m_prefabMakeFlyParticle = "",
        m_prefabMakeStarParticle = "";

    public Node? m_gameobjcLineParticle, m_gameobjcBombParticle, m_gameobjcFlyParticle, m_gameobjcStarParticle;
    public Node? m_gameobjcMakeLineParticle, m_gameobjcMakeBombParticle, m_gameobjcMakeFlyParticle, m_gameobjcMakeStarParticle;

    public int m_score = 10;
    public bool m_useItemOnce;
    public BlockType m_originBlockType = BlockType.None;
    public bool m_isChangedBlockType;
    public int m_obstacleHp;

    /// <summary>A staged removal is under way; a second one does not start.</summary>
    public bool m_isBreaking;

    /// <summary>The delayed end of the break animation, once scheduled.</summary>
    public int? tweenId;

    private static FxManager Fx => FxManager.Instance;

    /// <summary>The target of the creation pulse's tween.</summary>
    private readonly object m_pulse = new();

    public void Init(Vector2 pos)
    {
        m_renderer = Get<SpriteRenderer>();
        m_animator = Get<Animator>();
        m_curPos = pos;
        Reset();
    }

    public void Reset()
    {
        m_blockType = BlockType.None;
        m_willBlockType = BlockType.None;
        m_flyBlockType = BlockType.None;
        m_blockIndex = -1;
        m_isFixed = false;
        ResetData(true);
        m_movePath.Clear();
        m_makeItems.Clear();
        foreach (var id in m_seqIds) Tweens.Kill(id);
        m_seqIds.Clear();
        tweenId = null;
        Transform.LocalScale = Vector3.One;
        DestroySpecialPrefab();
    }

    public void ResetData(bool resetObstacle)
    {
        m_willBreak = false;
        m_isReadyMakeItem = false;
        m_isMakeItemChecked = m_isCheckedH = m_isCheckedV = false;
        m_isNew = false;
        m_isSwap = false;
        m_isMoving = false;
        m_isReadyFirstMove = m_isReadyMove = false;
        m_isItemBreak = false;
        m_willReverseTile = false;
        m_isTouched = false;
        m_readyBreak = false;
        m_addDelay = 0;
        m_score = 10;
        if (!resetObstacle) return;
        m_obstacle.m_isInit = false;
        DestroyObstaclePicture();
    }

    /// <summary>Switches the picture on or off; either way it becomes transparent white, for the caller to fade in.</summary>
    public void SetVisible(bool isVisible)
    {
        if (m_renderer == null) return;
        m_renderer.Enabled = isVisible;
        m_renderer.Color = Color.White.WithAlpha(0);
    }

    public bool GetVisible() => m_renderer != null && m_renderer.Color.A == 1;

    public void SetColor(int index)
    {
        m_blockIndex = index;
        if (m_renderer == null) return;
        // Only jelly colours have a picture of their own; goal pieces, the colourless star and the parts of a big
        // piece are shown by the picture that their kind or obstacle puts on them.
        m_renderer.Sprite = index is >= 0 and < 10 ? BoardLook.Sprite($"block_{index}") : null;
        m_blockType = BlockType.None;
        DestroySpecialPrefab();
    }

    public void SetMovePath(List<VectorGravity> path)
    {
        m_movePath.Clear();
        m_movePath.AddRange(path);
    }

    /// <summary>Walks the fall path and lands with a bounce. Returns the walking time (without the entry wait or the
    /// bounce), or 0 when the piece was moving already or the path is empty.</summary>
    public float MoveNext(Curve? animCurve, Curve? endCurve, Vector2 endMovePos, float endMoveTime, float viewSize)
    {
        if (m_isMoving) return 0;
        m_isMoving = true;
        var points = m_movePath.Select(n => n.m_pos).ToList();
        if (points.Count == 0)
        {
            Landed();
            return 0;
        }
        var bounce = LandingBounce(m_movePath[^1].m_gravityType, endMovePos, viewSize);

        var seq = Tweens.Sequence(this);
        Record(seq);
        if (m_renderer is { Enabled: false } hidden)
        {
            seq.AppendInterval(m_addDelay).AppendCallback(() =>
            {
                SetVisible(true);
                Record(hidden.Fade(1, FadeInTime).Ease(Ease.Linear));
            });
        }
        var total = 0f;
        for (var j = 0; j < points.Count; j++)
        {
            var time = points.Count == 1 ? SingleStepTime : Math.Max(MinStepTime, FirstStepTime - StepTimeDecrease * j);
            seq.Append(Transform.LocalMove(points[j], time).Ease(Ease.Linear));
            total += time;
        }
        if (animCurve != null) seq.Ease(animCurve);
        seq.Then(() =>
        {
            Tweens.Kill(Transform);
            var land = Transform.LocalMove(new Vector3(bounce, 0), endMoveTime).Relative().Loops(2, LoopType.Yoyo);
            Record(endCurve != null ? land.Ease(endCurve) : land);
            Landed();
            m_movePath.Clear();
            Fx.PlayFx(Fx.m_endMoveBlock, LandingVolume);
        });
        return total;
    }

    /// <summary>A new piece that slides in from beyond its spawn cell is drawn only on the board's side of the edge it
    /// crosses, so that it comes out from under the board's frame; <paramref name="step"/> is its first step, from
    /// where it is made to the spawn cell, in its parent's units. Nothing is cut once it has landed.</summary>
    public void ClipToEntry(Vector3 step)
    {
        if (m_renderer == null || step == Vector3.Zero) return;
        const float far = 1000;
        var entry = Transform.Position + step * 0.5f;
        var (min, max) = (new Vector2(-far), new Vector2(far));
        if (MathF.Abs(step.Y) >= MathF.Abs(step.X))
        {
            if (step.Y < 0) max.Y = entry.Y;
            else min.Y = entry.Y;
        }
        else if (step.X > 0) min.X = entry.X;
        else max.X = entry.X;
        // The pictures the piece carries (a goal picture, an obstacle on it, the colour pies) come in under the frame too.
        _clipped = Node.GetAllInChildren<SpriteRenderer>(includeInactive: true);
        foreach (var r in _clipped) r.ClipWorld = (min, max);
    }

    private void Landed()
    {
        if (m_renderer != null) m_renderer.ClipWorld = null;
        foreach (var r in _clipped) r.ClipWorld = null;
        _clipped = [];
        m_isMoving = false;
        m_isReadyFirstMove = false;
        m_isReadyMove = false;
        m_isNew = false;
        m_addDelay = 0;
    }

    private static Vector2 LandingBounce(GravityType gravity, Vector2 end, float viewSize) => gravity switch
    {
        GravityType.Down => new Vector2(0, end.Y * viewSize),
        GravityType.Up => new Vector2(0, -end.Y * viewSize),
        GravityType.Left => new Vector2(end.X * viewSize, 0),
        GravityType.Right => new Vector2(-end.X * viewSize, 0),
        _ => end,
    };

    /// <summary>Draws the piece as its current kind, with its sounds and effects, and with a creation pulse when
    /// <paramref name="itemTween"/> is given.</summary>
    public void ChangeItemImage(bool isSound, ItemTween? itemTween)
    {
        DestroySpecialPrefab();
        var c = m_blockIndex;
        switch (m_blockType)
        {
            case BlockType.Bomb:
                if (isSound) Fx.PlayFx(Fx.m_changeItem);
                ShowPicture(BoardLook.Sprite($"block_{c}_3"));
                m_gameobjcMakeBombParticle = SetItemParticle(m_prefabMakeBombParticle);
                m_gameobjcBombParticle = SetItemParticle(m_prefabBombParticle);
                break;
            case BlockType.LineV or BlockType.LineH:
                if (isSound) Fx.PlayFx(Fx.m_changeItem);
                ShowPicture(BoardLook.Sprite(m_blockType == BlockType.LineV ? $"block_{c}_1" : $"block_{c}_2"));
                m_gameobjcMakeLineParticle = SetItemParticle(m_prefabMakeLineParticle);
                m_gameobjcLineParticle = SetItemParticle(m_prefabLineParticle);
                break;
            case BlockType.Star:
                if (isSound) Fx.PlayFx(Fx.m_changeStar);
                ShowPicture(BoardLook.Sprite("block_star"));
                m_blockIndex = 99;
                m_gameobjcMakeStarParticle = SetItemParticle(m_prefabMakeStarParticle);
                m_gameobjcStarParticle = SetItemParticle(m_prefabStarParticle);
                break;
            case BlockType.Fly:
                if (isSound) Fx.PlayFx(Fx.m_changeItem);
                if (m_isStarBreak)
                {
                    ShowPicture(BoardLook.Sprite("block_Fly Rainbow"));
                    break;
                }
                ShowPicture(BoardLook.Sprite($"block_{c}_Fly"));
                m_gameobjcMakeFlyParticle = SetItemParticle(m_prefabMakeFlyParticle);
                m_gameobjcFlyParticle = SetItemParticle(m_prefabFlyParticle);
                break;
        }
        if (itemTween != null) Pulse(itemTween);
        if (m_blockType == BlockType.Star) m_isWillBreakWithH = m_isWillBreakWithV = false;
    }

    private void Pulse(ItemTween it)
    {
        if (it.m_useAnimator)
        {
            var state = m_blockType switch
            {
                BlockType.LineV => it.m_lineVAnimation,
                BlockType.LineH => it.m_lineHAnimation,
                BlockType.Bomb or BlockType.Fly or BlockType.Star => it.m_bombAnimation,
                _ => "",
            };
            if (m_animator == null || state.Length == 0) return;
            m_animator.Enabled = true;
            if (m_animator.HasState(state)) m_animator.Play(state);
            return;
        }
        if (PulseSetting(it) is not { } setting) return;
        var (curve, offset, duration) = setting;
        Tweens.Kill(Transform, complete: true);
        Tweens.Kill(m_pulse, complete: true);
        // The pulse has a target of its own, so that a landing, which stops the moves on the transform, lets it end.
        var t = Transform;
        var pulse = Tweens.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(offset, 0), duration / 2, m_pulse)
            .Relative().Loops(2, LoopType.Yoyo);
        Record(curve != null ? pulse.Ease(curve) : pulse);
    }

    /// <summary>The pulse of the kind; a colour bomb pulses across the line that made it.</summary>
    private (Curve?, Vector2, float)? PulseSetting(ItemTween it)
    {
        (Curve?, Vector2, float) lineV = (it.m_lineVCurv, it.m_lineVTweenPos, it.m_lineVDuration);
        (Curve?, Vector2, float) lineH = (it.m_lineHCurv, it.m_lineHTweenPos, it.m_lineHDuration);
        (Curve?, Vector2, float) bomb = (it.m_bombCurv, it.m_bombTweenPos, it.m_bombDuration);
        return m_blockType switch
        {
            BlockType.LineV => lineV,
            BlockType.LineH => lineH,
            BlockType.Bomb or BlockType.Fly => bomb,
            BlockType.Star when m_isWillBreakWithH && m_isWillBreakWithV => bomb,
            BlockType.Star when m_isWillBreakWithH => lineV,
            BlockType.Star when m_isWillBreakWithV => lineH,
            _ => null,
        };
    }

    /// <summary>Turns the piece into its pending special. It counts as moving until <paramref name="delay"/> has
    /// passed, and <paramref name="done"/> comes 0.1 s after that.</summary>
    public void ChangeToItem(float delay, Action? done, bool isSound, bool changeImmediate, bool doRotate,
        float rotateDuration, ItemTween? itemTween)
    {
        m_blockType = m_willBlockType;
        m_willBlockType = BlockType.None;
        m_willBreak = false;
        m_isMakeItemChecked = m_isCheckedH = m_isCheckedV = false;
        m_isNew = false;
        m_isSwap = false;
        m_isReadyFirstMove = m_isReadyMove = false;
        m_willReverseTile = false;
        m_isTouched = false;
        m_readyBreak = false;
        m_isMakeItem = false;
        m_isReadyMakeItem = false;
        m_addDelay = 0;
        m_score = 10;
        m_isMoving = true;
        m_isItemBreak = true;

        void Show()
        {
            ChangeItemImage(isSound, itemTween);
            if (doRotate && m_blockType != BlockType.Fly)
                Record(Transform.LocalRotate(-360, rotateDuration).Relative().Ease(Ease.Linear));
        }

        if (changeImmediate) Show();
        Later(delay, () =>
        {
            if (!changeImmediate) Show();
            m_isMoving = false;
            m_willBreak = false;
            Later(ItemBreakClearDelay, () =>
            {
                m_isItemBreak = false;
                done?.Invoke();
            });
        });
    }

    /// <summary>Records the pieces that merge into the special this piece becomes.</summary>
    public void SetChagneBlocks(Block?[] blocks)
    {
        m_makeItems.Clear();
        foreach (var b in blocks)
        {
            if (!b.Exists()) continue;
            b!.m_isMakeItem = true;
            b.m_isReadyMakeItem = true;
            m_makeItems.Add(b);
        }
        if (m_makeItems.Any(b => b.m_willReverseTile))
            foreach (var b in m_makeItems) b.m_willReverseTile = true;
        foreach (var b in m_makeItems)
            if (b != this && b.m_blockType == BlockType.None) b.m_willBreak = false;
    }

    /// <summary>Makes this piece look and behave like <paramref name="source"/>, where a piece reappears on another
    /// cell.</summary>
    public void CopyBlock(Block source, Template? overlay)
    {
        SetColor(source.m_blockIndex);
        m_blockType = source.m_blockType;
        ChangeItemImage(false, null);
        m_obstacle.m_isInit = source.m_obstacle.m_isInit;
        m_obstacle.Copy(source.m_obstacle);
        m_obstacleHp = source.m_obstacleHp;
        if (!m_obstacle.m_isInit) return;
        var o = m_obstacle;
        if (o.m_isFixed)
        {
            m_isFixed = true;
            if (o.m_isColorPie) CopyPie(source);
        }
        if (o.m_isOverImage)
        {
            if (overlay == null) return;
            m_obstacleObjc = Attach(overlay);
            m_obstacleHp = Math.Max(0, m_obstacleHp);
            ShowOn(m_obstacleObjc, Obstacle.ByHitPoints(o.m_overSprites, m_obstacleHp));
            if (o.m_sprites.Count == 0) return;
            m_blockIndex = -1;
            ShowPicture(Obstacle.ByHitPoints(o.m_sprites, m_obstacleHp));
            return;
        }
        m_obstacleHp = Math.Max(0, m_obstacleHp);
        if (o.m_sprites.Count == 0) return;
        if (o.m_isColorBlock)
        {
            var shown = o.m_blockIndex >= 0 && o.m_blockIndex < o.m_sprites.Count ? o.m_blockIndex : o.m_sprites.Count - 1;
            ShowPicture(o.m_sprites[shown]);
            return;
        }
        m_blockIndex = -1;
        ShowPicture(Obstacle.ByHitPoints(o.m_sprites, m_obstacleHp));
    }

    /// <summary>A new pie picture with the source pie's colour and the segments it still shows.</summary>
    private void CopyPie(Block source)
    {
        if (m_obstacle.m_parBreaks.Count == 0) return;
        m_obstacleObjc = Attach(m_obstacle.m_parBreaks[^1]);
        if (m_obstacleObjc.Get<ColorPie>() is not { } pie || source.m_obstacleObjc?.Get<ColorPie>() is not { } from) return;
        pie.m_blockIndex = from.m_blockIndex;
        for (var i = 0; i < pie.m_colorPies.Length && i < from.m_colorPies.Length; i++)
        {
            pie.m_colorPies[i].Enabled = from.m_colorPies[i].Enabled;
            pie.m_colorPies[i].Sprite = from.m_colorPies[i].Sprite;
        }
    }

    /// <summary>Hides the piece and puts the fly picture on it, with wings of its colour (rainbow when a colour bomb
    /// broke it).</summary>
    public Node MakeFly(Template fly)
    {
        if (m_renderer != null) m_renderer.Color = Color.White.WithAlpha(0);
        var node = Attach(fly);
        if (node.Get<ButterFly>() is { } butterFly)
        {
            if (m_isStarBreak) butterFly.ChangeRainbowWing();
            else butterFly.ChangeWing(m_blockIndex);
        }
        return node;
    }

    /// <summary>Shows a goal piece's picture; only a piece of kind Escape becomes one.</summary>
    public void ChangeGoalBlock(Sprite? sprite, bool isEscapeAnyWhere)
    {
        if (m_blockType != BlockType.Escape) return;
        ShowPicture(sprite);
        m_isGoalBlock = true;
        m_isEscapeBlock = true;
        m_isEscapeAnyWhere = isEscapeAnyWhere;
    }

    /// <summary>An effect attached to the piece; none with the no-effects switch, an empty name or an unknown one.</summary>
    public Node? SetItemParticle(string name)
    {
        if (PuzzleManager.s_isNoParticle || name.Length == 0 || BoardLook.Effect(name) is not { } template) return null;
        return Attach(template);
    }

    public void DestroySpecialPrefab()
    {
        Node?[] attached =
        [
            m_gameobjcLineParticle, m_gameobjcBombParticle, m_gameobjcFlyParticle, m_gameobjcStarParticle,
            m_gameobjcMakeLineParticle, m_gameobjcMakeBombParticle, m_gameobjcMakeFlyParticle, m_gameobjcMakeStarParticle,
        ];
        foreach (var node in attached)
            if (node.Exists()) Node.Destroy(node);
        m_gameobjcLineParticle = m_gameobjcBombParticle = m_gameobjcFlyParticle = m_gameobjcStarParticle = null;
        m_gameobjcMakeLineParticle = m_gameobjcMakeBombParticle = m_gameobjcMakeFlyParticle = m_gameobjcMakeStarParticle = null;
    }

    private bool HasObstacle => m_obstacle.m_isInit;

    public bool IsObstacleZeroHp() => !HasObstacle;
    public bool IsBreakable() => !HasObstacle || m_obstacle.m_isBreakable;
    public bool IsBreakableObstacle() => HasObstacle && m_obstacle.m_isBreakable;
    public bool IsPassableObstacle() => !HasObstacle || m_obstacle.m_isPassable;
    public bool IsShouldBreakSide() => HasObstacle && m_obstacle.m_shouldBreakSide;
    public bool IsShouldBreakMatch() => !HasObstacle || m_obstacle.m_shouldBreakMatch;
    public bool IsOverImage() => HasObstacle && m_obstacle.m_isOverImage;
    public bool IsGoalBlock() => m_isGoalBlock && !IsOverImage();
    public bool IsMovingBlock() => HasObstacle && m_obstacle.m_isMovingObstacle;
    public bool IsRandomMovingBlock() => HasObstacle && m_obstacle.m_isRandomMoving;
    public bool IsSpreadBlock() => HasObstacle && m_obstacle.m_isSpread;
    public bool IsMovable(Vector2 offset) => HasObstacle && m_obstacle.m_movablePos.Contains(offset);
    public bool IsEscapeAnyWhere() => m_isEscapeAnyWhere;
    public int SpreadNum() => HasObstacle ? m_obstacle.m_obstacleId : -1;
    public Vector2 MovingPos() => HasObstacle ? m_obstacle.m_movingPos : Vector2.Zero;

    private void ShowPicture(Sprite? sprite)
    {
        if (m_renderer != null) m_renderer.Sprite = sprite;
    }

    private static void ShowOn(Node? node, Sprite? sprite)
    {
        if (node?.Get<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }

    /// <summary>An object from a template on the piece, at its centre with scale 1.</summary>
    private Node Attach(Template template)
    {
        var node = template.Instantiate(Node);
        node.Transform.LocalPosition = Vector3.Zero;
        node.Transform.LocalScale = Vector3.One;
        return node;
    }

    /// <summary>An effect from a template under a parent, where the piece stands.</summary>
    private Node PlaceEffect(Template template, Node? parent)
    {
        var node = template.Instantiate(parent);
        node.Transform.LocalPosition = Transform.LocalPosition;
        node.Transform.LocalScale = Vector3.One;
        return node;
    }

    private void DestroyObstaclePicture()
    {
        if (m_obstacleObjc.Exists()) Node.Destroy(m_obstacleObjc);
        m_obstacleObjc = null;
    }

    private void Record(Tween tween) => m_seqIds.Add(tween.LinkTo(Node).Id);

    private void Later(float seconds, Action action) => Record(Tweens.Delay(seconds, action));
}

/// <summary>The picture of a colour pie: one segment per colour index; a segment switched off is gone.</summary>
public sealed class ColorPie : Behaviour
{
    /// <summary>−1 for a pie of all colours, else the one colour whose hits count.</summary>
    public int m_blockIndex = -1;

    public SpriteRenderer[] m_colorPies = [];
}
