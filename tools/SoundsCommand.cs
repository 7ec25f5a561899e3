/*
 * Turns the list of names in GameSounds.All into measured Ogg files through one command action.
 * The action checks for the encoder and for missing recipes, then BuildAll takes each name through
 * rendering, a temporary WAV, the encoder and a measurement of the decoded result. Summarise
 * compares those measurements and yields the Report whose Even flag sets the exit code. Progress
 * goes to standard error, so standard output carries just the JSON summary. The random seeds
 * derive from the seed option and the sound's name, so one sound's noise does not depend on the
 * order of the list.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary><c>sounds build</c>: composes and synthesises every sound the game names, levels the effects to one
/// loudness with headroom for stacking, and writes them as Ogg Vorbis into content/sounds. The encoder is the
/// program <c>oggenc</c>, needed only here; the game only decodes.</summary>
public static class SoundsCommand
{
    /// <summary>Loudness every effect is levelled to (dB below full scale, at its loudest 100 ms, weighted).</summary>
    public const double EffectLoudness = -20;

    /// <summary>Effects stay under this peak, so that several at once stay under the mixer's limiter knee.</summary>
    public const double EffectCeiling = 0.5;

    /// <summary>
    /// Reference level for the music's peak. MusicChannels aims at nine tenths of it, about 0.80,
    /// before encoding.
    /// </summary>
    public const double MusicCeiling = 0.89;

    /// <summary>How far any effect's loudness may stray from the middle one.</summary>
    public const double LoudnessTolerance = 3;

    private const string Encoder = "oggenc";

    public static Command Create()
    {
        var command = new Command("sounds", "Make the game's sounds");
        command.Subcommands.Add(Build());
        return command;
    }

    /// <summary>
    /// Exit codes: 0 when the effects are even, 1 when one strays too far (the files are written
    /// all the same), 2 when a name has no recipe, 3 when the encoder is missing.
    /// </summary>
    private static Command Build()
    {
        var dir = new Option<string?>("--out")
        {
            Description = "Folder to write into (default: the repository's content/sounds)",
        };
        var seed = new Option<int>("--seed") { Description = "Seed of the melodies and noises", DefaultValueFactory = _ => 1 };
        var command = new Command("build", "Synthesise every effect and both music loops and encode them as Ogg Vorbis; "
            + "print each sound's length, peak and loudness") { dir, seed };
        command.SetAction(result =>
        {
            var encoder = FindOnPath(Encoder);
            if (encoder == null)
            {
                Console.Error.WriteLine($"sounds build needs an Ogg Vorbis encoder: the program '{Encoder}' was not found "
                    + "on PATH. On Debian and Ubuntu it comes with the package vorbis-tools (apt-get install vorbis-tools).");
                return 3;
            }
            // Checked before anything is written, because Render looks its recipe up by key and
            // would throw halfway through the list.
            var missing = GameSounds.All.Where(n => !SoundsEffects.Has(n) && !SoundsMusic.Has(n)).ToList();
            if (missing.Count > 0)
            {
                Console.Error.WriteLine($"no recipe for: {string.Join(", ", missing)}");
                return 2;
            }
            // The repository is searched for only when --out is absent, so the command also runs
            // outside it if given a folder.
            var folder = result.GetValue(dir) ?? Path.Combine(RepositoryRoot(), "content", GameSounds.Folder);
            var report = BuildAll(folder, result.GetValue(seed), encoder, Console.Error.WriteLine);
            Console.WriteLine(report.Summary.ToJsonString());
            return report.Even ? 0 : 1;
        });
        return command;
    }

    /// <summary>What one sound came out as, measured on the decoded file.</summary>
    public sealed record Measure(string Name, bool Music, double Seconds, double Peak, double Rms, double Loudness, long Bytes);

    /// <summary>
    /// Even covers the effects alone; music is measured and listed but not judged.
    /// </summary>
    public sealed record Report(List<Measure> Sounds, bool Even, JsonObject Summary);

    /// <summary>
    /// Leaves the folder matching GameSounds.All: existing files of those names are replaced, and
    /// other .ogg files directly in it are deleted. Point it at a folder that holds nothing else of
    /// that type.
    /// </summary>
    public static Report BuildAll(string folder, int seed, string encoder, Action<string> progress)
    {
        Directory.CreateDirectory(folder);
        var scratch = Directory.CreateTempSubdirectory("sounds-");
        var measures = new List<Measure>();
        try
        {
            foreach (var name in GameSounds.All)
            {
                var file = Path.Combine(folder, name + ".ogg");
                var wav = Path.Combine(scratch.FullName, name + ".wav");
                var music = SoundsMusic.Has(name);
                double[][] channels = music ? MusicChannels(name, seed) : [Effect(name, seed)];
                // The dither has its own seed, so it repeats from run to run without replaying the
                // random sequence used to render the sound.
                WriteWav(wav, channels, new Random(Synth.SeedOf(seed, name + "/dither")));
                Encode(encoder, wav, file, music ? 2 : 1, Synth.SeedOf(seed, name));
                measures.Add(MeasureFile(name, music, file));
            }
            foreach (var stale in Directory.GetFiles(folder, "*.ogg")
                .Where(f => !GameSounds.All.Contains(Path.GetFileNameWithoutExtension(f))))
            {
                File.Delete(stale);
                progress($"removed {Path.GetFileName(stale)}, which no part of the game names");
            }
        }
        finally
        {
            // Runs after a failure too, so the WAVs go even if the encoder throws; Ogg files
            // already finished stay in the folder.
            scratch.Delete(true);
        }
        return Summarise(measures, progress);
    }

    private static Report Summarise(List<Measure> measures, Action<string> progress)
    {
        var effects = measures.Where(m => !m.Music).Select(m => m.Loudness).Order().ToList();
        // The median, which one odd sound hardly shifts. With an even count it is the upper of the
        // middle two: of four values, index 2. At least one effect must have been measured, or the
        // index throws.
        var middle = effects[effects.Count / 2];
        progress($"{"sound",-18} {"seconds",8} {"peak",7} {"rms dB",7} {"loud dB",8} {"kB",6}");
        foreach (var m in measures)
        {
            var mark = m.Music || Math.Abs(m.Loudness - middle) <= LoudnessTolerance ? "" : "  <- out of step";
            var (kb, rms) = (m.Bytes / 1024.0, Synth.Db(m.Rms));
            progress(string.Create(CultureInfo.InvariantCulture,
                $"{m.Name,-18} {m.Seconds,8:0.000} {m.Peak,7:0.000} {rms,7:0.0} {m.Loudness,8:0.0} {kb,6:0.0}{mark}"));
        }
        // With a middle of -20 dB, an effect at -23 passes and one at -23.1 fails. The reported
        // loudnessRange can therefore reach 6 while this is still true.
        var even = effects.All(l => Math.Abs(l - middle) <= LoudnessTolerance);
        var (highest, total) = (measures.Max(m => m.Peak), measures.Sum(m => m.Bytes) / 1024.0);
        progress(string.Create(CultureInfo.InvariantCulture, $"effects' loudness {effects[0]:0.0} to {effects[^1]:0.0} dB "
            + $"around {middle:0.0}; highest peak {highest:0.000}; {total:0} kB in all"));
        var summary = new JsonObject
        {
            ["sounds"] = measures.Count,
            ["even"] = even,
            ["loudnessRange"] = Math.Round(effects[^1] - effects[0], 2),
            ["highestPeak"] = Math.Round(measures.Max(m => m.Peak), 4),
            ["bytes"] = measures.Sum(m => m.Bytes),
        };
        return new Report(measures, even, summary);
    }

    /// <summary>An effect levelled to the common loudness, its rare sharp peaks bent under the ceiling.</summary>
    private static double[] Effect(string name, int seed)
    {
        var sound = SoundsEffects.Render(name, seed);
        // Levelled twice: bending the peaks takes a little loudness away from the sharpest sounds.
        for (var pass = 0; pass < 2; pass++)
        {
            // Turns a difference in dB into a factor: a sound measured at -26 needs +6 dB, so
            // 10^(6/20), about 2.
            Synth.Scale(sound, Math.Pow(10, (EffectLoudness - Synth.Loudness(sound)) / 20));
            // Comes after the scaling so that the ceiling wins where it and the target loudness
            // conflict.
            Synth.SoftLimit(sound, EffectCeiling * 0.8, EffectCeiling);
        }
        return sound;
    }

    private static double[][] MusicChannels(string name, int seed)
    {
        var (left, right) = SoundsMusic.Render(name, seed);
        (left, right) = SoundsMusic.StartAtZero(left, right);
        // One gain for both channels, taken from the louder, keeps the stereo balance. A louder
        // peak of 1.6 gives 0.801 / 1.6, about 0.5.
        var gain = MusicCeiling * 0.9 / Math.Max(Synth.Peak(left), Synth.Peak(right));
        Synth.Scale(left, gain);
        Synth.Scale(right, gain);
        return [left, right];
    }

    /// <summary>16-bit PCM with triangular dither, the encoder's plainest input.</summary>
    private static void WriteWav(string file, double[][] channels, Random random)
    {
        // The first channel sets the length, so the others must be at least as long.
        var frames = channels[0].Length;
        using var writer = new BinaryWriter(File.Create(file));
        var dataBytes = frames * channels.Length * 2;
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36. A hundred stereo frames give 400 data bytes and 436 here.
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels.Length);
        writer.Write(Synth.Rate);
        writer.Write(Synth.Rate * channels.Length * 2);
        writer.Write((short)(channels.Length * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Samples are interleaved: each frame holds one value per channel, left before right.
        for (var i = 0; i < frames; i++)
            foreach (var channel in channels)
            {
                // The difference of two uniform values is triangular and stays within about one
                // 16-bit step either way.
                var dither = (random.NextDouble() - random.NextDouble()) / 32768;
                // Clamped before the cast, since a value beyond the range of a short would not
                // convert to the nearest limit.
                writer.Write((short)Math.Clamp(Math.Round((channel[i] + dither) * 32767), -32768, 32767));
            }
    }

    /// <summary>Runs the encoder with a fixed stream serial, so that the same sound gives the same file.</summary>
    private static void Encode(string encoder, string wav, string ogg, int channels, int serial)
    {
        var start = new ProcessStartInfo(encoder)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Effects are mono at a modest quality; the music is stereo and a little finer.
        foreach (var arg in (string[])["-Q", "-q", channels == 1 ? "3" : "2", "-s",
                     serial.ToString(CultureInfo.InvariantCulture), "-o", ogg, wav])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {encoder}");
        // Read in the background while standard output is drained below; reading one pipe to its
        // end first could leave the encoder blocked on the other when full.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{encoder} failed on {Path.GetFileName(wav)}: {errors.Result.Trim()}");
    }

    /// <summary>
    /// Measures the decoded file because lossy encoding shifts peaks and loudness. The peak spans
    /// both channels, but RMS and loudness come from the left one only.
    /// </summary>
    private static Measure MeasureFile(string name, bool music, string file)
    {
        var clip = AudioFiles.ReadFile(file) ?? throw new InvalidDataException($"the encoded {file} cannot be read");
        var stereo = clip.Samples;
        var left = new double[stereo.Length / 2];
        // Samples are taken as left-right pairs, so frame 3 reads index 6.
        for (var i = 0; i < left.Length; i++) left[i] = stereo[i * 2];
        var peak = stereo.Length == 0 ? 0 : stereo.Max(MathF.Abs);
        return new Measure(name, music, clip.Length, peak, Synth.Rms(left), Synth.Loudness(left), new FileInfo(file).Length);
    }

    /// <summary>
    /// The first match in PATH order wins, with the bare name tried before .exe in each folder;
    /// null means none was found.
    /// </summary>
    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to a bare file name and so search the current folder.
            if (dir.Length == 0) continue;
            foreach (var candidate in (string[])[Path.Combine(dir, program), Path.Combine(dir, program + ".exe")])
                if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the current folder first and from the program's own folder second, so running
    /// inside a checkout selects that checkout.
    /// </summary>
    private static string RepositoryRoot()
    {
        foreach (var start in (string[])[Directory.GetCurrentDirectory(), AppContext.BaseDirectory])
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Jellimo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root (with Jellimo.slnx) was not found; pass --out");
    }
}
