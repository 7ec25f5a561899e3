/*
 * Exercises popups through PopupController, which builds a popup inside its container, and
 * BackManager, which picks what the back key presses. Opening and starting are separate steps:
 * Open returns the popup at once, and its start step on the next frame reads its settings and
 * registers it in BackManager.m_activeList. Tests therefore assign fields straight after Open and
 * call Frames(1) before they rely on registration or on the no-ads button. Closing takes effect at
 * once, with no frame in between. Player state such as the ads-free flag and the current level
 * sits in shared instances that the popups read.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>Popups opened and closed through their containers, the back key over popups and screens, and the
/// tutorial table.</summary>
public sealed class PopupTests : FoundationFixture
{
    /// <summary>A screen or popup stand-in whose back-key button counts its presses.</summary>
    private sealed class Target : BackManager
    {
        public int Presses;
    }

    /// <summary>
    /// Without a button the target still takes part in the back-key order but has nothing to count.
    /// It registers only on a later frame, so callers step one after making it.
    /// </summary>
    private static Target MakeTarget(string name, bool isCanvas, bool withButton = true)
    {
        var node = new Node(name, rect: true);
        var target = node.Add(new Target { m_isCanvas = isCanvas });
        if (withButton)
        {
            target.m_button = Ui.Button(node, "", null);
            target.m_button.OnClick += () => target.Presses++;
        }
        return target;
    }

    /// <summary>
    /// An empty container gives null, which the tests read as no popup being open; the container
    /// itself must not be null.
    /// </summary>
    private static Node? FirstChild(Node? container) =>
        container!.Transform.ChildCount > 0 ? container.Transform.GetChild(0).Node : null;

    [Fact]
    public void An_opened_popup_is_its_containers_first_child_takes_settings_before_it_starts_and_closing_unregisters_it()
    {
        var controller = PopupTemplates.BuildController();
        Frames(1);
        var container = controller.m_popupExit;
        var popup = PopupController.Open<PopupExit>(container);
        Assert.NotNull(popup);
        Assert.Same(popup!.Node, FirstChild(container));
        Assert.Same(popup.m_button, popup.Node.GetAllInChildren<Button>().Single(b => b.Node.Name == "Close"));

        // Set after opening, read by the start step.
        GameData.Instance.IsAdsFree = true;
        popup.m_buttonNoAds = new Node("NoAds", popup.Node, rect: true);
        // Not registered yet, which shows that the start step has not run and the button assigned
        // above can still be picked up by it.
        Assert.DoesNotContain(popup, BackManager.m_activeList);
        Assert.Same(popup, PopupController.Open<PopupExit>(container)); // already open: the same popup
        Frames(1);
        Assert.Contains(popup, BackManager.m_activeList);
        Assert.False(popup.m_buttonNoAds.ActiveSelf);

        popup.Close();
        Assert.False(container!.ActiveSelf);
        Assert.True(popup.IsDestroyed);
        Assert.DoesNotContain(popup, BackManager.m_activeList);
        Assert.Null(FirstChild(container));

        // The container was emptied by the close, so this opens a new popup, unlike the second
        // Open above, which found one already there.
        var again = PopupController.Open<PopupExit>(container);
        Assert.NotNull(again);
        Assert.NotSame(popup, again);
        again!.Exit();
        Assert.True(Engine.QuitRequested);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_an_ads_free_player_loses_the_no_ads_button(bool adsFree, bool shown)
    {
        GameData.Instance.IsAdsFree = adsFree;
        var controller = PopupTemplates.BuildController();
        var popup = PopupController.Open<PopupTutorial>(controller.m_popupTutorial)!;
        var noAds = new Node("NoAds", popup.Node, rect: true);
        // Must be set before the frame below, since the start step is what switches the button off
        // for an ads-free player.
        popup.m_buttonNoAds = noAds;
        Frames(1);
        Assert.Equal(shown, noAds.ActiveSelf);
    }

    [Fact]
    public void The_back_key_presses_the_topmost_popup_then_the_screen_that_is_on_then_reports_none()
    {
        // Registration order matters here: among popups, and among screens, the newest comes
        // first, and a popup comes before a screen whatever their ages. The frames between the
        // steps fix that order.
        var hud = MakeTarget("Hud", isCanvas: true);
        var editor = MakeTarget("Editor", isCanvas: true);
        var controller = PopupTemplates.BuildController();
        Frames(1);
        var exit = PopupController.Open<PopupExit>(controller.m_popupExit)!;
        Frames(1);
        var lower = MakeTarget("LowerPopup", isCanvas: false);
        Frames(1);
        // A screen registered after the popups still comes after them.
        var late = MakeTarget("LateScreen", isCanvas: true);
        late.Node.SetActive(false);
        Frames(1);

        Assert.True(BackManager.PressBack());
        Assert.Equal(1, lower.Presses);
        Assert.False(exit.IsDestroyed);
        Node.DestroyNow(lower.Node);

        Assert.True(BackManager.PressBack()); // the exit popup's "no"
        Assert.True(exit.IsDestroyed);
        Assert.False(controller.m_popupExit!.ActiveSelf);

        Assert.True(BackManager.PressBack()); // the late screen is off: the topmost screen on is the editor
        Assert.Equal((0, 1, 0), (hud.Presses, editor.Presses, late.Presses));

        editor.Node.SetActive(false);
        Assert.True(BackManager.PressBack());
        Assert.Equal(1, hud.Presses);

        hud.Node.SetActive(false);
        Assert.False(BackManager.PressBack());

        var mute = MakeTarget("Mute", isCanvas: false, withButton: false);
        Frames(1);
        // A popup without a button still uses up the key, so the result is true although nothing
        // closes.
        Assert.True(BackManager.PressBack()); // chosen, and nothing to press
        Assert.Contains(mute, BackManager.m_activeList);
    }

    /// <summary>
    /// The table is not sorted by level: 519 is at place 13 and 151 at place 14. Levels 1 and 1401
    /// test its two ends, 0 and 22.
    /// </summary>
    [Theory]
    [InlineData(519, 13)]
    [InlineData(151, 14)]
    [InlineData(1, 0)]
    [InlineData(1401, 22)]
    public void A_tutorial_level_shows_the_picture_at_its_place_in_the_table(int level, int index)
    {
        var controller = PopupTemplates.BuildController();
        // One template for each of the 23 places, each building a node named after its index, so
        // the name of the placed child tells which entry was chosen.
        controller.m_tutorials = [.. Enumerable.Range(0, 23).Select(i => (Template?)new Template($"T{i}", parent =>
        {
            var node = new Node($"Tutorial{i}", parent, rect: true);
            node.Rect!.Place(Ui.Middle, new Vector2(300, 200));
            return node;
        }))];
        Static.Instance.s_currentLevel = level;

        Assert.True(controller.ShowTutorial());
        var popup = FirstChild(controller.m_popupTutorial)!.Get<PopupTutorial>()!;
        Assert.Equal(1, popup.m_popup!.ChildCount);
        var placed = popup.m_popup.GetChild(0);
        Assert.Equal($"Tutorial{index}", placed.Node.Name);
        // The template laid its node out with other numbers, so this position and the zero size
        // come from ShowTutorial placing the picture.
        Assert.Equal(new Vector2(0, 110), ((RectLayout)placed).AnchoredPosition);
        Assert.Equal(Vector2.Zero, ((RectLayout)placed).SizeDelta);
    }

    [Fact]
    public void Other_levels_open_no_tutorial_and_closing_one_turns_the_gravity_arrows_on()
    {
        var controller = PopupTemplates.BuildController();
        // Level 7 lies between levels that have a tutorial, 0 is below the first and 1402 is one
        // past the last, 1401.
        foreach (var level in new[] { 7, 0, 1402 })
        {
            Static.Instance.s_currentLevel = level;
            Assert.False(controller.ShowTutorial());
            Assert.False(controller.m_popupTutorial!.ActiveSelf);
        }

        var arrows = 0;
        // The hook is static and outlives this test, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var board = PopupTutorial.GravityArrowsOn;
        PopupTutorial.GravityArrowsOn = () => arrows++;
        try
        {
            Static.Instance.s_currentLevel = 2;
            Assert.True(controller.ShowTutorial()); // no pictures set: the popup opens empty
            var popup = FirstChild(controller.m_popupTutorial)!.Get<PopupTutorial>()!;
            Frames(1);
            popup.OnClose();
            Assert.Equal(1, arrows);
            Assert.False(controller.m_popupTutorial!.ActiveSelf);
        }
        finally
        {
            PopupTutorial.GravityArrowsOn = board;
        }
    }

    [Fact]
    public void The_spinner_hides_itself_when_created_and_shows_on_demand()
    {
        var spinner = new Node("Indicator", rect: true).Add(new Indicator());
        Assert.Same(spinner, Indicator.Instance);
        // No frame has been stepped, so the hiding happens while the component is being added and
        // not in a later start step.
        Assert.False(spinner.IsActive());
        spinner.Show();
        Assert.True(spinner.IsActive());
        spinner.Hide();
        Assert.False(spinner.IsActive());
    }
}
