using System.Globalization;

namespace Jellimo.Game;

/// <summary>Counts the number of a label up or down over a time, one step a frame.</summary>
public sealed class KVAnimation : KVSingleton<KVAnimation>
{
    private const float FramesPerSecond = 60;

    /// <summary>One count under way on one label.</summary>
    private sealed class Count(IText label)
    {
        public IText Label { get; } = label;
    }

    private List<Count> _runningObjects = [];
    private List<Count> _killObjects = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        _runningObjects = [];
        _killObjects = [];
    }

    /// <summary>Counts the label from <paramref name="fromValue"/> to <paramref name="toValue"/> in about
    /// <paramref name="duration"/> seconds, written with <paramref name="format"/> ("{0}" when empty). A count
    /// already running on the label stops at its next frame; equal values change nothing.</summary>
    public void AnimateNumber(IText label, int fromValue, int toValue, float duration, string? format = null)
    {
        if (fromValue == toValue) return;
        foreach (var older in _runningObjects.Where(c => ReferenceEquals(c.Label, label))) _killObjects.Add(older);
        var count = new Count(label);
        _runningObjects.Add(count);
        StartRoutine(Run(count, fromValue, toValue, Step(fromValue, toValue, duration), format ?? ""));
    }

    /// <summary>The change per frame: at least one in the direction of the change.</summary>
    public static int Step(int fromValue, int toValue, float duration)
    {
        var change = (long)toValue - fromValue;
        var step = duration > 0 ? (long)(change / (duration * FramesPerSecond)) : change;
        if (step == 0) step = Math.Sign(change);
        return (int)Math.Clamp(step, int.MinValue, int.MaxValue);
    }

    private IEnumerator<Wait> Run(Count count, int fromValue, int toValue, int step, string format)
    {
        long value = fromValue;
        while (true)
        {
            yield return Wait.NextFrame;
            if (_killObjects.Remove(count)) break;
            value += step;
            var done = step > 0 ? value >= toValue : value <= toValue;
            Write(count.Label, done ? toValue : (int)value, format);
            if (done) break;
        }
        _runningObjects.Remove(count);
    }

    private static void Write(IText label, int value, string format) =>
        label.Text = format.Length == 0 ? value.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, format, value);
}
