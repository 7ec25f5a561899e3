namespace Jellimo.Tools;

/// <summary>The building blocks of the game's sounds: tuned tones made of decaying partials, filtered noise, pitch
/// sweeps, a small room and the loudness measures. Everything works on mono sample arrays at 44.1 kHz; a stereo
/// sound is two of them.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    /// <summary>Frequency of a MIDI note number (60 is middle C).</summary>
    public static double Hz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>One partial of a tone: frequency ratio, level, and the seconds its level takes to fall by 60 dB.</summary>
    public readonly record struct Partial(double Ratio, double Level, double Decay);

    /// <summary>Struck wooden bar: a strong fundamental, the bar's fourth and tenth overtones dying fast.</summary>
    public static readonly Partial[] Marimba = [new(1, 1, 1.1), new(3.93, 0.32, 0.25), new(9.6, 0.1, 0.08), new(2, 0.08, 0.5)];

    /// <summary>Small bell: inharmonic partials that ring long and shimmer.</summary>
    public static readonly Partial[] Bell = [new(1, 1, 1.8), new(2.0, 0.5, 1.4), new(2.76, 0.35, 1.0), new(5.4, 0.2, 0.6),
        new(8.93, 0.1, 0.35)];

    /// <summary>Glassy celesta-like tone for sparkles: near-harmonic, bright and short.</summary>
    public static readonly Partial[] Glass = [new(1, 1, 0.7), new(2.01, 0.4, 0.45), new(3.02, 0.22, 0.3), new(4.05, 0.12, 0.2),
        new(6.1, 0.06, 0.12)];

    /// <summary>Round plucked tone for the bass and soft comping.</summary>
    public static readonly Partial[] Pluck = [new(1, 1, 0.9), new(2, 0.35, 0.5), new(3, 0.15, 0.3), new(4, 0.06, 0.2)];

    /// <summary>Adds a struck tone: partials with their own decays, a few milliseconds of attack, and a short release
    /// after <paramref name="hold"/> seconds (the whole ring when it is 0), so that no note starts or ends on a step.</summary>
    public static void Tone(double[] buffer, double start, double frequency, double level, Partial[] partials,
        double hold = 0, double attack = 0.003, double release = 0.06, double bend = 0, double bendTime = 0.05)
    {
        var longest = partials.Max(p => p.Decay);
        var length = hold > 0 ? hold + release : longest;
        var s0 = Samples(start);
        var n = Math.Min(Samples(length), buffer.Length - s0);
        foreach (var p in partials)
        {
            var f = frequency * p.Ratio;
            if (f >= Rate * 0.45) continue;
            var k = Math.Log(1000) / p.Decay;
            var phase = 0.0;
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)Rate;
                // A pitch that starts a little off and settles, as a struck bar or a plucked string does.
                var fi = bend == 0 ? f : f * Math.Pow(2, bend / 12 * Math.Exp(-t / bendTime));
                phase += 2 * Math.PI * fi / Rate;
                var env = Math.Exp(-k * t) * Ramp(t, attack) * Release(t, hold, release);
                buffer[s0 + i] += level * p.Level * env * Math.Sin(phase);
            }
        }
    }

    /// <summary>Adds a sine sweeping exponentially from one frequency to another, with an attack and an exponential
    /// fall: pops, whooshes' cores and booms.</summary>
    public static void Sweep(double[] buffer, double start, double from, double to, double length, double level,
        double attack = 0.002, double decay = 0, double harmonics = 0)
    {
        var s0 = Samples(start);
        var n = Math.Min(Samples(length), buffer.Length - s0);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var x = i / (double)n;
            var t = i / (double)Rate;
            phase += 2 * Math.PI * from * Math.Pow(to / from, x) / Rate;
            var env = Ramp(t, attack) * (decay > 0 ? Math.Exp(-Math.Log(1000) * t / decay) : 1) * Fade(1 - x, 0.15);
            var s = Math.Sin(phase) + harmonics * Math.Sin(2 * phase) * 0.5 + harmonics * Math.Sin(3 * phase) * 0.25;
            buffer[s0 + i] += level * env * s;
        }
    }

    /// <summary>Adds noise through a band-pass filter whose centre glides from one frequency to another, under a
    /// rise-and-fall envelope that peaks at <paramref name="peakAt"/> (0 to 1 of the length).</summary>
    public static void Noise(double[] buffer, Random random, double start, double length, double level, double from,
        double to, double q = 1.2, double peakAt = 0.3, double shape = 2)
    {
        var s0 = Samples(start);
        var n = Math.Min(Samples(length), buffer.Length - s0);
        var filter = new Svf();
        for (var i = 0; i < n; i++)
        {
            var x = i / (double)n;
            var env = x < peakAt ? Math.Pow(x / peakAt, 1.5) : Math.Pow(1 - (x - peakAt) / (1 - peakAt), shape);
            filter.Tune(from * Math.Pow(to / from, x), q);
            var white = random.NextDouble() * 2 - 1;
            buffer[s0 + i] += level * env * filter.BandPass(white);
        }
    }

    /// <summary>Simple state-variable filter (trapezoidal form), stable at any setting below half the rate.</summary>
    public sealed class Svf
    {
        private double _g, _k, _ic1, _ic2;
        private double _low, _band, _high;

        public void Tune(double frequency, double q)
        {
            _g = Math.Tan(Math.PI * Math.Min(frequency, Rate * 0.45) / Rate);
            _k = 1 / q;
        }

        private void Step(double x)
        {
            var a1 = 1 / (1 + _g * (_g + _k));
            var v3 = x - _ic2;
            var v1 = a1 * _ic1 + _g * a1 * v3;
            var v2 = _ic2 + _g * v1;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            _low = v2;
            _band = v1;
            _high = x - _k * v1 - v2;
        }

        public double LowPass(double x) { Step(x); return _low; }
        public double BandPass(double x) { Step(x); return _band * _k; }
        public double HighPass(double x) { Step(x); return _high; }
    }

    /// <summary>Runs a whole buffer through a low-pass filter in place.</summary>
    public static void LowPass(double[] buffer, double frequency, double q = 0.707)
    {
        var f = new Svf();
        f.Tune(frequency, q);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = f.LowPass(buffer[i]);
    }

    /// <summary>Removes rumble below a frequency, in place.</summary>
    public static void HighPass(double[] buffer, double frequency)
    {
        var f = new Svf();
        f.Tune(frequency, 0.707);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = f.HighPass(buffer[i]);
    }

    /// <summary>A small room: parallel damped combs into series all-passes, with delay lengths drawn from the seed
    /// around well-spread values so that the two sides differ. Returns the wet signal only.</summary>
    public sealed class Room
    {
        private static readonly int[] CombBase = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        private static readonly int[] AllPassBase = [556, 441, 341, 225];
        private readonly double[][] _combs;
        private readonly int[] _combAt;
        private readonly double[] _combLow;
        private readonly double[][] _passes;
        private readonly int[] _passAt;
        private readonly double _feedback, _damp;

        public Room(Random random, double size, double damp, int spread = 0)
        {
            _combs = [.. CombBase.Select(b => new double[(int)(b * size) + spread + random.Next(0, 23)])];
            _combAt = new int[_combs.Length];
            _combLow = new double[_combs.Length];
            _passes = [.. AllPassBase.Select(b => new double[b + spread / 2 + random.Next(0, 7)])];
            _passAt = new int[_passes.Length];
            _feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1) * 0.9;
            _damp = damp;
        }

        public double Step(double x)
        {
            var sum = 0.0;
            for (var c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                var y = line[_combAt[c]];
                _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
                line[_combAt[c]] = x + _combLow[c] * _feedback;
                _combAt[c] = (_combAt[c] + 1) % line.Length;
                sum += y;
            }
            var o = sum * 0.125;
            for (var a = 0; a < _passes.Length; a++)
            {
                var line = _passes[a];
                var b = line[_passAt[a]];
                line[_passAt[a]] = o + b * 0.5;
                o = b - o;
                _passAt[a] = (_passAt[a] + 1) % line.Length;
            }
            return o;
        }
    }

    /// <summary>Mixes a little room into a mono sound in place; the buffer needs room at its end for the tail.</summary>
    public static void AddRoom(double[] buffer, Random random, double wet, double size = 0.45, double damp = 0.45)
    {
        var room = new Room(random, size, damp);
        // The room hears a brighter-cut copy, so that the tail is soft and the dry attack stays clear.
        var feed = new Svf();
        feed.Tune(5500, 0.707);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += wet * room.Step(feed.LowPass(buffer[i]));
    }

    /// <summary>Rises from 0 to 1 over the attack with a quarter sine, so the start has no corner.</summary>
    public static double Ramp(double t, double attack) => attack <= 0 || t >= attack ? 1 : Math.Sin(t / attack * Math.PI / 2);

    private static double Release(double t, double hold, double release)
    {
        if (hold <= 0 || t <= hold) return 1;
        var x = (t - hold) / release;
        return x >= 1 ? 0 : Math.Cos(x * Math.PI / 2);
    }

    private static double Fade(double remaining, double width) =>
        remaining >= width ? 1 : Math.Sin(remaining / width * Math.PI / 2);

    /// <summary>Fades the last milliseconds to silence and cuts the buffer after the sound has died away (−60 dB
    /// below its peak), keeping at least <paramref name="minimum"/> seconds.</summary>
    public static double[] Trim(double[] buffer, double minimum = 0.05)
    {
        var peak = Peak(buffer);
        var floor = peak * Math.Pow(10, -60 / 20.0);
        var end = buffer.Length;
        while (end > Samples(minimum) && Math.Abs(buffer[end - 1]) < floor) end--;
        var result = buffer[..end];
        var fade = Math.Min(Samples(0.01), result.Length);
        for (var i = 0; i < fade; i++) result[result.Length - 1 - i] *= Math.Sin(i / (double)fade * Math.PI / 2);
        return result;
    }

    public static double Peak(ReadOnlySpan<double> buffer)
    {
        var peak = 0.0;
        foreach (var x in buffer) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static double Rms(ReadOnlySpan<double> buffer)
    {
        if (buffer.IsEmpty) return 0;
        var sum = 0.0;
        foreach (var x in buffer) sum += x * x;
        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>How loud a sound is heard at its loudest: the highest mean square over 100 ms windows (a sound shorter
    /// than that counts as one window), after a filter that weights the ear's sensitive range (rumble down, the
    /// presence range up), as a level in dB below full scale.</summary>
    public static double Loudness(double[] buffer)
    {
        var weighted = (double[])buffer.Clone();
        HighPass(weighted, 80);
        var shelf = new Svf();
        shelf.Tune(2000, 0.707);
        for (var i = 0; i < weighted.Length; i++) weighted[i] += 0.58 * shelf.HighPass(weighted[i]);
        var window = Math.Min(Samples(0.1), weighted.Length);
        var best = 0.0;
        var sum = 0.0;
        for (var i = 0; i < weighted.Length; i++)
        {
            sum += weighted[i] * weighted[i];
            if (i >= window) sum -= weighted[i - window] * weighted[i - window];
            if (i >= window - 1) best = Math.Max(best, sum / window);
        }
        return Db(Math.Sqrt(Math.Max(best, 1e-20)));
    }

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-10));

    public static void Scale(double[] buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Bends peaks above the knee smoothly under the ceiling, for the few sharp transients that would
    /// otherwise set a clip's level.</summary>
    public static void SoftLimit(double[] buffer, double knee, double ceiling)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            var a = Math.Abs(buffer[i]);
            if (a <= knee) continue;
            buffer[i] = Math.CopySign(knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)), buffer[i]);
        }
    }

    /// <summary>A seed for one sound from the build's seed and the sound's name; the same on every machine and run.</summary>
    public static int SeedOf(int seed, string name)
    {
        var h = 2166136261u ^ (uint)seed;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return (int)(h & 0x7fffffff);
    }
}
