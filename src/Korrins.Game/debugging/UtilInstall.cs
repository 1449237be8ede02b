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
public sealed record DebugToolsDependencies(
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
public sealed record DebugTools(DebugManager DebugManager, HUDFPS Fps, DebugUiLogger Logger);

public static class UtilInstall
{
    public const int DebugSortingOrder = 40;
    private const float Row = 46f;
    private static readonly Color PanelBack = new(0.1f, 0.08f, 0.16f, 0.86f);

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
        var manager = canvas.GameObject.AddComponent<DebugManager>();
        BuildToggle(scene, manager);

        var panel = UiFactory.Panel(safe, "DebugLeftPanels", PanelBack, 10f).At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, 12 * Row + 160f));
        var p = panel.GameObject;
        manager.DebugLeftPanels = p;

        var rows = new PanelRows(p);
        AddMoneyRows(rows, manager);
        AddTournamentRows(rows, manager);
        AddToolRows(rows, manager);
        manager.StatusLabel = UiFactory.Label(p, "Status", "", 16f, Color.FromHex("#FFD34D"), HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 40f));
        rows.Y += 44f;

        var logText = UiFactory.Label(p, "Log", "", 13f, Color.White, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 150f));
        var logger = p.AddComponent(new DebugUiLogger { TextField = logText, MessagesBacklogSize = 8 });
        panel.At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, rows.Y + 120f));

        manager.Construct(d.GridController, d.ResourcesManager, logger, d.SaveManager, d.PlayerInfoController, d.MainUiCanvasHandler, d.ConfigsManager,
            d.RankingTableManager);
        manager.ConnectHost(d.ScreenCapture, d.DataFolder, d.Quit);
        p.SetActive(false);
        return new DebugTools(manager, fps, logger);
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

    private static void AddMoneyRows(PanelRows rows, DebugManager manager)
    {
        manager.BigIntToParse = rows.Field("BigIntToParse", "money", 8f, 170f, "1,000K");
        rows.Action("GiveMoney", "Give money", 186f, 136f, manager.GivePlayerFreeMoney);
        rows.Y += Row;
        manager.HardCurrencyToAdd = rows.Field("HardCurrencyToAdd", "hard", 8f, 170f, "100");
        rows.Action("GiveHardCurrency", "Give hard", 186f, 136f, manager.GivePlayerFreeHardCurrency);
        rows.Y += Row;
        rows.Action("AddExperience", "+1000 exp", 8f, 100f, manager.AddPlayerExp);
        rows.Action("Warning1", "Warning 1", 114f, 100f, manager.ShowWarningMessage1);
        rows.Action("Warning2", "Warning 2", 220f, 102f, manager.ShowWarningMessage2);
        rows.Y += Row;
    }

    private static void AddTournamentRows(PanelRows rows, DebugManager manager)
    {
        UiFactory.Label(rows.Panel, "TournamentTitle", "Tournament bots: up, low, lowest, days", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 20f));
        rows.Y += 24f;
        manager.GameItemUpperBonus = rows.Field("GameItemUpperBonus", "up", 8f, 74f, "2");
        manager.GameItemLowerBonus = rows.Field("GameItemLowerBonus", "low", 88f, 74f, "2");
        manager.GameItemLowestBot = rows.Field("GameItemLowestBot", "lowest", 168f, 74f, "1");
        manager.DaysIntoTheTourney = rows.Field("DaysIntoTheTourney", "days", 248f, 74f, "0");
        rows.Y += Row;
        UiFactory.Label(rows.Panel, "StrongBotsTitle", "Strong bots: count, up, low", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 20f));
        rows.Y += 24f;
        manager.OverpoweredBotsCount = rows.Field("OverpoweredBotsCount", "count", 8f, 74f, "10");
        manager.OverpoweredBotsGameItemLevelUpperLimitBonus = rows.Field("OverpoweredBotsGameItemLevelUpperLimitBonus", "up", 88f, 74f, "4");
        manager.OverpoweredBotsGameItemLevelLowerLimitBonus = rows.Field("OverpoweredBotsGameItemLevelLowerLimitBonus", "low", 168f, 74f, "2");
        rows.Action("GenerateRanking", "Generate", 248f, 74f, manager.GenerateRankinigTable);
        rows.Y += Row;
    }

    private static void AddToolRows(PanelRows rows, DebugManager manager)
    {
        rows.Action("TestCompare", "Compare", 8f, 100f, manager.TestCompare);
        rows.Action("Screenshot", "Screenshot", 114f, 100f, manager.MakeScreenShot);
        UiFactory.Button(rows.Panel, "ResetSaveFile", "Wipe save", UiStyle.ButtonOrange, 18f, manager.ResetSaveFile)
            .At(new Vector2(0f, 1f), new Vector2(220f, -rows.Y), new Vector2(102f, 38f));
        rows.Y += Row;
    }

    /// <summary>The debug panel's rows, laid out from the top; <see cref="Y"/> is where the next row goes.</summary>
    private sealed class PanelRows(GameObject panel)
    {
        public GameObject Panel { get; } = panel;

        public float Y { get; set; } = 8f;

        public InputField Field(string name, string hint, float x, float width, string text = "")
        {
            var field = UiFactory.InputField(Panel, name, hint, InputContentType.Standard, 20f).At(new Vector2(0f, 1f), new Vector2(x, -Y), new Vector2(width, 38f));
            field.Text = text;
            return field;
        }

        public void Action(string name, string label, float x, float width, Action onClick) =>
            UiFactory.Button(Panel, name, label, UiStyle.ButtonBlue, 18f, onClick).At(new Vector2(0f, 1f), new Vector2(x, -Y), new Vector2(width, 38f));
    }
}
