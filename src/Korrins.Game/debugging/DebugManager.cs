using System.Globalization;
using System.Text.RegularExpressions;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

/// <summary>The host's way to save what the window shows as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next frame drawn to <paramref name="path"/>.</summary>
    void CaptureNextFrame(string path);
}

/// <summary>
/// The tester's panel: give money, hard currency and experience, show the two board warnings, tune the
/// tournament's bot generation, compare two big numbers, take a screenshot and wipe the save. F12 shows and hides
/// it. Typed values are checked first: a value that is not a number is named on the panel and nothing changes.
/// </summary>
internal sealed partial class DebugManager : Component
{
    private Collaborators _deps = null!;
    private IScreenCapture? _screenCapture;
    private string _screenshotFolder = "";
    private Action _quit = () => { };

    /// <summary>The panels F12 and the debug button show and hide.</summary>
    public GameObject DebugLeftPanels { get; }

    public InputField BigIntToParse { get; }

    public InputField HardCurrencyToAdd { get; }

    public InputField GameItemUpperBonus { get; }

    public InputField GameItemLowerBonus { get; }

    public InputField GameItemLowestBot { get; }

    public InputField DaysIntoTheTourney { get; }

    public InputField OverpoweredBotsCount { get; }

    public InputField OverpoweredBotsGameItemLevelUpperLimitBonus { get; }

    public InputField OverpoweredBotsGameItemLevelLowerLimitBonus { get; }

    /// <summary>The two numbers of the comparison test.</summary>
    public string BigInt11 { get; set; } = "5";

    public string BigInt22 { get; set; } = "12";

    /// <summary>The panel's last word on a typed value.</summary>
    public Text? StatusLabel { get; }

    public string StatusMessage { get; private set; } = "";

    /// <summary>What the panel works on, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        GridController GridController,
        ResourcesManager ResourcesManager,
        SaveManager SaveManager,
        PlayerInfoController PlayerInfoController,
        MainUiCanvasHandler MainUiCanvasHandler,
        ConfigsManager ConfigsManager,
        RankingTableManager RankingTableManager);

    public void Construct(Collaborators deps)
    {
        _deps = deps;
    }

    /// <param name="screenCapture">Null where there is no window to capture.</param>
    /// <param name="screenshotFolder">Where screenshots go: the data folder.</param>
    /// <param name="quit">Ends the application after the save is wiped.</param>
    public void ConnectHost(IScreenCapture? screenCapture, string screenshotFolder, Action quit)
    {
        _screenCapture = screenCapture;
        _screenshotFolder = screenshotFolder;
        _quit = quit;
    }

    protected override void Update()
    {
        if (Scene.Input.WasKeyPressed(Key.F12))
        {
            ToggleDebugUi();
        }
    }

    public void ToggleDebugUi() => DebugLeftPanels.SetActive(!DebugLeftPanels.ActiveSelf);

    public void GivePlayerFreeMoney()
    {
        if (!TryReadBigInt(BigIntToParse, "Money", out var amount))
        {
            return;
        }

        var added = _deps.PlayerInfoController.AddMoney(amount);
        Report("Money added: " + added);
    }

    public void GivePlayerFreeHardCurrency()
    {
        if (!TryReadInt(HardCurrencyToAdd, "Hard currency", out var amount))
        {
            return;
        }

        _deps.PlayerInfoController.AddHardCurrency(amount, "");
        Report("Hard currency added: " + amount.ToString(CultureInfo.InvariantCulture));
    }

    public void AddPlayerExp() => _deps.PlayerInfoController.AddExperience(1000);

    public void ShowWarningMessage1() => _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NoFlyingSlots);

    public void ShowWarningMessage2() => _deps.MainUiCanvasHandler.ShowWarningMessage(WarningMessages.NoFreePlatforms);

    public void GenerateRankinigTable()
    {
        if (!TryReadInt(GameItemUpperBonus, "Creature level upper bonus", out var upper)
            || !TryReadInt(GameItemLowerBonus, "Creature level lower bonus", out var lower)
            || !TryReadInt(GameItemLowestBot, "Lowest bot creature level", out var lowest)
            || !TryReadInt(DaysIntoTheTourney, "Days into the tournament", out var days)
            || !TryReadInt(OverpoweredBotsCount, "Strong bots", out var strongBots)
            || !TryReadInt(OverpoweredBotsGameItemLevelUpperLimitBonus, "Strong bots' upper bonus", out var strongUpper)
            || !TryReadInt(OverpoweredBotsGameItemLevelLowerLimitBonus, "Strong bots' lower bonus", out var strongLower))
        {
            return;
        }

        _deps.RankingTableManager.SetRankingSettings(upper, lower, lowest, days, strongBots, strongUpper, strongLower);
        Report("Tournament generated again");
    }

    public void TestCompare()
    {
        if (!IsBigIntText(BigInt11) || !IsBigIntText(BigInt22))
        {
            Refuse("Compare: both numbers must be whole numbers such as 12 or 1,234K");
            return;
        }

        var first = new BigInt(BigInt11);
        var second = new BigInt(BigInt22);
        Log.Info("Compare(" + BigInt11 + ", " + BigInt22 + "): " + first.CompareTo(second).ToString(CultureInfo.InvariantCulture));
    }

    public void MakeScreenShot()
    {
        var name = "screenshot_" + Clock.TimeProvider.GetLocalNow().ToString("yyyy-dd-M--HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(_screenshotFolder, name);
        if (_screenCapture == null)
        {
            Refuse("No window to take a screenshot of");
            return;
        }

        _screenCapture.CaptureNextFrame(path);
        Report("Screenshot: " + path);
    }

    public void ResetSaveFile()
    {
        _deps.SaveManager.ClearSaveFile();
        _quit();
    }

    private bool TryReadInt(InputField field, string what, out int value)
    {
        var text = field.Text.Trim();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Refuse(what + ": '" + Printable(text) + "' is not a whole number");
        return false;
    }

    private bool TryReadBigInt(InputField field, string what, out BigInt value)
    {
        var text = field.Text.Trim();
        if (IsBigIntText(text))
        {
            value = new BigInt(text);
            return true;
        }

        value = new BigInt(0);
        Refuse(what + ": '" + Printable(text) + "' is not an amount (write 1500, 1,500K or 2aa)");
        return false;
    }

    /// <summary>A whole number (up to 999,999,999, with or without group commas), or up to two groups with a suffix
    /// (K, M, B, T, aa … zz).</summary>
    internal static bool IsBigIntText(string text) => BigIntText().IsMatch(text.Trim());

    [GeneratedRegex(@"^(\d{1,9}|\d{1,3}(,\d{3}){1,2}|\d{1,3}(,\d{3})?(K|M|B|T|[a-z]{2}))$")]
    private static partial Regex BigIntText();

    private void Refuse(string message)
    {
        Log.Warning(message);
        Report(message);
    }

    private void Report(string message)
    {
        StatusMessage = message;
        if (StatusLabel != null)
        {
            StatusLabel.Value = message;
        }
    }

    private static string Printable(string s) => new([.. s.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
}
