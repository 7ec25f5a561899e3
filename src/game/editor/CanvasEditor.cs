using System.Globalization;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The stage editor's panel over the board: the palettes that choose what a touch paints, the cell settings,
/// the level inputs, the spawn weights and the goal toggles of the selected sub-board, with save and back. It keeps
/// the level rules in <see cref="Static.s_missionSetting"/> in step with what it shows, and one editor goal list per
/// sub-board (goal id, the quantity it will have, its icon) that the board updates while the panel is on.</summary>
public partial class CanvasEditor : GameUi
{
    public const string SavePath = "/Match/save_match_stage";
    public const int MaxColours = MissionSetting.MaxColours;
    public const int MaxSubBoards = 4;
    private const float SaveTimeout = 10;

    public Template? m_btnTileObs, m_btnBlockObs, m_btnBlocks, m_inputList, m_obstacleToggle;

    public Transform? m_tileObsParents, m_midTileObsParents, m_blockObsParents, m_normalBlockParents,
        m_tileSettingParent, m_blockRatioParents, m_toggleParent, m_obstacleQuantityParent;

    public InputField? m_inputMoveCount, m_inputBlockCount, m_inputMapCount, m_inputScore1, m_inputScore2, m_inputScore3;

    public Button? m_btnSave;

    /// <summary>The no-effects switch; it goes off with the panel, so the game never runs without its effects.</summary>
    public Toggle? m_toggleNoParticle;

    /// <summary>Popup containers of the scene; <see cref="m_popupError"/> tells the designer why a save or a test play
    /// did not happen.</summary>
    public Node? m_popupSave, m_popupLoad, m_popupError;

    /// <summary>The panel's zoom-out button and the buttons that open the named-map save and load popups; scene
    /// content, optional.</summary>
    public Button? m_btnZoomOut, m_btnSaveMap, m_btnLoadMap;

    public List<BlockObstacle> m_blockObstacles = [];

    /// <summary>The editor goal list: per sub-board, goal ids with their editor counts and icons.</summary>
    public List<List<int>> m_obstacleIds = [];
    public List<List<int>> m_obstacleCounts = [];
    public List<List<Sprite?>> m_obstacleSprites = [];

    public bool m_isInit;

    /// <summary>The board camera keeps the board in the part of the screen the panel leaves free.</summary>
    public bool m_keepBoardClear;

    /// <summary>How far the board reaches from its centre, in world units, with a margin around its border.</summary>
    public float m_boardHalfExtent = 3.3f;

    private bool m_saveBound;

    /// <summary>Told when a save has come back: true when the server took the stage.</summary>
    public event Action<bool>? SaveFinished;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetLevel(Static.Instance.s_selectedLevel);
    }

    /// <summary>Half the width and height of what the camera must show while the overview is framed; null for one
    /// sub-board.</summary>
    private (float X, float Y)? m_overviewExtent;

    /// <summary>The overview of the sub-boards that are built: all of them in the part of the screen the panel leaves
    /// free, none selected.</summary>
    public void ResetMapZoom(IReadOnlyList<Vector3> centres, Action? done)
    {
        if (centres.Count == 0)
        {
            ResetMapZoom(done);
            return;
        }
        var (lo, hi) = (centres[0], centres[0]);
        foreach (var c in centres) (lo, hi) = (Vector3.Min(lo, c), Vector3.Max(hi, c));
        var margin = m_boardHalfExtent + 0.2f;
        m_overviewExtent = ((hi.X - lo.X) / 2 + margin, (hi.Y - lo.Y) / 2 + margin);
        var middle = (lo + hi) / 2;
        try { MapZoom(middle with { Z = OverviewPosition.Z }, 0, done); }
        finally { m_overviewExtent = null; }
        Static.Instance.s_selectedMapIndex = -1;
    }

    protected override (Vector3 Pos, float Size) Frame(Vector3 pos, float orthoSize)
    {
        var screen = Screen.Size;
        if (!m_keepBoardClear || screen.X <= 0 || screen.Y <= 0) return (pos, orthoSize);
        var (min, max) = EditorLayout.BoardArea(screen);
        var aspect = screen.X / screen.Y;
        var share = max - min;
        var (halfX, halfY) = m_overviewExtent ?? (m_boardHalfExtent, m_boardHalfExtent);
        var size = MathF.Max(orthoSize, MathF.Max(halfY / share.Y, halfX / (share.X * aspect)));
        var centre = (min + max) / 2;
        var shift = new Vector3((centre.X - 0.5f) * 2 * size * aspect, (centre.Y - 0.5f) * 2 * size, 0);
        // A window narrower than the camera's least aspect shows more height than the camera is given.
        if (m_mainCamera.Exists() && aspect < m_mainCamera!.MinAspect) size *= aspect / m_mainCamera.MinAspect;
        return (pos - shift, size);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PuzzleManager.s_isNoParticle = false;
        m_toggleNoParticle?.SetIsOnWithoutNotify(false);
        if (!m_isBannerHidden) return;
        m_isBannerHidden = false;
        if (!GameData.Instance.IsAdsFree) AdsManager.Existing?.ShowBanner();
    }

    private static MissionSetting Rules => Static.Instance.s_missionSetting;

    /// <summary>Builds the three obstacle palettes once and binds the save button and the level inputs.</summary>
    public void Init(List<TileObstacle> baseTileObstacles, List<TileObstacle> tileObstacles,
        List<MidTileObstacle> midTileObstacles, List<BlockObstacle> blockObstacles)
    {
        if (m_isInit) return;
        m_isInit = true;
        if (m_btnTileObs != null)
            foreach (var o in baseTileObstacles.Concat(tileObstacles))
                MakeObstacleButton(m_btnTileObs, m_tileObsParents, o,
                    [m_midTileObsParents, m_normalBlockParents, m_blockObsParents, m_tileSettingParent],
                    ToolNames.Of(o, baseTileObstacles.Concat(tileObstacles)));
        m_blockObstacles = blockObstacles;
        if (m_btnBlockObs != null)
            foreach (var o in blockObstacles.Where(b => !b.m_isGoalBlock))
                MakeObstacleButton(m_btnBlockObs, m_blockObsParents, o, o.m_isOverImage
                    ? [m_tileObsParents, m_midTileObsParents, m_tileSettingParent]
                    : [m_tileObsParents, m_midTileObsParents, m_normalBlockParents, m_tileSettingParent],
                    ToolNames.Of(o, blockObstacles));
        if (m_btnTileObs != null)
            foreach (var o in midTileObstacles)
                MakeObstacleButton(m_btnTileObs, m_midTileObsParents, o,
                    [m_tileObsParents, m_normalBlockParents, m_blockObsParents, m_tileSettingParent],
                    ToolNames.Of(o, midTileObstacles));
        SetSaveButton();
        SetMissionDetails(null);
        if (AdsManager.Existing is { } ads)
        {
            m_isBannerHidden |= ads.isBannerShow;
            ads.HideBanner();
        }
    }

    /// <summary>The editor hid a banner that was showing: it shows again when the editor closes, so the stage grid
    /// and the map do not stand over an empty band for the rest of the run.</summary>
    private bool m_isBannerHidden;

    private static void MakeObstacleButton(Template template, Transform? parent, Obstacle o, List<Transform?> others,
        string name)
    {
        var node = template.Instantiate(parent?.Node);
        node.Transform.LocalScale = Vector3.One;
        node.Get<ObstacleButton>()?.Init(o, others, name);
    }

    private BlockButton? MakeBlockButton(Sprite? sprite, int index, BlockType type, string label)
    {
        if (m_btnBlocks == null) return null;
        var node = m_btnBlocks.Instantiate(m_normalBlockParents?.Node);
        node.Transform.LocalScale = Vector3.One;
        var button = node.Get<BlockButton>();
        if (button == null) return null;
        if (button.m_image != null) button.m_image.Sprite = sprite;
        if (button.m_label != null) button.m_label.Text = label;
        button.Init(index, type, [m_tileObsParents, m_midTileObsParents, m_blockObsParents]);
        return button;
    }

    /// <summary>Rebuilds the piece palette: goal pieces, every colour in every kind, then the colour bomb.</summary>
    public void SetBlockType(int blockTypeCount)
    {
        if (m_btnBlocks == null) return;
        DestroyChildren(m_normalBlockParents);
        foreach (var b in m_blockObstacles.Where(b => b.m_isGoalBlock))
            MakeBlockButton(b.m_sprites.Count > 0 ? b.m_sprites[^1] : null, b.m_obstacleId, BlockType.Escape, "");
        (string Suffix, BlockType Type, string Label)[] kinds =
        [
            ("", BlockType.None, ""), ("_1", BlockType.LineV, "|"), ("_2", BlockType.LineH, "—"),
            ("_3", BlockType.Bomb, "✹"), ("_Fly", BlockType.Fly, "≈"),
        ];
        var sprites = ObjectManager.Instance?.m_dictSprites;
        foreach (var (suffix, type, label) in kinds)
            for (var c = 0; c < blockTypeCount; c++)
                MakeBlockButton(sprites?.GetValueOrDefault(string.Format(CultureInfo.InvariantCulture, "block_{0}{1}", c,
                    suffix)), c, type, label);
        MakeBlockButton(sprites?.GetValueOrDefault("block_star"), 99, BlockType.Star, "");
    }

    /// <summary>Rebuilds the spawn weight rows, one per colour.</summary>
    public void SetBlockRatioPanel(int blockTypeMaxCount)
    {
        DestroyChildren(m_blockRatioParents);
        if (m_inputList == null) return;
        for (var i = 0; i < blockTypeMaxCount; i++)
        {
            var row = MakeRow(m_blockRatioParents, i);
            if (row?.m_inputField is not { } field) continue;
            var colour = i;
            field.SetTextWithoutNotify(Text(i < Rules.m_blockRatio.Count ? Rules.m_blockRatio[i] : 0));
            field.OnEndEdit += text =>
            {
                if (Parse(text) is { } v and >= 0 && text.Trim().Length > 0) Rules.SetBlockRatio(colour, v);
            };
        }
    }

    private InputList? MakeRow(Transform? parent, int id)
    {
        var node = m_inputList!.Instantiate(parent?.Node);
        node.Transform.LocalScale = Vector3.One;
        if (node.Get<InputList>() is not { } row) return null;
        row.m_obstacleId = id;
        if (row.m_title != null) row.m_title.Text = string.Format(CultureInfo.InvariantCulture, "Object Id : {0}", id);
        if (row.m_icon != null) row.m_icon.Sprite = IconOf(id);
        return row;
    }

    /// <summary>Shows the six level inputs and binds them; <paramref name="mapCount"/> rebuilds the board for a new
    /// number of sub-boards.</summary>
    public void SetMissionDetails(Action<int>? mapCount)
    {
        var r = Rules;
        Bind(m_inputMoveCount, r.m_limitMoveCount, v => v >= 1, v =>
        {
            Rules.m_limitMoveCount = v;
            SetMoveCount();
        });
        Bind(m_inputBlockCount, r.m_blockTypeCount, v => v is >= 1 and <= MaxColours, v =>
        {
            Rules.SetBlockTypeCount(v);
            SetBlockType(v);
            SetBlockRatioPanel(v);
            if (Static.Instance.s_selectedMapIndex >= 0) LoadObstacleToggles(Static.Instance.s_selectedMapIndex);
        });
        Bind(m_inputMapCount, r.m_mapCount, v => v is >= 1 and <= MaxSubBoards, v =>
        {
            Rules.m_mapCount = v;
            for (var k = 0; k < m_obstacleIds.Count; k++)
            {
                m_obstacleIds[k].Clear();
                m_obstacleCounts[k].Clear();
                m_obstacleSprites[k].Clear();
            }
            mapCount?.Invoke(v);
        });
        var inputs = new[] { m_inputScore1, m_inputScore2, m_inputScore3 };
        for (var k = 0; k < inputs.Length; k++)
        {
            var entry = k;
            Bind(inputs[k], k < r.m_scores.Count ? r.m_scores[k] : 0, v => v >= 1, v =>
            {
                if (entry < Rules.m_scores.Count) Rules.m_scores[entry] = v;
            });
        }
    }

    private static void Bind(InputField? field, int shown, Func<int, bool> accepts, Action<int> apply)
    {
        if (field == null) return;
        field.RemoveAllListeners();
        field.SetTextWithoutNotify(Text(shown));
        field.OnEndEdit += text =>
        {
            var v = Parse(text) ?? 0;
            if (accepts(v)) apply(v);
        };
    }

    /// <summary>Switches off every toggle of the four palettes (not the cell settings).</summary>
    public void NoneBlock()
    {
        foreach (var parent in new[] { m_midTileObsParents, m_tileObsParents, m_blockObsParents, m_normalBlockParents })
            SwitchOff(parent);
    }

    /// <summary>No tool at all: every palette toggle and every cell setting off, and an empty selection, so that what
    /// the panel lights up is what a touch does. Test play starts and ends with it.</summary>
    public void ClearTools()
    {
        NoneBlock();
        SwitchOff(m_tileSettingParent);
        var s = Static.Instance;
        (s.s_selectedObstacleId, s.s_selectedObstacleHp) = (-1, 0);
        (s.s_selectedBlockIndex, s.s_selectedBlockType) = (-1, BlockType.None);
        (s.s_selectedTileType, s.s_isSelectedGravity) = (TileType.None, false);
    }

    /// <summary>Switches off every toggle that is on under a parent; their handlers run.</summary>
    internal static void SwitchOff(Transform? parent)
    {
        if (!parent.Exists()) return;
        foreach (var t in parent!.Children.ToList())
            if (t.Node.Get<Toggle>() is { IsOn: true } toggle) toggle.IsOn = false;
    }

    public void StartTile(bool isOn) => CellSetting(isOn, TileType.Start);

    public void EndTile(bool isOn) => CellSetting(isOn, TileType.End);

    public void NoneTile(bool isOn) => CellSetting(isOn, TileType.None);

    public void NothingTile(bool isOn) => CellSetting(isOn, TileType.Nothing);

    private void CellSetting(bool isOn, TileType type)
    {
        var state = Static.Instance;
        if (isOn) NoneBlock();
        state.s_selectedTileType = isOn ? type : TileType.None;
        state.s_selectedObstacleId = -1;
        state.s_selectedObstacleHp = 0;
    }

    public void SetGravity(bool isOn)
    {
        var state = Static.Instance;
        state.s_isSelectedGravity = isOn;
        if (isOn) NoneBlock();
        state.s_selectedObstacleId = -1;
        state.s_selectedObstacleHp = 0;
        state.s_selectedTileType = TileType.None;
    }

    public void SetNoParticle(bool isOn) => PuzzleManager.s_isNoParticle = isOn;

    /// <summary>Whether the named-map save or load popup is open over the panel.</summary>
    public bool IsNamedMapOpen => m_popupSave is { ActiveSelf: true } || m_popupLoad is { ActiveSelf: true };

    /// <summary>The named-map popups take no back key themselves. While one is open the key does nothing, rather than
    /// leave the editor from under it and lose the stage painted since the last save.</summary>
    protected override bool HoldsBackKey => IsNamedMapOpen;

    /// <summary>The back button: the stage grid again.</summary>
    public void BackToLevel() => ObjectManager.Instance?.BackToStageEditor();

    /// <summary>Binds the save button, once.</summary>
    public void SetSaveButton()
    {
        if (m_btnSave == null || m_saveBound) return;
        m_saveBound = true;
        m_btnSave.OnClick += Save;
    }

    /// <summary>Uploads the edited stage under the selected stage number. A stage the level check refuses is not
    /// sent; a failed request or a refusing answer leaves the stage unsaved. In both cases the designer is told why.
    /// Once test play has begun, the stage as it was when test play began is uploaded, not the half-played board.</summary>
    public void Save()
    {
        var board = PuzzleManager.Instance;
        var state = Static.Instance;
        if (state.s_selectedLevel < 1)
        {
            ShowError("The stage was not saved: choose its stage number on the stage grid first.");
            SaveFinished?.Invoke(false);
            return;
        }
        string text;
        if (board != null && board.TestPlayStage is { } started) text = started;
        else
        {
            board?.SaveData();
            text = state.s_saveMapData;
        }
        if (board?.CheckLevel(text) is { Refusal: { } why })
        {
            ShowError("The stage cannot be saved: " + why);
            SaveFinished?.Invoke(false);
            return;
        }
        var level = state.s_selectedLevel;
        var fields = new JsonObject
        {
            ["map_name"] = level.ToString("0000", CultureInfo.InvariantCulture),
            ["map_data"] = KVMisc.EncodeBase64(text),
        };
        Indicator.Instance?.Show();
        KVWWW.Instance.POST(Define.LogServer + SavePath, fields, ObjectManager.StageField,
            answer => SaveDone(level, answer), SaveTimeout);
    }

    private void SaveDone(int level, string? answer)
    {
        Indicator.Instance?.Hide();
        if (SaveRefusal(answer) is { } why)
        {
            ShowError(why);
            SaveFinished?.Invoke(false);
            return;
        }
        var records = Static.Instance.s_mapDatas;
        if (level - 1 >= 0 && level - 1 < records.Count)
        {
            var record = records[level - 1];
            record.m_isSaved = 1;
            var rules = Rules;
            if (rules.m_missionIds.Count > 0 && rules.m_missionIds[0].Count > 0)
                record.m_obsId = Text(rules.m_missionIds[0][0]);
        }
        SaveFinished?.Invoke(true);
    }

    /// <summary>Why a save's answer means the stage was not stored: no answer at all, or an envelope whose status is
    /// not 0. Null for any other answer.</summary>
    public static string? SaveRefusal(string? answer)
    {
        if (answer == null) return "The stage was not saved: the stage server could not be reached.";
        JsonNode? parsed;
        try { parsed = answer.Length == 0 ? null : JsonText.Parse(answer); }
        catch (System.Text.Json.JsonException) { return null; }
        if (parsed is JsonObject { } envelope && envelope["result_packet"] is JsonObject packet &&
            packet["status"] is JsonValue status && !(status.TryGetValue<int>(out var code) && code == 0))
        {
            var message = packet["message"] is JsonValue m && m.TryGetValue<string>(out var s) ? s : status.ToJsonString();
            return "The stage server refused the stage: " + message;
        }
        return null;
    }

    /// <summary>Opens the error popup with a message for the designer (logged as well).</summary>
    public void ShowError(string message) => PopupError.Open(m_popupError, message);

    private Sprite? IconOf(int id)
    {
        for (var k = 0; k < m_obstacleIds.Count; k++)
        {
            var i = m_obstacleIds[k].IndexOf(id);
            if (i >= 0 && m_obstacleSprites[k][i] is { } s) return s;
        }
        var look = ObjectManager.Instance;
        if (look == null) return null;
        if (id < 10) return look.m_dictSprites.GetValueOrDefault("block_" + Text(id));
        return id == look.m_obsLineId ? look.m_spriteObsLine : id == look.m_obsBombId ? look.m_spriteObsBomb
            : id == look.m_obsScoreId ? look.m_spriteObsScore : null;
    }

    internal static void DestroyChildren(Transform? parent)
    {
        if (!parent.Exists()) return;
        for (var i = parent!.ChildCount - 1; i >= 0; i--) Node.DestroyNow(parent.GetChild(i).Node);
    }

    internal static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static int? Parse(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
}
