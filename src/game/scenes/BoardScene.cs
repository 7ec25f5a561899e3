namespace Jellimo.Game;

/// <summary>The board of the game scene: the controller with its catalogues and templates, four sub-board holders,
/// the look-up tables and the HUD over it.</summary>
public static class BoardScene
{
    public const int Rows = 9;
    public const int Columns = 9;

    /// <summary>Cell pitch in world units; the border pieces sit at ±0.32 from a cell's centre.</summary>
    public const float CellPitch = 0.66f;

    /// <summary>Where the four sub-board holders stand; the editor's overview frames all four.</summary>
    public static readonly Vector3[] HolderPositions = [new(0, 0, 0), new(6.4f, 0, 0), new(0, -6.4f, 0), new(6.4f, -6.4f, 0)];

    /// <summary>A calm, dark, translucent checker, so the pieces carry the colour.</summary>
    public static readonly Color CellColor1 = new(0.16f, 0.09f, 0.27f, 0.62f);
    public static readonly Color CellColor2 = new(0.22f, 0.13f, 0.35f, 0.62f);

    public static readonly Color Backdrop = Color.Hex(0xffb48a);

    /// <summary>The objects a board needs, made in the scene being built; <paramref name="withHud"/> adds the game HUD
    /// and the popup layer.</summary>
    public static PuzzleManager Build(bool withHud = true) => Build(withHud, null);

    /// <summary>The same, with <paramref name="finish"/> adding the rest of a scene (screens around the board) before the
    /// board is switched on, so that every part of the scene is in place when the board starts.</summary>
    public static PuzzleManager Build(bool withHud, Action<PuzzleManager, ObjectManager>? finish)
    {
        var camera = new Node("Main Camera").Add(new Camera { OrthoSize = 5.67f, Background = Backdrop });
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var backdrop = AddBackdrop(camera);
        var objects = new Node("ObjectManager").Add(new ObjectManager { m_loadAtlasName = "board", m_imageBg = backdrop });
        objects.particlePrefabs.AddRange(BoardTemplates.Effects);
        objects.particlePrefabs.AddRange(EffectTemplates.All);
        for (var c = 0; c < objects.m_textureLightning.Length; c++) objects.m_textureLightning[c] = EffectTemplates.LightningTexture(c);
        var boardNode = new Node("PuzzleManager");
        boardNode.SetActive(false);
        var board = boardNode.Add(new PuzzleManager
        {
            m_mainCamera = camera,
            m_boardSizeV = Rows,
            m_boardSizeH = Columns,
            m_viewSize = CellPitch,
            m_tileColor1 = CellColor1,
            m_tileColor2 = CellColor2,
            m_prefabBlock = BoardTemplates.Piece,
            m_prefabTile = BoardTemplates.Cell,
            m_baseTileObsObjc = BoardTemplates.BaseObstacle,
            m_tileObsObjc = BoardTemplates.TileObstacle,
            m_midTileObsObjc = BoardTemplates.Marker,
            m_blockObsObjc = BoardTemplates.PieceObstacle,
            m_flyObjc = BoardTemplates.Fly,
            m_prefabLineV = EffectTemplates.Find("LineV"),
            m_prefabLineH = EffectTemplates.Find("LineH"),
            m_prefabLineV3 = EffectTemplates.Find("LineV3"),
            m_prefabLineH3 = EffectTemplates.Find("LineH3"),
            m_prefabBomb = EffectTemplates.Find("Bomb"),
            m_prefabBigBomb = EffectTemplates.Find("BigBomb"),
            m_prefabStar = EffectTemplates.Find("Star"),
            m_prefabStarWithLine = EffectTemplates.Find("StarWithLine"),
            m_prefabStarWithBomb = EffectTemplates.Find("StarWithBomb"),
            m_prefabStarWithFly = EffectTemplates.Find("StarWithFly"),
            m_prefabBigStar = EffectTemplates.Find("BigStar"),
            m_prefabLineEndEffect = EffectTemplates.Find("LineEnd"),
            m_prefabMakeBlock = BoardTemplates.MakeItemEffect,
            m_itemTween = BoardTemplates.SpecialPulse(),
            m_starLine = EffectTemplates.Find("StarLine"),
            // The trails' pictures hold six frames stacked from the top; the board steps through them.
            m_lineMaterial = new Material { MainTextureScale = new Vector2(1, 1f / 6) },
            m_mouseObjc = EffectTemplates.Find("Mouse"),
            m_prefabHammer = EffectTemplates.Find("Hammer"),
            m_spriteItem = RewardPicture(),
            m_missionItem = BoardTemplates.MissionItem,
            m_mapObjects = [.. HolderPositions.Select((p, i) => Holder(boardNode, i, p))],
        });
        // The look-up tables fill when the scene starts; the catalogue is built now, from the same sources.
        var effects = BoardTemplates.Effects.ToDictionary(t => t.Name);
        ObstacleCatalogue.Fill(board, BoardLook.Sprite, name => effects.GetValueOrDefault(name));
        GameSounds.SetObstacleSounds(board);
        GameSounds.Install();
        UiKit.SceneEvents();
        if (withHud)
        {
            var hud = HudLayout.Build(camera);
            board.m_canvasGame = hud;
            board.m_imageGet3Move = HudLayout.ThreeMovesPicture(hud);
            objects.m_trayItemCounts = [.. HudLayout.Boosters.Select(b => HudLayout.BoosterCount(hud, b.Type))];
            objects.SetTextItemCount();
            PopupTemplates.BuildController();
        }
        finish?.Invoke(board, objects);
        boardNode.SetActive(true);
        return board;
    }

    /// <summary>The illustrated sweet-shop backdrop behind the board, carried by the camera.</summary>
    private static SpriteRenderer AddBackdrop(Camera camera)
    {
        var node = new Node("Backdrop", camera.Node);
        node.Transform.LocalPosition = new Vector3(0, 0, 10);
        // The backdrop draws one of its two pictures into pixels, the one that fits the window, when it starts.
        var picture = node.Add(new SpriteRenderer { SortingOrder = -100 });
        node.Add(new CameraBackdrop
        {
            m_camera = camera,
            m_renderer = picture,
            m_pictures = [.. new[] { "map/board_backdrop", "map/board_backdrop_wide" }
                .Select(p => Resources.LoadSprite(p, prepare: false))],
        });
        return picture;
    }

    /// <summary>The picture of a rewarded special on its way to the board; hidden until a reward is placed.</summary>
    private static Transform RewardPicture()
    {
        var node = new Node("RewardItem");
        node.Add(new SpriteRenderer { SortingOrder = BoardOrder.FlyingIcon + 4 });
        node.Transform.LocalScale = Vector3.Zero;
        node.SetActive(false);
        return node.Transform;
    }

    /// <summary>A sub-board holder under the board, so that the board's shake moves every sub-board.</summary>
    private static MapObject Holder(Node board, int index, Vector3 position)
    {
        var node = new Node($"Map{index}", board);
        node.Transform.LocalPosition = position;
        var holder = node.Add(new MapObject
        {
            m_tileParent = new Node("Tiles", node).Transform,
            m_blockParent = new Node("Blocks", node).Transform,
            m_particleParent = new Node("Particles", node).Transform,
            m_missionParent = new Node("Missions", node).Transform,
        });
        var selector = new Node("Selector", node) { Tag = MapSelector.SelectorTag };
        selector.Add(new MapSelector { m_mapIndex = index });
        selector.Add(new BoxCollider { Size = new Vector2(Columns, Rows) * CellPitch });
        holder.m_mapSelector = selector;
        return holder;
    }
}
