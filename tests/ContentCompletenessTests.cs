/*
 * Fails with a full list of the content names that the game asks for and that nothing answers.
 * Misses reach one shared list in three ways: the log sink set by the constructor, the paths that
 * Resources noted as missing, and null look-ups that a test adds itself. A test builds its
 * screens, board or popups, drains the resource misses under a label and then asserts that the
 * list is empty, so one run names all its gaps. The language test stands apart and compares the
 * two term files directly. Log and Resources are static, so the constructor and Dispose set them
 * up and release them around each test.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Jellimo.Game;
using Jellimo.Tools;

namespace Jellimo.Tests;

/// <summary>The game's look-ups of pictures, sounds, effects, animation states and terms go on quietly when a name
/// has nothing behind it, so a piece of content that was never drawn only shows as something missing on screen.
/// These walk every screen and the board's catalogue and collect every such miss.</summary>
public sealed class ContentCompletenessTests : FoundationFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty and holds the misses of
    /// one test. Repeats are allowed here and dropped in the report.
    /// </summary>
    private readonly List<string> _misses = [];

    public ContentCompletenessTests()
    {
        // The cache is static and may hold look-ups made by earlier tests, so it is emptied before
        // this one asks for anything.
        Resources.ClearCache();
        Log.Sink = (level, text) =>
        {
            if (level < LogLevel.Warning) return;
            // The two kinds of miss are told apart by the wording of the log message. Rewording
            // either message in the game would let these misses pass unseen, so the texts here
            // must change with it.
            if (text.StartsWith("term '", StringComparison.Ordinal) || text.Contains("has no animation state", StringComparison.Ordinal))
                _misses.Add(text);
        };
    }

    public override void Dispose()
    {
        // The sink is static and holds this instance. It is released before the base class tears
        // down, so nothing logged from there on lands in a finished test's list.
        Log.Sink = null;
        base.Dispose();
    }

    private void TakeResourceMisses(string where)
    {
        // AddRange runs the lazy query at once, which matters because the next line clears the
        // cache that the misses came from.
        _misses.AddRange(Resources.Missing.Select(path => $"{where}: no file for '{path}'"));
        // Clearing after each screen makes the next one look its pictures up afresh, so a file
        // missing on two screens is reported under both names.
        Resources.ClearCache();
    }

    /// <summary>
    /// Repeats are dropped and the rest sorted ordinally, so the message does not depend on the
    /// order in which the misses came in.
    /// </summary>
    private void AssertNoMisses() =>
        Assert.True(_misses.Count == 0, "missing content:\n" + string.Join("\n", _misses.Distinct().Order(StringComparer.Ordinal)));

    [Fact]
    public void Every_screen_and_popup_finds_every_picture_sound_term_and_state_it_asks_for()
    {
        foreach (var shot in GalleryShots.All())
        {
            // Each shot gets a restarted engine and empty preferences before it builds, so what
            // one screen saved cannot change what the next one asks for.
            Engine.Start(Host, 1);
            Prefs.DeleteAll();
            // A shot of the share sheet needs the real window's pictures; the gallery alone draws it.
            try { shot.Build(); }
            catch (InvalidCastException) when (shot.Name.StartsWith("services-share", StringComparison.Ordinal)) { continue; }
            // Runs at least a second and a half, so content asked for only after the screen opens
            // is looked up too. A shot that wants 0.5 seconds gets 1.5, one that wants 3 gets 3.
            Seconds(Math.Max(shot.Seconds, 1.5f));
            TakeResourceMisses(shot.Name);
            // The service shots leave their overlay open; later tests start with none.
            Jellimo.LocalServices.SystemOverlay.Current?.Close();
        }
        AssertNoMisses();
    }

    [Fact]
    public void Both_languages_have_every_term()
    {
        // The sets are compared both ways, because Except only reports what the left side has and
        // the right side lacks.
        var english = Keys("English");
        var korean = Keys("Korean");
        Assert.Empty(english.Except(korean));
        Assert.Empty(korean.Except(english));

        static HashSet<string> Keys(string language)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "terms", language + ".json")));
            // An empty or null term counts as absent, so a key with a text in English and "" in
            // Korean fails the first comparison. A value that is neither a string nor null throws.
            // The set is filled before the document is disposed.
            return [.. doc.RootElement.EnumerateObject().Where(p => p.Value.GetString() is { Length: > 0 }).Select(p => p.Name)];
        }
    }

    /// <summary>The catalogue's pictures and effects, every effect a piece names (its break effect in each colour
    /// too), every effect template of the board and each animation state played on a piece.</summary>
    [Fact]
    public void The_board_has_every_picture_effect_and_piece_state_its_pieces_and_obstacles_name()
    {
        GameScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        Frames(1);
        var objects = ObjectManager.Instance!;
        // Read before the second PuzzleManager below is made, so the checks on the board's own
        // fields look at the loaded scene.
        var board = PuzzleManager._instance!;

        var catalogue = new Node("Catalogue").Add<PuzzleManager>();
        // The look-ups record a miss and hand back null, so filling goes on past a gap and the
        // remaining names are checked as well.
        ObstacleCatalogue.Fill(catalogue,
            name => objects.GetSprite(name) ?? Miss<Sprite>($"catalogue picture '{name}'"),
            name => objects.GetPrefab(name) ?? Miss<Template>($"catalogue effect '{name}'"));

        var piece = BoardTemplates.Piece.Instantiate<Block>();
        // The break effect is a format string filled with each colour number from 0 to ColourCount
        // - 1, so one missing colour shows up under its own name.
        string[] named =
        [
            piece.m_prefabLineParticle, piece.m_prefabBombParticle, piece.m_prefabFlyParticle, piece.m_prefabStarParticle,
            piece.m_prefabMakeLineParticle, piece.m_prefabMakeBombParticle, piece.m_prefabMakeFlyParticle,
            piece.m_prefabMakeStarParticle,
            .. Enumerable.Range(0, BoardTemplates.ColourCount)
                .Select(c => string.Format(CultureInfo.InvariantCulture, piece.m_prefabBreakParticleName, c)),
        ];
        foreach (var name in named.Where(n => objects.GetPrefab(n) == null)) _misses.Add($"piece effect '{name}'");

        // Reflection picks up the public instance fields of type Template, so a newly added one is
        // covered without a change here. Properties and private fields are not seen.
        foreach (var field in typeof(PuzzleManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
                     .Where(f => f.FieldType == typeof(Template) && f.GetValue(board) == null))
            _misses.Add($"board effect {field.Name}");

        // OfType drops a null, so a board without an item tween gives an empty list instead of an
        // exception further down.
        List<ItemTween> tweens = [.. new[] { board.m_itemTween }.OfType<ItemTween>()];
        string[] states =
        [
            Block.BoxAnimation,
            .. tweens.Select(t => t.m_blockAnimation),
            .. tweens.Where(t => t.m_useAnimator).SelectMany(t => new[] { t.m_lineVAnimation, t.m_lineHAnimation, t.m_bombAnimation }),
        ];
        // An empty name means that no state is named, so it is skipped. The line and bomb states
        // were only taken from tweens that use an animator.
        foreach (var state in states.Where(s => s.Length > 0 && !piece.Get<Animator>()!.HasState(s))) _misses.Add($"piece state '{state}'");
        TakeResourceMisses("board");
        AssertNoMisses();
    }

    /// <summary>Each state that the code plays by name, on the object that plays it.</summary>
    [Fact]
    public void Every_animation_state_the_game_plays_by_name_is_there()
    {
        GameScene.Register();
        SceneManager.LoadNow(GameScene.SceneName);
        Frames(1);
        var canvas = new Node("Canvas", rect: true);
        canvas.Add(new Canvas());

        Node Make(Template template) => template.Instantiate(canvas);
        // A missing animator is recorded like a missing state instead of throwing, so the objects
        // after it are still checked.
        void Expect(Animator? animator, string where, params string[] states)
        {
            if (animator == null) _misses.Add($"{where} has no animator");
            else foreach (var s in states.Where(s => !animator.HasState(s))) _misses.Add($"{where}: state '{s}'");
        }

        Expect(Make(LevelPopupTemplates.FiveMoves()).Get<Animator>(), "five moves", Popup5Move.StateName);
        var bonus = Make(LevelPopupTemplates.BonusTime());
        Expect(bonus.Get<Animator>(), "bonus time", bonus.Get<PopupBonusTime>()!.m_animationName);
        var result = Make(ResultPopupTemplates.Complete());
        // Results run from 0 to 3 stars and each has its own state, while the gift stars below are
        // numbered from 1.
        Expect(result.Get<Animator>(), "result",
            [.. Enumerable.Range(0, 4).Select(s => string.Format(CultureInfo.InvariantCulture, PopupComplete.StarsStateFormat, s))]);
        Expect(result.Get<PopupComplete>()!.m_animatorGetStar, "gift stars",
            [.. Enumerable.Range(1, 3).Select(g => string.Format(CultureInfo.InvariantCulture, PopupComplete.GiftStarStateFormat, g))]);
        Expect(Make(RewardPopupTemplates.StarGiftBox()).Get<Animator>(), "gift box", RewardPopupTemplates.GiftBoxOpenState,
            RewardPopupTemplates.GiftBoxOpenState + " Ad", RewardPopupTemplates.GiftBoxDoubleState);
        Expect(Make(RewardPopupTemplates.GiftBoxButton()).Get<Animator>(), "gift box button", ButtonStarGiftBox.StateReady,
            ButtonStarGiftBox.StateIdle);
        Expect(Make(RewardPopupTemplates.GetFreeCoin()).Get<Animator>(), "coins", PopupGetFreeCoin.StateCoins,
            PopupGetFreeCoin.StateCoin);
        Expect(EffectTemplates.Find("Hammer")!.Instantiate().Get<Animator>(), "hammer", EffectTemplates.HammerState);

        // Every tutorial picture plays its own state when it starts.
        var tutorials = PopupController.Instance!.m_tutorials;
        for (var i = 0; i < tutorials.Count; i++)
        {
            // Empty slots are skipped, but the index still counts them, so the number in a message
            // is the position in the controller's list.
            if (tutorials[i] is not { } picture) continue;
            var anims = Descendants(picture.Instantiate(canvas)).SelectMany(n => n.Components.OfType<TutorialAnim>()).ToList();
            if (anims.Count == 0) _misses.Add($"tutorial {i} plays no animation");
            foreach (var anim in anims)
                if (anim.m_animationName.Length == 0) _misses.Add($"tutorial {i} names no animation state");
                else Expect(anim.m_animator, $"tutorial {i}", anim.m_animationName);
        }

        // The engine is restarted because the splash is a scene of its own. The checks on the
        // objects made above are finished by now.
        Engine.Start(Host, 1);
        var splash = SplashScene.Build();
        Expect(splash.m_animatorCallback?.Get<Animator>(), "logo", Splash.LogoState);
        TakeResourceMisses("states");
        AssertNoMisses();
    }

    /// <summary>
    /// Yields the node itself first and then each child's whole subtree, depth first, so an
    /// animation is found however deep it sits.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node) =>
        node.Transform.Children.SelectMany(c => Descendants(c.Node)).Prepend(node);

    /// <summary>
    /// Returns a null of the type asked for, so that it can stand on the right of ?? in the
    /// look-ups above.
    /// </summary>
    private T? Miss<T>(string what) where T : class
    {
        _misses.Add(what);
        return null;
    }
}
