/*
 * Checks the desktop sound mixer sample by sample, without an audio device, along with two small
 * look-ups: the drawing scale for a window height and the English name of a system language. The
 * mixer is driven by calling Mix on a buffer directly, so the expected values can be worked out by
 * hand.
 */
using Jellimo.Desktop;

namespace Jellimo.Tests;

public class DesktopAudioTests
{
    [Fact]
    public void Stacked_voices_never_clip_and_quiet_ones_pass_unchanged()
    {
        var mixer = new AudioMixer();
        var loud = Enumerable.Repeat(0.9f, 64).ToArray();
        // Eight voices at 0.9 add up to 7.2, which the limiter must bring to between 0.8 and 1.
        for (var i = 0; i < 8; i++) mixer.Play(loud, 1, loop: false);
        var output = new float[32];
        mixer.Mix(output);
        Assert.All(output, s => Assert.InRange(s, 0.8f, 1f));

        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-AudioMixer.Limit(3), AudioMixer.Limit(-3));
        Assert.True(AudioMixer.Limit(0.81f) > AudioMixer.Limit(0.8f));
    }

    [Fact]
    public void Voices_end_loop_pause_and_stop()
    {
        var mixer = new AudioMixer();
        float[] clip = [0.1f, 0.1f, 0.2f, 0.2f];
        mixer.Play(clip, 1, loop: false);
        var looping = mixer.Play(clip, 0.5f, loop: true);
        var output = new float[8];

        mixer.Mix(output);
        // Both voices sound for four samples: 0.1 + 0.1 × 0.5 = 0.15. Then the first has ended and
        // the loop starts again alone at 0.05.
        Assert.Equal([0.15f, 0.15f, 0.3f, 0.3f, 0.05f, 0.05f, 0.1f, 0.1f], output.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, mixer.VoiceCount);

        looping.Paused = true;
        // The buffer still holds the last mix, so zeros here prove that Mix overwrites it.
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
        looping.Paused = false;
        looping.Volume = 1;
        mixer.Mix(output);
        Assert.Equal(0.1f, output[0], 4);

        looping.Stop();
        // The count is read after another Mix, so the test does not ask Stop itself to remove the
        // voice.
        mixer.Mix(output);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.All(output, s => Assert.Equal(0, s));
    }

    /// <summary>
    /// The rows fit height / 1136 rounded up to a quarter, with 0.5 as the least: 640 gives 0.56
    /// and so 0.75.
    /// </summary>
    [Theory]
    [InlineData(640, 0.75f)]
    [InlineData(960, 1f)]
    [InlineData(1136, 1f)]
    [InlineData(1137, 1.25f)]
    [InlineData(2272, 2f)]
    [InlineData(100, 0.5f)]
    public void Pictures_are_drawn_at_the_window_density_in_quarter_steps(int pixelHeight, float scale) =>
        Assert.Equal(scale, SdlGraphics.RasterScaleFor(pixelHeight));

    [Theory]
    [InlineData("ko-KR", "Korean")]
    [InlineData("th", "Thai")]
    [InlineData("zh_CN", "Chinese")]
    [InlineData("xx", "English")]
    [InlineData(null, "English")]
    public void System_languages_have_english_names(string? code, string name) =>
        Assert.Equal(name, SdlSystem.LanguageName(code));
}
