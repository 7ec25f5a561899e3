/*
 * Lists the gallery's shots and holds ShowBoard, the board setup that other shot classes also
 * call. All yields its own board shots first and then passes on each group's, so enumeration order
 * is the order written here. ShowBoard loads a new scene, puts the level in the shared Static
 * state, has PuzzleManager load it, and then places the sub-boards, fills the HUD and sets the
 * camera, each step relying on the ones before.
 */
using Jellimo.Desktop;
using Jellimo.Game;

namespace Jellimo.Tools;

/// <summary>The shots of the gallery.</summary>
internal static class GalleryShots
{
    public static IEnumerable<GalleryShot> All()
    {
        yield return new GalleryShot("board-plain", () => ShowBoard(GalleryLevels.Plain()));
        yield return new GalleryShot("board-shapes", () => ShowBoard(GalleryLevels.HolesAndWalls()));
        // PerObstacle is enumerated while the list is being read, whereas the plain, shaped and
        // four-board levels are made only when their shot runs.
        foreach (var (id, level) in GalleryLevels.PerObstacle()) yield return new GalleryShot($"board-{id}", () => ShowBoard(level));
        yield return new GalleryShot("board-four", () => ShowBoard(GalleryLevels.FourBoards(), overview: true));
        yield return new GalleryShot("board-every-entry", () => ShowBoard(LevelFile.Write(GalleryLevels.EveryEntry()), overview: true));
        foreach (var shot in GalleryEffectShots.All()) yield return shot;
        foreach (var shot in GallerySplashShots.All()) yield return shot;
        foreach (var shot in GalleryServiceShots.All()) yield return shot;
        foreach (var shot in GalleryConsentShots.All()) yield return shot;
        foreach (var shot in GalleryAdShots.All()) yield return shot;
        foreach (var shot in GalleryMapShots.All()) yield return shot;
        foreach (var shot in GalleryRewardShots.All()) yield return shot;
        foreach (var shot in GalleryShopShots.All()) yield return shot;
        foreach (var shot in GalleryEditorShots.All()) yield return shot;
        foreach (var shot in GalleryStageGridShots.All()) yield return shot;
        foreach (var shot in GalleryTutorialShots.All()) yield return shot;
    }

    /// <summary>A level on the real board as a player sees it at rest: filled, bordered, with its goals on the HUD.</summary>
    internal static void ShowBoard(string level, bool overview = false)
    {
        SceneManager.Register("Gallery", () => BoardScene.Build());
        SceneManager.LoadNow("Gallery");
        Engine.Step([]);
        var board = PuzzleManager._instance!;
        var state = Static.Instance;
        state.s_currentLevel = 12;
        state.s_saveMapData = level;
        board.ActiveMapObjects(true);
        // The level number and text must be in the shared state by now. A level that fails to load
        // throws with the board's own message, so it cannot pass as a picture.
        if (!board.LoadData()) throw new InvalidOperationException(board.LastLoadError);
        board.SetBlocks();
        foreach (var i in state.s_selectedMapIds)
        {
            board.SetMapData(i);
            board.SetOutLine();
            var offset = board.GetMapPos();
            board.m_mapMovePos[i] = offset;
            // The offset is added to the position already there, so a second pass over the same
            // sub-board would shift it twice.
            board.m_mapPos[i] += offset;
        }
        // The loop leaves its last sub-board selected; the HUD below shows the goals of sub-board
        // 0.
        board.SetMapData(0);
        var rules = state.s_missionSetting;
        var hud = (CanvasGame)board.m_canvasGame!;
        hud.InitMissionParent();
        for (var k = 0; k < rules.m_missionIds[0].Count; k++)
            hud.SetMission(rules.m_missionIds[0][k], rules.m_missionSprites[0][k], rules.m_missionQuantities[0][k]);
        hud.SetMoveCount();
        hud.InitStarBar(rules.m_scores);
        var camera = board.m_mainCamera!;
        if (overview)
        {
            camera.Transform.LocalPosition = new Vector3(3.2f, -3.2f, -10);
            // The overview uses a fixed position and size to take in several sub-boards. Otherwise
            // the camera goes to sub-board 0, whose position is final only after the loop, and the
            // size stays as the scene set it.
            camera.OrthoSize = 11f;
        }
        else camera.Transform.LocalPosition = board.m_mapPos[0];
    }
}
