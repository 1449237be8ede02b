/*
 * Builds the tester's panel in code and binds its controls to the handlers in the rest of the
 * class. The constructor walks down the panel with a PanelRows cursor: controls placed at the same
 * Y form one row, and Y is then advanced by hand. Fields only hold text; a button's handler parses
 * it when clicked and reports the outcome in StatusLabel. The fields sit in get-only properties,
 * so they have to be assigned in the constructor.
 */
using System.Numerics;
using Korrins.Game.Ui;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

// The panel itself: built with the manager, so every field and button it reads exists from the start.
internal sealed partial class DebugManager
{
    /// <summary>
    /// Step between rows: controls are 38 high, which leaves a gap of 8.
    /// </summary>
    private const float Row = 46f;
    private static readonly Color PanelBack = new(0.1f, 0.08f, 0.16f, 0.86f);

    /// <summary>Builds the panel, shown, under <paramref name="safe"/> (the debug canvas's safe area).</summary>
    public DebugManager(GameObject safe)
    {
        // The height here is provisional (12 * 46 + 160 = 712); the last statement sets it again
        // once the rows are laid out.
        var panel = UiFactory.Panel(safe, "DebugLeftPanels", PanelBack, 10f).At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, 12 * Row + 160f));
        var p = panel.GameObject;
        DebugLeftPanels = p;

        // Money, hard currency, experience and the two board warnings.
        var rows = new PanelRows(p);
        // The starting text has to pass IsBigIntText, or an untouched field would be refused on
        // the first click.
        BigIntToParse = rows.Field("BigIntToParse", "money", 8f, 170f, "1,000K");
        rows.Action("GiveMoney", "Give money", 186f, 136f, GivePlayerFreeMoney);
        rows.Y += Row;
        HardCurrencyToAdd = rows.Field("HardCurrencyToAdd", "hard", 8f, 170f, "100");
        rows.Action("GiveHardCurrency", "Give hard", 186f, 136f, GivePlayerFreeHardCurrency);
        rows.Y += Row;
        rows.Action("AddExperience", "+1000 exp", 8f, 100f, AddPlayerExp);
        rows.Action("Warning1", "Warning 1", 114f, 100f, ShowWarningMessage1);
        rows.Action("Warning2", "Warning 2", 220f, 102f, ShowWarningMessage2);
        rows.Y += Row;

        // The tournament's bot generation.
        UiFactory.Label(rows.Panel, "TournamentTitle", "Tournament bots: up, low, lowest, days", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 20f));
        rows.Y += 24f;
        // Four columns of 74 with gaps of 6, so x goes 8, 88, 168, 248 and ends at 322.
        GameItemUpperBonus = rows.Field("GameItemUpperBonus", "up", 8f, 74f, "2");
        GameItemLowerBonus = rows.Field("GameItemLowerBonus", "low", 88f, 74f, "2");
        GameItemLowestBot = rows.Field("GameItemLowestBot", "lowest", 168f, 74f, "1");
        DaysIntoTheTourney = rows.Field("DaysIntoTheTourney", "days", 248f, 74f, "0");
        rows.Y += Row;
        UiFactory.Label(rows.Panel, "StrongBotsTitle", "Strong bots: count, up, low", 16f, Color.White, HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 20f));
        rows.Y += 24f;
        OverpoweredBotsCount = rows.Field("OverpoweredBotsCount", "count", 8f, 74f, "10");
        OverpoweredBotsGameItemLevelUpperLimitBonus = rows.Field("OverpoweredBotsGameItemLevelUpperLimitBonus", "up", 88f, 74f, "4");
        OverpoweredBotsGameItemLevelLowerLimitBonus = rows.Field("OverpoweredBotsGameItemLevelLowerLimitBonus", "low", 168f, 74f, "2");
        // Reads the seven fields above together; one that is not a whole number stops the whole
        // generation.
        rows.Action("GenerateRanking", "Generate", 248f, 74f, GenerateRankinigTable);
        rows.Y += Row;

        // Tools.
        rows.Action("TestCompare", "Compare", 8f, 100f, TestCompare);
        rows.Action("Screenshot", "Screenshot", 114f, 100f, MakeScreenShot);
        // Made directly because Action gives blue buttons only. One click clears the save, then
        // calls the quit action, which does nothing until ConnectHost supplies one.
        UiFactory.Button(rows.Panel, "ResetSaveFile", "Wipe save", UiStyle.ButtonOrange, 18f, ResetSaveFile)
            .At(new Vector2(0f, 1f), new Vector2(220f, -rows.Y), new Vector2(102f, 38f));
        rows.Y += Row;

        StatusLabel = UiFactory.Label(p, "Status", "", 16f, Color.FromHex("#FFD34D"), HorizontalAlignment.Left)
            .At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 40f));
        rows.Y += 44f;

        var logText = UiFactory.Label(p, "Log", "", 13f, Color.White, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(8f, -rows.Y), new Vector2(314f, 150f));
        Logger = p.AddComponent(new DebugUiLogger { TextField = logText, MessagesBacklogSize = 8 });
        // Y is 376 by now (8 + 6 * 46 + 2 * 24 + 44), giving a height of 496. A row added above
        // moves this along.
        panel.At(new Vector2(0f, 1f), new Vector2(6f, -282f), new Vector2(330f, rows.Y + 120f));
    }

    /// <summary>The panel's log of recent messages.</summary>
    public DebugUiLogger Logger { get; }

    /// <summary>The debug panel's rows, laid out from the top; <see cref="Y"/> is where the next row goes.</summary>
    private sealed class PanelRows(GameObject panel)
    {
        public GameObject Panel { get; } = panel;

        public float Y { get; set; } = 8f;

        /// <summary>
        /// Leaves Y alone, so the caller can put more controls beside this one.
        /// </summary>
        public InputField Field(string name, string hint, float x, float width, string text = "")
        {
            var field = UiFactory.InputField(Panel, name, hint, InputContentType.Standard, 20f).At(new Vector2(0f, 1f), new Vector2(x, -Y), new Vector2(width, 38f));
            field.Text = text;
            return field;
        }

        /// <summary>
        /// Y counts downwards from the panel's top edge, hence the minus sign.
        /// </summary>
        public void Action(string name, string label, float x, float width, Action onClick) =>
            UiFactory.Button(Panel, name, label, UiStyle.ButtonBlue, 18f, onClick).At(new Vector2(0f, 1f), new Vector2(x, -Y), new Vector2(width, 38f));
    }
}
