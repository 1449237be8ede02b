using System.Globalization;
using Korrins.Desktop.Hosting;
using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// The game played in the real window: a prepared save, real X input through xdotool, and the layout the program
/// keeps writing (--layout) to find the controls, to wait for what the input did, and to check what is drawn over what.
/// </summary>
public sealed class PlayWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-play-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A save past the tutorial (every button of the display shown) at a player level with the highest
    /// creature level reached and creatures on the board ("5": a level-5 creature, "5f": one in flight, "0": a
    /// free platform).</summary>
    private string Save(string name, int level, int maxItemLevel, string money, params string[] platforms)
    {
        var data = Path.Combine(_folder, name);
        var saveFolder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
        Directory.CreateDirectory(saveFolder);
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = DateTimeOffset.UtcNow };
        save.PlayerInfoSaveEntryDto.Level = level;
        save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = maxItemLevel;
        save.PlayerInfoSaveEntryDto.Money = money;
        save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
        save.PlatformInfoDtos = [.. platforms.Select(p => new ParkingPlatformSaveEntryDto
        {
            ParkedItem = p == "0" ? null : new GameItemSaveEntryDto { Level = int.Parse(p.TrimEnd('f'), CultureInfo.InvariantCulture), IsFlying = p.EndsWith('f') },
        })];
        File.WriteAllText(Path.Combine(saveFolder, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        return data;
    }

    private static GameSaveDto ReadSave(string data) =>
        JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(Path.Combine(data, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName)))!;

    private static void AssertQuitCleanly(DesktopProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.DoesNotContain("[Error]", result.StdErr, StringComparison.Ordinal);
    }

    private static LayoutEntry? Field(WindowLayout l) => l.Image("/InputAmount");

    /// <summary>Opens the exchange window from the main screen and clicks into its amount field.</summary>
    private static void OpenTheExchangeAndClickTheField(GameWindow game)
    {
        var main = game.WaitUntilPlayable();
        game.Click(main.Centre("/ExchangeButton"));
        var opened = game.WaitForStill("the exchange window's amount field", Field);
        game.Click(opened.Centre("/InputAmount"));
    }

    [WindowFact(needsInput: true)]
    public void TypingInTheExchangeFieldBuysNothingAndEscapeEndsTheTypingThenClosesTheWindow()
    {
        // Creatures up to level 3 show the exchange button. In a debug run B buys a creature (and says so), so B is
        // live here. Typed "b7b" and B: only the digit reaches the field, nothing is bought; one Escape ends the
        // typing only. (The board is not compared: the game drops a free box on it every 12 to 27 s, and on a
        // slow machine the test lasts longer than that; a purchase shows in the money.)
        var typing = Save("typing", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0");
        using (var game = GameWindow.Start(typing, ["--debug"]))
        {
            OpenTheExchangeAndClickTheField(game);
            foreach (var key in new[] { "b", "7", "b", "shift+b", "Escape" })
            {
                game.Key(key);
            }

            var typed = game.Current()!;
            Assert.Equal("7", typed.Texts("/InputAmount/").Single());
            Assert.Contains(typed.Entries, e => e.Path.Contains("CurrencyExchangeWindow", StringComparison.Ordinal));
            var result = game.Close();
            AssertQuitCleanly(result);
            Assert.DoesNotContain("Debug purchase", result.StdOut, StringComparison.Ordinal);
        }

        Assert.Equal("10,000", ReadSave(typing).PlayerInfoSaveEntryDto.Money);

        // Typing, then Escape twice: the window closes; a third Escape leaves the main screen as it is.
        var closing = Save("closing", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0");
        using (var game = GameWindow.Start(closing))
        {
            OpenTheExchangeAndClickTheField(game);
            game.Key("4");
            game.Key("Escape");
            game.Key("Escape");
            game.WaitFor("the exchange window to close", l => !l.Has("CurrencyExchangeWindow"));
            game.Key("Escape");
            game.Key("b");
            var closed = game.Current()!;
            Assert.DoesNotContain(closed.Entries, e => e.Path.Contains("CurrencyExchangeWindow", StringComparison.Ordinal));
            Assert.Contains(closed.Entries, e => e.Path.Contains("/MainBuyButton", StringComparison.Ordinal));
            AssertQuitCleanly(game.Close());
        }

        Assert.Equal("10,000", ReadSave(closing).PlayerInfoSaveEntryDto.Money);
    }

    [WindowFact(needsInput: true)]
    public void TheNoAdvertMessageOpensAboveTheSpeedBoostWindowThatAskedForTheAdvert()
    {
        using var game = GameWindow.Start(Save("asked", level: 1, maxItemLevel: 1, money: "10000", "0", "0", "0", "0", "0", "0"), ["--ads", "never"]);
        var main = game.WaitUntilPlayable();
        game.Click(main.Centre("/SpeedBoostButton"));
        var opened = game.WaitForStill("the speed boost window's advert button", l => l.Image("SpeedBoostWindow/", "/AdsButton"));
        game.Click(opened.Centre("SpeedBoostWindow/", "/AdsButton"));

        // The advert service waits a few seconds for an advert that never comes, then the message opens.
        var asked = game.WaitForStill("the message that there is no advert", l => l.Image("InfoMessageWindow/"));
        var message = asked.Entries.Where(e => e.Path.Contains("InfoMessageWindow/", StringComparison.Ordinal)).ToList();
        var boost = asked.Entries.Where(e => e.Path.Contains("SpeedBoostWindow/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(message);
        Assert.NotEmpty(boost);
        Assert.True(message.Min(e => e.Order) > boost.Max(e => e.Order), "the message is drawn under the window that asked for the advert");
        Assert.Contains(message, e => e.Kind == "Text" && e.Text.Contains("advert", StringComparison.Ordinal));
        AssertQuitCleanly(game.Close());
    }

    [WindowTheory(needsInput: true)]
    [InlineData(540, 960, 14f)]
    [InlineData(400, 700, 12f)]
    public void FifteenPlatformsTheirGiftBoxesAndTheFlyersKeepClearOfTheDisplayAndOfEachOther(int width, int height, float smallestLabel)
    {
        // Level 10 has the most platforms; four creatures fly, so the route and the payments are on the screen.
        string[] board = ["12f", "11f", "10f", "9f", "12", "11", "10", "9", "8", "7", "6", "5", "4", "3", "2"];
        var data = Save("board", level: 10, maxItemLevel: 12, money: "5,000K", board);
        using var game = GameWindow.Start(data);
        game.WaitUntilPlayable();
        if (width != DesktopApp.DefaultWidth)
        {
            game.Tool("xdotool", "windowsize", game.Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        }

        // The top bar spans the window less its margins: it is laid out for the window's size, still, and the
        // four flyers are out on the route.
        var layout = game.WaitForStill($"the display laid out for {width}×{height} with four flyers", l =>
            l.Entries.Count(e => e.Kind == "Flyer") >= 4 && l.Image("MainUiCanvas/", "/Column/TopBar") is { } bar && bar.X + bar.Width <= width + 0.5f
                ? bar
                : null);
        AssertQuitCleanly(game.Close());

        // The display's reserved areas: what the HUD canvas draws, but for the idle tip's hand, which points at the board.
        var hud = layout.Entries.Where(e => e.Path.StartsWith("MainUiCanvas/", StringComparison.Ordinal) && e.Alpha > 0.05f
                                            && !e.Path.Contains("/SwipeCursorLayer/", StringComparison.Ordinal)).ToList();
        var platforms = layout.Entries.Where(e => e.Kind is "Platform" or "LootBox").ToList();
        Assert.Equal(15, platforms.Count(e => e.Kind == "Platform"));
        Assert.Equal(15, platforms.Count(e => e.Kind == "LootBox"));
        Assert.Contains(layout.Entries, e => e.Kind == "Route");

        // Nothing of the board's meets the display: platforms, creatures, gift boxes, the route a flyer follows,
        // the flyers and the payments.
        var board2 = layout.Entries.Where(e => e.Kind is "Platform" or "LootBox" or "Route" or "Flyer" or "PayText" or "SlotCounter" or "LaunchPad" or "Bin");
        var meets = board2.SelectMany(b => hud.Where(h => Overlap(b, h)).Select(h => $"{b.Path} ({b.Kind}) meets {h.Path}")).ToList();
        Assert.True(meets.Count == 0, string.Join('\n', meets.Take(20)));

        // Nor does a platform, its creature or its gift box meet another platform's.
        var owner = (LayoutEntry e) => e.Path.Split('/')[0];
        var crowded = platforms.SelectMany(a => platforms.Where(b => owner(a) != owner(b) && string.CompareOrdinal(a.Path, b.Path) < 0 && Overlap(a, b))
            .Select(b => $"{a.Path} meets {b.Path}")).ToList();
        Assert.True(crowded.Count == 0, string.Join('\n', crowded));

        // The small buttons' labels are readable and inside their buttons; the tournament place is under its label.
        var buttons = new[] { "QuestsButton", "TournamentButton", "SettingsButton", "TimewarpButton", "SpinButton" };
        foreach (var name in buttons)
        {
            var button = hud.Single(e => e.Kind == "Image" && e.Path.EndsWith("/" + name, StringComparison.Ordinal));
            var label = hud.Single(e => e.Kind == "Text" && e.Path.EndsWith("/" + name + "/Label", StringComparison.Ordinal));
            Assert.True(label.FontPixels >= smallestLabel, $"{name}'s label is {label.FontPixels} px");
            Assert.True(Inside(label, button), $"{name}'s label spills out of its button");
        }

        var place = hud.Single(e => e.Kind == "Text" && e.Path.EndsWith("/PlayerTourneyRankText", StringComparison.Ordinal));
        var placeBadge = hud.Single(e => e.Kind == "Image" && e.Path.EndsWith("/PlaceBadge", StringComparison.Ordinal));
        Assert.Equal("9999", place.Text);
        Assert.False(Overlap(placeBadge, hud.Single(e => e.Kind == "Text" && e.Path.EndsWith("/TournamentButton/Label", StringComparison.Ordinal))));

        // The big buttons keep the top bar's margins.
        var bar = hud.Single(e => e.Kind == "Image" && e.Path.EndsWith("/Column/TopBar", StringComparison.Ordinal));
        var row = hud.Where(e => e.Kind == "Image" && e.Path.Contains("/BottomBar/Buttons/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == bar.Path.Count(c => c == '/') + 2).ToList();
        Assert.Equal(4, row.Count);
        Assert.InRange(row.Min(e => e.X), bar.X - 0.5f, bar.X + 0.5f);
        Assert.InRange(row.Max(e => e.X + e.Width), bar.X + bar.Width - 0.5f, bar.X + bar.Width + 0.5f);
    }

    private static bool Overlap(LayoutEntry a, LayoutEntry b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(LayoutEntry inner, LayoutEntry outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
