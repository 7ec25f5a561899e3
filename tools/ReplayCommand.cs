using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jellimo.Game;
using Jellimo.Headless;

namespace Jellimo.Tools;

/// <summary>Plays replay files on the headless game through touch input and prints the board at rest after the last
/// move, one JSON line per file.</summary>
public static class ReplayCommand
{
    /// <summary>A turn that is not at rest after this much game time is hung.</summary>
    public const float HangSeconds = 120;

    public static Command Create()
    {
        var files = new Argument<string[]>("file") { Arity = ArgumentArity.OneOrMore, Description = "Replay files" };
        var command = new Command("replay", "Play replay files and print the board after the last move") { files };
        command.SetAction(result =>
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            foreach (var file in result.GetValue(files)!)
            {
                Console.Error.WriteLine(file);
                Console.WriteLine(Play(File.ReadAllText(file), content).ToJsonString());
            }
            return 0;
        });
        return command;
    }

    /// <summary>Plays one replay from a fresh profile.</summary>
    public static JsonObject Play(string replayText, string contentFolder)
    {
        JsonObject replay;
        try
        {
            replay = JsonNode.Parse(replayText) as JsonObject ?? throw new JsonException("a replay is a JSON object");
        }
        catch (JsonException e)
        {
            return Refused($"the replay is not readable: {e.Message}");
        }
        var seed = replay["seed"]?.GetValue<int>() ?? 0;
        var level = replay["level"];
        if (level is JsonValue number && number.TryGetValue<int>(out var n))
        {
            var file = BuiltInLevelFile(n, contentFolder);
            if (!File.Exists(file)) return Refused($"level {n} is not among the built-in levels");
            try
            {
                level = JsonNode.Parse(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                return Refused($"built-in level {n} is not readable: {e.Message}");
            }
        }
        if (level is not JsonObject)
            return Refused(level is JsonValue ? $"level {level.ToJsonString()} is not among the built-in levels"
                : "the replay names no level");

        var moves = (replay["moves"]?.AsArray() ?? []).OfType<JsonObject>().GetEnumerator();
        return Run(level, seed, contentFolder, _ => moves.MoveNext() ? moves.Current : null, Check, []);
    }

    /// <summary>The data folder of the fresh profiles, one per process.</summary>
    private static readonly Lazy<string> ProfileFolder = ProcessFolder.Named("jellimo-replay");

    /// <summary>The file of a built-in level, "Maps/0012" of the content.</summary>
    public static string BuiltInLevelFile(int number, string contentFolder) =>
        Path.Combine(contentFolder, "Maps", $"{number:0000}.json");

    /// <summary>Plays a level from a fresh profile: each rest asks <paramref name="next"/> for the player's next move
    /// (null ends the game), and <paramref name="check"/>, when given, for what is wrong with the board at rest.
    /// The moves made are added to <paramref name="played"/>.</summary>
    public static JsonObject Run(JsonNode level, int seed, string contentFolder, Func<PuzzleManager, JsonObject?> next,
        Func<PuzzleManager, string?>? check, List<JsonObject> played) =>
        Run(level.ToJsonString(), seed, contentFolder, next, check, played);

    /// <summary>As above, for a level text as it stands, readable or not.</summary>
    public static JsonObject Run(string levelText, int seed, string contentFolder, Func<PuzzleManager, JsonObject?> next,
        Func<PuzzleManager, string?>? check, List<JsonObject> played)
    {
        var host = new HeadlessHost(ProfileFolder.Value, contentFolder);
        var driver = new HeadlessDriver(host, seed);
        try
        {
            Prefs.DeleteAll();
            SceneManager.Register("Board", () => BoardScene.Build());
            SceneManager.LoadNow("Board");
            driver.Step(2);
            var board = PuzzleManager._instance!;
            var state = Static.Instance;
            state.LoadUserData();
            state.s_saveMapData = levelText;
            if (!board.LoadData()) return Refused(board.LastLoadError ?? "the level cannot be read");
            return Play(driver, board, () => board.StartGame(false, null, BlockType.None), next, check, played);
        }
        catch (HeadlessFaultException e)
        {
            var fault = PuzzleManager._instance is { } b ? Report(b, "fault") : new JsonObject { ["state"] = "fault" };
            fault["error"] = e.Message;
            return fault;
        }
    }

    /// <summary>Plays a level that <paramref name="start"/> starts on a board already built (as the game's own way
    /// into a level does) to its end, with the checks at every rest; the state as <see cref="Run(string, int, string,
    /// Func{PuzzleManager, JsonObject?}, Func{PuzzleManager, string?}?, List{JsonObject})"/> reports it.</summary>
    public static string PlayOn(HeadlessDriver driver, PuzzleManager board, Action start, Func<PuzzleManager, JsonObject?> next)
    {
        try
        {
            var result = Play(driver, board, start, next, Check, []);
            if ((string?)result["error"] is { } error) Console.Error.WriteLine($"{(string?)result["state"]}: {error}");
            return (string?)result["state"] ?? "playing";
        }
        catch (HeadlessFaultException e)
        {
            Console.Error.WriteLine($"fault: {e.Message}");
            return "fault";
        }
    }

    private static JsonObject Play(HeadlessDriver driver, PuzzleManager board, Action start,
        Func<PuzzleManager, JsonObject?> next, Func<PuzzleManager, string?>? check, List<JsonObject> played)
    {
        start();
        if (!StartLevel(driver, board)) return Hung(board);
        // The continue offer ends a game unless the next move takes it.
        while ((Finished() == null || ContinueOffered()) && next(board) is { } step)
        {
            if (Finished() != null && step["continue"] == null) break;
            // Every player's action spends a move or a booster, so a game that runs far past its move limit (which a
            // continue raises) is stuck.
            if (played.Count >= 10 * Static.Instance.s_missionSetting.m_limitMoveCount + 100)
            {
                var stuck = Report(board, "hung");
                stuck["error"] = $"{played.Count} moves without an end";
                return stuck;
            }
            played.Add(step);
            Apply(driver, board, step);
            if (!AtRest(driver, board)) return Hung(board);
            if (Finished() == null && check?.Invoke(board) is { } wrong)
            {
                var fault = Report(board, "fault");
                fault["error"] = wrong;
                return fault;
            }
        }
        return Report(board, Finished() ?? "playing");
    }

    /// <summary>Waits for the level's start, tapping away the tutorials that open on the way as a player would.</summary>
    private static bool StartLevel(HeadlessDriver driver, PuzzleManager board)
    {
        for (var waited = 0f; waited < HangSeconds; waited += 0.5f)
        {
            if (AtRest(driver, board, 0.5f)) return true;
            if (PopupController.Instance?.Node.GetAllInChildren<PopupTutorial>().FirstOrDefault(p => p.Node.ActiveInHierarchy)
                    is { m_button: { } ok } && ok.Node.ActiveInHierarchy)
                driver.Tap(Ui.ScreenCenter(ok.Node));
        }
        return false;
    }

    private static JsonObject Refused(string why) => new() { ["state"] = "refused", ["error"] = why };

    private static void Apply(HeadlessDriver driver, PuzzleManager board, JsonObject step)
    {
        if (step["swap"] is JsonArray swap)
        {
            var (x, y) = (swap[0]!.GetValue<int>(), swap[1]!.GetValue<int>());
            var d = swap[2]!.GetValue<string>() switch
            {
                "left" => new Vector2(-1, 0),
                "right" => new Vector2(1, 0),
                "up" => new Vector2(0, 1),
                _ => new Vector2(0, -1),
            };
            var from = CellPixel(driver, board, x, y);
            driver.Drag(from, from + new Vector2(d.X, -d.Y) * 40);
        }
        else if (step["booster"] is JsonValue name && step["at"] is JsonArray at
                 && Enum.TryParse<ItemType>(name.GetValue<string>(), out var type))
        {
            var button = HudLayout.Boosters.FirstOrDefault(b => b.Type == type).Name;
            if (button != null && ((CanvasGame?)board.m_canvasGame)?.Node.Find($"Bottom/Tray/{button}") is { } node)
                driver.Tap(Ui.ScreenCenter(node));
            else board.SelectItem(type);
            driver.Step();
            driver.Tap(CellPixel(driver, board, at[0]!.GetValue<int>(), at[1]!.GetValue<int>()));
        }
        else if (step["continue"] is JsonValue go && go.GetValue<bool>()
                 && PopupController.Instance?.m_popupContinue is { ActiveSelf: true } offer
                 && offer.GetAllInChildren<Button>().FirstOrDefault(b => b.Node.Name == "UI_Continue") is { } yes)
            driver.Tap(Ui.ScreenCenter(yes.Node));
        driver.Step();
    }

    private static Vector2 CellPixel(HeadlessDriver driver, PuzzleManager board, int x, int y)
    {
        var world = board.m_tiles[y][x]!.Transform.Position;
        return driver.WorldToPixel(new Vector2(world.X, world.Y));
    }

    /// <summary>Runs until the board waits for the player (or the level has ended); false when that never happens.</summary>
    private static bool AtRest(HeadlessDriver driver, PuzzleManager board, float seconds = HangSeconds) => driver.WaitUntil(
        () => Finished() != null || !(board.m_isDraging || board.m_isRunningCoroutine || board.IsUsingItem()), seconds);

    /// <summary>Whether the continue offer is open (the player may buy more moves).</summary>
    public static bool ContinueOffered() => PopupController.Instance?.m_popupContinue is { ActiveSelf: true };

    /// <summary>The coins the open continue offer asks, or null.</summary>
    public static int? ContinuePrice() => ContinueOffered()
        ? PopupController.Instance!.m_popupContinue!.GetAllInChildren<PopupContinue>().FirstOrDefault()?.m_needCoin : null;

    private static string? Finished()
    {
        var popups = PopupController.Instance;
        if (popups?.m_popupFailed is { ActiveSelf: true } || popups?.m_popupContinue is { ActiveSelf: true }) return "lost";
        // A win raises the best level past the one played (a fresh profile starts both at the first level).
        var state = Static.Instance;
        return state.s_bestLevel > state.s_currentLevel ? "won" : null;
    }

    private static JsonObject Report(PuzzleManager board, string outcome)
    {
        var state = Static.Instance;
        var rules = state.s_missionSetting;
        var sub = Math.Max(0, state.s_selectedMapIndex);
        var goals = new JsonObject();
        if (sub < rules.m_missionIds.Count)
            for (var k = 0; k < rules.m_missionIds[sub].Count; k++)
                goals[rules.m_missionIds[sub][k].ToString(System.Globalization.CultureInfo.InvariantCulture)] = rules.m_missionQuantities[sub][k];
        board.SaveData();
        var cells = JsonNode.Parse(state.s_saveMapData)?["mapData"]?[sub]?["m_dt"]?.DeepClone();
        return new JsonObject
        {
            ["state"] = outcome,
            ["movesLeft"] = Math.Max(0, rules.m_limitMoveCount - rules.m_moveCount),
            ["score"] = board.m_getScore,
            ["goals"] = goals,
            ["subBoard"] = sub,
            ["cells"] = cells,
        };
    }

    /// <summary>What is wrong with a board at rest, or null: the grid and the scene disagree, a piece keeps a mark of
    /// the turn, a match is left standing, or the player cannot act.</summary>
    public static string? Check(PuzzleManager board)
    {
        for (var y = 0; y < board.m_boardSizeV; y++)
            for (var x = 0; x < board.m_boardSizeH; x++)
            {
                if (board.m_blocks[y][x] is not { } piece) continue;
                var cell = new Vector2(x, y);
                if (piece.IsDestroyed) return $"({x}, {y}) holds a destroyed piece";
                if (piece.m_curPos != cell) return $"the piece at ({x}, {y}) thinks it is at {piece.m_curPos}";
                // A landing bounce may still be playing out; a piece at rest must sit on its cell.
                if (!Tweens.IsTweening(piece.Transform) && !Tweens.IsTweening(piece.Node)
                    && Vector3.Distance(piece.Transform.LocalPosition, board.ExchangePos(cell)) > 0.01f)
                    return $"the piece at ({x}, {y}) is drawn at {piece.Transform.LocalPosition}";
                if (piece.m_willBreak || piece.m_isMoving || piece.m_isSwap || piece.m_starSwap)
                    return $"the piece at ({x}, {y}) keeps a mark of the turn:{(piece.m_willBreak ? " to break" : "")}" +
                           $"{(piece.m_isMoving ? " moving" : "")}{(piece.m_isSwap ? " swapped" : "")}" +
                           $"{(piece.m_starSwap ? " swapped with a colour bomb" : "")}";
            }
        // At rest every piece on the board is one the grid holds: a piece left over takes the touches meant for the
        // piece under it.
        var held = board.m_blocks.SelectMany(row => row).OfType<Block>().ToHashSet();
        if (board.m_blockParent?.Node is { } pieces)
            foreach (var stray in pieces.GetAllInChildren<Block>())
                if (!held.Contains(stray) && stray.Node.GetAllInChildren<Collider>().Any(c => c.Enabled))
                    return $"a piece that the grid does not hold is left on the board at {stray.Transform.LocalPosition}" +
                           $" ({stray.m_blockType}, colour {stray.m_blockIndex}, grid says {stray.m_curPos})";
        if (board.PreCheckMatch(false)) return "a match is left standing";
        if (board.m_isDraging) return "input stays closed";
        if (board.m_matchedBlocks.Count == 0) return "the player has no move";
        return null;
    }

    /// <summary>A hang, with what still holds the board: the flags that keep input closed and the marked pieces.</summary>
    private static JsonObject Hung(PuzzleManager board)
    {
        var result = Report(board, "hung");
        result["error"] = Holds(board);
        return result;
    }

    /// <summary>What keeps a board from coming to rest: the open flags and every piece that keeps a mark.</summary>
    public static string Holds(PuzzleManager board)
    {
        var holds = new List<string>();
        if (board.m_isDraging) holds.Add("input closed");
        if (board.m_isRunningCoroutine) holds.Add("turn running");
        if (board.IsUsingItem()) holds.Add("booster in use");
        for (var y = 0; y < board.m_boardSizeV; y++)
            for (var x = 0; x < board.m_boardSizeH; x++)
                if (board.m_blocks[y][x] is { } p && (p.m_isMoving || p.m_willBreak || p.m_isSwap || p.m_isReadyMove))
                    holds.Add($"({x}, {y}){(p.m_isMoving ? " moving" : "")}{(p.m_willBreak ? " to break" : "")}" +
                              $"{(p.m_isSwap ? " swapping" : "")}{(p.m_isReadyMove ? " ready to move" : "")}" +
                              $"{(p.m_isItemBreak ? " held by a special" : "")}{(p.m_starSwap ? " swapped with a colour bomb" : "")}" +
                              $" ({p.m_blockType}, colour {p.m_blockIndex})");
        return string.Join("; ", holds);
    }
}
