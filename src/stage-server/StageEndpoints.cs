/*
 * Maps the server's POST paths onto the stage store and shapes the JSON replies. Every request
 * goes through Handle, which reads the form field, decodes it to a JSON object and passes that to
 * the path's lambda. The lambda reads its fields through StageRequest, calls the store and returns
 * an envelope. A StageRequestException thrown anywhere along the way becomes a refusal, so the
 * lambdas need no error handling but must read all their fields before they change the store.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Jellimo.StageServer;

/// <summary>The seven paths. Each takes a POST form with the one field "map_info" and answers with the envelope
/// {"result_packet": {"status": 0}, "map_list": ...}; a refused request gets a non-zero status, an HTTP 4xx code
/// and changes nothing.</summary>
public static class StageEndpoints
{
    /// <summary>
    /// A reply that a lambda returns goes out as HTTP 200 whatever its status, so an empty slot is
    /// told apart only by status 1 in the body.
    /// </summary>
    public const int StatusOk = 0;
    /// <summary>The slot holds no stage.</summary>
    public const int StatusNotStored = 1;
    /// <summary>The request cannot be used (missing field, bad Base64 or JSON, bad slot name, too large).</summary>
    public const int StatusRefused = 2;

    public static void Map(IEndpointRouteBuilder routes, StageStore store)
    {
        Post(routes, "/Match/set_stage_user_data", fields =>
        {
            // The arguments are evaluated in order before AddResult runs, so the first missing or
            // mistyped field refuses the report and nothing is stored.
            store.AddResult(new StageResult(
                StageRequest.GetString(fields, "bundle_id"), StageRequest.GetString(fields, "app_version"),
                StageRequest.GetString(fields, "device_id"), StageRequest.GetInteger(fields, "stage_num"),
                StageRequest.GetInteger(fields, "stage_score"), StageRequest.GetInteger(fields, "move_count"),
                StageRequest.GetInteger(fields, "remain_move_count"), StageRequest.GetString(fields, "status")));
            return Envelope(StatusOk);
        });

        Post(routes, "/Match/load_match_editor_stage", fields =>
        {
            var slot = StageRequest.GetSlot(fields);
            var stage = store.LoadStage(slot);
            if (stage == null) return Envelope(StatusNotStored, $"slot {SlotName(slot)} holds no stage");
            var entry = IndexEntry(stage.Id, stage.Slot, stage.ObsId);
            // The stored text is parsed again so that the reply carries the level as nested JSON,
            // not as a quoted string. The index path below leaves map_data out.
            entry["map_data"] = JsonNode.Parse(stage.MapData);
            return Envelope(StatusOk, list: entry);
        });

        Post(routes, "/Match/load_match_all_stage", _ =>
        {
            var list = new JsonArray();
            foreach (var stage in store.AllStages()) list.Add(IndexEntry(stage.Id, stage.Slot, stage.ObsId));
            return Envelope(StatusOk, list: list);
        });

        Post(routes, "/Match/save_match_stage", fields =>
        {
            // Slot and level are both checked before the store is touched. What is saved is the
            // level's compact text, written anew from the parsed JSON, not the uploaded bytes.
            var slot = StageRequest.GetSlot(fields);
            var level = StageRequest.GetUploadedLevel(fields);
            store.SaveStage(slot, level.Text, level.ObsId);
            return Envelope(StatusOk);
        });

        Post(routes, "/Match/save_match_map", fields =>
        {
            var name = StageRequest.GetMapName(fields, allowEmpty: false);
            var level = StageRequest.GetUploadedLevel(fields);
            store.SaveMap(name, level.Text);
            return Envelope(StatusOk);
        });

        Post(routes, "/Match/load_match_map", fields =>
        {
            // The search text may be empty here, unlike the name when saving. No match still
            // answers status 0, with an empty array as map_list.
            var list = new JsonArray();
            foreach (var map in store.SearchMaps(StageRequest.GetMapName(fields, allowEmpty: true)))
            {
                list.Add(new JsonObject
                {
                    ["id"] = Id(map.Id),
                    ["map_name"] = map.Name,
                    ["map_data"] = JsonNode.Parse(map.MapData),
                });
            }
            return Envelope(StatusOk, list: list);
        });

        Post(routes, "/Match/delete_match_map_by_ids", fields =>
        {
            // GetMapIds checks the whole list before anything is deleted: "12,15" passes two ids
            // on, while "12,x" is refused as a whole.
            var deleted = store.DeleteMaps(StageRequest.GetMapIds(fields));
            var answer = Envelope(StatusOk);
            answer["deleted"] = deleted;
            return answer;
        });
    }

    /// <summary>A slot's name as the game writes it: four digits at least, zero-filled.</summary>
    public static string SlotName(int slot) => slot.ToString("0000", CultureInfo.InvariantCulture);

    private static void Post(IEndpointRouteBuilder routes, string path, Func<JsonObject, JsonObject> answer) =>
        routes.MapPost(path, context => Handle(context, answer));

    /// <summary>
    /// The answer is computed in full before Json touches the response, so a refusal can still set
    /// its own HTTP code. Exceptions other than StageRequestException pass through to the web host.
    /// </summary>
    private static async Task Handle(HttpContext context, Func<JsonObject, JsonObject> answer)
    {
        try
        {
            var mapInfo = await ReadMapInfo(context.Request);
            await Json(context.Response, answer(StageRequest.ReadFields(mapInfo)), StatusCodes.Status200OK);
        }
        catch (StageRequestException e)
        {
            await Json(context.Response, Envelope(StatusRefused, e.Message), e.HttpStatus);
        }
    }

    private static async Task<string> ReadMapInfo(HttpRequest request)
    {
        if (!request.HasFormContentType) throw new StageRequestException("the request is not a form");
        IFormCollection form;
        try
        {
            // An oversized body keeps its 413 code, while other read failures become a 400. If the
            // client has gone away, the exception is let through, since nobody is left to answer.
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new StageRequestException("the request is larger than 1 MB", e.StatusCode);
        }
        catch (Exception e) when ((e is IOException or InvalidDataException)
            && !request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // A body cut short or a malformed multipart form.
            throw new StageRequestException("the form cannot be read");
        }
        var values = form["map_info"];
        if (values.Count == 0) throw new StageRequestException("the form field \"map_info\" is missing");
        if (values.Count > 1) throw new StageRequestException("the form field \"map_info\" is given more than once");
        return values[0] ?? "";
    }

    /// <summary>
    /// Ids go out as text, so 12 becomes "12", and slot 7 is named "0007". A level without a
    /// readable first goal still has the obs_id key, with a JSON null.
    /// </summary>
    private static JsonObject IndexEntry(long id, int slot, string? obsId) => new()
    {
        ["id"] = Id(id),
        ["map_name"] = SlotName(slot),
        ["is_saved"] = "1",
        ["obs_id"] = obsId,
    };

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Envelope(int status, string? message = null, JsonNode? list = null)
    {
        var packet = new JsonObject { ["status"] = status };
        if (message != null) packet["message"] = message;
        var envelope = new JsonObject { ["result_packet"] = packet };
        // Without a list the map_list key is absent altogether, which differs from the empty array
        // of a search that found nothing.
        if (list != null) envelope["map_list"] = list;
        return envelope;
    }

    private static Task Json(HttpResponse response, JsonObject body, int statusCode)
    {
        // Status and content type have to be set before the write, because the headers are sent
        // with the first bytes of the body.
        response.StatusCode = statusCode;
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(body.ToJsonString(), Encoding.UTF8);
    }
}
