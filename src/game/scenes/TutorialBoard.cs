namespace Jellimo.Game;

/// <summary>Where a picture of a tutorial board is drawn: under the tile's obstacles (ice pops), on the tile, as a
/// piece, or over the pieces (overlays and cell markers).</summary>
public enum TutorialLayer { Floor, Under, Piece, Over }

/// <summary>A few cells of board in a tutorial picture that plays one move again and again: a hand swaps pieces, they
/// line up, pop and are refilled, specials go off and obstacles take their hits. Each round starts from the same board,
/// fades in, plays its script and fades out, so the loop never jumps. Everything runs on this object's routine and on
/// tweens of its own pictures, so it all stops when the popup destroys the picture.</summary>
public sealed class TutorialBoard : Behaviour
{
    public const float Pitch = 86;
    public const float PieceSize = 80;
    public const float SwapSeconds = 0.28f;
    public const float PopSeconds = 0.3f;
    public const float FallSeconds = 0.3f;
    public const float FadeSeconds = 0.3f;
    public const float RestSeconds = 1.1f;
    public const string RoutineName = "Tutorial";

    /// <summary>From the hand's fingertip to the middle of its picture.</summary>
    private static readonly Vector2 s_handFromTip = new(13, -47);

    /// <summary>The board's rows, top row first; one token per cell, apart by spaces: a colour letter (r y b g p o)
    /// with an optional kind (| vertical line, - horizontal line, * bomb, f fly), S for a colour bomb, . for an empty
    /// cell and # for no cell.</summary>
    public string[] m_board = [];

    /// <summary>Lays the obstacles of the picture on the board just built, before it fades in.</summary>
    public Action<TutorialBoard>? m_setup;

    /// <summary>The move the picture shows; it runs once per round, from the board just built.</summary>
    public Func<TutorialBoard, IEnumerator<Wait>>? m_script;

    public Node? m_tiles, m_under, m_pieces, m_over, m_effects;
    public Image? m_hand;
    public CanvasGroup? m_group;

    private readonly Dictionary<(int X, int Y), (Image Image, int Colour, bool Falls)> m_at = [];
    private readonly Dictionary<(int X, int Y, TutorialLayer Layer), Image> m_obstacles = [];
    private readonly HashSet<(int X, int Y)> m_holes = [];

    /// <summary>Cells covered by a big obstacle that stands on a neighbouring cell.</summary>
    private readonly HashSet<(int X, int Y)> m_covered = [];
    private int m_refill;

    public int Columns => m_board.Length == 0 ? 0 : Tokens(m_board[0]).Length;
    public int Rows => m_board.Length;

    /// <summary>The size of the board's cells together.</summary>
    public Vector2 Size => new(Columns * Pitch, Rows * Pitch);

    /// <summary>Rounds played so far, the current one included.</summary>
    public int Round { get; private set; }

    protected override void OnStart() => StartRoutine(RoutineName, Loop());

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            Round++;
            Build();
            m_setup?.Invoke(this);
            m_group!.Alpha = 0;
            m_group.Fade(1, FadeSeconds);
            yield return Wait.Seconds(FadeSeconds + 0.35f);
            if (m_script != null) yield return Wait.For(m_script(this));
            yield return Wait.Seconds(RestSeconds);
            m_group.Fade(0, FadeSeconds).Ease(Ease.InQuad);
            yield return Wait.Seconds(FadeSeconds + 0.1f);
        }
    }

    private static string[] Tokens(string row) => row.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The middle of a cell; column x from the left, row y from the bottom.</summary>
    public Vector2 At(int x, int y) => new((x - (Columns - 1) / 2f) * Pitch, (y - (Rows - 1) / 2f) * Pitch);

    public int ColourAt(int x, int y) => m_at.TryGetValue((x, y), out var p) ? p.Colour : -1;

    /// <summary>The picture of what stands in a cell's piece place, if anything.</summary>
    public Image? PieceAt(int x, int y) => m_at.TryGetValue((x, y), out var p) ? p.Image : null;

    /// <summary>Empties a cell's piece place without a show; the picture stays where it is, for the caller to move.</summary>
    public void Take(int x, int y) => m_at.Remove((x, y));

    /// <summary>Lays the board out afresh: its checker, its pieces, no obstacles, no hand.</summary>
    public void Build()
    {
        foreach (var layer in new[] { m_tiles, m_under, m_pieces, m_over, m_effects })
            foreach (var child in layer!.Transform.Children.ToList()) Node.DestroyNow(child.Node);
        Tweens.Kill(m_hand!);
        m_hand!.Color = Color.White.WithAlpha(0);
        m_at.Clear();
        m_obstacles.Clear();
        m_holes.Clear();
        m_covered.Clear();
        m_refill = 0;
        for (var r = 0; r < Rows; r++)
        {
            var tokens = Tokens(m_board[r]);
            var y = Rows - 1 - r;
            for (var x = 0; x < tokens.Length; x++)
            {
                if (tokens[x] == "#")
                {
                    m_holes.Add((x, y));
                    continue;
                }
                var tile = Ui.Image(m_tiles!, BoardLook.Sprite("tile"), new Vector2(Pitch, Pitch), At(x, y), "Tile");
                tile.Color = (x + y) % 2 == 0 ? BoardScene.CellColor1 : BoardScene.CellColor2;
                tile.RaycastTarget = false;
                if (tokens[x] != ".") Piece(x, y, tokens[x]);
            }
        }
    }

    /// <summary>The picture of a piece token (see <see cref="m_board"/>) and its colour index (-1 for none).</summary>
    public static (string Sprite, int Colour) Look(string token)
    {
        if (token == "S") return ("block_star", -1);
        var colour = "rybgpo".IndexOf(token[0]);
        if (colour < 0) throw new ArgumentException($"no piece '{token}'", nameof(token));
        var kind = token.Length > 1 ? token[1] : ' ';
        var sprite = kind switch
        {
            '|' => $"block_{colour}_1",
            '-' => $"block_{colour}_2",
            '*' => $"block_{colour}_3",
            'f' => $"block_{colour}_Fly",
            _ => $"block_{colour}",
        };
        return (sprite, colour);
    }

    /// <summary>Puts a piece on a cell, in place of any there.</summary>
    public Image Piece(int x, int y, string token)
    {
        var (sprite, colour) = Look(token);
        return PieceSprite(x, y, sprite, colour, falls: true);
    }

    /// <summary>Puts anything that stands in a piece's place (a crate, a berry, a cake) on a cell.</summary>
    public Image PieceSprite(int x, int y, string sprite, int colour = -1, bool falls = false, float size = PieceSize)
    {
        if (m_at.Remove((x, y), out var old)) Node.DestroyNow(old.Image.Node);
        var image = Picture(m_pieces!, sprite, At(x, y), size);
        m_at[(x, y)] = (image, colour, falls);
        return image;
    }

    /// <summary>Lays an obstacle picture on a cell's layer; <paramref name="span"/> cells wide and high, from this
    /// cell to the right and up.</summary>
    public Image Obstacle(int x, int y, string sprite, TutorialLayer layer, float size = Pitch, Vector2? span = null,
        Vector2 offset = default)
    {
        var s = span ?? Vector2.One;
        var middle = At(x, y) + (s - Vector2.One) * Pitch / 2 + offset;
        var parent = layer switch
        {
            TutorialLayer.Floor => m_tiles!,
            TutorialLayer.Under => m_under!,
            TutorialLayer.Over => m_over!,
            _ => m_pieces!,
        };
        var image = Picture(parent, sprite, middle, size * s.X, size * s.Y);
        if (layer == TutorialLayer.Piece)
        {
            if (m_at.Remove((x, y), out var old)) Node.DestroyNow(old.Image.Node);
            m_at[(x, y)] = (image, -1, false);
            for (var dx = 0; dx < s.X; dx++)
                for (var dy = 0; dy < s.Y; dy++)
                    if (dx + dy > 0) m_covered.Add((x + dx, y + dy));
        }
        else
        {
            if (m_obstacles.Remove((x, y, layer), out var old)) Node.DestroyNow(old.Node);
            m_obstacles[(x, y, layer)] = image;
        }
        return image;
    }

    private static Image Picture(Node parent, string sprite, Vector2 at, float width, float? height = null)
    {
        // Effect pictures live beside the board's, not among them.
        var picture = sprite.StartsWith("fx/", StringComparison.Ordinal) ? Resources.LoadSprite(sprite) : BoardLook.Sprite(sprite);
        var image = Ui.Image(parent, picture,
            new Vector2(width, height ?? width), at, sprite);
        image.RaycastTarget = false;
        return image;
    }

    private void HandTo(Vector2 tip, float seconds) =>
        m_hand!.Rect!.AnchorMove(tip + s_handFromTip, seconds).Ease(Ease.InOutSine);

    /// <summary>The hand comes in beside a cell and rests its finger on it.</summary>
    private IEnumerator<Wait> HandOn(Vector2 tip)
    {
        Tweens.Kill(m_hand!);
        Tweens.Kill(m_hand!.Transform);
        m_hand.Rect!.AnchoredPosition = tip + s_handFromTip + new Vector2(40, -50);
        m_hand.Transform.LocalScale = Vector3.One;
        m_hand.Fade(1, 0.2f);
        HandTo(tip, 0.35f);
        yield return Wait.Seconds(0.4f);
        m_hand.Transform.Scale(0.86f, 0.12f);
        yield return Wait.Seconds(0.14f);
    }

    private void HandOff()
    {
        m_hand!.Transform.Scale(1, 0.12f);
        m_hand.Fade(0, 0.25f).Delay(0.15f);
        HandTo(m_hand.Rect!.AnchoredPosition - s_handFromTip + new Vector2(40, -50), 0.4f);
    }

    /// <summary>The hand drags the piece of a cell onto its neighbour, and the two change places.</summary>
    public IEnumerator<Wait> Swap(int x, int y, int dx, int dy)
    {
        yield return Wait.For(HandOn(At(x, y)));
        HandTo(At(x + dx, y + dy), SwapSeconds);
        SwapPieces(x, y, x + dx, y + dy);
        yield return Wait.Seconds(SwapSeconds + 0.05f);
        HandOff();
    }

    /// <summary>Two cells change their pieces, gliding past each other.</summary>
    public void SwapPieces(int x1, int y1, int x2, int y2)
    {
        var a = m_at.Remove((x1, y1), out var pa);
        var b = m_at.Remove((x2, y2), out var pb);
        if (a)
        {
            Glide(pa.Image, At(x2, y2), SwapSeconds);
            m_at[(x2, y2)] = pa;
        }
        if (b)
        {
            Glide(pb.Image, At(x1, y1), SwapSeconds);
            m_at[(x1, y1)] = pb;
        }
    }

    private static void Glide(Image image, Vector2 to, float seconds) =>
        image.Rect!.AnchorMove(to, seconds).Ease(Ease.InOutQuad);

    /// <summary>The pieces of these cells burst in droplets of their colour and leave their cells empty.</summary>
    public void Pop(params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            if (!m_at.Remove((x, y), out var piece)) continue;
            Vanish(piece.Image);
            Burst(At(x, y), piece.Colour >= 0 ? BoardLook.BlockColor(piece.Colour) : Color.Hex(0xfff1a8));
        }
    }

    /// <summary>Every piece in a row (or column) of cells, from the first to the last, both included.</summary>
    public static (int X, int Y)[] Line(int x1, int y1, int x2, int y2)
    {
        var n = Math.Max(Math.Abs(x2 - x1), Math.Abs(y2 - y1));
        return [.. Enumerable.Range(0, n + 1).Select(i => (x1 + Math.Sign(x2 - x1) * i, y1 + Math.Sign(y2 - y1) * i))];
    }

    /// <summary>A picture swells a little and shrinks away.</summary>
    public static void Vanish(Image image)
    {
        var t = image.Transform;
        Tweens.Kill(t);
        t.Scale(1.18f, 0.08f).Then(() => t.Scale(0, PopSeconds - 0.08f).Ease(Ease.InBack));
        image.Fade(0, PopSeconds).Delay(0.08f);
    }

    /// <summary>A flash and droplets at a point of the board.</summary>
    public void Burst(Vector2 at, Color colour, float size = 1)
    {
        var flash = Picture(m_effects!, "fx/sparkle", at, 120 * size);
        flash.Color = colour.WithAlpha(0.95f);
        flash.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        flash.Transform.Scale(1.2f, 0.3f).Ease(Ease.OutCubic);
        flash.Transform.LocalRotate(60, 0.35f);
        flash.Fade(0, 0.3f).Delay(0.08f);
        for (var i = 0; i < 7; i++)
        {
            var angle = (i / 7f + 0.05f * (i % 2)) * MathF.Tau;
            var drop = Picture(m_effects!, "fx/droplet", at, 20 * size);
            drop.Color = colour;
            var away = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (48 + 10 * (i % 3)) * size;
            drop.Rect!.AnchorMove(at + away + new Vector2(0, -10), 0.45f).Ease(Ease.OutCubic);
            drop.Fade(0, 0.25f).Delay(0.22f);
        }
    }

    /// <summary>An obstacle takes a hit: it shakes and shows its next picture, or bursts when <paramref name="next"/> is
    /// null. On the piece layer the cell is then empty.</summary>
    public void Hit(int x, int y, TutorialLayer layer, string? next, Color? colour = null)
    {
        Image? image;
        if (layer == TutorialLayer.Piece)
            image = m_at.TryGetValue((x, y), out var p) ? p.Image : null;
        else
            image = m_obstacles.GetValueOrDefault((x, y, layer));
        if (image == null) return;
        var at = image.Rect!.AnchoredPosition;
        Burst(at, colour ?? Color.Hex(0xfff1a8), 0.8f);
        if (next == null)
        {
            if (layer == TutorialLayer.Piece)
            {
                m_at.Remove((x, y));
                m_covered.Clear();
            }
            else m_obstacles.Remove((x, y, layer));
            Vanish(image);
            return;
        }
        image.Sprite = BoardLook.Sprite(next) ?? Resources.LoadSprite(next);
        image.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.35f, 6);
    }

    /// <summary>An obstacle picture slides to another cell of its layer (a rolling pin rolling on).</summary>
    public void MoveObstacle(int x, int y, TutorialLayer layer, int toX, int toY, float seconds = 0.4f)
    {
        if (!m_obstacles.Remove((x, y, layer), out var image)) return;
        m_obstacles[(toX, toY, layer)] = image;
        Glide(image, At(toX, toY), seconds);
    }

    /// <summary>Lays a new obstacle picture that grows in on its cell (jam spreading, syrup coming back).</summary>
    public void Grow(int x, int y, string sprite, TutorialLayer layer)
    {
        var image = Obstacle(x, y, sprite, layer);
        image.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        image.Transform.Scale(1, 0.35f).Ease(Ease.OutBack);
    }

    /// <summary>A special piece appears on a cell with a flash.</summary>
    public void Make(int x, int y, string token)
    {
        var image = Piece(x, y, token);
        image.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        image.Transform.Scale(1, 0.35f).Ease(Ease.OutBack);
        var glow = Picture(m_effects!, "fx/glow", At(x, y), 150);
        glow.Fade(0, 0.5f).Ease(Ease.InQuad);
        var ring = Picture(m_effects!, "fx/ring", At(x, y), 60);
        ring.Transform.Scale(2.2f, 0.4f).Ease(Ease.OutCubic);
        ring.Fade(0, 0.4f);
    }

    /// <summary>A line piece fires: a beam sweeps its column (or row) and breaks what lies on it. The beam stops short
    /// of <paramref name="stopAt"/> cells away when given, and it does not break the line piece's own cell.</summary>
    public void Beam(int x, int y, bool vertical, int? stopAt = null)
    {
        var reach = (vertical ? Rows : Columns) * Pitch;
        foreach (var sign in new[] { 1, -1 })
        {
            var beam = Picture(m_effects!, "fx/beam", At(x, y), 54, 0);
            beam.Rect!.Pivot = new Vector2(0.5f, 0);
            beam.Transform.LocalRotation = vertical ? (sign > 0 ? 0 : 180) : (sign > 0 ? -90 : 90);
            var length = stopAt is { } s ? (s - 0.5f) * Pitch : reach;
            beam.Rect.SizeTo(new Vector2(54, length), 0.2f).Ease(Ease.OutQuad);
            beam.Fade(0, 0.25f).Delay(0.2f);
        }
        var cells = new List<(int, int)>();
        var n = vertical ? Rows : Columns;
        for (var i = 0; i < n; i++)
        {
            var c = vertical ? (x, i) : (i, y);
            var d = Math.Abs(vertical ? i - y : i - x);
            if (stopAt is { } limit && d > limit) continue;
            cells.Add(c);
        }
        Pop([.. cells]);
    }

    /// <summary>A bomb goes off: a ring and a blast break every piece within <paramref name="radius"/> cells.</summary>
    public void Blast(int x, int y, int radius)
    {
        var at = At(x, y);
        var glow = Picture(m_effects!, "fx/glow", at, 120);
        glow.Transform.Scale(2.4f, 0.35f).Ease(Ease.OutCubic);
        glow.Fade(0, 0.4f).Delay(0.1f);
        var ring = Picture(m_effects!, "fx/ring", at, 60);
        ring.Transform.Scale((2 * radius + 1) * Pitch / 60f, 0.4f).Ease(Ease.OutCubic);
        ring.Fade(0, 0.35f).Delay(0.1f);
        var cells = new List<(int, int)>();
        for (var dx = -radius; dx <= radius; dx++)
            for (var dy = -radius; dy <= radius; dy++) cells.Add((x + dx, y + dy));
        Pop([.. cells]);
    }

    /// <summary>A colour bomb strikes every piece of one colour with a lightning line, then they all break.</summary>
    public IEnumerator<Wait> Rainbow(int x, int y, int colour)
    {
        var at = At(x, y);
        var rays = Picture(m_effects!, "fx/rainbow_star", at, 130);
        rays.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        rays.Transform.Scale(1.3f, 0.3f).Ease(Ease.OutBack);
        rays.Transform.LocalRotate(160, 0.9f);
        var targets = m_at.Where(p => p.Value.Colour == colour).Select(p => p.Key).ToList();
        foreach (var (tx, ty) in targets)
        {
            var to = At(tx, ty);
            var spark = Picture(m_effects!, "fx/twinkle", at, 40);
            spark.Color = BoardLook.BlockColor(colour);
            spark.Rect!.AnchorMove(to, 0.3f).Ease(Ease.OutQuad);
            spark.Fade(0, 0.15f).Delay(0.3f);
            var bolt = Picture(m_effects!, "fx/beam", at, 26, 0);
            bolt.Rect!.Pivot = new Vector2(0.5f, 0);
            var d = to - at;
            bolt.Transform.LocalRotation = -MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
            bolt.Rect.SizeTo(new Vector2(26, d.Length()), 0.3f).Ease(Ease.OutQuad);
            bolt.Fade(0, 0.3f).Delay(0.3f);
        }
        yield return Wait.Seconds(0.45f);
        Pop([.. targets, (x, y)]);
        rays.Fade(0, 0.3f);
    }

    /// <summary>A fly lifts off its cell, flutters over the board to a target cell and hits it.</summary>
    public IEnumerator<Wait> Fly(int x, int y, int toX, int toY)
    {
        if (!m_at.Remove((x, y), out var fly)) yield break;
        var from = At(x, y);
        var to = At(toX, toY);
        fly.Image.Transform.Scale(1.25f, 0.2f).Ease(Ease.OutBack);
        var top = (from + to) / 2 + new Vector2(0, Pitch * 1.3f);
        var rect = fly.Image.Rect!;
        Tweens.To(() => 0f, k => rect.AnchoredPosition = Bezier(from, top, to, k), 1, 0.7f, rect).Ease(Ease.InOutSine);
        yield return Wait.Seconds(0.72f);
        Vanish(fly.Image);
        Burst(to, Color.Hex(0xfff1a8));
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float k) =>
        (1 - k) * (1 - k) * a + 2 * (1 - k) * k * b + k * k * c;

    /// <summary>A piece moves to another cell (falling, riding a belt, going through a portal).</summary>
    public void Move(int x, int y, int toX, int toY, float seconds = FallSeconds)
    {
        if (!m_at.Remove((x, y), out var piece)) return;
        m_at[(toX, toY)] = piece;
        piece.Image.Rect!.AnchorMove(At(toX, toY), seconds).Ease(Ease.InQuad).Then(() => Land(piece.Image));
    }

    /// <summary>A piece sinks into a portal at the foot of its cell and drops out of the exit above another cell.</summary>
    public IEnumerator<Wait> Teleport(int x, int y, int toX, int exitY, int toY)
    {
        if (!m_at.Remove((x, y), out var piece)) yield break;
        m_at[(toX, toY)] = piece;
        var rect = piece.Image.Rect!;
        var t = piece.Image.Transform;
        rect.AnchorMove(At(x, y) - new Vector2(0, Pitch / 2), 0.2f).Ease(Ease.InQuad);
        t.Scale(new Vector3(0.2f, 0.2f, 1), 0.2f);
        yield return Wait.Seconds(0.22f);
        rect.AnchoredPosition = At(toX, exitY) + new Vector2(0, Pitch / 2);
        t.Scale(1, 0.15f);
        rect.AnchorMove(At(toX, toY), FallSeconds * (1 + (exitY - toY) * 0.25f)).Ease(Ease.InQuad).Then(() => Land(piece.Image));
    }

    /// <summary>A belt under row y moves every piece on it one cell along (+1 right, -1 left); the piece at its end
    /// slides off and comes back on at its start.</summary>
    public void Belt(int y, int step, float seconds = 0.4f)
    {
        var row = Enumerable.Range(0, Columns).Where(x => m_at.ContainsKey((x, y))).ToDictionary(x => x, x => m_at[(x, y)]);
        foreach (var x in row.Keys) m_at.Remove((x, y));
        foreach (var (x, piece) in row)
        {
            var to = x + step;
            var rect = piece.Image.Rect!;
            if (to >= 0 && to < Columns)
            {
                rect.AnchorMove(At(to, y), seconds).Ease(Ease.InOutQuad);
                m_at[(to, y)] = piece;
                continue;
            }
            var wrap = step > 0 ? 0 : Columns - 1;
            m_at[(wrap, y)] = piece;
            rect.AnchorMove(At(to, y), seconds / 2).Ease(Ease.InQuad).Then(() =>
            {
                rect.AnchoredPosition = At(wrap - step, y);
                rect.AnchorMove(At(wrap, y), seconds / 2).Ease(Ease.OutQuad);
            });
        }
    }

    private static void Land(Image image)
    {
        var t = image.Transform;
        t.LocalScale = new Vector3(1.12f, 0.86f, 1);
        t.Scale(1, 0.2f).Ease(Ease.OutBack);
    }

    /// <summary>Pieces above empty cells fall down their column, then new pieces drop in from the top, in colours that
    /// make no new line of three.</summary>
    public void Fall()
    {
        for (var x = 0; x < Columns; x++)
        {
            var slots = Enumerable.Range(0, Rows).Where(y => !m_holes.Contains((x, y))).ToList();
            var empty = -1;
            for (var i = 0; i < slots.Count; i++)
            {
                var y = slots[i];
                if (m_covered.Contains((x, y))) empty = -1;
                else if (!m_at.TryGetValue((x, y), out var piece))
                {
                    if (empty < 0) empty = i;
                }
                else if (!piece.Falls) empty = -1;
                else if (empty >= 0) Move(x, y, x, slots[empty++]);
            }
        }
        Refill();
    }

    /// <summary>New pieces drop into every empty cell.</summary>
    public void Refill()
    {
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
            {
                if (m_holes.Contains((x, y)) || m_covered.Contains((x, y)) || m_at.ContainsKey((x, y))) continue;
                var colour = Enumerable.Range(0, 6).Select(i => (m_refill + i) % 6).First(c => !Lines(x, y, c));
                m_refill = (m_refill + 4) % 6;
                var image = Piece(x, y, "rybgpo"[colour].ToString());
                var to = At(x, y);
                image.Rect!.AnchoredPosition = to + new Vector2(0, Pitch * 0.7f);
                image.Color = Color.White.WithAlpha(0);
                image.Fade(1, 0.15f);
                image.Rect.AnchorMove(to, FallSeconds).Ease(Ease.InQuad).Then(() => Land(image));
            }
    }

    /// <summary>Whether a piece of this colour on this cell would stand in a line of three.</summary>
    private bool Lines(int x, int y, int colour)
    {
        int Run(int dx, int dy)
        {
            var n = 0;
            for (var i = 1; ColourAt(x + dx * i, y + dy * i) == colour; i++) n++;
            return n;
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }
}
