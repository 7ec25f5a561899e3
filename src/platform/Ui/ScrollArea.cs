namespace Jellimo.Platform;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>A content rectangle that the pointer drags inside a masked viewport, with inertia after release, elastic
/// edges and wheel scrolling. Content smaller than the viewport sits at its top left.</summary>
public sealed class ScrollArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previous;
    private Vector2 _velocity;

    public RectLayout? Viewport { get; set; }
    public RectLayout? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds in which pulled content springs most of the way back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved by one wheel step.</summary>
    public float WheelStep { get; set; } = 60;

    public bool Dragging { get; private set; }
    public Vector2 Velocity => _velocity;

    /// <summary>Called whenever the content moved.</summary>
    public event Action? Moved;

    private RectLayout View => Viewport ?? Node.Rect!;

    /// <summary>How far the content is scrolled: 0 to 1 each way, with vertical 1 at the top and horizontal 0 at the
    /// left.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0, 1);
            var (min, size) = ContentBounds(Vector2.Zero);
            var view = View;
            var viewMin = view.LocalRectMin;
            var spare = size - view.Size;
            var x = spare.X > 0 ? Math.Clamp((viewMin.X - min.X) / spare.X, 0, 1) : 0;
            var y = spare.Y > 0 ? Math.Clamp((viewMin.Y - min.Y) / spare.Y, 0, 1) : 1;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null) return;
            var (min, size) = ContentBounds(Vector2.Zero);
            var view = View;
            var viewMin = view.LocalRectMin;
            var spare = Vector2.Max(Vector2.Zero, size - view.Size);
            var wanted = viewMin - spare * new Vector2(Math.Clamp(value.X, 0, 1), Math.Clamp(value.Y, 0, 1));
            var delta = wanted - min;
            if (!Horizontal || spare.X <= 0) delta.X = 0;
            if (!Vertical || spare.Y <= 0) delta.Y = 0;
            MoveContent(delta);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Scrolls so that a point of the content (distance from its top, in canvas units) sits at the top.</summary>
    public void ScrollToOffset(float fromTop)
    {
        if (Content == null) return;
        var (min, size) = ContentBounds(Vector2.Zero);
        var viewTop = View.LocalRectMin.Y + View.Size.Y;
        var maxOffset = MathF.Max(0, size.Y - View.Size.Y);
        var target = Math.Clamp(fromTop, 0, maxOffset);
        var currentTop = min.Y + size.Y;
        MoveContent(new Vector2(0, viewTop + target - currentTop));
        _velocity = Vector2.Zero;
    }

    /// <summary>The distance from the content's top to the viewport's top.</summary>
    public float OffsetFromTop
    {
        get
        {
            if (Content == null) return 0;
            var (min, size) = ContentBounds(Vector2.Zero);
            return min.Y + size.Y - (View.LocalRectMin.Y + View.Size.Y);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        Dragging = true;
        _velocity = Vector2.Zero;
        // From the press, so that the content keeps to the finger after the drag threshold.
        _pointerStart = View.InverseTransformPoint(e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previous = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Dragging || Content == null) return;
        var d = PointerLocal(e) - _pointerStart;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        var position = _contentStart + d;
        var offset = Offset(position - Content.AnchoredPosition);
        if (Movement == ScrollMovement.Clamped) position += offset;
        else if (offset != Vector2.Zero)
        {
            var view = View.Size;
            position += offset;
            position.X -= Rubber(offset.X, view.X);
            position.Y -= Rubber(offset.Y, view.Y);
        }
        SetContent(position);
    }

    public void OnEndDrag(PointerEventData e) => Dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var step = e.ScrollDelta * WheelStep;
        var delta = Vertical ? new Vector2(0, -step.Y) : new Vector2(step.Y, 0);
        if (Horizontal && Vertical) delta.X = step.X;
        var position = Content.AnchoredPosition + delta;
        position += Offset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContent(position);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null) return;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        var position = Content.AnchoredPosition;
        if (Dragging)
        {
            var speed = (position - _previous) / dt;
            _velocity = Vector2.Lerp(_velocity, speed, MathF.Min(1, dt * 10));
            _previous = position;
            return;
        }
        var offset = Offset(Vector2.Zero);
        if (offset != Vector2.Zero && Movement == ScrollMovement.Elastic)
        {
            // Spring back, exponentially, and let any glide die in the spring.
            var k = 1 - MathF.Exp(-dt * 3 / MathF.Max(0.01f, Elasticity));
            var step = offset * k;
            if (offset.LengthSquared() < 0.25f) step = offset;
            _velocity = Vector2.Zero;
            SetContent(position + step);
        }
        else if (offset != Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            SetContent(position + offset);
        }
        else if (Inertia && _velocity != Vector2.Zero)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1) _velocity = Vector2.Zero;
            if (!Horizontal) _velocity.X = 0;
            if (!Vertical) _velocity.Y = 0;
            var next = position + _velocity * dt;
            if (Movement == ScrollMovement.Clamped)
            {
                var clamp = Offset(next - position);
                if (clamp != Vector2.Zero) _velocity = Vector2.Zero;
                next += clamp;
            }
            SetContent(next);
        }
        else _velocity = Vector2.Zero;
    }

    private static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overshoot);

    private Vector2 PointerLocal(PointerEventData e) => View.InverseTransformPoint(e.Position);

    private void SetContent(Vector2 anchored)
    {
        if (Content == null || Content.AnchoredPosition == anchored) return;
        Content.AnchoredPosition = anchored;
        Moved?.Invoke();
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        SetContent(Content.AnchoredPosition + delta);
    }

    /// <summary>The content's rectangle in the viewport's space after a move: lower-left corner and size.</summary>
    private (Vector2 Min, Vector2 Size) ContentBounds(Vector2 delta)
    {
        var c = Content!;
        var local = c.LocalPosition;
        var origin = new Vector2(local.X, local.Y) + delta;
        if (c.Parent != View)
        {
            var world = c.Parent?.TransformPoint(origin) ?? origin;
            origin = View.InverseTransformPoint(world);
        }
        return (origin + c.LocalRectMin, c.Size);
    }

    /// <summary>The move that brings the content (after a move by <paramref name="delta"/>) back inside its bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (min, size) = ContentBounds(delta);
        var max = min + size;
        var view = View;
        var viewMin = view.LocalRectMin;
        var viewMax = viewMin + view.Size;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (size.X <= view.Size.X || min.X > viewMin.X) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;
        }
        if (Vertical)
        {
            if (size.Y <= view.Size.Y || max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }
}
