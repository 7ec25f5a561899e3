namespace Jellimo.Game;

/// <summary>Giving a piece its obstacle and taking it away hit by hit. Board play never destroys a piece directly: it
/// asks it to delete itself, and the piece reports back whether it is gone, whether the hit counted for a goal, or
/// that the hit did not count at all.</summary>
public partial class Block
{
    /// <summary>Animation state of the openable box when it opens or closes.</summary>
    public const string BoxAnimation = "Oven-Action";

    private const int ClosedBoxHp = 2;
    private const int OneColourPieHp = 6;

    /// <summary>Nine wedges make the whole pie.</summary>
    private const float PieWedgeDegrees = 40;
    private const int PieHp = 5;
    private const float GrowTime = 0.2f;

    /// <summary>Highest colour index a hit may carry; larger values (a colour bomb's 99) are colourless.</summary>
    private const int MaxHitColour = 10;

    /// <summary>Staged removal: after <paramref name="delay"/> a plain piece breaks and calls
    /// <paramref name="done"/>, or its obstacle takes one hit. <paramref name="forNoBreak"/> is called when the hit
    /// does not count. Nothing happens while a removal of this piece is under way.</summary>
    public void DeleteBlock(int blockIndex, float delay, bool checkStar, Node? parent, Action? done, Action<int>? checkMission,
        ItemTween? itemTween, Action? forNoBreak)
    {
        if (m_isBreaking) return;
        m_isBreaking = true;

        if (((m_blockType == BlockType.Star && checkStar) || m_blockType == BlockType.Escape) && !HasObstacle)
        {
            NotBroken(delay, forNoBreak);
            return;
        }
        var o = m_obstacle;
        if (!m_isItemBreak && HasObstacle && o.m_isBreakable && o.m_isColorBlock && o.m_blockIndex >= 0 &&
            o.m_blockIndex != blockIndex)
        {
            NotBroken(delay, forNoBreak);
            return;
        }

        Later(delay, () =>
        {
            if (!this.Exists()) return;
            if (!HasObstacle)
            {
                checkMission?.Invoke(m_blockIndex);
                BreakBlock(parent, itemTween, () =>
                {
                    m_isBreaking = false;
                    done?.Invoke();
                });
                return;
            }
            if (!o.m_isBreakable)
            {
                // An obstacle that takes no hits lets the piece go at once, so the turn can settle.
                ClearBreakMarks();
                forNoBreak?.Invoke();
                return;
            }
            // A hit the pie ignores leaves its hit points as they were, and credits nothing a second time.
            if (BreakBlockObstacle(blockIndex, parent) && m_obstacleHp < o.m_missionCount) checkMission?.Invoke(o.m_obstacleId);
            ClearBreakMarks();
            RestoreFlyKind();
            // A colour bomb that went off under its cover (a hammer's blow) stays, and is a bomb at rest again.
            if (m_blockType == BlockType.Star) m_isSwap = false;
            if (m_obstacleHp > 0)
            {
                if (o.m_isOpenableBox) o.m_isOpen = true;
            }
            else if (o.m_isOverImage)
            {
                o.m_isInit = false;
                m_isFixed = false;
            }
            else done?.Invoke();
        });
    }

    /// <summary>A hit on this part of a big piece goes to the piece's main part instead: this part lets go of its
    /// break marks, and of the kind a fly gave it, as a part that took the hit itself would.</summary>
    public void ReleaseRedirectedHit()
    {
        ClearBreakMarks();
        RestoreFlyKind();
    }

    /// <summary>A kind a fly gave this piece goes back to the one it had.</summary>
    private void RestoreFlyKind()
    {
        if (!m_isChangedBlockType) return;
        m_blockType = m_originBlockType;
        m_flyBlockType = BlockType.None;
        m_isChangedBlockType = false;
    }

    private void ClearBreakMarks()
    {
        m_isMoving = false;
        m_isItemBreak = false;
        m_willBreak = false;
        m_isBreaking = false;
        m_isReadyMakeItem = false;
    }

    private void NotBroken(float delay, Action? forNoBreak)
    {
        ClearBreakMarks();
        Later(delay, () => forNoBreak?.Invoke());
    }

    /// <summary>Break effect, sound and animation of a plain piece, then <paramref name="done"/>.</summary>
    public void BreakBlock(Node? parent, ItemTween? itemTween, Action? done)
    {
        if (PuzzleManager.s_isNoParticle)
        {
            done?.Invoke();
            return;
        }
        Fx.PlayFx(Fx.m_breakBlock);
        if (m_prefabBreakParticleName.Length > 0 &&
            (BoardLook.Effect(string.Format(m_prefabBreakParticleName, m_blockIndex)) ??
             BoardLook.Effect(string.Format(m_prefabBreakParticleName, 0))) is { } effect)
            PlaceEffect(effect, parent);
        if (itemTween != null && m_animator != null && itemTween.m_blockAnimation.Length > 0)
        {
            m_animator.Enabled = true;
            if (m_animator.HasState(itemTween.m_blockAnimation)) m_animator.Play(itemTween.m_blockAnimation);
            if (done != null && tweenId == null)
            {
                var call = Tweens.Delay(itemTween.m_blockDuration, done);
                Record(call);
                tweenId = call.Id;
            }
            return;
        }
        done?.Invoke();
    }

    /// <summary>One hit on the piece's obstacle by colour <paramref name="blockIndex"/> (−1 colourless). Returns false
    /// when the hit was ignored (no obstacle, or a colour pie that the hit does not reach).</summary>
    public bool BreakBlockObstacle(int blockIndex, Node? parent)
    {
        if (!HasObstacle) return false;
        var o = m_obstacle;
        var c = blockIndex <= MaxHitColour ? blockIndex : -1;
        if (o.m_isColorPie && m_obstacleObjc?.Get<ColorPie>() is { } pie && !HitPie(pie, c)) return false;

        Fx.PlayFx(o.m_audioClip);
        var h = m_obstacleHp;
        m_obstacleHp = Math.Max(h - 1, 0);
        var left = m_obstacleHp;
        var effects = o.m_parBreaks;

        if (!o.m_isOpenableBox && !o.m_isColorPie && effects.Count > 0)
        {
            var effect = PlaceEffect(effects[Math.Min(left, effects.Count - 1)], parent);
            if (o.m_isColorBlock && o.m_blockIndex >= 0 && effect.Transform.ChildCount > 0 &&
                effect.Transform.GetChild(0).Node.Get<ParticleSystem>() is { } particles)
                particles.StartColor = BoardLook.BlockColor(o.m_blockIndex);
        }

        var k = Math.Max(h - 2, 0);
        if (o.m_isBigBlock)
        {
            ShowOn(m_obstacleObjc, Limited(o.m_sprites, k));
            return true;
        }
        if (o.m_isOverImage) ShowOn(m_obstacleObjc, Limited(o.m_overSprites, k));
        else if (o.m_isColorBlock) RecolourBlock(c);
        else if (o.m_sprites.Count > 0) ShowPicture(Limited(o.m_sprites, k));

        if (o.m_isOpenableBox && effects.Count > 2)
        {
            if (left == 0) PlaceEffect(effects[0], parent);
            else if (left == 1) PlayBox(effects[2]);
        }
        if (o.m_isColorPie && effects.Count > 1) PlaceEffect(effects[0], parent);
        if (left == 0) DestroyObstaclePicture();
        return true;
    }

    /// <summary>Takes the segment a hit of colour <paramref name="c"/> reaches; false when the pie ignores the hit.</summary>
    /// <summary>The obstacle's hit points as a level file stores them. A one-colour pie is stored by its colour
    /// (6 + colour), the only form the file has for it; it comes back with full hit points.</summary>
    public int StoredObstacleHp() =>
        m_obstacle.m_isColorPie && m_obstacleObjc?.Get<ColorPie>() is { m_blockIndex: >= 0 } pie
            ? OneColourPieHp + pie.m_blockIndex : m_obstacleHp;

    private bool HitPie(ColorPie pie, int c)
    {
        var shown = Enumerable.Range(0, pie.m_colorPies.Length).Where(i => pie.m_colorPies[i].Enabled).ToList();
        var randomHit = c < 0 && m_isItemBreak;
        if (c < 0 && !randomHit) return true;
        var segment = randomHit ? (shown.Count > 0 ? shown[Rng.Game.Range(0, shown.Count)] : -1) : c;
        if (pie.m_blockIndex == -1 && segment >= 0 && segment < pie.m_colorPies.Length)
        {
            if (!pie.m_colorPies[segment].Enabled) return false;
            pie.m_colorPies[segment].Enabled = false;
            return true;
        }
        if (randomHit)
        {
            if (segment >= 0) pie.m_colorPies[segment].Enabled = false;
            return true;
        }
        if (c != pie.m_blockIndex) return false;
        if (shown.Count > 0) pie.m_colorPies[shown[0]].Enabled = false;
        return true;
    }

    /// <summary>A colour block takes the colour that hit it; a colourless hit draws one from the level's colours.</summary>
    private void RecolourBlock(int c)
    {
        var n = m_obstacle.m_sprites.Count;
        if (c >= n - 1) return;
        var colour = c >= 0 ? c : Static.Instance.s_missionSetting.GetRandomBlockNum();
        if (colour < 0 || colour >= n - 1) return;
        ShowPicture(m_obstacle.m_sprites[colour]);
        m_obstacle.m_blockIndex = colour;
    }

    /// <summary>Gives the piece a copy of a catalogue obstacle; only the main piece of a big block gets the picture.</summary>
    public void SetObstacle(BlockObstacle? obstacle, Template? template, bool isMainBlock, List<BaseTile>? cells)
    {
        if (obstacle == null) return;
        var o = m_obstacle;
        o.m_isInit = true;
        o.Copy(obstacle);
        m_obstacleHp = obstacle.m_obstacleHp;
        if (o.m_isFixed) m_isFixed = true;
        if (!isMainBlock) return;

        if (cells is { Count: > 0 })
        {
            if (template == null) return;
            DestroyObstaclePicture();
            m_obstacleObjc = Attach(template);
            m_obstacleObjc.Transform.LocalPosition = ShapeCentre(cells) - Transform.LocalPosition;
            ShowOn(m_obstacleObjc, Last(o.m_sprites));
            return;
        }
        if (!o.m_isOverImage)
        {
            m_blockIndex = -1;
            if (o.m_sprites.Count > 0) ShowPicture(o.m_sprites[^1]);
            if (o.m_isColorPie) MakePie();
            return;
        }
        if (template == null) return;
        DestroyObstaclePicture();
        m_obstacleObjc = Attach(template);
        ShowOn(m_obstacleObjc, Last(o.m_overSprites));
        if (o.m_sprites.Count == 0) return;
        m_blockIndex = -1;
        ShowPicture(o.m_sprites[^1]);
    }

    /// <summary>The pie picture: hit points 6 and up make a pie of the one colour (hit points − 6) with 5 hit
    /// points. It shows one segment per hit point; a one-colour pie draws them all in its colour.</summary>
    private void MakePie()
    {
        if (m_obstacle.m_parBreaks.Count == 0) return;
        DestroyObstaclePicture();
        m_obstacleObjc = Attach(m_obstacle.m_parBreaks[^1]);
        if (m_obstacleObjc.Get<ColorPie>() is not { } pie) return;
        pie.m_blockIndex = -1;
        if (m_obstacleHp >= OneColourPieHp)
        {
            pie.m_blockIndex = m_obstacleHp - OneColourPieHp;
            m_obstacleHp = PieHp;
        }
        // A one-colour pie shows the wedge of its colour in every place, each turned to that place.
        var colour = pie.m_blockIndex;
        var segment = colour >= 0 ? BoardLook.Sprite($"obs_407_seg_{colour}") : null;
        for (var i = 0; i < pie.m_colorPies.Length; i++)
        {
            pie.m_colorPies[i].Enabled = i < m_obstacleHp;
            if (segment == null) continue;
            pie.m_colorPies[i].Sprite = segment;
            pie.m_colorPies[i].Transform.LocalRotation = (colour - i) * PieWedgeDegrees;
        }
    }

    /// <summary>The one colour of a pie placed with <paramref name="hp"/> hit points (6 and up); −1 for a pie of every
    /// colour.</summary>
    public static int PieColour(int hp) => hp >= OneColourPieHp ? hp - OneColourPieHp : -1;

    /// <summary>The wedges that a pie placed with <paramref name="hp"/> hit points starts with, as <see cref="MakePie"/>
    /// shows them: each colour's wedge in its own place, or a one-colour pie's wedge turned into every place.</summary>
    public static IEnumerable<(Sprite? Picture, float Degrees)> PieWedges(int hp)
    {
        var colour = PieColour(hp);
        for (var i = 0; i < (colour >= 0 ? PieHp : hp); i++)
            yield return colour >= 0
                ? (BoardLook.Sprite($"obs_407_seg_{colour}"), (colour - i) * PieWedgeDegrees)
                : (BoardLook.Sprite($"obs_407_seg_{i}"), 0);
    }

    /// <summary>A spreading obstacle grows onto the piece with <paramref name="hp"/> hit points.</summary>
    public void SpreadBlock(BlockObstacle obstacle, Template? template, int hp)
    {
        var o = m_obstacle;
        o.m_isInit = true;
        o.Copy(obstacle);
        m_obstacleHp = hp;
        if (o.m_isFixed) m_isFixed = true;
        if (!o.m_isOverImage)
        {
            m_obstacleHp = Math.Max(0, hp);
            if (o.m_sprites.Count == 0) return;
            m_blockIndex = -1;
            m_blockType = BlockType.None;
            DestroySpecialPrefab();
            ShowPicture(Obstacle.ByHitPoints(o.m_sprites, m_obstacleHp));
            Grow(Node);
            if (m_animator != null) m_animator.Enabled = false;
            return;
        }
        if (template == null) return;
        DestroyObstaclePicture();
        m_obstacleObjc = Attach(template);
        m_obstacleHp = Math.Max(0, hp);
        if (o.m_overSprites.Count > 0)
        {
            ShowOn(m_obstacleObjc, Obstacle.ByHitPoints(o.m_overSprites, m_obstacleHp));
            Grow(m_obstacleObjc);
        }
        if (o.m_sprites.Count == 0) return;
        m_blockIndex = -1;
        ShowPicture(Obstacle.ByHitPoints(o.m_sprites, m_obstacleHp));
        Grow(Node);
    }

    private void Grow(Node node)
    {
        node.Transform.LocalScale = Vector3.Zero;
        Record(node.Transform.Scale(Vector3.One, GrowTime));
    }

    /// <summary>Closes an open box again with its full hit points.</summary>
    public void CloseOpenableBox()
    {
        var o = m_obstacle;
        if (!o.m_isOpenableBox) return;
        o.m_isOpen = false;
        o.m_isOpenBreakable = false;
        m_obstacleHp = ClosedBoxHp;
        if (o.m_sprites.Count > 0) ShowPicture(Limited(o.m_sprites, 1));
        if (o.m_parBreaks.Count >= 3) PlayBox(o.m_parBreaks[1]);
    }

    private void PlayBox(Template effect)
    {
        Attach(effect);
        if (m_animator == null) return;
        m_animator.Enabled = true;
        if (m_animator.HasState(BoxAnimation)) m_animator.Play(BoxAnimation);
    }

    private static Vector3 ShapeCentre(List<BaseTile> cells)
    {
        var board = PuzzleManager._instance;
        var sum = Vector3.Zero;
        foreach (var cell in cells) sum += board != null ? board.ExchangePos(cell.m_pos) : new Vector3(cell.m_pos, 0);
        return sum / cells.Count;
    }

    private static T? Limited<T>(List<T> list, int k) where T : class =>
        list.Count == 0 ? null : list[Math.Clamp(k, 0, list.Count - 1)];

    private static T? Last<T>(List<T> list) where T : class => list.Count == 0 ? null : list[^1];
}
