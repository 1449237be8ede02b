using System.Globalization;
using System.Text;
using System.Text.Json;
using Korrins.Desktop.Hosting;
using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// The game played in the real window: a prepared save, real X input through xdotool, and the layout the program
/// writes at its last frame (--layout) to find the controls and to check what is drawn over what.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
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

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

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

    /// <summary>
    /// Runs the game on <paramref name="data"/> for <paramref name="frames"/> frames, plays <paramref name="actions"/>
    /// (shell lines; "$wid" is the window) once it has loaded, and returns the last frame's layout.
    /// </summary>
    private Layout Play(string data, int frames, string actions, params string[] options)
    {
        var layout = Path.Combine(data, "layout.jsonl");
        var command = string.Join(' ', new[] { "dotnet", DesktopProcess.ProgramDll, "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--layout", layout }
            .Concat(options).Select(Quote));
        var script = $"""
            {command} &
            app=$!
            wid=$(xdotool search --sync --onlyvisible --name '^Korrins$' | head -n 1)
            sleep 2
            {actions}
            wait $app
            """;
        var result = DesktopProcess.RunUnderXvfb(script, data, Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.DoesNotContain("[Error]", result.StdErr, StringComparison.Ordinal);
        return Layout.Read(layout);
    }

    private static string Click((int X, int Y) at) =>
        $"xdotool mousemove --window \"$wid\" {at.X} {at.Y}; sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.6";

    private static string Key(string key) => $"xdotool keydown {key}; sleep 0.08; xdotool keyup {key}; sleep 0.3";

    [WindowFact(needsInput: true)]
    public void TypingInTheExchangeFieldBuysNothingAndEscapeEndsTheTypingThenClosesTheWindow()
    {
        // Creatures up to level 3 show the exchange button; the board is empty and stays so unless B buys.
        var probe = Play(Save("probe", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0"), 150, "");
        var exchangeButton = probe.Centre("/ExchangeButton");
        var opened = Play(Save("opened", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0"), 200, Click(exchangeButton));
        var field = opened.Centre("/InputAmount");

        // Typed "b7b" and B: only the digit reaches the field, nothing is bought; one Escape ends the typing only.
        var typing = Save("typing", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0");
        var typed = Play(typing, 420, string.Join('\n', Click(exchangeButton), Click(field), Key("b"), Key("7"), Key("b"), Key("shift+b"), Key("Escape")));
        Assert.Equal("7", typed.Texts("/InputAmount/").Single());
        Assert.Contains(typed.Entries, e => e.Path.Contains("CurrencyExchangeWindow", StringComparison.Ordinal));
        var save = ReadSave(typing);
        Assert.Equal("10,000", save.PlayerInfoSaveEntryDto.Money);
        Assert.All(save.PlatformInfoDtos, p => Assert.Null(p.ParkedItem));

        // Typing, then Escape twice: the window closes; a third Escape leaves the main screen as it is.
        var closing = Save("closing", level: 1, maxItemLevel: 3, money: "10000", "0", "0", "0", "0", "0", "0");
        var closed = Play(closing, 420, string.Join('\n', Click(exchangeButton), Click(field), Key("4"), Key("Escape"), Key("Escape"), Key("Escape"), Key("b")));
        Assert.DoesNotContain(closed.Entries, e => e.Path.Contains("CurrencyExchangeWindow", StringComparison.Ordinal));
        Assert.Contains(closed.Entries, e => e.Path.Contains("/MainBuyButton", StringComparison.Ordinal));
        Assert.All(ReadSave(closing).PlatformInfoDtos, p => Assert.Null(p.ParkedItem));
    }

    [WindowFact(needsInput: true)]
    public void TheNoAdvertMessageOpensAboveTheSpeedBoostWindowThatAskedForTheAdvert()
    {
        var probe = Play(Save("probe", level: 1, maxItemLevel: 1, money: "10000", "0", "0", "0", "0", "0", "0"), 150, "", "--ads", "never");
        var boostButton = probe.Centre("/SpeedBoostButton");
        var opened = Play(Save("opened", level: 1, maxItemLevel: 1, money: "10000", "0", "0", "0", "0", "0", "0"), 200, Click(boostButton), "--ads", "never");
        var advertButton = opened.Centre("SpeedBoostWindow/", "/AdsButton");

        // The advert service waits a few seconds for an advert that never comes, then the message opens.
        var asked = Play(Save("asked", level: 1, maxItemLevel: 1, money: "10000", "0", "0", "0", "0", "0", "0"), 900,
            string.Join('\n', Click(boostButton), Click(advertButton)), "--ads", "never");
        var message = asked.Entries.Where(e => e.Path.Contains("InfoMessageWindow/", StringComparison.Ordinal)).ToList();
        var boost = asked.Entries.Where(e => e.Path.Contains("SpeedBoostWindow/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(message);
        Assert.NotEmpty(boost);
        Assert.True(message.Min(e => e.Order) > boost.Max(e => e.Order), "the message is drawn under the window that asked for the advert");
        Assert.Contains(message, e => e.Kind == "Text" && e.Text.Contains("advert", StringComparison.Ordinal));
    }

    [WindowTheory(needsInput: true)]
    [InlineData(540, 960, 14f)]
    [InlineData(400, 700, 12f)]
    public void FifteenPlatformsTheirGiftBoxesAndTheFlyersKeepClearOfTheDisplayAndOfEachOther(int width, int height, float smallestLabel)
    {
        // Level 10 has the most platforms; four creatures fly, so the route and the payments are on the screen.
        string[] board = ["12f", "11f", "10f", "9f", "12", "11", "10", "9", "8", "7", "6", "5", "4", "3", "2"];
        var data = Save("board", level: 10, maxItemLevel: 12, money: "5,000K", board);
        var resize = width == DesktopApp.DefaultWidth ? "" : $"xdotool windowsize \"$wid\" {width} {height}; sleep 1";
        var layout = Play(data, 360, resize);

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

    /// <summary>The entries of a --layout file.</summary>
    private sealed class Layout(List<LayoutEntry> entries)
    {
        public List<LayoutEntry> Entries { get; } = entries;

        public static Layout Read(string file)
        {
            Assert.True(File.Exists(file), $"no layout at {file}");
            return new Layout([.. File.ReadAllLines(file, Encoding.UTF8).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<LayoutEntry>(l)!)]);
        }

        /// <summary>The centre of the first image whose path contains every part, in window pixels.</summary>
        public (int X, int Y) Centre(params string[] parts)
        {
            var e = Entries.FirstOrDefault(x => x.Kind == "Image" && parts.All(p => x.Path.Contains(p, StringComparison.Ordinal)))
                    ?? throw new Xunit.Sdk.XunitException($"nothing drawn at {string.Join(" … ", parts)}");
            return ((int)(e.X + (e.Width / 2f)), (int)(e.Y + (e.Height / 2f)));
        }

        public IEnumerable<string> Texts(string part) =>
            Entries.Where(e => e.Kind == "Text" && e.Path.Contains(part, StringComparison.Ordinal)).Select(e => e.Text);
    }
}
