using System.Globalization;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>The level cell in the stage grid: a stage slot that opens its stage in the editor.</summary>
public sealed partial class LevelCell
{
    public void InitStageEditor()
    {
        if (m_btnLevel == null) return;
        m_btnLevel.RemoveAllListeners();
        m_btnLevel.OnClick += OnClickStageEditor;
    }

    /// <summary>Slot <paramref name="slot"/> in its saved or normal look, with its stored stage's first goal.</summary>
    public void ShowStage(int slot)
    {
        var look = ObjectManager.Instance;
        m_btnIndex = slot;
        if (m_btnLevel != null)
        {
            m_btnLevel.Enabled = true;
            m_btnLevel.Node.SetActive(true);
            if (m_btnLevel.Node.Get<Image>() is { } image) image.Enabled = true;
        }
        var number = slot.ToString(CultureInfo.InvariantCulture);
        foreach (var text in new[] { m_textLevel, m_textMeshLevel })
        {
            if (text == null) continue;
            text.Node.SetActive(true);
            text.Text = number;
        }
        m_imageStars?.Node.SetActive(false);
        m_smoke?.SetActive(false);
        var records = Static.Instance.s_mapDatas;
        var record = slot - 1 < records.Count ? records[slot - 1] : new MapData();
        var saved = record.m_isSaved == 1;
        if (m_btnLevel?.Node.Get<Image>() is { } background)
            background.Sprite = saved ? look?.m_levelComplete : look?.m_levelNormal;
        var colour = saved ? ScrollViewAdapterEditorScroll.SavedTextColor : ScrollViewAdapterEditorScroll.NormalTextColor;
        foreach (var text in new[] { m_textLevel, m_textMeshLevel })
            if (text != null) text.Color = colour;
        if (m_missionImage == null) return;
        var showGoal = saved && record.m_obsId.Length > 0;
        m_missionImage.Node.SetActive(showGoal);
        if (showGoal && int.TryParse(record.m_obsId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goal) &&
            goal >= 0 && PuzzleManager.Instance is { } board)
            m_missionImage.Sprite = board.FindMissionSprite(goal);
    }

    /// <summary>Downloads the slot's stage and opens the editor on it. A slot without a stage opens a fresh board; a
    /// failed download, or a stage the level reader refuses, tells the designer and stays on the grid.</summary>
    public void OnClickStageEditor()
    {
        var state = Static.Instance;
        state.s_selectedLevel = m_btnIndex;
        if (ObjectManager.Instance is not { } controller || !controller.m_canvaSwitch.Exists()) return;
        var slot = m_btnIndex;
        DownloadStage(slot, (result, stage) => OpenStage(controller, slot, result, stage));
    }

    /// <summary>What the grid does with a downloaded slot; public so that the grid's paths can be driven directly.</summary>
    public static void OpenStage(ObjectManager controller, int slot, StageDownload result, JsonNode? stage)
    {
        var state = Static.Instance;
        switch (result)
        {
            case StageDownload.Failed:
                PopupError.Show($"Stage {slot} could not be downloaded.");
                return;
            case StageDownload.Empty:
                state.s_saveMapData = "";
                break;
            case StageDownload.Stage when (stage is JsonObject o ? o["map_data"] : null) is { } data:
                var text = data.ToJsonString();
                if (PuzzleManager.Instance is { } board &&
                    LevelFile.Read(text, board.Catalogue, board.m_mapObjects.Length, board.m_boardSizeV, board.m_boardSizeH)
                        is { IsRefused: true } refused)
                {
                    PopupError.Show($"Stage {slot} cannot be read: {refused.Error}");
                    return;
                }
                state.s_saveMapData = text;
                break;
            default:
                // A stored stage without its level text is a fresh board too.
                state.s_saveMapData = "";
                break;
        }
        controller.ForwardToEditor();
    }

    /// <summary>Requests slot <paramref name="slot"/> with the spinner shown and tells apart a stage, an empty slot (the
    /// server's status 1) and a failure.</summary>
    public static void DownloadStage(int slot, Action<StageDownload, JsonNode?> done)
    {
        Indicator.Instance?.Show();
        var fields = new JsonObject { ["map_name"] = slot.ToString("0000", CultureInfo.InvariantCulture) };
        KVWWW.Instance.POST(Define.LogServer + ObjectManager.LoadStagePath, fields, ObjectManager.StageField, answer =>
        {
            Indicator.Instance?.Hide();
            var (ok, stage, hasStage) = ObjectManager.ReadStageAnswer(answer);
            if (ok) done(hasStage ? StageDownload.Stage : StageDownload.Empty, stage);
            else done(IsEmptySlot(answer) ? StageDownload.Empty : StageDownload.Failed, null);
        }, 10);
    }

    private static bool IsEmptySlot(string? answer)
    {
        try
        {
            return answer != null && JsonText.Parse(answer)?["result_packet"]?["status"] is JsonValue v &&
                v.TryGetValue<int>(out var code) && code == 1;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
