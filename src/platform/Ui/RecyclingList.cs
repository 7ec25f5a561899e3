namespace Jellimo.Platform;

/// <summary>A long vertical list that keeps holders only for the items in sight (and one more each way), moving and
/// binding them again as the list scrolls. Items are placed from the top of the content, each as tall as
/// <see cref="ItemSize"/> says.</summary>
public sealed class RecyclingList : Behaviour
{
    private readonly Dictionary<int, Node> _shown = [];
    private readonly Stack<Node> _free = new();
    private float[] _offsets = [0];
    private int _itemCount;
    private ScrollArea? _scroll;
    private int _first = -1;
    private int _last = -1;
    private bool _dirty = true;

    public ScrollArea? Scroll
    {
        get => _scroll;
        set
        {
            if (_scroll != null) _scroll.Moved -= Reposition;
            _scroll = value;
            if (_scroll != null) _scroll.Moved += Reposition;
            _dirty = true;
        }
    }

    public Func<int, float> ItemSize { get; set; } = _ => 100;
    public Func<Node>? HolderFactory { get; set; }
    public Action<Node, int>? Bind { get; set; }
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Items kept beyond each edge of the view.</summary>
    public int Margin { get; set; } = 1;

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            Refresh();
        }
    }

    /// <summary>Holders made so far, shown or waiting for reuse.</summary>
    public int HolderCount => _shown.Count + _free.Count;

    /// <summary>The holders in sight by item index.</summary>
    public IReadOnlyDictionary<int, Node> Shown => _shown;

    public float ContentHeight => _offsets[^1] + PaddingBottom;

    /// <summary>The distance from the content's top to the top of an item.</summary>
    public float OffsetOf(int index) => _offsets[Math.Clamp(index, 0, _itemCount)];

    /// <summary>Measures the items again and binds every holder in sight again.</summary>
    public void Refresh()
    {
        _offsets = new float[_itemCount + 1];
        var y = PaddingTop;
        for (var i = 0; i < _itemCount; i++)
        {
            _offsets[i] = y;
            y += ItemSize(i) + (i < _itemCount - 1 ? Spacing : 0);
        }
        _offsets[_itemCount] = y;
        if (_scroll?.Content is { } content)
        {
            var size = new Vector2(content.SizeDelta.X, ContentHeight);
            if (content.SizeDelta != size) content.SizeDelta = size;
        }
        foreach (var (_, holder) in _shown) Release(holder);
        _shown.Clear();
        _first = _last = -1;
        _dirty = false;
        Reposition();
    }

    /// <summary>Scrolls so that an item sits at the top of the view (as far as the list's end allows).</summary>
    public void ScrollTo(int index)
    {
        if (_dirty) Refresh();
        _scroll?.ScrollToOffset(OffsetOf(index));
        Reposition();
    }

    protected internal override void OnStart()
    {
        if (_dirty) Refresh();
    }

    protected internal override void OnLateUpdate()
    {
        if (_dirty) Refresh();
        else Reposition();
    }

    protected internal override void OnDestroy() => Scroll = null;

    private void Reposition()
    {
        if (_scroll?.Content is not { } content || _scroll.Viewport is not { } viewport) return;
        if (_itemCount == 0)
        {
            foreach (var (_, holder) in _shown) Release(holder);
            _shown.Clear();
            return;
        }
        var top = MathF.Max(0, _scroll.OffsetFromTop);
        var bottom = top + viewport.Size.Y;
        var first = Math.Max(0, Find(top) - Margin);
        var last = Math.Min(_itemCount - 1, Find(bottom) + Margin);
        if (first == _first && last == _last) return;
        _first = first;
        _last = last;
        foreach (var index in _shown.Keys.ToArray())
        {
            if (index >= first && index <= last) continue;
            Release(_shown[index]);
            _shown.Remove(index);
        }
        for (var i = first; i <= last; i++)
        {
            if (_shown.ContainsKey(i)) continue;
            var holder = Take(content);
            if (holder == null) return;
            Place(holder, i);
            _shown[i] = holder;
            Bind?.Invoke(holder, i);
        }
    }

    /// <summary>The item that covers a distance from the content's top.</summary>
    private int Find(float fromTop)
    {
        var lo = 0;
        var hi = _itemCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= fromTop) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void Place(Node holder, int index)
    {
        if (holder.Rect is not { } r) return;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(0, ItemSize(index));
        r.AnchoredPosition = new Vector2(0, -_offsets[index]);
    }

    private Node? Take(RectLayout content)
    {
        while (_free.Count > 0)
        {
            var node = _free.Pop();
            if (!node.Exists()) continue;
            node.SetActive(true);
            return node;
        }
        if (HolderFactory?.Invoke() is not { } made) return null;
        if (made.Transform.Parent != content) made.Transform.SetParent(content, false);
        return made;
    }

    private void Release(Node holder)
    {
        if (!holder.Exists()) return;
        holder.SetActive(false);
        _free.Push(holder);
    }
}
