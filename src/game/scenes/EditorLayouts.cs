namespace Jellimo.Game;

/// <summary>The editor's screens built with the kit: the stage grid, and the save, load and error popups of the
/// named maps. The editor is a designers' tool, so its own words are English only.</summary>
public static class EditorLayouts
{
    public const int GridSortingOrder = 6;
    public const float NamedRowHeight = 92;
    private static readonly Vector2 BackSize = new(260, 90);

    /// <summary>The stage grid's canvas, switched off: a framed panel with every stage slot, four to a row, under a
    /// ribbon title. Its grid asks the stage server for the index when it is first switched on.</summary>
    public static Node StageGrid()
    {
        var canvas = Ui.Canvas("CanvasEditorScroll", GridSortingOrder);
        var root = canvas.Node;
        root.Add(new CanvasEditorScroll());
        CoverBackdrop.Add(root, "map/map_backdrop", "map/map_backdrop_wide");
        var frame = new Node("StagePanel", root, rect: true);
        frame.Rect!.Stretch(22, 150, 22, 110);
        // As the map's level panel: full height, the width of the narrowest window, centred.
        frame.Rect.AnchorMin = new Vector2(0.5f, 0);
        frame.Rect.AnchorMax = new Vector2(0.5f, 1);
        frame.Rect.SizeDelta = frame.Rect.SizeDelta with { X = MapLayout.PanelWidth };
        Ui.Panel(frame, Color.White, Resources.LoadSprite("ui/panel_popup"), "Frame").RaycastTarget = false;
        var ribbon = Ui.Rect(frame, "Ribbon", new Vector2(0.5f, 1), new Vector2(420, 86), new Vector2(0, 4));
        ribbon.Add(new Image { Sprite = Resources.LoadSprite("ui/ribbon_popup"), RaycastTarget = false });
        var title = UiKit.Outlined(Ui.Rect(ribbon, "Title", Ui.Middle, new Vector2(270, 54), new Vector2(0, 8)),
            "Stages", 34, UiKit.Ember, 6);
        title.BestFit = true;

        // The way back to the map, below the grid at the bottom edge; it stands on the advertising banner while that
        // shows, and the grid's panel ends above it.
        var back = UiKit.SecondaryButton(root, "UI_Map", () => ObjectManager.Instance?.BackFromStageGrid(),
            icon: "ui/icon_back", size: BackSize);
        back.Node.Rect!.Place(new Vector2(0.5f, 0), BackSize, new Vector2(0, 75), Ui.Middle);
        root.Add(new BannerRoom { m_lifted = [back.Node.Rect!], m_shortened = [frame.Rect!] });

        var inner = new Node("Grid", frame, rect: true);
        inner.Rect!.Stretch(14, 22, 14, 52);
        var list = Ui.RecyclingList(inner, 0, _ => MapLayout.RowHeight, () => new Node("Row", rect: true), (_, _) => { });
        var row = MapLayout.Row();
        var grid = frame.Add(new ScrollViewAdapterEditorScroll
        {
            m_prefab = row,
            m_contents = list.Scroll!.Content,
            m_scrollView = list.Scroll,
        });
        grid.m_params.m_scrollRect = list;
        grid.m_params.m_itemPrefab = row;
        grid.m_params.m_contentSpacing = 6;
        grid.m_params.m_contentPadding = new Padding(0, 0, 12, 24);
        if (PopupController.Instance is { } popups)
            PopupError.DefaultContainer = PopupTemplates.Container(popups.Node, "PopupEditorError", Error());
        root.SetActive(false);
        return root;
    }

    /// <summary>The three popup containers of the editor in the popup layer, handed to the panel; the message comes
    /// after the named-map popups, so that it shows above them. <paramref name="error"/> is the panel's own message
    /// popup, when it brings one.</summary>
    public static void AddPopups(CanvasEditor editor, PopupController? popups = null, Template? error = null)
    {
        popups ??= PopupController.Instance;
        if (popups == null) return;
        editor.m_popupSave = PopupTemplates.Container(popups.Node, "PopupSave", Save());
        editor.m_popupLoad = PopupTemplates.Container(popups.Node, "PopupLoad", Load());
        editor.m_popupError ??= PopupTemplates.Container(popups.Node, "PopupError", error ?? Error());
    }

    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T()));
    }

    /// <summary>A name field and the save button; the field offers the name of the last save again.</summary>
    public static Template Save() => new("PopupSave", parent =>
    {
        var (root, popup) = Root<PopupSave>(parent, "PopupSave");
        var dialog = UiKit.Dialog(root, "UI_EditorSaveMap", 600, 400);
        UiKit.CloseButton(dialog.Panel, popup.Close);
        UiKit.BodyText(dialog.Body, "UI_EditorMapName", new Vector2(520, 48), new Vector2(0, 80), 30);
        popup.m_inputField = Ui.InputField(dialog.Body, "Name", null, new Vector2(500, 68), new Vector2(0, 10));
        UiKit.PrimaryButton(dialog.Body, "UI_EditorSave", popup.OnSaveData, new Vector2(0, -100), "ui/icon_check");
        return root;
    });

    /// <summary>A search field with its button over the list of found maps, each row with load and delete.</summary>
    public static Template Load() => new("PopupLoad", parent =>
    {
        var (root, popup) = Root<PopupLoad>(parent, "PopupLoad");
        var dialog = UiKit.Dialog(root, "UI_EditorNamedMaps", 640, 900);
        UiKit.CloseButton(dialog.Panel, popup.Close);
        var search = Ui.Rect(dialog.Body, "Search", new Vector2(0.5f, 1), new Vector2(580, 80), new Vector2(0, -44));
        popup.m_inputField = Ui.InputField(search, "Search", null, new Vector2(370, 64), new Vector2(-100, 0));
        UiKit.PrimaryButton(search, "UI_EditorFind", popup.LoadMaps, new Vector2(190, 0), size: new Vector2(180, 76));
        var area = new Node("Maps", dialog.Body, rect: true);
        area.Rect!.Stretch(0, 10, 0, 140);
        var list = Ui.RecyclingList(area, 0, _ => NamedRowHeight, () => new Node("Row", rect: true), (_, _) => { });
        var adapter = area.Add(new ScrollViewAdapter());
        adapter.m_params.m_scrollRect = list;
        adapter.m_params.m_itemPrefab = NamedRow();
        adapter.m_params.m_contentSpacing = 8;
        return root;
    });

    /// <summary>One found map: its name, then load and delete.</summary>
    public static Template NamedRow() => new("LoadList", parent =>
    {
        var row = new Node("LoadList", parent, rect: true);
        row.Rect!.SizeDelta = new Vector2(0, NamedRowHeight);
        Ui.Panel(row, new Color(1, 0.97f, 0.9f, 1), null, "Back").RaycastTarget = false;
        var item = row.Add(new LoadList());
        var name = Ui.Rect(row, "Name", new Vector2(0, 0.5f), new Vector2(270, 64), new Vector2(150, 0));
        item.m_textMapName = UiKit.Outlined(name, "", 30, Color.White, 0);
        item.m_textMapName.Color = HudLayout.Cocoa;
        item.m_textMapName.BestFit = true;
        var size = new Vector2(130, 72);
        item.m_buttonLoad = UiKit.PrimaryButton(row, "UI_EditorLoad", item.OnLoad, new Vector2(66, 0), size: size);
        item.m_buttonDelete = UiKit.SecondaryButton(row, "UI_EditorDelete", item.OnDelete, new Vector2(204, 0), size: size);
        return row;
    });

    /// <summary>The message and an OK button, which the back key presses too.</summary>
    public static Template Error() => new("PopupError", parent =>
    {
        var (root, popup) = Root<PopupError>(parent, "PopupError");
        var dialog = UiKit.Dialog(root, "UI_Editor", 600, 420);
        popup.m_textMessage = UiKit.BodyText(dialog.Body, "", new Vector2(520, 170), new Vector2(0, 50), 32);
        popup.m_button = UiKit.PrimaryButton(dialog.Body, "UI_Ok", popup.Close, new Vector2(0, -110), "ui/icon_check");
        return root;
    });
}
