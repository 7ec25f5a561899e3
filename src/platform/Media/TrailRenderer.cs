using Clock = Jellimo.Platform.Time;

namespace Jellimo.Platform;

/// <summary>A ribbon behind a moving object. It records where its object has been each time it is drawn, so it costs
/// nothing while it is not drawn, keeps the places of the last <see cref="Time"/> seconds, and draws them as a strip
/// that narrows and fades from its head (the object) to its tail.</summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 256;

    private readonly List<(Vector2 Position, double At)> _points = [];
    private Vertex[] _vertices = [];
    private int[] _indices = [];

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time { get; set; } = 0.5f;

    public float WidthStart { get; set; } = 0.2f;
    public float WidthEnd { get; set; }
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0);

    /// <summary>The strip's picture, stretched along the trail; flat colour when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Maps the picture onto the strip when set (a frame of a strip of frames, for one).</summary>
    public Material? Material { get; set; }

    /// <summary>How far the object must move before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>While false no new points are kept and the trail left behind fades on its own.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points kept at the last draw, the head included.</summary>
    public int PointCount => _points.Count;

    public IEnumerable<Vector2> Points => _points.Select(p => p.Position);

    public void Clear() => _points.Clear();

    public override void Draw(DrawContext context)
    {
        Record();
        var n = _points.Count;
        if (n < 2) return;
        EnsureCapacity(n);
        var now = Clock.Now;
        var life = Math.Max(Time, 1e-3f);
        for (var i = 0; i < n; i++)
        {
            // Points are kept oldest first; the strip runs from the head (newest) back to the tail.
            var p = _points[i].Position;
            var before = _points[Math.Max(i - 1, 0)].Position;
            var after = _points[Math.Min(i + 1, n - 1)].Position;
            var along = after - before;
            var normal = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
            var age = (float)Math.Clamp((now - _points[i].At) / life, 0, 1);
            var half = float.Lerp(WidthStart, WidthEnd, age) * 0.5f;
            var color = Color.Lerp(ColorStart, ColorEnd, age);
            var (top, bottom) = Material is { } m ? (m.Map(new Vector2(age, 0)), m.Map(new Vector2(age, 1))) : (new(age, 0), new(age, 1));
            _vertices[i * 2] = new Vertex(p + normal * half, top, color);
            _vertices[i * 2 + 1] = new Vertex(p - normal * half, bottom, color);
        }
        for (var i = 0; i < n - 1; i++)
        {
            var a = i * 2;
            var k = i * 6;
            _indices[k] = a;
            _indices[k + 1] = a + 1;
            _indices[k + 2] = a + 2;
            _indices[k + 3] = a + 1;
            _indices[k + 4] = a + 3;
            _indices[k + 5] = a + 2;
        }
        var sprite = Material?.MainTexture ?? Sprite ?? Sprite.White;
        context.DrawMesh(sprite, Matrix3x2.Identity, _vertices.AsSpan(0, n * 2), _indices.AsSpan(0, (n - 1) * 6));
    }

    /// <summary>Forgets points older than the trail's time and keeps the object's present place.</summary>
    private void Record()
    {
        var now = Clock.Now;
        var drop = 0;
        while (drop < _points.Count && now - _points[drop].At >= Time) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!Emitting) return;
        var here = Transform.TransformPoint(Vector2.Zero);
        // The newest point is the head and follows the object until it is far enough from the point before it to be
        // left behind; standing still, the head stays fresh while the older points fade.
        var anchor = _points.Count >= 2 ? _points[^2].Position : _points.Count == 1 ? _points[0].Position : here;
        if (_points.Count > 0 && Vector2.Distance(anchor, here) < MinVertexDistance)
        {
            _points[^1] = (here, now);
            return;
        }
        if (_points.Count >= MaxPoints) _points.RemoveAt(0);
        _points.Add((here, now));
    }

    private void EnsureCapacity(int points)
    {
        if (_vertices.Length < points * 2) _vertices = new Vertex[points * 2];
        if (_indices.Length < (points - 1) * 6) _indices = new int[points * 6];
    }
}
