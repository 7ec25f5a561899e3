using System.Globalization;
using Jellimo.Desktop;
using Jellimo.Game;
using SkiaSharp;

namespace Jellimo.Tools;

/// <summary>Every special and every pair of swapped specials going off on a plain board, as a player sets it off,
/// caught at a few moments; <see cref="Strips"/> lays each one's moments side by side so that they can be told apart
/// and their sizes compared.</summary>
internal static class GalleryEffectShots
{
    public const string Prefix = "fx-";

    /// <summary>Seconds after the finger lifts at which each frame is taken.</summary>
    private static readonly float[] s_moments = [0.2f, 0.35f, 0.5f, 0.7f, 1.0f, 1.5f, 2.2f, 3.0f];

    private static readonly (string Name, BlockType Dragged, BlockType Other)[] s_cases =
    [
        ("1-line-v", BlockType.LineV, BlockType.None),
        ("1-line-h", BlockType.LineH, BlockType.None),
        ("1-bomb", BlockType.Bomb, BlockType.None),
        ("1-fly", BlockType.Fly, BlockType.None),
        ("1-colour-bomb", BlockType.Star, BlockType.None),
        ("2-cross", BlockType.LineH, BlockType.LineV),
        ("2-triple-line", BlockType.LineV, BlockType.Bomb),
        ("2-big-bomb", BlockType.Bomb, BlockType.Bomb),
        ("2-fly-line", BlockType.Fly, BlockType.LineH),
        ("2-fly-bomb", BlockType.Fly, BlockType.Bomb),
        ("2-big-fly", BlockType.Fly, BlockType.Fly),
        ("3-colour-line", BlockType.Star, BlockType.LineH),
        ("3-colour-bomb-bomb", BlockType.Star, BlockType.Bomb),
        ("3-colour-fly", BlockType.Star, BlockType.Fly),
        ("3-big-colour-bomb", BlockType.Star, BlockType.Star),
    ];

    public static IEnumerable<GalleryShot> All()
    {
        foreach (var (name, dragged, other) in s_cases)
            for (var i = 0; i < s_moments.Length; i++)
            {
                var seconds = s_moments[i];
                yield return new GalleryShot(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{name}-{i}"),
                    () => SetOff(dragged, other), seconds);
            }
    }

    /// <summary>A lone special goes off in a run of three that the swap makes; a pair is swapped together.</summary>
    private static void SetOff(BlockType dragged, BlockType other)
    {
        GalleryShots.ShowBoard(GalleryLevels.Plain());
        var board = PuzzleManager._instance!;
        Block At(int x, int y) => board.m_blocks[y][x]!;
        void Make(int x, int y, int colour, BlockType type)
        {
            var piece = At(x, y);
            piece.SetColor(colour);
            piece.m_blockType = type;
            piece.ChangeItemImage(false, null);
        }

        if (other == BlockType.None && dragged != BlockType.Star)
        {
            // Red at (2,4) and (3,4); the special, red too, comes up into (4,4).
            Make(2, 4, 0, BlockType.None);
            Make(3, 4, 0, BlockType.None);
            Make(4, 4, 2, BlockType.None);
            Make(5, 4, 3, BlockType.None);
            Make(3, 3, 3, BlockType.None);
            Make(5, 3, 4, BlockType.None);
            Make(4, 2, 4, BlockType.None);
            Make(4, 3, 0, dragged);
            Drag(board, 4, 3, 0, 1);
            return;
        }
        Make(4, 4, 0, dragged);
        Make(5, 4, 2, other);
        Drag(board, 4, 4, 1, 0);
    }

    private static void Drag(PuzzleManager board, int x, int y, int dx, int dy)
    {
        board.m_isDraging = false;
        // As at level start: the cells stop taking touches (they paint in the editor), so the pieces take the drag.
        foreach (var row in board.m_tiles)
            foreach (var tile in row)
                if (tile?.Get<Collider>() is { } collider) collider.Enabled = false;
        foreach (var row in board.m_blocks)
            foreach (var piece in row)
                if (piece?.Get<Collider>() is { } collider) collider.Enabled = true;
        // The scene's first frames run the start steps that the board's touch handling waits for.
        for (var i = 0; i < 3; i++) Engine.Step([]);
        var world = board.m_tiles[y][x]!.Transform.Position;
        var from = Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y), Screen.Size);
        var to = from + new Vector2(dx, -dy) * 40;
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, from)]);
        for (var i = 1; i <= 4; i++) Engine.Step([new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(from, to, i / 4f))]);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, to)]);
    }

    /// <summary>Lays the frames of each case found in <paramref name="folder"/> side by side into strip-NAME.png, cut
    /// to the board, with the moment under each frame.</summary>
    public static void Strips(string folder)
    {
        foreach (var (name, _, _) in s_cases)
        {
            var frames = Enumerable.Range(0, s_moments.Length)
                .Select(i => Path.Combine(folder, $"{Prefix}{name}-{i}.png")).Where(File.Exists).ToList();
            if (frames.Count == 0) continue;
            using var first = SKBitmap.Decode(frames[0]);
            // The board fills the middle of a portrait screen: keep its square and a little over.
            var side = first.Width;
            var top = Math.Max(0, (first.Height - side) / 2 - side / 10);
            var crop = new SKRectI(0, top, side, Math.Min(first.Height, top + side * 6 / 5));
            const int label = 28;
            using var strip = new SKBitmap(crop.Width * frames.Count, crop.Height + label);
            using var canvas = new SKCanvas(strip);
            canvas.Clear(new SKColor(0x20, 0x12, 0x1c));
            using var font = new SKFont(SKTypeface.Default, 20);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < frames.Count; i++)
            {
                using var frame = SKBitmap.Decode(frames[i]);
                using var image = SKImage.FromBitmap(frame);
                canvas.DrawImage(image, crop, new SKRect(i * crop.Width, 0, (i + 1) * crop.Width, crop.Height),
                    new SKSamplingOptions(SKFilterMode.Linear));
                canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{name}  {s_moments[i]:0.00} s"),
                    i * crop.Width + 8, crop.Height + 21, SKTextAlign.Left, font, paint);
            }
            using var data = strip.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(folder, $"strip-{name}.png"), data.ToArray());
        }
    }
}
