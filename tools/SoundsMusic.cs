using Jellimo.Game;
using static Jellimo.Tools.Synth;

namespace Jellimo.Tools;

/// <summary>The two looping pieces, in C major like the effects: a relaxed one for the title and the map and a
/// livelier one for a level. Each has a melody made from the seed over a fixed chord plan, chords, bass and a light
/// beat, and loops without a seam: whatever rings past the end is folded into the start.</summary>
internal static class SoundsMusic
{
    /// <summary>A chord by its notes (MIDI, root first); a bar holds one or two chords.</summary>
    private static readonly Dictionary<string, int[]> s_chords = new()
    {
        ["C"] = [48, 52, 55],
        ["Dm"] = [50, 53, 57],
        ["Em"] = [52, 55, 59],
        ["F"] = [53, 57, 60],
        ["G"] = [55, 59, 62],
        ["Am"] = [57, 60, 64],
    };

    /// <summary>Notes the melody may use: the C major scale, with the pentatonic notes preferred.</summary>
    private static readonly int[] s_scale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly HashSet<int> s_pentatonic = [0, 2, 4, 7, 9];

    private sealed record Piece(double Bpm, string[] Plan, bool Lively, int MelodyLow, int MelodyHigh);

    // Sections of eight bars; a bar with two chords splits it in halves. Both plans end on a chord that leads home.
    private static readonly Dictionary<string, Piece> s_pieces = new()
    {
        [GameSounds.MapMusic] = new(96,
        [
            "C", "Am", "F", "G", "C", "Em", "F G", "C",
            "F", "G", "Em", "Am", "Dm", "G", "C", "C",
            "C", "Am", "F", "G", "C", "Em", "F G", "C G",
        ], Lively: false, 72, 88),
        [GameSounds.LevelMusic] = new(128,
        [
            "C", "G", "Am", "F", "C", "G", "F", "G",
            "Am", "Em", "F", "C", "Dm", "G", "C", "G",
            "C", "G", "Am", "F", "C", "G", "F", "G",
            "F", "G", "Em", "Am", "Dm", "F", "G", "G",
        ], Lively: true, 74, 91),
    };

    public static bool Has(string name) => s_pieces.ContainsKey(name);

    /// <summary>Seconds that ring past the loop's end and are folded back into its start.</summary>
    private const double Tail = 3;

    /// <summary>Renders a piece as two channels of exactly its loop's length.</summary>
    public static (double[] Left, double[] Right) Render(string name, int seed)
    {
        var piece = s_pieces[name];
        var random = new Random(SeedOf(seed, name));
        var beat = 60 / piece.Bpm;
        var bar = beat * 4;
        var loop = Samples(bar * piece.Plan.Length);
        var total = loop + Samples(Tail);

        var melody = new double[total];
        var chords = new double[total];
        var bass = new double[total];
        var drums = new double[total];
        var shaker = new double[total];
        var tune = Melody(piece, random);
        foreach (var (at, note, length, level) in tune)
            Tone(melody, at * beat, Hz(note), level, piece.Lively ? Glass : Marimba, hold: piece.Lively ? length * beat * 0.8 : 0,
                release: 0.08);
        for (var b = 0; b < piece.Plan.Length; b++)
        {
            var parts = piece.Plan[b].Split(' ');
            for (var p = 0; p < parts.Length; p++)
            {
                var chord = s_chords[parts[p]];
                var start = b * bar + p * bar / parts.Length;
                var span = bar / parts.Length;
                Comp(chords, chord, start, span, beat, piece.Lively);
                Bass(bass, chord[0] - 12, start, span, beat, piece.Lively, random);
            }
            Beat(drums, shaker, random, b * bar, beat, piece.Lively, b);
        }

        var left = new double[total];
        var right = new double[total];
        Pan(left, right, melody, 0.1, 1);
        Pan(left, right, chords, -0.25, 0.55);
        Pan(left, right, bass, 0, 0.9);
        Pan(left, right, drums, 0, 0.6);
        Pan(left, right, shaker, 0.35, 0.35);
        AddStereoRoom(left, right, random, piece.Lively ? 0.16 : 0.22);
        HighPass(left, 30);
        HighPass(right, 30);
        return (Loop(left, loop), Loop(right, loop));
    }

    /// <summary>The melody as (start in beats, note, length in beats, level): sections A and its return share their
    /// phrases, each phrase ends on a long chord tone, and every other bar leaves room to breathe.</summary>
    private static List<(double At, int Note, double Length, double Level)> Melody(Piece piece, Random random)
    {
        // Rhythms of one bar in beats: start and length; the lively piece also moves in eighths.
        double[][] calm = [[0, 1.5, 1.5, 0.5, 2, 2], [0, 1, 1, 1, 2, 1.5], [0, 0.5, 0.5, 0.5, 1, 1, 2, 2], [0, 3]];
        double[][] lively = [[0, 0.5, 0.5, 0.5, 1, 0.5, 1.5, 0.5, 2, 1], [0, 0.75, 0.75, 0.75, 1.5, 0.5, 2, 0.5, 2.5, 1.5],
            [0, 1, 1, 0.5, 1.5, 0.5, 2, 2], [0, 0.5, 0.5, 0.5, 1, 1, 3, 1]];
        var rhythms = piece.Lively ? lively : calm;
        var phrases = new Dictionary<int, List<(double, int, double, double)>>();
        var result = new List<(double, int, double, double)>();
        var last = (piece.MelodyLow + piece.MelodyHigh) / 2;
        var sections = piece.Plan.Length / 8;
        for (var s = 0; s < sections; s++)
        {
            // The third section repeats the first (and the fourth the second, with a new ending), so the tune returns.
            var source = s >= 2 ? s - 2 : s;
            if (s >= 2 && phrases.TryGetValue(source, out var known))
            {
                foreach (var (at, note, length, level) in known.Where(n => n.Item1 - source * 32 < 6 * 4 || s == 2))
                    result.Add((at + (s - source) * 32, note, length, level));
                if (s == 2) continue;
            }
            var section = new List<(double, int, double, double)>();
            for (var b = 0; b < 8; b++)
            {
                if (s >= 2 && b < 6) continue;
                var chord = s_chords[piece.Plan[s * 8 + b].Split(' ')[0]];
                var end = b % 4 == 3;
                double[] rhythm = end ? [0, 1, 1, 1, 2, 2] : rhythms[random.Next(rhythms.Length)];
                for (var i = 0; i < rhythm.Length; i += 2)
                {
                    var at = rhythm[i];
                    var length = rhythm[i + 1];
                    var strong = at % 1 == 0 && (at == 0 || at == 2);
                    last = Choose(last, chord, strong || (end && i == rhythm.Length - 2), piece, random);
                    var level = (strong ? 0.32 : 0.24) * (0.9 + 0.2 * random.NextDouble());
                    section.Add((s * 32 + b * 4 + at, last, length, level));
                }
            }
            if (s < 2) phrases[s] = section;
            result.AddRange(section);
        }
        return result;
    }

    /// <summary>The next melody note: a chord tone on strong beats, a near scale step otherwise, within range.</summary>
    private static int Choose(int last, int[] chord, bool chordTone, Piece piece, Random random)
    {
        var candidates = new List<(int Note, double Weight)>();
        for (var n = piece.MelodyLow; n <= piece.MelodyHigh; n++)
        {
            var pc = n % 12;
            if (!s_scale.Contains(pc)) continue;
            var inChord = chord.Any(c => c % 12 == pc);
            if (chordTone && !inChord) continue;
            var leap = Math.Abs(n - last);
            var weight = Math.Exp(-leap / 2.5) * (s_pentatonic.Contains(pc) ? 1.5 : 0.6) * (inChord ? 1.6 : 1);
            if (leap == 0) weight *= 0.5;
            candidates.Add((n, weight));
        }
        var pick = random.NextDouble() * candidates.Sum(c => c.Weight);
        foreach (var (note, weight) in candidates)
            if ((pick -= weight) <= 0) return note;
        return candidates[^1].Note;
    }

    /// <summary>Soft chords: a held pad an octave up and a broken chord (calm) or off-beat plucks (lively).</summary>
    private static void Comp(double[] buffer, int[] chord, double start, double span, double beat, bool lively)
    {
        Partial[] pad = [new(1, 1, 6), new(2.003, 0.3, 4), new(3.002, 0.08, 3)];
        foreach (var n in chord) Tone(buffer, start, Hz(n + 12), 0.07, pad, hold: span, attack: 0.12, release: 0.25);
        var steps = (int)Math.Round(span / (beat / 2));
        for (var k = 0; k < steps; k++)
        {
            var at = start + k * beat / 2;
            if (lively)
            {
                if (k % 2 == 1)
                    foreach (var n in chord) Tone(buffer, at, Hz(n + 12), 0.09, Pluck, hold: beat * 0.3, release: 0.05);
            }
            else if (k % 2 == 0)
            {
                int[] order = [0, 1, 2, 1];
                Tone(buffer, at, Hz(chord[order[k / 2 % 4]] + 12), 0.16, Marimba);
            }
        }
    }

    private static void Bass(double[] buffer, int root, double start, double span, double beat, bool lively, Random random)
    {
        double[] hits = lively ? [0, 1.5, 2, 3.5] : [0, 2];
        foreach (var h in hits)
        {
            if (h * beat >= span - 1e-9) continue;
            // The lively bass sometimes answers with the fifth.
            var note = lively && h is 1.5 or 3.5 && random.NextDouble() < 0.5 ? root + 7 : root;
            Tone(buffer, start + h * beat, Hz(note), 0.55, Pluck, hold: beat * (lively ? 0.45 : 1.6), release: 0.08);
        }
    }

    /// <summary>A light beat: a soft kick, a clap or a rim tick on two and four, and a shaker in eighths; the first
    /// bar of every eight also gets a small lift.</summary>
    private static void Beat(double[] drums, double[] shaker, Random random, double start, double beat, bool lively, int bar)
    {
        double[] kicks = lively ? [0, 1, 2, 3] : [0, 2.5];
        foreach (var k in kicks) Sweep(drums, start + k * beat, 110, 48, 0.16, lively ? 0.5 : 0.42, decay: 0.16);
        foreach (var k in (double[])[1, 3])
        {
            if (lively) Noise(drums, random, start + k * beat, 0.12, 0.45, 1900, 1400, q: 1.1, peakAt: 0.04);
            else Tone(drums, start + k * beat, Hz(84), 0.12, Marimba, hold: 0.03, release: 0.03);
        }
        for (var e = 0; e < 8; e++)
        {
            var accent = e % 2 == 1 ? 1.0 : 0.55;
            Noise(shaker, random, start + e * beat / 2, 0.05, (lively ? 0.3 : 0.2) * accent, 8000, 9000, q: 1.2, peakAt: 0.2);
        }
        if (bar % 8 == 7) Noise(shaker, random, start + 3 * beat, beat, 0.25, 2000, 9000, q: 1.5, peakAt: 0.9, shape: 4);
    }

    private static void Pan(double[] left, double[] right, double[] source, double pan, double level)
    {
        var angle = (pan + 1) * Math.PI / 4;
        var l = Math.Cos(angle) * level * Math.Sqrt(2);
        var r = Math.Sin(angle) * level * Math.Sqrt(2);
        for (var i = 0; i < source.Length; i++)
        {
            left[i] += source[i] * l;
            right[i] += source[i] * r;
        }
    }

    private static void AddStereoRoom(double[] left, double[] right, Random random, double wet)
    {
        var roomL = new Room(random, 0.7, 0.4);
        var roomR = new Room(random, 0.7, 0.4, spread: 23);
        var feed = new Svf();
        feed.Tune(6000, 0.707);
        for (var i = 0; i < left.Length; i++)
        {
            var send = feed.LowPass((left[i] + right[i]) * 0.5);
            left[i] += wet * roomL.Step(send);
            right[i] += wet * roomR.Step(send);
        }
    }

    /// <summary>One loop of the given length: what rang past its end is added into its start under an equal-power
    /// fade, which makes the loop's end run on into its start as the music would.</summary>
    private static double[] Loop(double[] rendered, int loop)
    {
        var result = rendered[..loop];
        var tail = rendered.Length - loop;
        for (var i = 0; i < tail && i < loop; i++) result[i] += rendered[loop + i] * Math.Cos(Math.PI / 2 * i / tail);
        return result;
    }

    /// <summary>Turns a seamless loop so that it starts where both channels are nearest zero, within 5 ms; the loop
    /// stays seamless, and its first play starts without a step.</summary>
    public static (double[] Left, double[] Right) StartAtZero(double[] left, double[] right)
    {
        var best = 0;
        for (var k = 1; k < Samples(0.005); k++)
            if (Math.Abs(left[k]) + Math.Abs(right[k]) < Math.Abs(left[best]) + Math.Abs(right[best])) best = k;
        return (Rotate(left, best), Rotate(right, best));
    }

    private static double[] Rotate(double[] x, int by) => [.. x[by..], .. x[..by]];
}
