/*
 * Checks two visual helpers of the board: how long a break effect lives, counted in frames, and
 * which wing pictures a fly takes from the piece it is made from. The second test supplies its own
 * pictures through a temporary content folder.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class BoardEffectTests : FoundationFixture
{
    [Fact]
    public void A_break_effect_with_a_fixed_lifetime_removes_itself_exactly_then()
    {
        var effect = BoardTemplates.BreakEffect(2).Instantiate<BreakBlock>();
        // Equal limits leave one possible lifetime; they must be set before the first frame, by
        // whose end destroyTime is fixed.
        effect.minTime = effect.maxTime = 0.5f;
        Frames(1);
        Assert.Equal(0.5f, effect.destroyTime);

        // At 60 frames a second 0.5 s is 30 frames, counted after that first one: 29 leave the
        // effect alive, one more removes it.
        Frames(29);
        Assert.True(effect.Node.Exists());
        Frames(1);
        Assert.False(effect.Node.Exists());
    }

    [Fact]
    public void A_fly_wears_the_wings_numbered_one_above_its_colour()
    {
        var folder = Directory.CreateTempSubdirectory("board-look");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "board"));
            foreach (var name in new[] { "Butterfly wing 4", "Butterfly wing Rainbow" })
                File.WriteAllText(Path.Combine(folder.FullName, "board", name + ".svg"),
                    "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\"/>");
            Host.ContentFolder = folder.FullName;
            // Sprites are cached, so the cache is emptied here to make the new folder count, and
            // again at the end so that no picture from the deleted folder lingers.
            Resources.ClearCache();

            var block = BoardTemplates.Piece.Instantiate<Block>();
            block.Init(Vector2.Zero);
            block.SetColor(3);
            var fly = block.MakeFly(BoardTemplates.Fly).Get<ButterFly>()!;
            Assert.Equal("board/Butterfly wing 4", fly.m_leftWing!.Sprite?.Name);
            Assert.Equal("board/Butterfly wing 4", fly.m_rightWing!.Sprite?.Name);
            // The piece's own picture turns transparent, as the fly now stands for it.
            Assert.Equal(0, block.m_renderer!.Color.A);

            // The star flag outranks the colour, which is still 3.
            block.m_isStarBreak = true;
            fly = block.MakeFly(BoardTemplates.Fly).Get<ButterFly>()!;
            Assert.Equal("board/Butterfly wing Rainbow", fly.m_leftWing!.Sprite?.Name);
        }
        finally
        {
            Resources.ClearCache();
            folder.Delete(true);
        }
    }
}
