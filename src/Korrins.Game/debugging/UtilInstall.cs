using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

/// <summary>What the debug tools work on.</summary>
internal sealed record DebugToolsDependencies(
    GridController GridController,
    ResourcesManager ResourcesManager,
    SaveManager SaveManager,
    PlayerInfoController PlayerInfoController,
    MainUiCanvasHandler MainUiCanvasHandler,
    ConfigsManager ConfigsManager,
    RankingTableManager RankingTableManager,
    GameObject BoardRoot,
    IScreenCapture? ScreenCapture,
    string DataFolder,
    Action Quit);

/// <summary>The debug panel, the frame counter and the debug purchase key, built only for a debug run.</summary>
internal sealed record DebugTools(DebugManager DebugManager, HUDFPS Fps, DebugUiLogger Logger);

internal static class UtilInstall
{
    public const int DebugSortingOrder = 40;

    /// <summary>Builds the debug tools when <paramref name="debug"/> is set (the --debug option); otherwise nothing.</summary>
    public static DebugTools? Install(Scene scene, bool debug, DebugToolsDependencies d)
    {
        if (!debug)
        {
            return null;
        }

        d.BoardRoot.AddComponent<BoardDebugKeys>().Construct(d.PlayerInfoController, d.ConfigsManager);

        var canvas = UiFactory.Canvas(scene, "DebugCanvas", DebugSortingOrder);
        var safe = UiFactory.SafeArea(canvas.GameObject).GameObject;

        var fps = BuildFpsCounter(canvas.GameObject, safe);
        var manager = canvas.GameObject.AddComponent(new DebugManager(safe));
        BuildToggle(scene, manager);

        manager.Construct(new DebugManager.Collaborators(d.GridController, d.ResourcesManager, d.SaveManager, d.PlayerInfoController, d.MainUiCanvasHandler,
            d.ConfigsManager, d.RankingTableManager));
        manager.ConnectHost(d.ScreenCapture, d.DataFolder, d.Quit);
        manager.DebugLeftPanels.SetActive(false);
        return new DebugTools(manager, fps, manager.Logger);
    }

    /// <summary>The frame counter at the top right, under the HUD's corner.</summary>
    private static HUDFPS BuildFpsCounter(GameObject canvas, GameObject safe)
    {
        var fpsLabel = UiFactory.Label(safe, "FpsLabel", "FPS: ", 20f, Color.White, HorizontalAlignment.Right)
            .At(new Vector2(1f, 1f), new Vector2(-8f, -318f), new Vector2(140f, 24f));
        var fps = canvas.AddComponent(new HUDFPS { FpsLabel = fpsLabel });
        return fps;
    }

    private static void BuildToggle(Scene scene, DebugManager manager)
    {
        // The toggle lies under the windows (F12 works with one open), so it never covers a window's text.
        var toggleCanvas = UiFactory.Canvas(scene, "DebugToggleCanvas", HudBuilder.WindowsSortingOrder - 1);
        UiFactory.Button(UiFactory.SafeArea(toggleCanvas.GameObject).GameObject, "DebugToggle", "DBG", new Color(0f, 0f, 0f, 0.45f), 18f, manager.ToggleDebugUi)
            .At(new Vector2(0f, 1f), new Vector2(12f, -246f), new Vector2(60f, 30f));
    }
}
