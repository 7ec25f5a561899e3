namespace Jellimo.Game;

/// <summary>The board's pieces, cells, obstacle pictures and small effects, built from their parts.</summary>
public static class BoardTemplates
{
    /// <summary>Cell pitch in world units; a piece and its touch area fill one cell.</summary>
    public const float CellSize = 0.66f;

    /// <summary>Name pattern of the break effects, one per colour index.</summary>
    public const string BreakEffectName = "BreakBlock_{0}";

    public const string MakeItemEffectName = "MakeItem";
    public const int ColourCount = 9;

    private static SpriteRenderer Picture(Node node, string? name, int order)
    {
        var r = node.Add<SpriteRenderer>();
        r.Sprite = name == null ? null : BoardLook.Sprite(name);
        r.SortingOrder = order;
        return r;
    }

    private static Template PictureTemplate(string name, int order) =>
        new(name, parent => { var node = new Node(name, parent); Picture(node, null, order); return node; });

    /// <summary>How a new special announces itself: a line stretches along its line and narrows across it, a bomb (and
    /// a fly or colour bomb) swells, each there and back. No animation states are used, and a plain piece's break has
    /// no animation of its own, so the pace of breaking stays as it is.</summary>
    public static ItemTween SpecialPulse() => new()
    {
        m_lineVTweenPos = new Vector2(-0.15f, 0.3f),
        m_lineVDuration = 0.3f,
        m_lineHTweenPos = new Vector2(0.3f, -0.15f),
        m_lineHDuration = 0.3f,
        m_bombTweenPos = new Vector2(0.3f, 0.3f),
        m_bombDuration = 0.3f,
    };

    /// <summary>A piece: its picture, its animation states, its touch area and the names of its effects.</summary>
    public static Template Piece { get; } = new("Block", parent =>
    {
        var node = new Node("Block", parent) { Tag = PuzzleManager.BlockTag };
        Picture(node, "block_0", BoardOrder.Piece);
        node.Add<Animator>().Add(OvenAction);
        node.Add<BoxCollider>().Size = new Vector2(CellSize, CellSize);
        var block = node.Add<Block>();
        block.m_prefabBreakParticleName = BreakEffectName;
        (block.m_prefabLineParticle, block.m_prefabBombParticle, block.m_prefabFlyParticle, block.m_prefabStarParticle) =
            ("LineGlow", "BombGlow", "FlyGlow", "StarGlow");
        (block.m_prefabMakeLineParticle, block.m_prefabMakeBombParticle, block.m_prefabMakeFlyParticle,
            block.m_prefabMakeStarParticle) = ("MakeLine", "MakeBomb", "MakeFly", "MakeStar");
        return node;
    });

    /// <summary>An oven's door opening or shutting: the box squashes, springs up past its size and settles.</summary>
    private static AnimationClip OvenAction => Animation.Clip(Block.BoxAnimation, 0.42f)
        .ScaleX("", (0, 1), (0.08f, 1.16f, Ease.OutQuad), (0.22f, 0.92f, Ease.InOutQuad), (0.34f, 1.04f, Ease.InOutQuad),
            (0.42f, 1, Ease.OutQuad))
        .ScaleY("", (0, 1), (0.08f, 0.84f, Ease.OutQuad), (0.22f, 1.1f, Ease.InOutQuad), (0.34f, 0.97f, Ease.InOutQuad),
            (0.42f, 1, Ease.OutQuad));

    /// <summary>A cell: the checker picture, its touch area and its direction arrow.</summary>
    public static Template Cell { get; } = new("Tile", parent =>
    {
        var node = new Node("Tile", parent) { Tag = PuzzleManager.TileTag };
        Picture(node, "tile", BoardOrder.Cell);
        node.Add<BoxCollider>().Size = new Vector2(CellSize, CellSize);
        var arrow = new Node("Direction", node);
        Picture(arrow, "arrow", BoardOrder.Arrow);
        var tile = node.Add<Tile>();
        tile.m_direction = arrow;
        tile.m_spriteDriection = [BoardLook.Sprite("arrow_start"), BoardLook.Sprite("arrow_end"), BoardLook.Sprite("arrow")];
        return node;
    });

    public static Template BaseObstacle { get; } = PictureTemplate("BaseObstacle", BoardOrder.BaseObstacle);
    public static Template TileObstacle { get; } = PictureTemplate("TileObstacle", BoardOrder.TileObstacle);
    public static Template Marker { get; } = PictureTemplate("Marker", BoardOrder.Marker);
    public static Template PieceObstacle { get; } = PictureTemplate("BlockObstacle", BoardOrder.PieceObstacle);
    public static Template Overlay { get; } = PictureTemplate("Overlay", BoardOrder.Overlay);
    public static Template Outline { get; } = PictureTemplate("Outline", BoardOrder.Edge);

    /// <summary>The copy of a goal's icon that flies from a cell to the goal board.</summary>
    public static Template MissionItem { get; } = PictureTemplate("MissionItem", BoardOrder.FlyingIcon);

    /// <summary>The colour pie: its base and one wedge per colour.</summary>
    public static Template ColourPie { get; } = new(ObstacleCatalogue.PieTemplate, parent =>
    {
        var node = new Node("ColorPie", parent);
        Picture(node, "obs_407_base", BoardOrder.PieceObstacle);
        var pie = node.Add<ColorPie>();
        pie.m_colorPies = [.. Enumerable.Range(0, ColourCount)
            .Select(c => Picture(new Node($"Segment {c}", node), $"obs_407_seg_{c}", BoardOrder.PieceObstacle + 1))];
        return node;
    });

    /// <summary>The fly: two wings over the piece, the right one mirrored.</summary>
    public static Template Fly { get; } = new("Fly", parent =>
    {
        var node = new Node("Fly", parent);
        var fly = node.Add<ButterFly>();
        var left = new Node("LeftWing", node);
        left.Transform.LocalPosition = new Vector3(-0.2f, 0.1f, 0);
        var right = new Node("RightWing", node);
        right.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);
        fly.m_leftWing = Picture(left, "Butterfly wing 1", BoardOrder.Fly);
        fly.m_rightWing = Picture(right, "Butterfly wing 1", BoardOrder.Fly);
        fly.m_rightWing.FlipX = true;
        return node;
    });

    /// <summary>The burst of a breaking piece of one colour: a flash ring and droplets in the jelly's colour.</summary>
    public static Template BreakEffect(int colour) => s_breakEffects[Math.Clamp(colour, 0, ColourCount - 1)];

    private static readonly Template[] s_breakEffects =
        [.. Enumerable.Range(0, ColourCount).Select(c => MakeBreakEffect(string.Format(BreakEffectName, c), c))];

    private static Template MakeBreakEffect(string name, int colour) => Burst(name, BoardLook.BlockColor(colour), 12);

    /// <summary>Bursts of the obstacles that break in stages: the oven's and the colour pie's.</summary>
    private static readonly Template[] s_obstacleEffects =
    [
        Burst(ObstacleCatalogue.OvenBreakEffect, Color.Hex(0xffb347), 16),
        Burst(ObstacleCatalogue.OvenCloseEffect, Color.Hex(0xc8a27a), 6),
        Burst(ObstacleCatalogue.OvenOpenEffect, Color.Hex(0xffe08a), 10),
        Burst(ObstacleCatalogue.PieHitEffect, Color.Hex(0xfff0f5), 10),
    ];

    /// <summary>A flash ring and droplets of one colour.</summary>
    private static Template Burst(string name, Color colour, int drops) => new(name, parent =>
    {
        var node = new Node(name, parent);
        var effect = node.Add<BreakBlock>();
        effect.minTime = effect.maxTime = 1;
        var circle = new Node("Circle", node);
        effect.m_circle = Picture(circle, null, BoardOrder.Effect);
        effect.m_circle.Sprite = Resources.LoadSprite("fx/sparkle");
        effect.m_circle.Color = colour.WithAlpha(0);
        var particles = new Node("Droplets", node).Add<ParticleSystem>();
        particles.Sprite = Resources.LoadSprite("fx/droplet");
        particles.SortingOrder = BoardOrder.Effect + 1;
        particles.StartColor = colour;
        particles.Duration = 0.5f;
        particles.StartLifetime = (0.35f, 0.6f);
        particles.StartSpeed = (1.5f, 3f);
        particles.StartSize = (0.08f, 0.16f);
        particles.Gravity = new Vector2(0, -6);
        particles.Shape = ParticleShape.Circle;
        particles.Radius = 0.15f;
        particles.ColorOverLife = ColorRamp.FadeOut;
        particles.AddBurst(0, drops);
        return node;
    });

    /// <summary>The flash where a special is made.</summary>
    public static Template MakeItemEffect { get; } = new(MakeItemEffectName, parent =>
    {
        var node = new Node(MakeItemEffectName, parent);
        var effect = node.Add<MakeItem>();
        effect.m_renderer = Picture(node, null, BoardOrder.Effect);
        effect.m_renderer.Sprite = Resources.LoadSprite("fx/sparkle");
        effect.m_renderer.Color = Color.White.WithAlpha(0);
        (effect.m_fromFade, effect.m_fromFadeTime, effect.m_toFade, effect.m_toFadeTime) = (1, 0.1f, 0, 0.3f);
        (effect.m_fromRotation, effect.m_fromRotationTime, effect.m_toRotation, effect.m_toRotationTime) = (90, 0.2f, 90, 0.2f);
        (effect.m_fromScale, effect.m_fromScaleTime, effect.m_toScale, effect.m_toScaleTime) = (1.4f, 0.15f, 0.6f, 0.25f);
        effect.minTime = effect.maxTime = 0.5f;
        return node;
    });

    /// <summary>Every named effect of the board, for the scene's effect table.</summary>
    public static IEnumerable<Template> Effects => [.. s_breakEffects, .. s_obstacleEffects, MakeItemEffect, ColourPie];
}
