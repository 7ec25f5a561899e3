using System.Globalization;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>Marks the stage grid's canvas.</summary>
public sealed class CanvasEditorScroll : Behaviour;

/// <summary>How a stage download ended: the stage came, the slot holds none, or the request failed or was refused.</summary>
public enum StageDownload { Stage, Empty, Failed }

/// <summary>The editor's stage grid: every stage slot, four per row, marked saved or not from the stage server's index,
/// with the icon of each stored stage's first goal. A touch on a slot opens that stage in the editor.</summary>
public sealed class ScrollViewAdapterEditorScroll : Behaviour
{
    public static ScrollViewAdapterEditorScroll? Instance { get; private set; }

    public static readonly Color SavedTextColor = new(1, 1, 1, 1);
    public static readonly Color NormalTextColor = new(114 / 255f, 52 / 255f, 23 / 255f, 1);

    /// <summary>The row template; its height sets the scroll step.</summary>
    public Template? m_prefab;
    public RectLayout? m_contents;

    /// <summary>The grid's scroll view and a stored copy of a stage index, set in the scene; the grid itself scrolls
    /// through <see cref="m_params"/> and always asks the stage server for the index.</summary>
    public ScrollArea? m_scrollView;
    public string? m_loadJson;
    public ScrollViewAdapterLevel.ListParams m_params = new();
    public List<LevelList> m_listData = [];
    public int m_buttonCount = 4;

    /// <summary>The row height, from the row template.</summary>
    public float m_prefabSize;
    private readonly Dictionary<Node, List<LevelCell>> m_rows = [];
    private bool m_isBuilt;
    private bool m_isStarted;

    /// <summary>Whether the index arrived and the rows were built.</summary>
    public bool IsBuilt => m_isBuilt;

    private static int SlotCount => ObjectManager.Instance?.m_mapCount ?? 1600;

    public int RowCount => SlotCount / m_buttonCount;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        m_isStarted = true;
        UpdateItems();
    }

    /// <summary>Back on the grid: the rows in sight show the stage records again (a save may have marked one).</summary>
    protected override void OnEnable()
    {
        if (!m_isStarted || !m_isBuilt || m_params.m_scrollRect is not { } list) return;
        list.ItemCount = 0;
        list.ItemCount = RowCount;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Fresh rows and stage records, then the stage index from the server.</summary>
    public void UpdateItems()
    {
        m_listData.Clear();
        for (var i = 0; i < RowCount; i++) m_listData.Add(new LevelList());
        var records = Static.Instance.s_mapDatas;
        records.Clear();
        for (var i = 0; i < SlotCount; i++) records.Add(new MapData());
        Indicator.Instance?.Show();
        var fields = new JsonObject { ["map_name"] = "map" };
        KVWWW.Instance.POST(Define.LogServer + ObjectManager.LoadAllStagesPath, fields, ObjectManager.StageField, answer =>
        {
            Indicator.Instance?.Hide();
            var (ok, list, _) = ObjectManager.ReadStageAnswer(answer);
            if (!ok)
            {
                // Without the index no slot can be opened; the designer learns why the grid stays empty.
                PopupError.Show(answer == null
                    ? "The stages could not be listed: the stage server could not be reached."
                    : "The stages could not be listed: the stage server refused the request.");
                LoadData(null);
            }
            else if (list is JsonArray entries) LoadData(entries);
        }, 10);
    }

    /// <summary>The index step with an index at hand (the gallery, a saved copy of the server's answer).</summary>
    public void ShowIndex(JsonArray entries) => LoadData(entries);

    /// <summary>The index step: marks the listed slots, then builds the rows and scrolls to the selected stage.</summary>
    private void LoadData(JsonArray? entries)
    {
        if (entries == null) return;
        var records = Static.Instance.s_mapDatas;
        var slots = SlotCount;
        for (var i = 0; i < entries.Count && i < slots; i++)
        {
            if (entries[i] is not JsonObject entry) continue;
            var n = WholeNumber(entry["map_name"]);
            if (n is not { } slot || slot < 1 || slot > slots) continue;
            var record = records[slot - 1];
            record.m_id = TextOf(entry["id"]);
            record.m_isSaved = WholeNumber(entry["is_saved"]) ?? 0;
            record.m_obsId = TextOf(entry["obs_id"]);
        }
        m_params.m_itemPrefab ??= m_prefab;
        m_prefabSize = m_params.m_itemPrefab?.MeasureAlong(m_params.m_isHorizontal) ?? 0;
        m_isBuilt = true;
        if (m_params.m_scrollRect is { } list)
        {
            list.Spacing = m_params.m_contentSpacing;
            list.PaddingTop = m_params.m_contentPadding.Top;
            list.PaddingBottom = m_params.m_contentPadding.Bottom;
            list.ItemSize = _ => m_prefabSize;
            list.HolderFactory = CreateRow;
            list.Bind = FillRow;
            list.ItemCount = RowCount;
        }
        if (m_contents.Exists())
        {
            var rowHeight = m_prefab?.MeasureAlong(false) ?? 0;
            var rows = Math.Max(0, Static.Instance.s_selectedLevel / m_buttonCount - 3);
            m_contents!.AnchoredPosition = new Vector2(0, (m_params.m_contentSpacing + rowHeight) * rows +
                m_params.m_contentPadding.Top);
        }
    }

    /// <summary>A row view: its level cells in child order, each bound to open its stage.</summary>
    private Node CreateRow()
    {
        var root = m_params.m_itemPrefab?.Instantiate() ?? new Node("Row", rect: true);
        var cells = new List<LevelCell>();
        for (var i = 0; i < root.Transform.ChildCount; i++)
            if (root.Transform.GetChild(i).Node.Get<LevelCell>() is { } cell)
            {
                cell.InitStageEditor();
                cells.Add(cell);
            }
        m_rows[root] = cells;
        return root;
    }

    /// <summary>Fills row <paramref name="row"/>: numbers, and the saved or normal look of every slot.</summary>
    private void FillRow(Node root, int row)
    {
        if (!m_rows.TryGetValue(root, out var cells)) return;
        for (var i = 0; i < cells.Count; i++) cells[i].ShowStage(row * cells.Count + i + 1);
        if (cells.Count > 2 && cells[2].m_boarderBanner.Exists()) cells[2].m_boarderBanner!.Node.SetActive(false);
    }


    internal static int? WholeNumber(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        if (value.TryGetValue<int>(out var number)) return number;
        return value.TryGetValue<string>(out var text) &&
            int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
    }

    private static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
