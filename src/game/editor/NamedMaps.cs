using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>One named map found on the stage server.</summary>
public sealed class LoadData
{
    public string m_mapId = "";
    public string m_mapName = "";
    /// <summary>The stored level as a JSON value; none when the server sent none.</summary>
    public JsonNode? m_mapData;
}

/// <summary>The requests of the named maps: stages kept on the stage server under free names.</summary>
public static class NamedMapRequests
{
    public const string SavePath = "/Match/save_match_map";
    public const string SearchPath = "/Match/load_match_map";
    public const string DeletePath = "/Match/delete_match_map_by_ids";
    private const float RequestTimeout = 10;

    /// <summary>Whether an answer is an envelope with status 0.</summary>
    public static bool IsSuccess(string? answer) => ObjectManager.ReadStageAnswer(answer).Ok;

    /// <summary>Why an answer is not a success, in the designer's words: the server's own reason when it gave one;
    /// null for a success.</summary>
    public static string? Refusal(string? answer)
    {
        if (IsSuccess(answer)) return null;
        if (answer == null) return "the stage server could not be reached";
        JsonNode? root;
        try { root = answer.Length == 0 ? null : JsonText.Parse(answer); }
        catch (JsonException) { root = null; }
        return root is JsonObject { } envelope && envelope["result_packet"] is JsonObject packet &&
            packet["message"] is JsonValue m && m.TryGetValue<string>(out var why) && why.Length > 0
            ? "the stage server refused it: " + why
            : "the stage server did not take it";
    }

    public static void Save(string name, string levelText, Action<string?> done)
    {
        var fields = new JsonObject { ["map_name"] = name, ["map_data"] = KVMisc.EncodeBase64(levelText) };
        KVWWW.Instance.POST(Define.LogServer + SavePath, fields, ObjectManager.StageField, done, RequestTimeout);
    }

    /// <summary>Searches the names holding <paramref name="text"/>, sent as typed (the server takes it literally).</summary>
    public static void Search(string text, Action<string?> done)
    {
        var fields = new JsonObject { ["map_name"] = text };
        KVWWW.Instance.POST(Define.LogServer + SearchPath, fields, ObjectManager.StageField, done, RequestTimeout);
    }

    public static void Delete(string mapId, Action<string?> done)
    {
        var fields = new JsonObject { ["map_ids"] = mapId };
        KVWWW.Instance.POST(Define.LogServer + DeletePath, fields, ObjectManager.StageField, done, RequestTimeout);
    }

    /// <summary>The records of a search answer: null when the answer carries no envelope (the list stays as it is),
    /// empty when the search was refused, else one record per entry of "map_list".</summary>
    public static List<LoadData>? ReadSearch(string? answer)
    {
        JsonNode? root;
        try { root = string.IsNullOrEmpty(answer) ? null : JsonText.Parse(answer); }
        catch (JsonException) { root = null; }
        if (root is not JsonObject envelope || envelope["result_packet"] is not JsonObject packet) return null;
        var list = new List<LoadData>();
        if (packet["status"] is not JsonValue status || !status.TryGetValue<int>(out var code) || code != 0) return list;
        if (envelope["map_list"] is not JsonArray entries) return list;
        foreach (var entry in entries)
        {
            if (entry is not JsonObject e) continue;
            list.Add(new LoadData
            {
                m_mapName = TextOf(e["map_name"]),
                m_mapId = TextOf(e["id"]),
                m_mapData = e["map_data"]?.DeepClone(),
            });
        }
        return list;
    }

    private static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}

/// <summary>The save popup of the named maps: uploads the board under a typed name.</summary>
public sealed class PopupSave : PopupCommon
{
    public InputField? m_inputField;

    /// <summary>No back-key target, no pop: only the name of the last save is offered again.</summary>
    protected override void OnStart()
    {
        var last = Static.Instance.s_loadMapNameTemp;
        if (last.Length > 0 && m_inputField != null) m_inputField.Text = last;
    }

    /// <summary>Writes the board as painted into the shared level string, then uploads it under the name. A stage the
    /// level check refuses is not sent, as the stage save does, since it could never be loaded back; a failed or
    /// refused upload tells the designer why.</summary>
    public void OnSaveData()
    {
        if (m_inputField == null || m_inputField.Text.Length == 0) return;
        var state = Static.Instance;
        var board = PuzzleManager.Instance;
        // The designer saves what the board shows, not the text last read or saved; during test play that is the
        // stage as it was when test play began, never the half-played board.
        if (board is { m_canvasEditor: CanvasEditor { m_isActive: true } })
        {
            if (board.TestPlayStage is { } started) state.s_saveMapData = started;
            else board.SaveData();
        }
        if (state.s_saveMapData.Length == 0) return;
        var name = m_inputField.Text;
        var shown = Shortened(name);
        if (board?.CheckLevel(state.s_saveMapData) is { Refusal: { } why })
        {
            PopupError.Show($"The map \"{shown}\" cannot be saved: {why}");
            return;
        }
        state.s_loadMapName = name;
        state.s_loadMapNameTemp = name;
        Indicator.Instance?.Show();
        NamedMapRequests.Save(name, state.s_saveMapData, answer =>
        {
            Indicator.Instance?.Hide();
            if (NamedMapRequests.Refusal(answer) is { } refused)
                PopupError.Show($"The map \"{shown}\" was not saved: {refused}.");
        });
    }

    /// <summary>Names in messages are cut short, so that the reason after them stays readable.</summary>
    private const int ShownNameLength = 40;

    private static string Shortened(string name) => name.Length <= ShownNameLength ? name : name[..ShownNameLength] + "…";
}

/// <summary>The load popup of the named maps: searches the names and lists what it finds.</summary>
public sealed class PopupLoad : PopupCommon
{
    public InputField? m_inputField;

    /// <summary>No back-key target, no pop: every named map is listed at once.</summary>
    protected override void OnStart() => Search("");

    public void LoadMaps()
    {
        if (m_inputField != null) Search(m_inputField.Text);
    }

    private static void Search(string text)
    {
        Indicator.Instance?.Show();
        NamedMapRequests.Search(text, answer =>
        {
            Indicator.Instance?.Hide();
            if (NamedMapRequests.ReadSearch(answer) is { } records) ScrollViewAdapter.Instance?.UpdateItems(records);
            else PopupError.Show("The named maps could not be listed: the stage server could not be reached.");
        });
    }
}

/// <summary>One row of the named-map list: the name, a load button and a delete button.</summary>
public sealed class LoadList : Behaviour
{
    public Label? m_textMapName;
    public Button? m_buttonLoad, m_buttonDelete;
    public string m_mapId = "";
    public string m_mapName = "";
    public JsonNode? m_mapData;

    public void Show(LoadData record)
    {
        m_mapId = record.m_mapId;
        m_mapName = record.m_mapName;
        m_mapData = record.m_mapData;
        if (m_textMapName != null) m_textMapName.Text = record.m_mapName;
    }

    /// <summary>Reads the row's map onto the board; a row without a map reads the text already there again.</summary>
    public void OnLoad()
    {
        var state = Static.Instance;
        var text = m_mapData?.ToJsonString() ?? state.s_saveMapData;
        if (EditorLoad.TryLoad(text) && m_mapData != null) state.s_loadMapName = m_mapName;
    }

    /// <summary>Deletes the map on the server; the row goes only once the server confirmed it.</summary>
    public void OnDelete()
    {
        var id = m_mapId;
        var name = m_mapName;
        Log.Info($"deleting named map {id}");
        NamedMapRequests.Delete(id, answer =>
        {
            if (NamedMapRequests.IsSuccess(answer)) ScrollViewAdapter.Instance?.ReLoad(id);
            else PopupError.Show($"The map \"{name}\" could not be deleted.");
        });
    }
}

/// <summary>The named-map list over the recycling list view: one row per record of the last search.</summary>
public sealed class ScrollViewAdapter : Behaviour
{
    public static ScrollViewAdapter? Instance { get; private set; }

    public List<LoadData> m_listData = [];
    public ScrollViewAdapterLevel.ListParams m_params = new();
    public ScrollRectAdapter? m_scrollRectAdapter;

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable() => m_scrollRectAdapter ??= new ScrollRectAdapter();

    protected override void OnDestroy()
    {
        m_scrollRectAdapter = null;
        if (Instance == this) Instance = null;
    }

    public void UpdateItems(List<LoadData> records)
    {
        m_listData = records;
        m_scrollRectAdapter ??= new ScrollRectAdapter();
        m_scrollRectAdapter.InitData(m_listData, m_params);
        m_scrollRectAdapter.ChangeItemCountTo(m_listData.Count);
    }

    public void ReLoad(string mapId)
    {
        var index = m_listData.FindIndex(r => r.m_mapId == mapId);
        if (index >= 0) m_listData.RemoveAt(index);
        m_scrollRectAdapter ??= new ScrollRectAdapter();
        m_scrollRectAdapter.InitData(m_listData, m_params);
        m_scrollRectAdapter.ChangeItemCountTo(m_listData.Count);
    }

    /// <summary>The adapter between the records and the recycling list.</summary>
    public sealed class ScrollRectAdapter
    {
        public List<LoadData> m_loadList = [];
        public float m_prefabSize;
        public float[] m_itemsSizessToUse = [];
        private ScrollViewAdapterLevel.ListParams m_params = new();
        private readonly Dictionary<Node, ItemViewHolder> m_holders = [];

        public void InitData(List<LoadData> records, ScrollViewAdapterLevel.ListParams parameters)
        {
            m_loadList = records;
            m_params = parameters;
            m_prefabSize = parameters.m_itemPrefab?.MeasureAlong(parameters.m_isHorizontal) ?? 0;
            m_itemsSizessToUse = Enumerable.Repeat(m_prefabSize, records.Count).ToArray();
            if (parameters.m_scrollRect is not { } list) return;
            list.Spacing = parameters.m_contentSpacing;
            list.PaddingTop = parameters.m_contentPadding.Top;
            list.PaddingBottom = parameters.m_contentPadding.Bottom;
            list.ItemSize = GetItemHeight;
            list.HolderFactory = () => CreateViewsHolder().Root;
            list.Bind = (node, index) =>
            {
                if (m_holders.TryGetValue(node, out var holder)) UpdateViewsHolder(holder, index);
            };
        }

        public void ChangeItemCountTo(int count)
        {
            if (m_itemsSizessToUse.Length != count) m_itemsSizessToUse = Enumerable.Repeat(m_prefabSize, count).ToArray();
            if (m_params.m_scrollRect is { } list)
            {
                // Rows in sight show other records after a change, so they are bound again.
                list.ItemCount = 0;
                list.ItemCount = count;
            }
        }

        public float GetItemHeight(int index) =>
            index >= 0 && index < m_itemsSizessToUse.Length ? m_itemsSizessToUse[index] : m_prefabSize;

        public ItemViewHolder CreateViewsHolder()
        {
            var root = m_params.m_itemPrefab?.Instantiate() ?? new Node("Row", rect: true);
            var holder = new ItemViewHolder(root) { m_list = root.Get<LoadList>() };
            m_holders[root] = holder;
            return holder;
        }

        public void UpdateViewsHolder(ItemViewHolder holder, int index)
        {
            holder.ItemIndex = index;
            if (index >= 0 && index < m_loadList.Count) holder.m_list?.Show(m_loadList[index]);
        }

    }

    /// <summary>One row view: the row template's <see cref="LoadList"/>.</summary>
    public sealed class ItemViewHolder(Node root)
    {
        public Node Root { get; } = root;
        public int ItemIndex { get; set; }
        public LoadList? m_list;
    }
}
