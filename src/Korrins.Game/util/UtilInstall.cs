/*
 * Builds the on-screen debug overlay in code and wires it to the game systems passed in, or does
 * nothing when the debug flag is off. One canvas holds the frame counter and the tool panel, and a
 * second, lower one holds the button that toggles the panel. The debug manager is created first
 * because the buttons take its methods as click handlers; it then receives each input field as the
 * rows are laid out from top to bottom. Only after that does it get the game systems and the host
 * services, and the panel is hidden as the last step.
 */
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

namespace Korrins.Game.Util;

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
    /// <summary>
    /// Vertical step between rows: a 38-unit field or button plus an 8-unit gap.
    /// </summary>
    private const float Row = 46f;
    private static readonly Color PanelBack = new(0.1f, 0.08f, 0.16f, 0.86f);

    /// <summary>Builds the debug tools when <paramref name="debug"/> is set (the --debug option); otherwise nothing.</summary>
    public static DebugTools? Install(Scene scene, bool debug, DebugToolsDependencies d)
    {
        // This check comes before anything touches the scene, so a normal run gets no extra
        // objects or components. Callers must accept null.
        if (!debug)
        {
            return null;
        }

        d.BoardRoot.AddComponent<BoardDebugKeys>().Construct(d.PlayerInfoController, d.ConfigsManager);

        var canvas = UiFactory.Canvas(scene, "DebugCanvas", DebugSortingOrder);
        var safe = UiFactory.SafeArea(canvas.GameObject).GameObject;

        var fpsLabel = UiFactory.Label(safe, "FpsLabel", "FPS: ", 20f, Color.White, HorizontalAlignment.Right)
            .At(new Vector2(1f, 1f), new Vector2(-8f, -318f), new Vector2(140f, 24f));
        // The counter and its label sit outside the panel, so hiding the panel leaves them active.
        var fps = canvas.GameObject.AddComponent(new HUDFPS { FpsLabel = fpsLabel });

        // The manager lives on the canvas object, not on the panel it controls, so it stays active
        // while the panel is hidden.
        var manager = canvas.GameObject.AddComponent<DebugManager>();
        // The toggle lies under the windows (F12 works with one open), so it never covers a window's text.
        var toggleCanvas = UiFactory.Canvas(scene, "DebugToggleCanvas", HudBuilder.WindowsSortingOrder - 1);
        UiFactory.Button(UiFactory.SafeArea(toggleCanvas.GameObject).GameObject, "DebugToggle", "DBG", new Color(0f, 0f, 0f, 0.45f), 18f, manager.ToggleDebugUi)
            .At(new Vector2(0f, 1f), new Vector2(12f, -246f), new Vector2(60f, 30f));

        // This height (12 * 46 + 160 = 712) is provisional; the panel is placed again once the
        // rows have set the final y.
        var panel = UiFactory.Panel(safe, "DebugLeftPanels", PanelBack, 10f).At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, 12 * Row + 160f));
        var p = panel.GameObject;
        manager.DebugLeftPanels = p;

        // Distance from the panel's top edge to the current row, growing downwards and negated
        // when placed. Both local functions capture the variable itself, so they use its value at
        // the time of each call; raise it only after a row is complete.
        var y = 8f;
        InputField Field(string name, string hint, float x, float width, string text = "")
        {
            var field = UiFactory.InputField(p, name, hint, InputContentType.Standard, 20f).At(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, 38f));
            field.Text = text;
            return field;
        }

        void Action(string name, string label, float x, float width, Action onClick) =>
            UiFactory.Button(p, name, label, UiStyle.ButtonBlue, 18f, onClick).At(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, 38f));

        // Columns fill the 330-unit panel with 8-unit margins: the field spans 8 to 178 and the
        // button 186 to 322.
        manager.BigIntToParse = Field("BigIntToParse", "money", 8f, 170f, "1,000K");
        Action("GiveMoney", "Give money", 186f, 136f, manager.GivePlayerFreeMoney);
        y += Row;
        manager.HardCurrencyToAdd = Field("HardCurrencyToAdd", "hard", 8f, 170f, "100");
        Action("GiveHardCurrency", "Give hard", 186f, 136f, manager.GivePlayerFreeHardCurrency);
        y += Row;
        Action("AddExperience", "+1000 exp", 8f, 100f, manager.AddPlayerExp);
        Action("Warning1", "Warning 1", 114f, 100f, manager.ShowWarningMessage1);
        Action("Warning2", "Warning 2", 220f, 102f, manager.ShowWarningMessage2);
        y += Row;
        UiFactory.Label(p, "TournamentTitle", "Tournament bots: up, low, lowest, days", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -y), new Vector2(314f, 20f));
        // A caption takes less than a full row: 20 units of text and a 4-unit gap.
        y += 24f;
        manager.GameItemUpperBonus = Field("GameItemUpperBonus", "up", 8f, 74f, "2");
        manager.GameItemLowerBonus = Field("GameItemLowerBonus", "low", 88f, 74f, "2");
        manager.GameItemLowestBot = Field("GameItemLowestBot", "lowest", 168f, 74f, "1");
        manager.DaysIntoTheTourney = Field("DaysIntoTheTourney", "days", 248f, 74f, "0");
        y += Row;
        UiFactory.Label(p, "StrongBotsTitle", "Strong bots: count, up, low", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -y), new Vector2(314f, 20f));
        y += 24f;
        manager.OverpoweredBotsCount = Field("OverpoweredBotsCount", "count", 8f, 74f, "10");
        manager.OverpoweredBotsGameItemLevelUpperLimitBonus = Field("OverpoweredBotsGameItemLevelUpperLimitBonus", "up", 88f, 74f, "4");
        manager.OverpoweredBotsGameItemLevelLowerLimitBonus = Field("OverpoweredBotsGameItemLevelLowerLimitBonus", "low", 168f, 74f, "2");
        Action("GenerateRanking", "Generate", 248f, 74f, manager.GenerateRankinigTable);
        y += Row;
        Action("TestCompare", "Compare", 8f, 100f, manager.TestCompare);
        Action("Screenshot", "Screenshot", 114f, 100f, manager.MakeScreenShot);
        // Built directly because the Action helper always paints its buttons blue; the size and
        // row placement match the helper's.
        UiFactory.Button(p, "ResetSaveFile", "Wipe save", UiStyle.ButtonOrange, 18f, manager.ResetSaveFile)
            .At(new Vector2(0f, 1f), new Vector2(220f, -y), new Vector2(102f, 38f));
        y += Row;
        manager.StatusLabel = UiFactory.Label(p, "Status", "", 16f, Color.FromHex("#FFD34D"), HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -y), new Vector2(314f, 40f));
        y += 44f;

        var logText = UiFactory.Label(p, "Log", "", 13f, Color.White, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(8f, -y), new Vector2(314f, 150f));
        var logger = p.AddComponent(new DebugUiLogger { TextField = logText, MessagesBacklogSize = 8 });
        // With the rows above, y ends at 376, so the panel becomes 496 units tall. A new row
        // raises this by itself, as long as it advances y.
        panel.At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, y + 120f));

        // The logger has to exist by now, since the manager receives it here along with the game
        // systems.
        manager.Construct(d.GridController, d.ResourcesManager, logger, d.SaveManager, d.PlayerInfoController, d.MainUiCanvasHandler, d.ConfigsManager,
            d.RankingTableManager);
        manager.ConnectHost(d.ScreenCapture, d.DataFolder, d.Quit);
        p.SetActive(false);
        return new DebugTools(manager, fps, logger);
    }
}
