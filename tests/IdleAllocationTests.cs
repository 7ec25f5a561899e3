using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>A board waiting for the player steps and draws its frames without allocating: garbage made every frame
/// would bring collections, and with them stutters, while nothing moves.</summary>
public sealed class IdleAllocationTests : FoundationFixture
{
    private sealed class NoGraphics : IGraphics
    {
        public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) { }
        public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint) { }
        public void PushClip(RectF pixels) { }
        public void PopClip() { }
        public byte[]? CapturePng() => null;
    }

    [Fact]
    public void A_board_at_rest_allocates_nothing_from_frame_to_frame_nor_for_its_hints()
    {
        SceneManager.Register("Board", () => BoardScene.Build());
        SceneManager.LoadNow("Board");
        Frames(2);
        Static.Instance.LoadUserData();
        Static.Instance.s_currentLevel = 7;
        var board = PuzzleManager._instance!;
        board.StartGame(false, null, BlockType.None);
        for (var i = 0; i < 60 * 30 && board.m_isDraging; i++) Frames(1);
        Assert.False(board.m_isDraging, "the board did not open to the player");

        var graphics = new NoGraphics();
        var screen = new Vector2(Host.Screen.Width, Host.Screen.Height);
        void Frame()
        {
            Engine.Step([]);
            FrameRenderer.Draw(graphics, screen);
            Engine.EndFrame();
        }
        // The first frames at rest fill caches once. Then twelve seconds: the hint bobs (every 8 s, the first after
        // 5 s) and the gravity arrows ripple (every 8 s) in them, and neither may make garbage either.
        for (var i = 0; i < 20; i++) Frame();
        int bobbing = 0, rippling = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60 * 12; i++)
        {
            Frame();
            if (board.IsHintBobbing) bobbing++;
            if (board.AreArrowsShowing) rippling++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(bobbing > 60 && rippling > 30, $"bobbed {bobbing} and rippled {rippling} frames");
    }
}
