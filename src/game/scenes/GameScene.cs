namespace Jellimo.Game;

/// <summary>The game scene: the map with its title and level select, the board with its HUD and the random booster
/// offer, the popup layer, the busy spinner and the fade that covers every change between map and board. The
/// start-up scene loads it by <see cref="SceneName"/>.</summary>
public static class GameScene
{
    public const string SceneName = "SceneGame";
    public const int SpinnerOrder = 90;
    public const int SwitchOrder = 100;

    public static readonly Color FadeColor = Color.Hex(0x3a1530);

    /// <summary>The offer's lower edge, over the rim of the HUD's tray and just above its back button and hammer.</summary>
    private const float OfferBase = 156;

    public static void Register() => SceneManager.Register(SceneName, () => Build());

    public static PuzzleManager Build() => BoardScene.Build(true, (board, objects) =>
    {
        var hud = (CanvasGame)board.m_canvasGame!;
        objects.m_canvasGame = hud.Node;
        RandomOffer(hud.Node, objects);
        hud.Node.SetActive(false);
        var editor = EditorLayout.Build(board.m_mainCamera);
        board.m_canvasEditor = editor;
        objects.m_canvasEditor = editor.Node;
        SetLevelLooks(objects);
        AdTemplates.FillCrossPromotion(objects);
        objects.m_canvasMap = MapLayout.Build(objects);
        objects.m_canvasEditorScroll = EditorLayouts.StageGrid();
        objects.Node.Add(new AchieveManager()); // one per game scene, counting towards the achievements
        if (PopupController.Instance?.m_popupMainImage?.Get<KVAutoLoader>() is { } title)
            title.template = TitleLayout.Title().Instantiate;
        Spinner();
        objects.m_canvaSwitch = Overlay();
        objects.SetTextCoin();
        objects.SetTextItemCount();
        objects.SetTextStarCount();
    });

    private static void SetLevelLooks(ObjectManager objects)
    {
        objects.m_levelLock = Resources.LoadSprite("map/level_lock");
        objects.m_levelComplete = Resources.LoadSprite("map/level_complete");
        objects.m_levelNormal = Resources.LoadSprite("map/level_normal");
        for (var s = 0; s < objects.m_spriteStars.Length; s++) objects.m_spriteStars[s] = Resources.LoadSprite($"map/level_stars_{s}");
        objects.m_levelLockTextColor = Color.Hex(0xEDE8F5);
        objects.m_levelCompleteTextColor = Color.White;
        objects.m_levelNormalTextColor = Color.White;
    }

    /// <summary>The sliding offer at the left edge on the booster tray's rim, and its parked form beside the boosters,
    /// just above the tray's left end, where they hide neither the back button nor a booster and as little of the
    /// board as they can.</summary>
    private static void RandomOffer(Node hud, ObjectManager objects)
    {
        var band = new Node("RandomItem", hud, rect: true);
        band.Rect!.Place(Vector2.Zero, new Vector2(Canvas.ReferenceSize.X, 0), new Vector2(0, OfferBase), Vector2.Zero);
        objects.m_buttonRandomItem = OfferButton(band, "Offer", new Vector2(120, 120), objects.OnGetRandomItem, true);
        objects.m_buttonFixedRandomItem = OfferButton(band, "Parked", new Vector2(96, 96), objects.OnGetFixedRandomItem, false);
        // Parked over the tray's left end, clear of the booster overlay that comes with it.
        objects.m_buttonFixedRandomItem.AnchoredPosition = new Vector2(64, 72);
        // It rises with the tray over the banner, so that it never covers the back button or a booster.
        hud.Get<BannerRoom>()?.m_lifted.Add(band.Rect);
        // Under the HUD's result popup, which would otherwise have the offer drawn over its buttons.
        if (hud.Find("PopupComplete") is { } result) band.Transform.SiblingIndex = result.Transform.SiblingIndex;
    }

    private static RectLayout OfferButton(Node parent, string name, Vector2 size, Action onClick, bool withVideo)
    {
        var node = Ui.Rect(parent, name, Vector2.Zero, size);
        node.Add(new CanvasGroup());
        var image = node.Add(new Image { Sprite = Resources.LoadSprite("ui/button_booster") });
        node.Add(new Button { Target = image }).OnClick += onClick;
        var pictures = node.Add(new FreeItem());
        var names = new[] { "board/goal_line", "board/goal_bomb", "board/block_star" };
        var items = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            var picture = Ui.Image(node, Resources.LoadSprite(names[i]), size * 0.62f, new Vector2(0, size.Y * 0.05f), $"Item{i + 1}");
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            items[i] = picture.Node;
        }
        (pictures.m_item1, pictures.m_item2, pictures.m_item3) = (items[0], items[1], items[2]);
        if (withVideo)
        {
            var badge = Ui.Image(node, Resources.LoadSprite("ui/icon_video"), new Vector2(44, 44), new Vector2(40, -40), "Video");
            badge.RaycastTarget = false;
        }
        node.SetActive(false);
        return node.Rect!;
    }

    /// <summary>The busy spinner: a light dimmer with a turning ring; it hides itself when created.</summary>
    internal static void Spinner()
    {
        var canvas = Ui.Canvas("CanvasIndicator", SpinnerOrder);
        var node = Ui.Fill(canvas.Node, "Indicator");
        Ui.Panel(node, new Color(0.12f, 0.04f, 0.1f, 0.35f), null, "Dimmer");
        var ring = Ui.Image(node, Resources.LoadSprite("fx/ring"), new Vector2(120, 120), Vector2.Zero, "Ring");
        ring.Color = Color.Hex(0xfff3c4);
        ring.Transform.LocalRotate(-360, 1).Ease(Ease.Linear).Relative().Loops(-1).KeepOnKillAll();
        node.Add(new Indicator());
    }

    /// <summary>The fade overlay over everything; while it is on it also takes every tap.</summary>
    private static Node Overlay()
    {
        var canvas = Ui.Canvas("CanvasSwitch", SwitchOrder);
        var image = Ui.Panel(canvas.Node, FadeColor with { A = 0 }, null, "Fade");
        canvas.Node.Add(new CanvasSwitch { m_imageSwitch = image });
        canvas.Node.SetActive(false);
        return canvas.Node;
    }
}
