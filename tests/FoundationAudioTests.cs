/*
 * Checks the sound effect and music managers by stepping the windowless engine and reading the
 * audio nodes they leave behind. Fx() wires the effect manager with three clips and a factory for
 * sound nodes. From then on _made tells how many sounds were ever started, while Sounding tells
 * how many are still alive. Engine time moves through Frames and Seconds, so clip lengths are
 * compared with stepped frames, not with the wall clock.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class FoundationAudioTests : FoundationFixture
{
    private readonly AudioClip _line = new("line", 0.2f);
    private readonly AudioClip _swap = new("swap", 1f);
    private readonly AudioClip _coin = new("coin", 1f);
    private int _made;

    private FxManager Fx()
    {
        var fx = FxManager.Instance;
        fx.m_breakLine = _line;
        fx.m_swapBlock = _swap;
        fx.m_freeCoin = _coin;
        fx.m_fxSoundObjc = parent =>
        {
            _made++;
            var node = new Node("FxSound", parent);
            // Both components go on one node, which lets the tests read volume and playing state
            // from the node itself.
            node.Add<FxSound>().m_audioSource = node.Add<AudioSource>();
            return node;
        };
        return fx;
    }

    private static int Sounding(FxManager fx) => fx.Node.Transform.Children.Count(c => !c.Node.IsDestroyed);

    [Fact]
    public void AnExclusiveClipNeverOverlapsItself()
    {
        var fx = Fx();

        fx.PlayFx(_line, 1, 0);
        fx.PlayFx(_line, 1, 0);
        Assert.Equal(1, Sounding(fx));

        // 0.3 s outlasts the 0.2 s clip, so its node is gone and the clip is free to start a
        // second node.
        Seconds(0.3f);
        Assert.Equal(0, Sounding(fx));
        Assert.Empty(fx.m_playingClip);

        fx.PlayFx(_line, 1, 0);
        Assert.Equal(2, _made);
    }

    [Theory]
    [InlineData("swap", 4, false)]
    [InlineData("swap", 8, true)]
    [InlineData("coin", 4, true)]
    public void OtherClipsSoundOnceWithinTheirWindow(string clip, int framesLater, bool playsAgain)
    {
        var fx = Fx();
        var sound = clip == "swap" ? _swap : _coin;

        // Two plays in one frame make one sound. The swap clip is still held back 4 frames later
        // but not 8, the coin clip no longer at 4.
        fx.PlayFx(sound);
        fx.PlayFx(sound);
        Frames(framesLater);
        fx.PlayFx(sound);

        Assert.Equal(playsAgain ? 2 : 1, _made);
    }

    [Fact]
    public void AScreenChangesKillOfEveryTweenNeitherSilencesAClipNorKeepsADelayedSoundLoud()
    {
        var fx = Fx();
        fx.PlayFx(_swap);
        fx.PlayFx(_coin, 0.8f, 0.1f);
        var faded = fx.Node.Transform.Children[1].Node.Get<AudioSource>()!;
        // Neither the repeat window nor the fade may depend on a tween that this kills: swap, coin
        // and swap again make 3.
        Tweens.KillAll();
        Frames(8);
        fx.PlayFx(_swap);
        Assert.Equal(3, _made);
        Seconds(0.5f);
        Assert.Equal(0, faded.Volume);
    }

    [Fact]
    public void NothingSoundsWhenEffectsAreSwitchedOffOrUnset()
    {
        Prefs.SetInt(PrefKeys.IsFxOn, 0);
        var fx = Fx();
        fx.PlayFx(_swap);
        Assert.Equal(0, _made);

        // Switched on again, so the zero below comes from the null clip and the null factory.
        Prefs.SetInt(PrefKeys.IsFxOn, 1);
        fx.PlayFx(null);
        fx.m_fxSoundObjc = null;
        fx.PlayClick();
        Assert.Equal(0, _made);
    }

    [Fact]
    public void ADelayedSoundFadesOutAndRunsToItsEndSilently()
    {
        var fx = Fx();
        fx.PlayFx(_swap, 0.8f, 0.1f);
        var source = fx.Node.Transform.Children[0].Node.Get<AudioSource>()!;
        Assert.Equal(0.8f, source.Volume);

        // Well inside the 1 s clip, so silence here comes from the volume and not from the clip
        // ending.
        Seconds(0.5f);
        Assert.Equal(0, source.Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MusicFadesInAndOutAndObeysItsSwitch()
    {
        var source = new Node("Music").Add<AudioSource>();
        source.Loop = true;
        source.Volume = 0;
        var bgm = BgmManager.Instance;
        bgm.m_audioSource = source;
        var map = new AudioClip("map", 60);

        bgm.PlayBgm(map);
        Seconds(0.35f);
        Assert.Equal((map, 0.3f), (source.Clip, source.Volume));

        bgm.StopBgm();
        Seconds(0.35f);
        Assert.Equal(0, source.Volume);
        Assert.True(source.IsPlaying);

        // With music off the new clip is not even assigned: the source keeps the old one at volume
        // 0.
        Prefs.SetInt(PrefKeys.IsBgmOn, 0);
        bgm.PlayBgm(new AudioClip("level", 60));
        Seconds(0.35f);
        Assert.Equal((map, 0f), (source.Clip, source.Volume));
    }
}
