namespace Jellimo.Platform;

/// <summary>The rectangle of an interface object, placed by anchors in its parent's rectangle. Units are canvas
/// pixels of the reference size; Y grows upward.</summary>
public sealed class RectLayout : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;
    private Vector2? _rootSize;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Fixes the size of a rectangle that has no rectangle above it (a canvas).</summary>
    public Vector2? RootSize { get => _rootSize; set { _rootSize = value; Changed(); } }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>Sets both anchors and the offsets so the rectangle fills the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Anchors a point of the parent (0..1 each way) and places a rectangle of the given size there.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = offset;
        Changed();
    }

    public Vector2 ParentSize => _rootSize ?? (Parent is RectLayout r ? r.Size : Vector2.Zero);

    private Vector2 ParentMin => Parent is RectLayout r && _rootSize == null ? r.LocalRectMin : Vector2.Zero;

    public Vector2 Size
    {
        get
        {
            if (_rootSize is { } root) return root;
            return ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        set
        {
            var parent = ParentSize;
            SizeDelta = value - parent * (_anchorMax - _anchorMin);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The lower-left corner of the rectangle in its own local space.</summary>
    public Vector2 LocalRectMin => -Size * _pivot;

    public override Vector3 LocalPosition
    {
        get
        {
            if (_rootSize != null) return new Vector3(_anchoredPosition, _z);
            var size = ParentSize;
            var reference = ParentMin + size * new Vector2(
                float.Lerp(_anchorMin.X, _anchorMax.X, _pivot.X),
                float.Lerp(_anchorMin.Y, _anchorMax.Y, _pivot.Y));
            return new Vector3(reference + _anchoredPosition, _z);
        }
        set
        {
            var current = LocalPosition;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _z = value.Z;
            Changed();
        }
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var min = LocalRectMin;
        var max = min + Size;
        var w = World;
        corners[0] = Vector2.Transform(min, w);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), w);
        corners[2] = Vector2.Transform(max, w);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), w);
    }

    /// <summary>Whether a point in world (canvas) space lies inside the rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(worldPoint);
        var min = LocalRectMin;
        var max = min + Size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
