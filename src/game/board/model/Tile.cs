namespace Jellimo.Game;

/// <summary>One cell of a sub-board: whether it exists, its fall direction and kind, and its three obstacle layers
/// (under the tile, on the tile, the marker) with their pictures. Placing on a layer is a toggle: placing on an
/// occupied layer removes what is there, and each placement and removal reports the obstacle id.</summary>
public class Tile : Behaviour
{
    private const float ArrowHintAlpha = 0.4f;
    private const float ArrowHintFade = 0.4f;

    public Vector2 m_tilePos;

    /// <summary>False makes the cell a hole.</summary>
    public bool m_isActive = true;

    /// <summary>False while a wall stands on the cell.</summary>
    public bool m_isPassable = true;

    public GravityType m_gravityType = GravityType.Down;
    public TileType m_tileType = TileType.None;
    public TileObstacle m_baseObstacle = new();
    public TileObstacle m_obstacle = new();
    public MidTileObstacle m_midObstacle = new();
    public Node? m_baseObstacleObjc, m_obstacleObjc, m_midObstacleObjc;

    /// <summary>Number of the multi-cell picture covering the cell, −1 none.</summary>
    public int m_findNum = -1;

    /// <summary>Arrow pictures: [0] spawn cell, [1] exit cell, [2] plain arrow.</summary>
    public Sprite?[] m_spriteDriection = new Sprite?[3];

    public Node? m_direction;

    /// <summary>Delay of this cell's gravity-arrow hint along its gravity chain.</summary>
    public float m_arrowDelay;

    public List<Node> m_outline = [];
    public Color m_originColor = Color.White;

    private SpriteRenderer? Sprite => Get<SpriteRenderer>();
    private SpriteRenderer? Arrow => m_direction?.Get<SpriteRenderer>();

    public void Init(Vector2 cell, Color colour1, Color colour2)
    {
        Reset();
        m_tilePos = cell;
        m_originColor = ((int)cell.X + (int)cell.Y) % 2 == 0 ? colour1 : colour2;
        SetOriginColor();
    }

    public void Reset()
    {
        m_gravityType = GravityType.Down;
        m_tileType = TileType.None;
        m_isActive = true;
        m_isPassable = true;
        ShowSprite(true);
        m_baseObstacle.m_isInit = false;
        m_obstacle.m_isInit = false;
        m_midObstacle.m_isInit = false;
        m_findNum = -1;
        DestroyPicture(ref m_baseObstacleObjc);
        DestroyPicture(ref m_obstacleObjc);
        DestroyPicture(ref m_midObstacleObjc);
    }

    /// <summary>Tints the cell (the editor's shape previews).</summary>
    public void SetColor(float r, float g, float b, float a)
    {
        if (Sprite is { } s) s.Color = new Color(r, g, b, a);
    }

    public void SetOriginColor()
    {
        if (Sprite is { } s) s.Color = m_originColor;
    }

    public void ShowDirection()
    {
        if (m_direction == null) return;
        m_direction.SetActive(true);
        if (Arrow is { } arrow)
            arrow.Sprite = m_spriteDriection[m_tileType switch { TileType.Start => 0, TileType.End => 1, _ => 2 }];
        RotateByGravity(m_direction);
    }

    public void HideDirection() => m_direction?.SetActive(false);

    /// <summary>The time since the gravity-arrow hint began, negative when it is not running.</summary>
    private float m_arrowTime = -1;

    public bool IsArrowHinting => m_arrowTime >= 0;

    /// <summary>The gravity-arrow hint: the plain arrow, turned along the gravity, shows unseen; after
    /// <see cref="m_arrowDelay"/> it fades in and then out again, stepped by the board (<see cref="StepArrow"/>).</summary>
    public void StartArrow()
    {
        if (m_direction == null) return;
        m_direction.SetActive(true);
        RotateByGravity(m_direction);
        if (Arrow is not { } arrow) return;
        arrow.Sprite = m_spriteDriection[2];
        arrow.SortingOrder = BoardOrder.ArrowHint;
        arrow.Color = Color.White.WithAlpha(0);
        m_arrowTime = 0;
    }

    /// <summary>One frame of the gravity-arrow hint's fades, each eased out.</summary>
    public void StepArrow(float dt)
    {
        if (m_arrowTime < 0) return;
        if (Arrow is not { } arrow)
        {
            m_arrowTime = -1;
            return;
        }
        m_arrowTime += dt;
        var t = m_arrowTime - m_arrowDelay;
        if (t < 0) return;
        var alpha = t < ArrowHintFade
            ? ArrowHintAlpha * Easing.Evaluate(Ease.OutQuad, t / ArrowHintFade)
            : t < 2 * ArrowHintFade
                ? ArrowHintAlpha * (1 - Easing.Evaluate(Ease.OutQuad, (t - ArrowHintFade) / ArrowHintFade))
                : 0;
        arrow.Color = arrow.Color with { A = alpha };
        if (t >= 2 * ArrowHintFade) m_arrowTime = -1;
    }

    /// <summary>Adds one border piece around the cell.</summary>
    public Node SetOutline(Vector2 pos, Vector2 scale, Sprite? sprite, int order)
    {
        var node = BoardLook.Outline.Instantiate(Node);
        node.Transform.LocalPosition = new Vector3(pos, 0);
        node.Transform.LocalScale = new Vector3(scale, 1);
        if (node.Get<SpriteRenderer>() is { } r)
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        }
        m_outline.Add(node);
        return node;
    }

    public void ResetOutLine()
    {
        for (var i = m_outline.Count - 1; i >= 0; i--) Node.DestroyNow(m_outline[i]);
        m_outline.Clear();
    }

    /// <summary>Hides the marker's picture (spawn markers during play).</summary>
    public void HideMidTile() => m_midObstacleObjc?.SetActive(false);

    /// <summary>Another picture for the layer on the tile (belt corners).</summary>
    public void ChangeBeltTile(Sprite? sprite) => Show(m_obstacleObjc, sprite);

    /// <summary>Toggles the under-tile layer. Only the shape's main cell gets the picture, centred over the shape and
    /// turned when the shape is wider than high.</summary>
    public void SetBaseObstacle(TileObstacle? obstacle, Template? template, bool isMainTile, List<BaseTile>? cells,
        Action<int>? add, Action<int>? remove)
    {
        if (obstacle == null) return;
        m_isActive = true;
        ShowSprite(true);
        var layer = m_baseObstacle;
        if (layer.m_isInit)
        {
            DestroyPicture(ref m_baseObstacleObjc);
            layer.m_isInit = false;
            remove?.Invoke(layer.m_obstacleId);
            return;
        }
        layer.Copy(obstacle);
        layer.m_isInit = true;
        m_isPassable = true;
        if (isMainTile && template != null)
        {
            var node = MakePicture(template, ref m_baseObstacleObjc);
            var own = CellPosition(m_tilePos);
            var centre = cells is { Count: > 0 }
                ? cells.Aggregate(Vector3.Zero, (s, c) => s + CellPosition(c.m_pos)) / cells.Count
                : own;
            node.Transform.LocalPosition = centre - own;
            if (MathF.Abs(centre.X - own.X) > MathF.Abs(centre.Y - own.Y)) node.Transform.LocalRotation = 90;
            Show(node, Last(layer.m_sprites));
        }
        add?.Invoke(layer.m_obstacleId);
    }

    /// <summary>Toggles the layer on the tile. Without an obstacle it toggles the hole instead (taking a wall off
    /// first). A fixed obstacle makes a wall: the cell hides and has no picture.</summary>
    public void SetObstacle(TileObstacle? obstacle, Template? template, Action<int>? add, Action<int>? remove, bool isSound)
    {
        var layer = m_obstacle;
        if (obstacle == null)
        {
            if (layer.m_isInit && !m_isPassable)
            {
                DestroyPicture(ref m_obstacleObjc);
                layer.m_isInit = false;
                m_isPassable = true;
            }
            m_tileType = TileType.None;
            m_isActive = !m_isActive;
            ShowSprite(m_isActive);
            ShowDirection();
            return;
        }
        m_isActive = true;
        ShowSprite(true);
        if (layer.m_isInit)
        {
            if (layer.m_isFixed)
            {
                m_isPassable = !m_isPassable;
                ShowSprite(m_isPassable);
                ShowDirection();
            }
            DestroyPicture(ref m_obstacleObjc);
            layer.m_isInit = false;
            remove?.Invoke(layer.m_obstacleId);
            return;
        }
        layer.Copy(obstacle);
        layer.m_isInit = true;
        if (layer.m_isFixed)
        {
            m_tileType = TileType.None;
            m_isPassable = !m_isPassable;
            ShowSprite(m_isPassable);
            HideDirection();
            // A wall shows its own picture where the cell's is hidden, so that it does not read as a hole that pieces
            // fall through.
            if (template != null && !m_isPassable) Show(MakePicture(template, ref m_obstacleObjc), Last(layer.m_sprites));
        }
        else
        {
            m_isPassable = true;
            if (template != null) Show(MakePicture(template, ref m_obstacleObjc), Last(layer.m_sprites));
        }
        add?.Invoke(layer.m_obstacleId);
        if (isSound && layer.m_isReverse) FxManager.Instance.PlayFx(layer.m_audioClip);
    }

    /// <summary>Toggles the marker. Spawn markers of escape and collect pieces go only on spawn cells and exit markers
    /// only on exit cells; anything else offered there is refused without a change.</summary>
    public void SetMidObstacle(MidTileObstacle? obstacle, Template? template, List<Tile>[]? portals, Action<int>? add,
        Action<int>? remove)
    {
        if (obstacle == null) return;
        if ((obstacle.m_isEscapeStart || obstacle.m_isCollectStart) && m_tileType != TileType.Start) return;
        if (obstacle.m_isGoal && m_tileType != TileType.End) return;
        m_isActive = true;
        ShowSprite(true);
        var layer = m_midObstacle;
        layer.m_portalNum = -1;
        if (layer.m_isInit)
        {
            if (layer.m_isPortalStart) portals?[0].Remove(this);
            if (layer.m_isPortalEnd) portals?[1].Remove(this);
            DestroyPicture(ref m_midObstacleObjc);
            layer.m_isInit = false;
            remove?.Invoke(layer.m_obstacleId);
            return;
        }
        layer.Copy(obstacle);
        layer.m_isInit = true;
        m_isPassable = true;
        if (layer.m_isPortalStart)
        {
            portals?[0].Add(this);
            if (m_tileType == TileType.End) SetKindNone();
        }
        if (layer.m_isPortalEnd)
        {
            portals?[1].Add(this);
            if (m_tileType == TileType.Start) SetKindNone();
        }
        if (template != null)
        {
            var node = MakePicture(template, ref m_midObstacleObjc);
            if (layer.m_isExpandTile && node.Get<SpriteRenderer>() is { } r) r.SortingOrder = BoardOrder.ExpandMarker;
            if (layer.m_isPortalStart || layer.m_isPortalEnd || layer.m_isGoal) RotateByGravity(node);
            if (layer.m_sprites.Count > 0) Show(node, layer.m_sprites[^1]);
        }
        add?.Invoke(layer.m_obstacleId);
    }

    /// <summary>The cell becomes a plain one; its arrow, when shown, is redrawn.</summary>
    private void SetKindNone()
    {
        m_tileType = TileType.None;
        if (m_direction is { ActiveSelf: true }) ShowDirection();
    }

    /// <summary>One hit on the layer on the tile; returns the hit points left (0 when there is nothing to hit).
    /// The goal is credited while the hit points left are below the obstacle's goal count.</summary>
    public int BreakTileObstacle(Node? parent, Action<int>? goal)
    {
        var layer = m_obstacle;
        if (!layer.m_isInit || !layer.m_isBreakable) return 0;
        FxManager.Instance.PlayFx(layer.m_audioClip);
        layer.m_obstacleHp = Math.Max(layer.m_obstacleHp - 1, 0);
        var h = layer.m_obstacleHp;
        if (h < layer.m_missionCount) goal?.Invoke(layer.m_obstacleId);
        if (layer.m_parBreaks.Count > 0)
        {
            var effect = layer.m_parBreaks[Math.Min(h, layer.m_parBreaks.Count - 1)].Instantiate(parent);
            effect.Transform.LocalPosition = Transform.LocalPosition;
            effect.Transform.LocalScale = Vector3.One;
        }
        if (layer.m_sprites.Count > 0) Show(m_obstacleObjc, Obstacle.ByHitPoints(layer.m_sprites, h));
        if (h == 0 && m_obstacleObjc != null)
        {
            DestroyPicture(ref m_obstacleObjc);
            layer.m_isInit = false;
        }
        return h;
    }

    public void BreakBaseTile()
    {
        if (!IsBaseTile()) return;
        m_baseObstacle.m_isInit = false;
        DestroyPicture(ref m_baseObstacleObjc);
    }

    /// <summary>A spreading obstacle grows onto the cell. Callers check <see cref="IsNullTileObjc"/> first.</summary>
    public void SpreadTile(TileObstacle obstacle, Template? template)
    {
        var layer = m_obstacle;
        layer.Copy(obstacle);
        layer.m_isInit = true;
        layer.m_obstacleHp = Math.Max(0, layer.m_obstacleHp);
        if (template == null) return;
        Show(MakePicture(template, ref m_obstacleObjc), Obstacle.ByHitPoints(layer.m_sprites, layer.m_obstacleHp));
    }

    /// <summary>A growing marker takes over the cell as a fresh one of the given kind and gravity.</summary>
    public void ExpandTile(MidTileObstacle marker, Template? template, TileType kind, GravityType gravity)
    {
        Reset();
        m_gravityType = gravity;
        m_midObstacle.Copy(marker);
        m_midObstacle.m_isInit = true;
        m_tileType = kind;
        if (template == null) return;
        var node = MakePicture(template, ref m_midObstacleObjc);
        if (marker.m_sprites.Count == 0) return;
        Show(node, marker.m_sprites[^1]);
        if (node.Get<SpriteRenderer>() is { } r) r.SortingOrder = BoardOrder.ExpandMarker;
    }

    /// <summary>Ends a growing marker on the cell: the kind becomes None, and a marker with a picture is taken off and
    /// returned.</summary>
    public MidTileObstacle? BreakExpandTile()
    {
        if (!m_midObstacle.m_isInit || !m_midObstacle.m_isExpandTile) return null;
        m_tileType = TileType.None;
        if (m_midObstacleObjc == null) return null;
        DestroyPicture(ref m_midObstacleObjc);
        m_midObstacle.m_isInit = false;
        return m_midObstacle;
    }

    /// <summary>Takes a growing marker with a picture off the cell, keeping the kind.</summary>
    public MidTileObstacle? RemoveExpandTile()
    {
        if (!m_midObstacle.m_isInit || !m_midObstacle.m_isExpandTile || m_midObstacleObjc == null) return null;
        DestroyPicture(ref m_midObstacleObjc);
        m_midObstacle.m_isInit = false;
        return m_midObstacle;
    }

    public bool IsReverse() => m_obstacle.m_isInit && m_obstacle.m_isReverse;
    public bool IsNullTileObjc() => !m_obstacle.m_isInit && m_obstacleObjc == null;
    public bool IsBelt() => m_obstacle.m_isInit && m_obstacle.m_isBelt;
    public bool IsSpread() => m_obstacle.m_isInit && m_obstacle.m_isSpread;
    public int SpreadNum() => IsSpread() ? m_obstacle.m_obstacleId : -1;
    public Vector2 GetNextBeltPos() => m_obstacle.m_isInit ? m_obstacle.m_beltMovePos : Vector2.Zero;
    public bool IsBaseTile() => m_baseObstacle.m_isInit && m_baseObstacle.m_isBase;
    public bool IsPortalStart() => m_midObstacle.m_isInit && m_midObstacle.m_isPortalStart;
    public bool IsPortalEnd() => m_midObstacle.m_isInit && m_midObstacle.m_isPortalEnd;
    public bool IsGoal() => m_midObstacle.m_isInit && m_midObstacle.m_isGoal;
    public bool IsEscapeStart() => m_midObstacle.m_isInit && m_midObstacle.m_isEscapeStart;
    public bool IsCollectStart() => m_midObstacle.m_isInit && m_midObstacle.m_isCollectStart;

    /// <summary>Down 0°, Up 180°, Left −90°, Right 90°; gravity Nothing keeps the rotation the object has.</summary>
    private void RotateByGravity(Node node)
    {
        float? angle = m_gravityType switch
        {
            GravityType.Down => 0,
            GravityType.Up => 180,
            GravityType.Left => -90,
            GravityType.Right => 90,
            _ => null,
        };
        if (angle is { } a) node.Transform.LocalRotation = a;
    }

    /// <summary>Makes the cell exist or a hole, its picture shown exactly when it exists (the level reader).</summary>
    public void SetActiveCell(bool active)
    {
        m_isActive = active;
        ShowSprite(active);
    }

    private void ShowSprite(bool shown)
    {
        if (Sprite is { } s) s.Enabled = shown;
    }

    private Node MakePicture(Template template, ref Node? slot)
    {
        DestroyPicture(ref slot);
        var node = template.Instantiate(Node);
        node.Transform.LocalPosition = Vector3.Zero;
        node.Transform.LocalScale = Vector3.One;
        slot = node;
        return node;
    }

    private static void DestroyPicture(ref Node? slot)
    {
        if (slot.Exists()) Node.Destroy(slot);
        slot = null;
    }

    private static void Show(Node? node, Sprite? sprite)
    {
        if (node?.Get<SpriteRenderer>() is { } r) r.Sprite = sprite;
    }

    private static Sprite? Last(List<Sprite> list) => list.Count == 0 ? null : list[^1];

    private static Vector3 CellPosition(Vector2 cell) =>
        PuzzleManager._instance is { } board ? board.ExchangePos(cell) : new Vector3(cell, 0);
}
