/*
 * Assembles the game's board and the managers around it for tests, and gives them short helpers to
 * load a record, let time pass and look at the result. A test builds a record with Record, passes
 * it to Load, then moves on with Frames, Seconds or Drag and reads the state through ItemAt,
 * Levels, Effects or the exposed managers. Nothing advances by itself: the scene and the grid move
 * only when a helper steps them. Each fixture has its own save folder, which Dispose deletes,
 * while the shipped resources and configuration are shared.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Presentation;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Tests.Board;

/// <summary>
/// The real board on a headless host with the shipped configuration and art: a fake clock, a seeded random, a
/// save folder of its own. Frames step the scene and then the grid's per-frame work, as the game manager does.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public static readonly ResourceLoader Shipped = new(Path.Combine(AppContext.BaseDirectory, "resources"));
    /// <summary>
    /// Read at the first use and then shared by the fixtures that are given no configuration. A
    /// test that wants other values passes its own ConfigsManager instead of changing this one.
    /// </summary>
    private static readonly Lazy<ConfigsManager> ShippedConfigs = new(() => new ConfigsManager(Shipped));
    /// <summary>
    /// The random name keeps fixtures that run at the same time out of each other's saves.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korrins-board-" + Guid.NewGuid().ToString("N"));

    public BoardFixture(ConfigsManager? configs = null, ResourceLoader? resources = null, int seed = 7)
    {
        // The order below follows the dependencies: the save manager needs configuration and
        // tutorial, the player needs the save manager, the quests need the player, and the board
        // takes them all. Sound, Platforms and Warnings are property initializers, so they exist
        // before this body runs.
        Host = new HeadlessHost(seed: seed);
        Host.AddCamera(4.8f);
        Tweens = Host.Loop.AddTweenEngine();
        Configs = configs ?? ShippedConfigs.Value;
        Tutorial = new TutorialManager();
        Save = new SaveManager(Configs, Tutorial, _root, Host.Time);
        Audio = new AudioManager(new AudioMixer(Sound), AudioListItem.CreateDefaultList());
        // The player draws from a random of its own with the same seed, so its draws do not shift
        // the sequence that the board takes from the host's loop. Platforms is the same object
        // that the board gets below, so both see the same platforms.
        Player = new PlayerInfoController(Save, Configs, Audio, Tutorial, Host.Time, new Random(seed), Platforms);
        Quests = new QuestsManager(Player, Configs);
        Board = BoardInstall.Install(Host.Scene, new BoardDependencies(Tweens, Configs, Player, Save, Audio, Tutorial,
            resources ?? Shipped, Host.Loop.Random, Host.Time, Warnings.Add, Quests, Platforms));
    }

    public HeadlessHost Host { get; }

    public TweenEngine Tweens { get; }

    public ConfigsManager Configs { get; }

    public TutorialManager Tutorial { get; }

    public SaveManager Save { get; }

    public RecordingAudioBackend Sound { get; } = new();

    public AudioManager Audio { get; }

    public PlayerInfoController Player { get; }

    /// <summary>The board's platforms, which the economy asks for room.</summary>
    public BoardPlatforms Platforms { get; } = new();

    public QuestsManager Quests { get; }

    public BoardObjects Board { get; }

    public GridController Grid => Board.GridController;

    public FlyingSlotsHandler Slots => Board.FlyingSlotsHandler;

    public List<WarningMessages> Warnings { get; } = [];

    /// <summary>
    /// Built anew from the recorded voices at each read. Looping voices are left out, and the
    /// "Sounds/" part of the resource name is dropped.
    /// </summary>
    public List<string> Effects => [.. Sound.Voices.Where(v => !v.Loop).Select(v => v.Clip.ResourceName.Replace("Sounds/", "", StringComparison.Ordinal))];

    /// <summary>A record of a player of <paramref name="level"/> with these creatures (null: a free platform).</summary>
    public GameSaveDto Record(int level = 1, bool tutorialPastFirstFlights = false, params (int Level, bool Flying)?[] board)
    {
        var record = new GameSaveDto { SaveTime = Host.Time.GetUtcNow() };
        var e = record.PlayerInfoSaveEntryDto;
        e.Level = level;
        e.Money = "0";
        e.Tier2Currency = "0";
        e.MoneyEarnedAllTime = "0";
        e.MaxGameItemLevelReached = 1;
        // Times are taken from the host's clock, not the machine's. Both bonuses finish at this
        // very moment, so neither has time left, the spin attempts have times long past, and the
        // next daily reward is a day away.
        e.IncomeTimedBonusFinishTime = Host.Time.GetUtcNow();
        e.SpeedTimedBonusFinishTime = Host.Time.GetUtcNow();
        e.SpinAttemptsAvailabilityTimes = [DateTimeOffset.MinValue, DateTimeOffset.MinValue, DateTimeOffset.MinValue];
        // One price for each configured item, in the configuration's order.
        e.CurrentGameItemsPrices = [.. Configs.GetGameItemsDto().GameItems.Select(item => item.Price)];
        e.NextDailyRewardAvailableTime = Host.Time.GetLocalNow().AddDays(1);
        if (tutorialPastFirstFlights)
        {
            record.TutorialV2StepsList.Add(new TutorialStepSaveEntryDto
            {
                StepOrder = (int)TutorialSteps.GameItemStartFly2, TutorialStep = TutorialSteps.GameItemStartFly2, Completed = true,
            });
        }

        // A null still adds an entry, without an item, so the position of an argument is the
        // position of its platform: (1, false), null, (2, false) leaves the middle one free.
        foreach (var entry in board)
        {
            record.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto
            {
                ParkedItem = entry is { } item ? new GameItemSaveEntryDto { Level = item.Level, IsFlying = item.Flying } : null,
            });
        }

        return record;
    }

    /// <summary>The load fan-out of the game manager, then one frame.</summary>
    public void Load(GameSaveDto record)
    {
        Tutorial.LoadGameData(record);
        Player.LoadGameData(record);
        Slots.Init();
        Grid.LoadGameData(record);
        // This frame runs the grid's per-frame work once over the loaded record before a test
        // looks at it.
        Frames(1);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            Grid.InternalUpdate();
        }
    }

    /// <summary>
    /// Sixty frames make a second, and a part of a frame counts as a whole one: 0.25 gives 15
    /// frames and 0.01 gives 1. The small subtraction keeps a product that floating point left just
    /// above a whole number, such as 18.000000000000004, from costing an extra frame.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60.0 - 1e-6));

    public GameItem? ItemAt(int platform) => Grid.ParkingPlatforms[platform].ParkedItem;

    public int?[] Levels() => [.. Grid.ParkingPlatforms.Select(p => p.ParkedItem?.Level)];

    public void Drag(GameItem item, Vector2 toWorld)
    {
        // The drag starts at the centre of the item's collider, so the item must be where it can
        // be picked up. The twenty frames afterwards, a third of a second, let what the drop
        // started play on.
        Host.DragWorld(HeadlessHost.ColliderCentre(item.GameObject), toWorld);
        Grid.InternalUpdate();
        Frames(20);
    }

    public Vector2 CentreOf(Korrins.Runtime.Scenes.GameObject go) => HeadlessHost.ColliderCentre(go);

    public void Dispose()
    {
        try
        {
            // A missing folder is accepted, as a test may end without anything having been written
            // there.
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
