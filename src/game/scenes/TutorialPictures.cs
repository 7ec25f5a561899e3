namespace Jellimo.Game;

/// <summary>The pictures of the tutorial popup, one per tutorial level: a small board that loops the move the level
/// teaches, and under it one sentence that says it in words. Cells are given as column x from the left and row y
/// from the bottom; each board lists its rows from the top.</summary>
public static class TutorialPictures
{
    /// <summary>The sentence of a level's picture is this term followed by the level's number.</summary>
    public const string TermPrefix = "UI_Tutorial_";

    public const float TextFontSize = 31;
    public const float TextMinSize = 24;

    /// <summary>The picture's own box; the popup places its middle over the panel's middle.</summary>
    public static readonly Vector2 PictureSize = new(520, 560);

    public static readonly Vector2 BoardOffset = new(0, 24);
    public static readonly Vector2 TextSize = new(504, 118);
    public static readonly Vector2 TextOffset = new(0, -250);

    /// <summary>The picture's opening, played by its <see cref="TutorialAnim"/> when it starts: once the popup has opened
    /// and the board has faded in, the sentence rises into place under it.</summary>
    public const string ShowState = "TutorialShow";
    public const float SentenceDelay = 0.45f, SentenceSeconds = 0.35f, SentenceRise = 26;
    private const float Border = 10;
    private static readonly Color s_frameColor = new(0.42f, 0.26f, 0.52f, 1);

    private const TutorialLayer Floor = TutorialLayer.Floor, Under = TutorialLayer.Under, Piece = TutorialLayer.Piece,
        Over = TutorialLayer.Over;

    private const int Red = 0, Green = 3;

    /// <summary>How long the spread jam lies open before pieces cover it again.</summary>
    private const float JamSeconds = 1.1f;
    private static readonly Color s_gold = Color.Hex(0xffc23a);

    private sealed record Lesson(string[] Board, Action<TutorialBoard>? Setup, Func<TutorialBoard, IEnumerator<Wait>> Play);

    public static string Term(int level) => TermPrefix + level;

    /// <summary>One picture per level, in the order given; null for a level that has none.</summary>
    public static List<Template?> For(IEnumerable<int> levels) => [.. levels.Select(Picture)];

    public static Template? Picture(int level) => s_lessons.TryGetValue(level, out var lesson) ? Build(level, lesson) : null;

    private static Template Build(int level, Lesson lesson) => new($"Tutorial{level}", parent =>
    {
        var root = new Node($"Tutorial{level}", parent, rect: true);
        root.Rect!.Place(Ui.Middle, PictureSize);
        var board = root.Add(new TutorialBoard { m_board = lesson.Board, m_setup = lesson.Setup, m_script = lesson.Play });

        var frame = Ui.Rect(root, "Board", Ui.Middle, board.Size + new Vector2(2 * Border, 2 * Border), BoardOffset);
        var panel = Ui.Panel(frame, s_frameColor, Resources.LoadSprite("ui/row"), "Frame");
        panel.RaycastTarget = false;
        var play = Ui.Fill(frame, "Play");
        board.m_group = play.Add(new CanvasGroup { BlocksRaycasts = false });
        var cells = Ui.Rect(play, "Cells", Ui.Middle, board.Size);
        cells.Add(new RectMask());
        board.m_tiles = Ui.Fill(cells, "Tiles");
        board.m_under = Ui.Fill(cells, "Under");
        board.m_pieces = Ui.Fill(cells, "Pieces");
        board.m_over = Ui.Fill(cells, "Over");
        board.m_effects = Ui.Fill(cells, "Effects");
        board.m_hand = Ui.Image(play, Resources.LoadSprite("ui/hand_point"), new Vector2(90, 110), Vector2.Zero, "Hand");
        board.m_hand.RaycastTarget = false;

        var text = UiKit.BodyText(root, Term(level), TextSize, TextOffset, TextFontSize);
        text.MinSize = TextMinSize;

        var animator = root.Add(new Animator());
        animator.AddState(ShowState, ShowClip(text.Node.Name));
        root.Add(new TutorialAnim { m_animator = animator, m_animationName = ShowState });
        return root;
    });

    private static AnimationClip ShowClip(string sentence)
    {
        var (from, to) = (SentenceDelay, SentenceDelay + SentenceSeconds);
        return Animation.Clip(ShowState, to)
            .Alpha(sentence, (0, 0), (from, 0), (to - 0.1f, 1, Ease.OutQuad))
            .Y(sentence, (0, TextOffset.Y - SentenceRise), (from, TextOffset.Y - SentenceRise),
                (to, TextOffset.Y, Ease.OutBack));
    }

    private static (int X, int Y)[] Row(int x1, int x2, int y) => TutorialBoard.Line(x1, y, x2, y);

    /// <summary>The first board: a red line of three waits for one swap in row 1, cells (0..2, 1).</summary>
    private static readonly string[] s_plain =
    [
        "g b y g b",
        "b y g b y",
        "r r b r g",
        "y g y g p",
    ];

    /// <summary>The same board with the cells above the line left for an obstacle.</summary>
    private static string[] Plain(params (int X, int Y)[] empty)
    {
        var rows = s_plain.Select(r => r.Split(' ')).ToArray();
        foreach (var (x, y) in empty) rows[rows.Length - 1 - y][x] = ".";
        return [.. rows.Select(r => string.Join(' ', r))];
    }

    /// <summary>The plain swap: the red at (3, 1) moves left and (0..2, 1) break; then <paramref name="hits"/> show what
    /// the break did to its neighbours, and the board refills.</summary>
    private static IEnumerator<Wait> PlainMatch(TutorialBoard b, Action? hits = null, float look = 0.45f)
    {
        yield return Wait.For(b.Swap(3, 1, -1, 0));
        b.Pop(Row(0, 2, 1));
        hits?.Invoke();
        yield return Wait.Seconds(look);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    private static readonly Dictionary<int, Lesson> s_lessons = new()
    {
        [1] = new(s_plain, null, b => PlainMatch(b)),

        [2] = new(
        [
            "b g y r p",
            "g r r y b",
            "r r g r o",
            "y b y g b",
        ], null, Lines),

        [3] = new(
        [
            "g b r g b",
            "b r r b y",
            "r r b r r",
            "y g y g p",
        ], null, Bombs),

        [4] = new(
        [
            "g b y g b",
            "r r y b g",
            "r b g r r",
            "y r b y p",
        ], b => b.Obstacle(4, 3, "obs_201_1", Under), Flies),

        [5] = new(
        [
            "g b y g b",
            "b y r b y",
            "r r g r r",
            "y g y g p",
        ], null, ColourBombs),

        [6] = new(
        [
            "g b y g b",
            "b y g b y",
            "y r| b- g p",
            "p g y p b",
        ], null, SpecialPairs),

        [11] = new(s_plain, b =>
        {
            b.Obstacle(0, 1, "obs_201_2", Under);
            b.Obstacle(1, 1, "obs_201_1", Under);
            b.Obstacle(2, 1, "obs_201_1", Under);
            b.Obstacle(0, 0, "obs_201_3", Under);
        }, b => PlainMatch(b, () =>
        {
            b.Hit(0, 1, Under, "obs_201_1");
            b.Hit(1, 1, Under, null);
            b.Hit(2, 1, Under, null);
        })),

        [31] = new(s_plain, b =>
        {
            b.Obstacle(0, 1, "obs_100_2", Floor, 0.94f * TutorialBoard.Pitch, new Vector2(2, 1));
            b.Obstacle(0, 1, "obs_201_1", Under);
            b.Obstacle(1, 1, "obs_201_1", Under);
        }, IcePops),

        [34] = new(Plain((1, 2)), b => b.PieceSprite(1, 2, "obs_400_1"),
            b => PlainMatch(b, () => b.Hit(1, 2, Piece, null, BoardLook.BlockColor(Red)))),

        [44] = new(
        [
            "g b y g b",
            "b y g b y",
            "y . p g p",
            "r r b r g",
        ], b =>
        {
            b.PieceSprite(1, 1, "obs_417_1", falls: true);
            b.Obstacle(1, 0, "obs_302_1", Over, 0.8f * TutorialBoard.Pitch, offset: new Vector2(0, -0.3f * TutorialBoard.Pitch));
        }, Gingerbread),

        [46] = new(
        [
            "g b y g r",
            "b y g b g",
            "y g b y g",
            "p b y g b",
        ], b =>
        {
            b.Obstacle(0, 0, "obs_300_1", Over, TutorialBoard.Pitch, offset: new Vector2(0, -0.3f * TutorialBoard.Pitch));
            b.Obstacle(4, 3, "obs_301_1", Over, TutorialBoard.Pitch, offset: new Vector2(0, 0.3f * TutorialBoard.Pitch));
        }, Portals),

        [59] = new(
        [
            "r r b r g",
            "b y g b y",
            "y g y g p",
            "g b p o b",
        ], b =>
        {
            for (var x = 0; x < 5; x++) b.Obstacle(x, 0, "obs_207_1", Under);
        }, Belts),

        [53] = new(s_plain, b => b.Obstacle(0, 1, "obs_208_1", Under), b => PlainMatch(b, () =>
        {
            b.Grow(1, 1, "obs_208_1", Under);
            b.Grow(2, 1, "obs_208_1", Under);
        }, look: JamSeconds)),

        [519] = new(Plain((1, 2)), ColourPie, b => PlainMatch(b, () => TakeSlice(b))),

        [151] = new(Plain((1, 2)), b =>
        {
            b.PieceSprite(1, 2, "obs_403_1");
            b.Obstacle(0, 1, "obs_202_1", Under);
            b.Obstacle(2, 1, "obs_202_1", Under);
        }, b => PlainMatch(b, () =>
        {
            b.Hit(1, 2, Piece, null, Color.Hex(0x8a5432));
            b.Hit(0, 1, Under, null);
            b.Hit(2, 1, Under, null);
        })),

        [253] = new(s_plain, b =>
        {
            b.Obstacle(1, 1, "obs_410_over_1", Over);
            b.Obstacle(1, 3, "obs_306_1", Over, 0.8f * TutorialBoard.Pitch, offset: new Vector2(0, 0.3f * TutorialBoard.Pitch));
        }, b => PlainMatch(b, () => b.Hit(1, 1, Over, null, Color.Hex(0xbfe9ff)))),

        [553] = new(Plain((0, 2), (1, 2), (0, 3), (1, 3)), b => b.Obstacle(0, 2, "obs_409_4", Piece, span: new Vector2(2, 2)),
            b => PlainMatch(b, () => b.Hit(0, 2, Piece, "obs_409_3", Color.Hex(0xff6fb5)))),

        [721] = new(s_plain, b => b.Obstacle(1, 1, "obs_310_1", Over),
            b => PlainMatch(b, () => b.MoveObstacle(1, 1, Over, 2, 1))),

        [153] = new(
        [
            "g b y g b",
            "b . g y y",
            "r r b r g",
            "y g y g p",
        ], b => b.PieceSprite(1, 2, "obs_406_2"), b => Cascade(b, "obs_406_1")),

        [154] = new(
        [
            "g b y g b",
            "b . g y y",
            "r r b r g",
            "y g y g p",
        ], b => b.PieceSprite(1, 2, "obs_408_0"), b => Cascade(b, "obs_408_none")),

        [1201] = new(
        [
            "g b y g b",
            "b y g b y",
            "r r . r g",
            "y g y g p",
        ], b => b.PieceSprite(2, 1, "obs_430_1"), Sliders),

        [1601] = new(
        [
            "g b y g b",
            "b r g b y",
            "r- y b . g",
            "r g y g p",
        ], b => b.PieceSprite(3, 1, "obs_404_1", falls: true), Wafers),

        [1401] = new(Plain((1, 2)), b =>
        {
            b.PieceSprite(1, 2, "obs_419_1");
            b.Obstacle(1, 2, "obs_401_over_1", Over);
        }, b => PlainMatch(b, () => b.Hit(1, 2, Over, null, Color.Hex(0xbfe9ff))).Then(GummyLeaves(b))),
    };

    private static IEnumerator<Wait> Then(this IEnumerator<Wait> first, IEnumerator<Wait> second)
    {
        yield return Wait.For(first);
        yield return Wait.For(second);
    }

    /// <summary>Four in a row leave a line piece where the swap ended; matched again, it sweeps its column.</summary>
    private static IEnumerator<Wait> Lines(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(2, 2, 0, -1));
        b.Pop((0, 1), (1, 1), (3, 1));
        b.Make(2, 1, "r|");
        yield return Wait.Seconds(0.6f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        yield return Wait.For(b.Swap(3, 2, 0, -1));
        b.Pop((1, 1), (3, 1));
        b.Beam(2, 1, vertical: true);
        yield return Wait.Seconds(0.5f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>Five in an L leave a bomb at the corner; matched again, it blasts the cells around it.</summary>
    private static IEnumerator<Wait> Bombs(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(3, 1, -1, 0));
        b.Pop((0, 1), (1, 1), (2, 2), (2, 3));
        b.Make(2, 1, "r*");
        yield return Wait.Seconds(0.6f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        yield return Wait.For(b.Swap(4, 1, -1, 0));
        b.Blast(2, 1, 1);
        yield return Wait.Seconds(0.5f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>A square of four leaves a fly; matched again, it flies to the cracker in the corner.</summary>
    private static IEnumerator<Wait> Flies(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(1, 0, 0, 1));
        b.Pop((0, 1), (0, 2), (1, 2));
        b.Make(1, 1, "rf");
        yield return Wait.Seconds(0.6f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        yield return Wait.For(b.Swap(1, 1, 1, 0));
        b.Pop((3, 1), (4, 1));
        yield return Wait.For(b.Fly(2, 1, 4, 3));
        b.Pop((4, 3));
        b.Hit(4, 3, Under, null);
        yield return Wait.Seconds(0.4f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>Five in a row leave a colour bomb; swapped with a green, it takes every green.</summary>
    private static IEnumerator<Wait> ColourBombs(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(2, 2, 0, -1));
        b.Pop((0, 1), (1, 1), (3, 1), (4, 1));
        b.Make(2, 1, "S");
        yield return Wait.Seconds(0.6f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        yield return Wait.For(b.Swap(2, 1, 0, 1));
        yield return Wait.For(b.Rainbow(2, 2, Green));
        yield return Wait.Seconds(0.4f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>Two line pieces swapped together sweep a row and a column at once.</summary>
    private static IEnumerator<Wait> SpecialPairs(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(1, 1, 1, 0));
        b.Beam(2, 1, vertical: true);
        b.Beam(2, 1, vertical: false);
        yield return Wait.Seconds(0.5f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>The crackers over an ice pop break, and the uncovered ice pop pops out.</summary>
    private static IEnumerator<Wait> IcePops(TutorialBoard b)
    {
        yield return Wait.For(PlainMatch(b, () =>
        {
            b.Hit(0, 1, Under, null);
            b.Hit(1, 1, Under, null);
        }));
        b.Hit(0, 1, Floor, null, s_gold);
        yield return Wait.Seconds(0.4f);
    }

    /// <summary>The gingerbread falls onto the basket and leaves the board through it.</summary>
    private static IEnumerator<Wait> Gingerbread(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(3, 0, -1, 0));
        b.Pop(Row(0, 2, 0));
        yield return Wait.Seconds(0.4f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        b.Hit(1, 0, Piece, null, s_gold);
        yield return Wait.Seconds(0.4f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>A column empties, and the left column's pieces pour through the portal into it.</summary>
    private static IEnumerator<Wait> Portals(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(3, 0, 1, 0));
        b.Pop(TutorialBoard.Line(4, 0, 4, 2));
        yield return Wait.Seconds(0.4f);
        b.Move(4, 3, 4, 0, 0.45f);
        for (var k = 1; k <= 3; k++)
        {
            yield return Wait.For(b.Teleport(0, 0, 4, 3, k));
            for (var y = 1; y < 4; y++) b.Move(0, y, 0, y - 1, 0.2f);
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(0.3f);
        b.Refill();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>After the move the belt carries the bottom row one cell to the right.</summary>
    private static IEnumerator<Wait> Belts(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(3, 3, -1, 0));
        b.Pop(Row(0, 2, 3));
        yield return Wait.Seconds(0.4f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        b.Belt(0, 1);
        yield return Wait.Seconds(0.6f);
    }

    /// <summary>A colour pie over the line, with five slices.</summary>
    private static void ColourPie(TutorialBoard b)
    {
        var pie = b.PieceSprite(1, 2, "obs_407_base");
        for (var c = 0; c < 5; c++)
        {
            var size = new Vector2(TutorialBoard.PieceSize, TutorialBoard.PieceSize);
            Ui.Image(pie.Node, BoardLook.Sprite($"obs_407_seg_{c}"), size, Vector2.Zero, $"Slice {c}").RaycastTarget = false;
        }
    }

    /// <summary>The red line beside the pie takes its red slice.</summary>
    private static void TakeSlice(TutorialBoard b)
    {
        if (b.PieceAt(1, 2) is not { } pie) return;
        var slice = pie.Node.Transform.Children.FirstOrDefault(c => c.Node.Name == $"Slice {Red}");
        if (slice?.Node.Get<Image>() is { } image) TutorialBoard.Vanish(image);
        b.Burst(b.At(1, 2), BoardLook.BlockColor(Red), 0.8f);
    }

    /// <summary>The line beside the obstacle hits it once; the pieces that fall make a second line beside it, which
    /// hits it again and breaks it.</summary>
    private static IEnumerator<Wait> Cascade(TutorialBoard b, string opened)
    {
        yield return Wait.For(b.Swap(3, 1, -1, 0));
        b.Pop(Row(0, 2, 1));
        b.Hit(1, 2, Piece, opened, BoardLook.BlockColor(Red));
        yield return Wait.Seconds(0.45f);
        b.Fall();
        yield return Wait.Seconds(0.6f);
        b.Pop(Row(2, 4, 2));
        b.Hit(1, 2, Piece, null);
        yield return Wait.Seconds(0.45f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>The slider moves aside along its rail and the reds close up behind it.</summary>
    private static IEnumerator<Wait> Sliders(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(2, 1, 1, 0));
        b.Pop(Row(0, 2, 1));
        yield return Wait.Seconds(0.45f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>A line piece goes off and its sweep ends on the wafer, which breaks; the cell behind it is spared.</summary>
    private static IEnumerator<Wait> Wafers(TutorialBoard b)
    {
        yield return Wait.For(b.Swap(1, 2, -1, 0));
        b.Pop((0, 0), (0, 2));
        b.Beam(0, 1, vertical: false, stopAt: 3);
        yield return Wait.Seconds(0.5f);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>Out of its ice, the gummy bear hops off the board.</summary>
    private static IEnumerator<Wait> GummyLeaves(TutorialBoard b)
    {
        if (b.PieceAt(1, 2) is not { } bear) yield break;
        bear.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.3f, 5);
        yield return Wait.Seconds(0.3f);
        bear.Rect!.AnchorMove(b.At(1, 2) + new Vector2(0, 2.5f * TutorialBoard.Pitch), 0.5f).Ease(Ease.InBack);
        bear.Fade(0, 0.2f).Delay(0.3f);
        yield return Wait.Seconds(0.5f);
        b.Take(1, 2);
        b.Fall();
        yield return Wait.Seconds(0.5f);
    }
}
