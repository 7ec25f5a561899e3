using System.Reflection;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The committed sounds: every clip the game asks for decodes from the content folder without clipping, the
/// managers get one for each of their clip fields, and the music loops run on from their end into their start.</summary>
public sealed class SoundContentTests : FoundationFixture
{
    [Fact]
    public void EverySoundTheGameNamesDecodesWithoutClipping()
    {
        foreach (var name in GameSounds.All)
        {
            var clip = GameSounds.Clip(name);
            Assert.True(clip != null, $"{name} has no file under content/{GameSounds.Folder}");
            var samples = clip!.Samples;
            Assert.True(samples.Length > 0 && clip.Length > 0, $"{name} decodes to nothing");
            var peak = samples.Max(MathF.Abs);
            Assert.True(peak <= 0.98f, $"{name} peaks at {peak}");
        }
    }

    /// <summary>Lengths are read from the file's first and last pages without a decoder; the game waits on them, so
    /// they must be the very lengths the decoder itself gives.</summary>
    [Fact]
    public void EveryCommittedSoundIsAsLongAsItsDecoderSays()
    {
        var files = Directory.GetFiles(Path.Combine(Resources.Root, GameSounds.Folder), "*.ogg");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var decoder = new NVorbis.VorbisReader(file);
            Assert.Equal((float)decoder.TotalTime.TotalSeconds, AudioFiles.ReadFile(file)!.Length);
        }
    }

    [Fact]
    public void TheBoardSceneGivesEveryClipFieldAndBreakableObstacleASound()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        Frames(1);

        var fields = typeof(FxManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Concat(typeof(BgmManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            .Where(f => f.FieldType == typeof(AudioClip)).ToList();
        Assert.Equal(20, fields.Count);
        foreach (var field in fields)
        {
            var owner = field.DeclaringType == typeof(FxManager) ? (object)FxManager.Instance : BgmManager.Instance;
            Assert.True(field.GetValue(owner) != null, $"{field.DeclaringType!.Name}.{field.Name} has no clip");
        }
        Assert.NotNull(FxManager.Instance.m_fxSoundObjc);
        Assert.True(BgmManager.Instance.m_audioSource is { Loop: true });

        var board = SceneManager.FindFirst<PuzzleManager>()!;
        IEnumerable<Obstacle> hit = [.. board.m_tileObstacles, .. board.m_midTileObstacles, .. board.m_blockObstacles];
        foreach (var o in hit.Where(o => o.m_isBreakable))
            Assert.True(o.m_audioClip != null, $"obstacle {o.m_obstacleId} ({o.m_name}) is silent when hit");
    }

    [Theory]
    [InlineData(GameSounds.MapMusic)]
    [InlineData(GameSounds.LevelMusic)]
    public void AMusicLoopRunsOnFromItsEndIntoItsStart(string name)
    {
        var clip = GameSounds.Clip(name)!;
        var s = clip.Samples;
        var frames = s.Length / 2;
        Assert.InRange(clip.Length, 30, 75);
        var near = AudioClip.SampleRate / 100;
        for (var c = 0; c < 2; c++)
        {
            // The steps between neighbouring samples in the 10 ms either side of the seam, where the music may be
            // quiet or moving fast, against the step the loop takes from its last sample to its first: a click
            // stands far above the music's own steps.
            var steps = new List<float>();
            for (var i = 0; i < near; i++)
            {
                steps.Add(MathF.Abs(s[(i + 1) * 2 + c] - s[i * 2 + c]));
                steps.Add(MathF.Abs(s[(frames - 1 - i) * 2 + c] - s[(frames - 2 - i) * 2 + c]));
            }
            steps.Sort();
            var large = steps[steps.Count * 9 / 10];
            var seam = MathF.Abs(s[c] - s[(frames - 1) * 2 + c]);
            Assert.True(seam <= 2 * large, $"{name} channel {c}: seam step {seam}, the music's own large steps {large}");
        }
    }
}
