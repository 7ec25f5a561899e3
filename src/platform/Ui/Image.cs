namespace Jellimo.Platform;

public enum ImageKind { Simple, Sliced, Filled, Tiled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal fills start left unless Right; vertical ones bottom unless Top; a radial
/// fill starts at the middle of the named side.</summary>
public enum FillOrigin { Bottom, Left, Top, Right }

/// <summary>A picture of the interface, filling its rectangle. Without a sprite it is a flat colour.</summary>
public class Image : Graphic
{
    private const int MaxTiles = 4096;
    private readonly List<Vertex> _mesh = [];
    private readonly List<int> _indices = [];

    public Sprite? Sprite { get; set; }
    public ImageKind Kind { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; }
    public float FillAmount { get; set; } = 1;

    /// <summary>Direction of a radial fill, seen on the screen.</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled pictures).</summary>
    public bool PreserveAspect { get; set; }

    public override void Draw(DrawContext context)
    {
        if (Color.A <= 0 || !TryGetLocalRect(out var min, out var size)) return;
        var sprite = Sprite ?? Sprite.White;
        var world = Transform.World;
        if (PreserveAspect && Kind is ImageKind.Simple or ImageKind.Filled) (min, size) = Fit(sprite.Size, min, size);
        var max = min + size;
        switch (Kind)
        {
            case ImageKind.Sliced when sprite.Border != Vector4.Zero:
                context.DrawSlicedRect(sprite, world, min, max, Color);
                break;
            case ImageKind.Filled:
                DrawFilled(context, sprite, world, min, max);
                break;
            case ImageKind.Tiled:
                DrawTiled(context, sprite, world, min, max);
                break;
            default:
                context.DrawQuad(sprite, world, min, max, Vector2.Zero, Vector2.One, Color);
                break;
        }
    }

    private static (Vector2 Min, Vector2 Size) Fit(Vector2 native, Vector2 min, Vector2 size)
    {
        if (native.X <= 0 || native.Y <= 0) return (min, size);
        var scale = MathF.Min(size.X / native.X, size.Y / native.Y);
        var fitted = native * scale;
        return (min + (size - fitted) / 2, fitted);
    }

    private void DrawFilled(DrawContext context, Sprite sprite, in Matrix3x2 world, Vector2 min, Vector2 max)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0) return;
        var size = max - min;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when FillOrigin == FillOrigin.Right:
                context.DrawQuad(sprite, world, min with { X = max.X - size.X * amount }, max, new Vector2(1 - amount, 0),
                    Vector2.One, Color);
                break;
            case FillMethod.Horizontal:
                context.DrawQuad(sprite, world, min, max with { X = min.X + size.X * amount }, Vector2.Zero,
                    new Vector2(amount, 1), Color);
                break;
            case FillMethod.Vertical when FillOrigin == FillOrigin.Top:
                // uv rows run down from the picture's top, so the top part of the picture is uv 0..amount.
                context.DrawQuad(sprite, world, min with { Y = max.Y - size.Y * amount }, max, Vector2.Zero,
                    new Vector2(1, amount), Color);
                break;
            case FillMethod.Vertical:
                context.DrawQuad(sprite, world, min, max with { Y = min.Y + size.Y * amount }, new Vector2(0, 1 - amount),
                    Vector2.One, Color);
                break;
            default:
                if (amount >= 1) context.DrawQuad(sprite, world, min, max, Vector2.Zero, Vector2.One, Color);
                else DrawRadial(context, sprite, world, min, max, amount);
                break;
        }
    }

    /// <summary>A fan from the centre over the swept part of the rectangle, with a point at every corner passed.</summary>
    private void DrawRadial(DrawContext context, Sprite sprite, in Matrix3x2 world, Vector2 min, Vector2 max, float amount)
    {
        var center = (min + max) / 2;
        var half = (max - min) / 2;
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        var sign = Clockwise ? -1f : 1f; // local Y grows upward, so clockwise on screen is a falling angle
        var sweep = amount * MathF.Tau;
        var cornerAngle = MathF.Atan2(half.Y, half.X);
        ReadOnlySpan<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        var angles = new List<float> { 0 };
        // Corners passed on the way, as offsets from the start along the sweep.
        var passed = new List<float>();
        foreach (var c in corners)
        {
            var offset = (sign * (c - start)) % MathF.Tau;
            if (offset < 0) offset += MathF.Tau;
            if (offset > 0 && offset < sweep) passed.Add(offset);
        }
        passed.Sort();
        angles.AddRange(passed);
        angles.Add(sweep);
        _mesh.Clear();
        _indices.Clear();
        _mesh.Add(new Vertex(center, Uv(center, min, max), Color));
        foreach (var offset in angles)
        {
            var a = start + sign * offset;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var t = MathF.Min(MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X),
                MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y));
            var p = center + dir * t;
            _mesh.Add(new Vertex(p, Uv(p, min, max), Color));
        }
        for (var i = 1; i < _mesh.Count - 1; i++) _indices.AddRange([0, i, i + 1]);
        context.DrawMesh(sprite, world, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_mesh),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
    }

    private static Vector2 Uv(Vector2 p, Vector2 min, Vector2 max) =>
        new((p.X - min.X) / (max.X - min.X), 1 - (p.Y - min.Y) / (max.Y - min.Y));

    /// <summary>The sprite at its own size repeated from the lower left; the last row and column are cut.</summary>
    private void DrawTiled(DrawContext context, Sprite sprite, in Matrix3x2 world, Vector2 min, Vector2 max)
    {
        var tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var count = 0;
        for (var y = min.Y; y < max.Y; y += tile.Y)
            for (var x = min.X; x < max.X; x += tile.X)
            {
                if (++count > MaxTiles) return;
                var w = MathF.Min(tile.X, max.X - x);
                var h = MathF.Min(tile.Y, max.Y - y);
                context.DrawQuad(sprite, world, new Vector2(x, y), new Vector2(x + w, y + h), new Vector2(0, 1 - h / tile.Y),
                    new Vector2(w / tile.X, 1), Color);
            }
    }
}
