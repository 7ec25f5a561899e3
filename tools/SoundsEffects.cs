using Jellimo.Game;
using static Jellimo.Tools.Synth;

namespace Jellimo.Tools;

/// <summary>The effects, one recipe per sound name. All are tuned to C major and mostly to its pentatonic notes, so
/// that any two that sound together agree with each other and with the music.</summary>
internal static class SoundsEffects
{
    // MIDI notes of the pentatonic scale used by the effects.
    private const int C4 = 60, G4 = 67, A4 = 69, C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81;
    private const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96, E7 = 100;

    /// <summary>One recipe: the sound's length before its room tail, how much room, and what plays. A sound that never
    /// overlaps itself (the manager drops it while it still sounds) is faded out by <paramref name="Cut"/> seconds, so
    /// that the next one is heard.</summary>
    private sealed record Recipe(double Seconds, double Wet, Action<double[], Random> Play, double Cut = 0);

    private static readonly Dictionary<string, Recipe> s_recipes = new()
    {
        // A plucky bar with a soft pop of air on the strike: the most frequent sound, so short and warm.
        [GameSounds.BreakBlock] = new(0.35, 0.10, (b, r) =>
        {
            Tone(b, 0, Hz(G5), 0.8, Marimba, bend: 0.4, bendTime: 0.02);
            Tone(b, 0, Hz(C6), 0.25, Glass);
            Noise(b, r, 0, 0.02, 0.5, 2500, 3500, q: 1.5, peakAt: 0.1);
        }, Cut: 0.3),
        // A sparkly sweep along the line with a quick rising run of glass notes.
        [GameSounds.BreakLine] = new(0.45, 0.14, (b, r) =>
        {
            Noise(b, r, 0, 0.38, 0.9, 900, 7500, q: 2.2, peakAt: 0.25);
            int[] run = [C6, E6, G6, C7];
            for (var i = 0; i < run.Length; i++) Tone(b, 0.02 + i * 0.035, Hz(run[i]), 0.32, Glass);
        }, Cut: 0.55),
        // Three lines at once: a wider double sweep over a soft swell and a run across two octaves.
        [GameSounds.BreakLine3] = new(0.85, 0.18, (b, r) =>
        {
            Noise(b, r, 0, 0.6, 0.8, 500, 8000, q: 1.8, peakAt: 0.3);
            Noise(b, r, 0.08, 0.55, 0.5, 1200, 9500, q: 3, peakAt: 0.3);
            Sweep(b, 0, Hz(C4), Hz(C5), 0.5, 0.35, attack: 0.05, decay: 0.8);
            int[] run = [C5, E5, G5, C6, E6, G6, C7];
            for (var i = 0; i < run.Length; i++) Tone(b, 0.03 + i * 0.045, Hz(run[i]), 0.26, Glass);
        }),
        // A deep soft boom: a falling sub sweep, a dull burst of air and a low wooden thump, with more room.
        [GameSounds.BreakBomb] = new(0.9, 0.2, (b, r) =>
        {
            Sweep(b, 0, 130, 42, 0.75, 1.0, attack: 0.004, decay: 0.7, harmonics: 0.35);
            Noise(b, r, 0, 0.5, 0.9, 900, 120, q: 0.8, peakAt: 0.08, shape: 2.5);
            Tone(b, 0, Hz(C4 - 12), 0.5, Marimba);
            Noise(b, r, 0.01, 0.35, 0.25, 3000, 6000, q: 1.5, peakAt: 0.15);
        }, Cut: 0.9),
        // The colour bomb: a shimmering run up two octaves of the scale, closing on a bell.
        [GameSounds.BreakStar] = new(1.3, 0.22, (b, r) =>
        {
            int[] run = [C5, D5, E5, G5, A5, C6, D6, E6, G6, A6, C7];
            for (var i = 0; i < run.Length; i++) Tone(b, i * 0.055, Hz(run[i]), 0.22 + i * 0.008, Glass);
            Noise(b, r, 0, 1.1, 0.35, 5000, 11000, q: 4, peakAt: 0.5);
            Tone(b, 0.6, Hz(C6), 0.35, Bell);
        }),
        // Two colour bombs: the run over a low swell and boom, then a full bell chord.
        [GameSounds.BreakBigStar] = new(1.8, 0.25, (b, r) =>
        {
            Sweep(b, 0, 60, 38, 1.0, 0.6, attack: 0.01, decay: 1.2, harmonics: 0.3);
            Noise(b, r, 0, 1.5, 0.45, 400, 9000, q: 1.4, peakAt: 0.4);
            int[] run = [C5, E5, G5, A5, C6, E6, G6, A6, C7, E7];
            for (var i = 0; i < run.Length; i++) Tone(b, 0.05 + i * 0.06, Hz(run[i]), 0.2, Glass);
            foreach (var n in (int[])[C5, E5, G5, C6]) Tone(b, 0.7, Hz(n), 0.2, Bell);
        }),
        // A star shows itself: three high bell twinkles falling, over fine sparkle.
        [GameSounds.ShowStar] = new(0.8, 0.2, (b, r) =>
        {
            int[] notes = [G6, E6, C7];
            for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.07, Hz(notes[i]), 0.35, Bell);
            Noise(b, r, 0, 0.6, 0.3, 6000, 10000, q: 5, peakAt: 0.2);
        }),
        // A special is made: a bubbly rise and a glassy fifth.
        [GameSounds.ChangeItem] = new(0.45, 0.14, (b, r) =>
        {
            Sweep(b, 0, Hz(C5), Hz(G5), 0.09, 0.55, decay: 0.2);
            Tone(b, 0.05, Hz(G5), 0.45, Glass);
            Tone(b, 0.11, Hz(C6), 0.5, Glass);
        }),
        // A colour bomb is made: a fast shimmering arpeggio onto a bell.
        [GameSounds.ChangeStar] = new(0.8, 0.2, (b, r) =>
        {
            int[] run = [C6, E6, G6, A6, C7];
            for (var i = 0; i < run.Length; i++) Tone(b, i * 0.04, Hz(run[i]), 0.3, Glass);
            Tone(b, 0.2, Hz(C6), 0.4, Bell);
            Noise(b, r, 0, 0.5, 0.25, 5000, 9000, q: 4, peakAt: 0.3);
        }),
        // A piece lands: a soft low tick and a gentle squash (played quietly by the board).
        [GameSounds.EndMoveBlock] = new(0.16, 0.05, (b, r) =>
        {
            Sweep(b, 0, 240, 140, 0.08, 0.8, attack: 0.002, decay: 0.08);
            Tone(b, 0, Hz(C5), 0.3, Marimba, hold: 0.06, release: 0.04);
            Noise(b, r, 0, 0.03, 0.3, 1200, 700, q: 1, peakAt: 0.1);
        }, Cut: 0.18),
        // Two pieces trade places: a short airy whoosh with a faint rising tone.
        [GameSounds.SwapBlock] = new(0.22, 0.08, (b, r) =>
        {
            Noise(b, r, 0, 0.2, 1.0, 500, 2600, q: 1.6, peakAt: 0.45);
            Sweep(b, 0.02, 330, 520, 0.16, 0.18, attack: 0.03);
        }),
        // A button: a soft round pop with a tiny bright tick on top.
        [GameSounds.ClickButton] = new(0.12, 0.06, (b, r) =>
        {
            Sweep(b, 0, 1100, 520, 0.05, 0.9, attack: 0.001, decay: 0.06);
            Tone(b, 0, Hz(E6), 0.2, Marimba, hold: 0.04, release: 0.03);
        }),
        // A goal piece reaches its counter: a bright two-bell chime.
        [GameSounds.MissionGet] = new(0.9, 0.2, (b, r) =>
        {
            Tone(b, 0, Hz(E6), 0.45, Bell);
            Tone(b, 0.08, Hz(G6), 0.4, Bell);
        }),
        // A goal pops free: a bubbly pop under a bell.
        [GameSounds.MissionPop] = new(0.6, 0.16, (b, r) =>
        {
            Sweep(b, 0, 420, 1250, 0.07, 0.6, decay: 0.12);
            Tone(b, 0.04, Hz(C6), 0.45, Bell);
        }),
        // A goal piece leaves through the bottom: a falling marimba run with a soft downward whoosh.
        [GameSounds.MissionDrop] = new(0.6, 0.14, (b, r) =>
        {
            int[] run = [G5, E5, C5];
            for (var i = 0; i < run.Length; i++) Tone(b, i * 0.07, Hz(run[i]), 0.5, Marimba);
            Noise(b, r, 0, 0.35, 0.35, 2200, 500, q: 1.4, peakAt: 0.3);
        }),
        // A fly takes off: a fluttering whoosh that rises as it leaves.
        [GameSounds.Fly] = new(0.5, 0.12, (b, r) =>
        {
            var wings = new double[b.Length];
            Noise(wings, r, 0, 0.45, 1.0, 700, 3200, q: 1.8, peakAt: 0.35);
            for (var i = 0; i < wings.Length; i++) b[i] += wings[i] * (0.55 + 0.45 * Math.Sin(2 * Math.PI * 24 * i / Rate));
            Sweep(b, 0.05, Hz(G5), Hz(C7), 0.3, 0.16, attack: 0.05);
        }),
        // The mouse steals a piece: two cheeky squeaks.
        [GameSounds.StealMouse] = new(0.5, 0.1, (b, r) =>
        {
            Squeak(b, 0, 1500, 2300, 0.11);
            Squeak(b, 0.17, 1700, 2600, 0.13);
        }),
        // A coin: a quick glassy fourth up.
        [GameSounds.FreeCoin] = new(0.4, 0.12, (b, r) =>
        {
            Tone(b, 0, Hz(G6), 0.45, Glass, hold: 0.06, release: 0.03);
            Tone(b, 0.06, Hz(C7), 0.5, Glass);
        }),
        // A popup opens: air rising into a soft pop.
        [GameSounds.PopupOpen] = new(0.32, 0.12, (b, r) =>
        {
            Noise(b, r, 0, 0.22, 0.6, 400, 2000, q: 1.3, peakAt: 0.7, shape: 1.5);
            Sweep(b, 0.16, 480, 900, 0.07, 0.55, decay: 0.12);
            Tone(b, 0.18, Hz(G5), 0.2, Marimba);
        }),
        // With the logo: a friendly three-note rise onto a bell chord with sparkle.
        [GameSounds.Startup] = new(1.7, 0.25, (b, r) =>
        {
            int[] rise = [C5, E5, G5];
            for (var i = 0; i < rise.Length; i++) Tone(b, i * 0.12, Hz(rise[i]), 0.5, Marimba);
            foreach (var n in (int[])[C5, G5, C6, E6]) Tone(b, 0.36, Hz(n), 0.22, Bell);
            Noise(b, r, 0.36, 1.0, 0.2, 6000, 11000, q: 4, peakAt: 0.2);
        }),

        ["obs_ice_pop"] = new(0.45, 0.14, (b, r) =>
        {
            Tone(b, 0, Hz(E6), 0.45, Glass);
            Sweep(b, 0, 600, 1300, 0.05, 0.4, decay: 0.08);
        }),
        // A biscuit cracks: a few dry crunches and a low knock.
        ["obs_cracker"] = new(0.25, 0.07, (b, r) =>
        {
            for (var i = 0; i < 3; i++)
                Noise(b, r, i * 0.025 + r.NextDouble() * 0.01, 0.04, 0.8, 1800 + r.Next(0, 1500), 1200, q: 1.2, peakAt: 0.05);
            Tone(b, 0, Hz(G4), 0.35, Marimba, hold: 0.05, release: 0.04);
        }),
        // Syrup: a soft gloopy drop.
        ["obs_syrup"] = new(0.3, 0.08, (b, r) =>
        {
            Sweep(b, 0, 320, 150, 0.16, 0.7, attack: 0.004, decay: 0.2);
            Noise(b, r, 0, 0.1, 0.2, 800, 300, q: 1, peakAt: 0.2);
        }),
        // Jam: a soft splat.
        ["obs_jam"] = new(0.3, 0.08, (b, r) =>
        {
            Noise(b, r, 0, 0.16, 0.9, 1100, 280, q: 0.9, peakAt: 0.08);
            Sweep(b, 0, 210, 120, 0.12, 0.5, decay: 0.12);
        }),
        // A rolling pin: a wooden knock.
        ["obs_rolling_pin"] = new(0.3, 0.09, (b, r) =>
        {
            Tone(b, 0, Hz(C4), 0.7, Marimba, hold: 0.12, release: 0.06);
            Noise(b, r, 0, 0.03, 0.4, 900, 700, q: 2, peakAt: 0.1);
        }),
        // A berry: a juicy upward bloop with a bar on top.
        ["obs_berry"] = new(0.35, 0.1, (b, r) =>
        {
            Sweep(b, 0, 480, 1150, 0.07, 0.6, decay: 0.1);
            Tone(b, 0.03, Hz(G5), 0.35, Marimba);
        }),
        // Ice: a glassy crack with a few tinkles.
        ["obs_ice"] = new(0.45, 0.14, (b, r) =>
        {
            Noise(b, r, 0, 0.05, 0.7, 4500, 2500, q: 1.5, peakAt: 0.05);
            for (var i = 0; i < 4; i++) Tone(b, 0.01 + i * 0.03 + r.NextDouble() * 0.01, Hz(C7 + r.Next(-5, 8)), 0.2, Glass);
        }),
        // A crate: a hollow wooden thock.
        ["obs_crate"] = new(0.3, 0.09, (b, r) =>
        {
            Tone(b, 0, Hz(E5 - 24), 0.8, Marimba, hold: 0.1, release: 0.05, bend: 1, bendTime: 0.01);
            Noise(b, r, 0, 0.06, 0.6, 500, 260, q: 1.3, peakAt: 0.08);
        }),
        // Chocolate: a crisp snap.
        ["obs_chocolate"] = new(0.25, 0.08, (b, r) =>
        {
            Noise(b, r, 0, 0.035, 1.0, 3000, 2000, q: 1.4, peakAt: 0.05);
            Tone(b, 0, Hz(A4), 0.3, Marimba, hold: 0.05, release: 0.04);
        }),
        // A wafer: a light crispy crunch of many small crackles.
        ["obs_wafer"] = new(0.25, 0.06, (b, r) =>
        {
            for (var i = 0; i < 9; i++)
                Noise(b, r, r.NextDouble() * 0.12, 0.015, 0.6 + r.NextDouble() * 0.4, 3000 + r.Next(0, 4000), 2500, q: 2,
                    peakAt: 0.1);
        }),
        // The oven: a little metal clank that rings.
        ["obs_oven"] = new(0.6, 0.14, (b, r) =>
        {
            Tone(b, 0, Hz(A5), 0.4, Bell);
            Noise(b, r, 0, 0.03, 0.5, 2200, 1500, q: 3, peakAt: 0.05);
        }),
        // A pie: a soft doughy thud.
        ["obs_pie"] = new(0.3, 0.08, (b, r) =>
        {
            Sweep(b, 0, 170, 90, 0.14, 0.9, decay: 0.14);
            Noise(b, r, 0, 0.12, 0.5, 700, 250, q: 0.9, peakAt: 0.1);
        }),
        // A jar: two glass clinks.
        ["obs_jar"] = new(0.45, 0.12, (b, r) =>
        {
            Tone(b, 0, Hz(E7 - 12), 0.4, Glass, hold: 0.15, release: 0.1);
            Tone(b, 0.05, Hz(A6), 0.3, Glass, hold: 0.2, release: 0.1);
        }),
        // A cake: a soft poof of cream.
        ["obs_cake"] = new(0.35, 0.1, (b, r) =>
        {
            Noise(b, r, 0, 0.25, 0.8, 600, 220, q: 0.8, peakAt: 0.2);
            Tone(b, 0, Hz(C5), 0.25, Marimba);
        }),
        // A bubble bursts: a quick bloop.
        ["obs_bubble"] = new(0.3, 0.1, (b, r) =>
        {
            Sweep(b, 0, 380, 1400, 0.06, 0.7, decay: 0.08);
            Sweep(b, 0.05, 900, 1600, 0.04, 0.25, decay: 0.05);
        }),
    };

    public static bool Has(string name) => s_recipes.ContainsKey(name);

    /// <summary>The raw sound (before levelling), with its little room.</summary>
    public static double[] Render(string name, int seed)
    {
        var recipe = s_recipes[name];
        var random = new Random(SeedOf(seed, name));
        var buffer = new double[Samples(recipe.Seconds + 0.8)];
        recipe.Play(buffer, random);
        HighPass(buffer, 40);
        AddRoom(buffer, random, recipe.Wet);
        return recipe.Cut > 0 ? FadeOut(Trim(buffer), recipe.Cut) : Trim(buffer);
    }

    /// <summary>Ends the sound at the given length under a quarter-cosine fade over its last quarter.</summary>
    private static double[] FadeOut(double[] sound, double seconds)
    {
        var length = Math.Min(sound.Length, Samples(seconds));
        var result = sound[..length];
        var fade = length / 4;
        for (var i = 0; i < fade; i++) result[length - fade + i] *= Math.Cos(i / (double)fade * Math.PI / 2);
        return result;
    }

    /// <summary>A rubber-toy squeak: a sine that rises with a quick vibrato.</summary>
    private static void Squeak(double[] b, double start, double from, double to, double length)
    {
        var s0 = Samples(start);
        var n = Samples(length);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var x = i / (double)n;
            var t = i / (double)Rate;
            var f = from + (to - from) * Math.Sin(x * Math.PI / 2) + 60 * Math.Sin(2 * Math.PI * 30 * t);
            phase += 2 * Math.PI * f / Rate;
            var env = Ramp(t, 0.008) * Math.Sin(Math.PI * Math.Min(1, x * 1.02));
            b[s0 + i] += 0.5 * env * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase));
        }
    }
}
