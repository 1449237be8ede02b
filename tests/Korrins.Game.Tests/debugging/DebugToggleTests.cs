/*
 * Checks the drawing order of the debug toggle by casting a ray at its centre: on the main screen
 * the ray must hit the toggle, and with the settings window open it must hit something else.
 */
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Debugging;

public sealed class DebugToggleTests
{
    /// <summary>
    /// Searches depth first and gives null when the branch has no such name, so callers must filter
    /// out nulls.
    /// </summary>
    private static GameObject Find(GameObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Find(c, name)).FirstOrDefault(f => f != null)!;

    [Fact]
    public void The_DBG_button_lies_under_an_open_window_and_above_the_board()
    {
        using var game = new GameFixture(tutorialFinished: true, debugTools: true);
        game.StepUntilLoaded();
        var toggle = game.Host.Scene.RootObjects.Select(r => Find(r, "DebugToggle")).First(f => f != null);
        var centre = toggle.GetComponent<RectTransform>()!.ScreenRect.Center;
        var ui = UiSystem.For(game.Host.Scene);
        var below = ui.Raycast(centre, null);
        // The topmost hit may be a child of the button, such as its label, so children count as
        // the button too.
        Assert.True(below != null && (below == toggle || below.IsChildOf(toggle)), "the DBG button is not reachable on the main screen");

        game.Installer.Ui.SettingsWindow.OpenWindow();
        game.Host.Step();
        var over = ui.Raycast(centre, null);
        Assert.True(over != null && over != toggle && !over.IsChildOf(toggle), "the DBG button lies over an open window");
    }
}
