/*
 * Plays tweens and callbacks from one timeline, itself a tween. The building calls add items at a
 * start time and stretch Duration to the latest end. Tweens.Update skips a tween that has a
 * parent, so Apply drives the children: it turns the sequence's progress into a time and hands
 * each child its share. A new loop first rewinds the items so that they can play again.
 */
namespace Jellimo.Platform;

/// <summary>Tweens and callbacks placed on one timeline. Its default ease is linear.</summary>
public sealed class Sequence : Tween
{
    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
        public float End => Start + (Tween?.Span ?? 0);
    }

    private readonly List<Item> _items = [];
    private float _appendAt;
    /// <summary>
    /// Start of the tween placed last, for Join; callbacks and intervals leave it alone.
    /// </summary>
    private float _lastStart;
    private int _loopShown;

    internal Sequence(object? target) : base(target, 0) => EaseType = Ease.Linear;

    internal override bool IsEmpty => _items.Count == 0;

    public Sequence Append(Tween tween) => Place(_appendAt, tween, moveEnd: true);

    /// <summary>Plays alongside the item appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, moveEnd: false);

    public Sequence Insert(float at, Tween tween) => Place(at, tween, moveEnd: false);

    public Sequence AppendInterval(float seconds)
    {
        _appendAt += Math.Max(0, seconds);
        Grow(_appendAt);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_appendAt, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _items.Add(new Item(at, null, callback));
        Grow(at);
        return this;
    }

    /// <summary>
    /// The tween's span is read here to set Duration, so its delay and loops must be set before it
    /// is placed.
    /// </summary>
    private Sequence Place(float at, Tween tween, bool moveEnd)
    {
        if (tween.Parent != null) throw new InvalidOperationException("a tween can be in one sequence only");
        tween.Parent = this;
        tween.TargetNode ??= TargetNode;
        // An endless tween would make Duration infinite, so it plays once instead.
        if (float.IsInfinity(tween.Span)) tween.LoopCount = 1;
        var item = new Item(at, tween, null);
        _items.Add(item);
        _lastStart = at;
        if (moveEnd) _appendAt = Math.Max(_appendAt, item.End);
        Grow(item.End);
        return this;
    }

    private void Grow(float end) => Duration = Math.Max(Duration, end);

    protected override void Capture() { }

    protected override void Apply(float progress, int loop)
    {
        if (loop != _loopShown)
        {
            // A new loop: every item back to its start, in reverse order, so that earlier values win.
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                _items[i].Fired = false;
                _items[i].Tween?.Rewind();
            }
            _loopShown = loop;
        }
        var time = progress * Duration;
        foreach (var item in _items)
        {
            // A callback or a child may have killed the sequence during this pass.
            if (!IsActive) return;
            if (item.Callback != null)
            {
                if (!item.Fired && time + 1e-5f >= item.Start)
                {
                    item.Fired = true;
                    Invoke(item.Callback);
                }
                continue;
            }
            var tween = item.Tween!;
            if (tween.IsKilled || time + 1e-5f < item.Start) continue;
            if (tween.IsComplete) continue;
            // The cap lands the child on its end: with start 1, span 0.5 and time 1.7 it gets 0.5,
            // not 0.7, and completes.
            tween.SetTime(Math.Min(time - item.Start, tween.Span), fireCallbacks: true);
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        // Loops count from 0, so -1 matches none and the next Apply resets the items even in loop
        // 0.
        _loopShown = -1;
    }

    /// <summary>Seconds from the start to the end of the last item.</summary>
    public float Length => Duration;
}
