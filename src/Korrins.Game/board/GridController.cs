/*
 * Keeps the platforms and their creatures in step with the player's level, the save and the clock.
 * Construct comes first, hooking saves and level-ups and drawing the first spawn interval;
 * LoadGameData then builds the platforms, fills them by index and restores the queue. After that
 * InternalUpdate trims surplus platforms, spawns the timed box and empties the queue while there
 * is room. Timed, bonus and queued boxes share SpawnNewGameItemByLevel, which places them through
 * SetNewGameItemOnFreePlatform, as loading does directly. Walkers in flight report their laps
 * through one shared delegate that ends in CashOut.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Util;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Owns the board: the platforms (their number follows the player's level, laid out in three columns), where
/// creatures land, the loot boxes waiting for room, the free loot box every 12 to 27 seconds, and the income of
/// the creatures in flight. Its per-frame work, <see cref="InternalUpdate"/>, is driven by the game manager once
/// the game has loaded.
/// </summary>
public sealed class GridController : Component
{
    // Creatures in flight at once stay far below this; earnings objects of creatures gone are dropped with the rest.
    private const int LapPaysKept = 64;
    /// <summary>
    /// Keyed by the identity of the earnings object, not its value: two creatures earning the same
    /// amount get separate entries, and a key stays findable whatever number it holds.
    /// </summary>
    private readonly Dictionary<BigInt, LapPay> _lapPays = new(ReferenceEqualityComparer.Instance);

    private const int Columns = 3;
    private const int MinPlatforms = 6;
    private const int MaxPlatforms = 15;
    private const int MaxBonusLootBoxes = 10;

    private readonly Queue<(int Level, LootBoxTier Tier)> _lootBoxesToSpawnWhenAbleByLevel = new();
    /// <summary>
    /// The number of platforms aimed at. The list can be longer for a while, because surplus
    /// platforms with a creature on them are kept until they are free.
    /// </summary>
    private int _desiredCellsCount;
    private readonly int _minSecondsBetweenSpawns = 12;
    private readonly int _maxSecondsBetweenSpawns = 27;
    /// <summary>
    /// This starting value lasts until Construct draws the first real interval.
    /// </summary>
    private int _currentSecondsBetweenSpawns = 15;
    /// <summary>
    /// Also moved forward when the timed box was skipped for lack of room, so it marks the last
    /// attempt rather than the last box.
    /// </summary>
    private DateTimeOffset _lastSpawnTime;

    private Collaborators _deps = null!;
    /// <summary>
    /// One delegate kept for all walkers, so that unsubscribing removes exactly what subscribing
    /// added; a lambda written out at both places would not match.
    /// </summary>
    private readonly Action<SplineWalker, BigInt> _cashOut;
    private readonly BoardPlatforms _platforms;

    public GridController(BoardPlatforms platforms)
    {
        _cashOut = (walker, amount) => CashOut(amount, walker.Transform);
        _platforms = platforms;
    }

    public float GridSpacingX { get; set; } = 2.05f;

    public float GridSpacingY { get; set; } = 2.05f;

    public float GridOffsetX { get; set; }

    public float GridOffsetY { get; set; }

    /// <summary>The platforms in board order; the index is the platform's identity in the save file.</summary>
    public List<ParkingPlatform> ParkingPlatforms => _platforms.Items;

    /// <summary>Seconds the next free loot box is away (drawn from 12 to 27).</summary>
    public int CurrentSecondsBetweenSpawns => _currentSecondsBetweenSpawns;

    /// <summary>Loot boxes waiting for a free platform, oldest first.</summary>
    public int QueuedLootBoxesCount => _lootBoxesToSpawnWhenAbleByLevel.Count;

    /// <summary>What the grid works with, given once by <see cref="Construct"/>.</summary>
    /// <param name="ShowWarningMessage">Shows a warning over the board.</param>
    internal sealed record Collaborators(
        ParkingPlatform.Factory PlatformFactory,
        PlayerInfoController PlayerInfoController,
        SaveManager SaveManager,
        ResourcesManager ResourcesManager,
        Action<WarningMessages> ShowWarningMessage,
        IncomeTriggerHandler IncomeTriggerHandler,
        ConfigsManager ConfigsManager,
        AudioManager AudioManager,
        ITutorialProgress TutorialManager,
        Random Random,
        TimeProvider TimeProvider,
        IGameItemCollectedListener QuestsManager);

    internal void Construct(Collaborators deps)
    {
        _deps = deps;
        // The first interval runs from here, so time spent loading counts towards it.
        _lastSpawnTime = deps.TimeProvider.GetUtcNow();
        deps.SaveManager.OnNeedToSave += SaveGameData;
        deps.PlayerInfoController.OnLevelUp += PlayerLevelUp;
        // Needs _deps, which is why it comes after the assignment above.
        _currentSecondsBetweenSpawns = DrawSecondsBetweenSpawns();
    }

    /// <summary>
    /// Levels 1 to 10 give 6 to 15 platforms, one more per level; level 20 still gives 15.
    /// </summary>
    public int GetAvailablePlatformsCount() => Math.Clamp(_deps.PlayerInfoController.PlayerLevel + 5, MinPlatforms, MaxPlatforms);

    /// <summary>
    /// The level passed in is not used: the refresh reads it again from the player's record, so
    /// that record must already hold the new level when the event is raised.
    /// </summary>
    public void PlayerLevelUp(int playerLevel) => RefreshCellsCountStatus();

    public void RefreshCellsCountStatus()
    {
        _desiredCellsCount = GetAvailablePlatformsCount();
        UpdateCells();
    }

    public bool HasFreeSpace() => _platforms.HasFreeSpace();

    public void LoadGameData(GameSaveDto save)
    {
        // A save without a platform list is treated as an empty one, which yields a board of free
        // platforms.
        var entries = save.PlatformInfoDtos ?? [];
        var available = GetAvailablePlatformsCount();
        // Fewer platforms than the level allows is ordinary (a new game's record lists four; the grid adds the
        // rest as free ones). More is worth a warning: the surplus free platforms are trimmed.
        if (entries.Count > available)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "The save file lists {0} platforms but the player's level allows {1}.", entries.Count, available));
        }
        else if (entries.Count < available)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "The save file lists {0} platforms and the player's level allows {1}: the rest are added free.", entries.Count, available));
        }

        _desiredCellsCount = available;
        // The platforms have to exist before creatures can be put on them by index.
        UpdateCells();
        PopulatePlatformsFromSaveData(entries);
        foreach (var box in save.QueuedLootBoxes ?? [])
        {
            if (box != null)
            {
                _lootBoxesToSpawnWhenAbleByLevel.Enqueue((box.Level, (LootBoxTier)box.Tier));
            }
        }
        // Restoring may have added platforms beyond the allowed number, so the target is applied
        // again: free surplus ones go now, occupied ones later.
        _desiredCellsCount = GetAvailablePlatformsCount();
        UpdateCells();
    }

    private void PopulatePlatformsFromSaveData(List<ParkingPlatformSaveEntryDto> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            // Happens when the save lists more platforms than the level allows. As i rises one at
            // a time, one new platform is enough: with 6 on the board and 8 entries, indexes 6 and
            // 7 are added in turn.
            if (i >= ParkingPlatforms.Count)
            {
                SetUpParkingPlatform(i);
                if (i >= ParkingPlatforms.Count)
                {
                    Log.Error("Something went wrong when trying to add more platforms from save file that should be available to user based on his level.");
                    continue;
                }
            }

            // A missing entry or creature means an empty platform; its index is still used up, so
            // later creatures keep their places.
            var saved = entries[i]?.ParkedItem;
            if (saved == null)
            {
                continue;
            }

            var platform = ParkingPlatforms[i];
            // Ends the whole restore, unlike the other failures in this loop, which pass on to the
            // next entry.
            if (!platform.IsFree())
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to spawn GameItem at platform ({0}) but it's not free.", i));
                return;
            }

            // A flying creature gets no random start time, since FreezeAnimation rewinds its track
            // anyway.
            var item = _deps.ResourcesManager.GenerateGameItemWithLevel(saved.Level, randomAnimationStartTime: !saved.IsFlying);
            if (item == null)
            {
                Log.Error("gameItem == null");
                continue;
            }

            // Naming the platform keeps a restored creature from being reported to the quests as
            // newly collected.
            SetNewGameItemOnFreePlatform(item, platform);
            // The save records level and flight but not whether a box was open, so a box still
            // closed at saving returns as an open creature.
            item.OpenLootBox(withAnimation: false, playSound: false, afterMerge: false);
            if (saved.IsFlying)
            {
                // Comes after placing and opening, as flight starts from a platform. If no slot is
                // free the creature simply stays parked.
                item.StartFlying(randomStart: true);
            }
        }
    }

    public void SaveGameData(GameSaveDto save)
    {
        save.PlatformInfoDtos ??= [];
        // The lists are emptied and refilled, so saving repeatedly into the same record does not
        // pile up entries.
        save.PlatformInfoDtos.Clear();
        foreach (var platform in ParkingPlatforms)
        {
            var item = platform?.ParkedItem;
            // Free platforms are written too, with a null creature, because loading matches
            // entries to platforms by position.
            save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto
            {
                ParkedItem = item == null ? null : new GameItemSaveEntryDto { Level = item.Level, IsFlying = item.IsFlying() },
            });
        }

        // Boxes still waiting for a free platform come back at the next start.
        save.QueuedLootBoxes ??= [];
        save.QueuedLootBoxes.Clear();
        // Reads the queue without emptying it, so the waiting boxes still land in the running
        // game. Their order is kept.
        foreach (var (level, tier) in _lootBoxesToSpawnWhenAbleByLevel)
        {
            save.QueuedLootBoxes.Add(new QueuedLootBoxSaveEntryDto { Level = level, Tier = (int)tier });
        }
    }

    /// <summary>
    /// Returns the creature when one was placed. Null covers three cases: no creature could be
    /// made, the box was queued, or the board was full and queuing was not asked for; the last one
    /// alone shows a warning from here.
    /// </summary>
    public GameItem? SpawnNewGameItemByLevel(int level, LootBoxTier tier, bool addToQueueIfNoFreeSpace)
    {
        if (HasFreeSpace())
        {
            var item = _deps.ResourcesManager.GenerateGameItemWithLevel(level, randomAnimationStartTime: true);
            if (item == null)
            {
                Log.Error("gameItem == null");
                return null;
            }

            SetNewGameItemOnFreePlatform(item, null);
            // Set after placing, because tier None opens the creature on the spot and that should
            // happen on its platform.
            item.SetLootBoxTier(tier);
            return item;
        }

        if (addToQueueIfNoFreeSpace)
        {
            _lootBoxesToSpawnWhenAbleByLevel.Enqueue((level, tier));
            return null;
        }

        _deps.ShowWarningMessage(WarningMessages.NoFreePlatforms);
        return null;
    }

    public void SpawnBonusLootBoxes(int count)
    {
        if (count > MaxBonusLootBoxes)
        {
            Log.Error("Trying to spawn more than 10 bonus lootboxes. It must be an error.");
            count = MaxBonusLootBoxes;
        }

        // Drawn once, so all boxes of one bonus hold the same level, one above the ordinary random
        // draw.
        var level = GetCurrentRandomGameItemLevelSpawn() + 1;
        // Compared with the queue afterwards, so that boxes already waiting do not trigger the
        // message. With 3 free platforms and 5 boxes the queue grows by 2 and the message is shown
        // once.
        var queuedBefore = QueuedLootBoxesCount;
        for (var i = 0; i < count; i++)
        {
            SpawnNewGameItemByLevel(level, LootBoxTier.Tier3, addToQueueIfNoFreeSpace: true);
        }

        // A prize that does not fit on the board waits for a free cloud; the player is told rather than left to wonder.
        if (QueuedLootBoxesCount > queuedBefore)
        {
            _deps.ShowWarningMessage(WarningMessages.LootBoxesQueued);
        }

        BonusEffectSplash?.ShowLootBoxBanner();
    }

    /// <summary>The bonus banner; it is built with the heads-up display, after the board, so it is set afterwards.</summary>
    public ILootBoxBanner? BonusEffectSplash { get; set; }

    public bool SetNewGameItemOnFreePlatform(GameItem item, ParkingPlatform? platform)
    {
        // Counted first so that the draw below gives each free platform the same chance.
        var freeCount = 0;
        foreach (var p in ParkingPlatforms)
        {
            if (p.IsFree())
            {
                freeCount++;
            }
        }

        if (freeCount == 0)
        {
            _deps.ShowWarningMessage(WarningMessages.NoFreePlatforms);
            Log.Error("Spawned a new GameItem but there is no free space left.");
            return false;
        }

        // No platform named: draw one of the free ones. With 0, 3 and 4 free and a draw of 1,
        // platform 0 lowers the count to 0 and platform 3 is taken; occupied ones leave the count
        // alone, as the test stops before the decrement.
        if (platform == null)
        {
            var pick = _deps.Random.Next(freeCount);
            foreach (var p in ParkingPlatforms)
            {
                if (p.IsFree() && pick-- == 0)
                {
                    platform = p;
                    break;
                }
            }

            // Reached just for spawns without a named platform, which are the new boxes and not
            // restored creatures.
            _deps.QuestsManager.NewGameItemCollected(item);
        }

        // Cannot be null here: at least one platform was free, so the draw found one. A platform
        // named by the caller is not tested, so the caller must make sure it is free.
        platform!.PlaceItem(item);
        item.ResetLocalPosition(instant: true);
        return true;
    }

    public int GetCurrentRandomGameItemLevelSpawn()
    {
        var maxLevel = _deps.PlayerInfoController.MaxGameItemLevelReached;
        var entry = _deps.ConfigsManager.GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(maxLevel);
        var levels = ParseIntegers(entry?.LevelsToGenerate);
        // A single level needs no weights, so these are not even read.
        if (levels is { Length: 1 })
        {
            return levels[0];
        }

        var weights = ParseIntegers(entry?.Weights);
        // Weights pair with levels by position, so both lists must have the same length: with
        // levels 1,2,3 and weights 60,30,10, a drawn index of 2 gives level 3.
        if (levels is { Length: > 0 } && weights != null && weights.Length == levels.Length)
        {
            return levels[QuorvStaticHelpers.GetRandomWeightedIndex(weights, _deps.Random)];
        }

        Log.Error("Config file corruption on random GameItem creation info for level " + maxLevel.ToString(CultureInfo.InvariantCulture));
        // Unusable settings are logged and answered with level 1, so spawning goes on.
        return 1;
    }

    /// <summary>Integers separated by ','; null when a piece is not one.</summary>
    private static int[]? ParseIntegers(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var pieces = text.Split(',');
        var numbers = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            // One bad piece rejects the whole text, which keeps levels and weights from shifting
            // against each other: "1, 2" gives 1 and 2, while "1,,2" gives null.
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        return numbers;
    }

    public void InternalUpdate()
    {
        // Repeated here because a surplus platform may have become free since the last call,
        // through a merge or a sale for instance.
        DestroyExcessParkingPlatforms();
        // Runs before the queue, so when one platform is free and the timer is due, the timed box
        // takes it and the queued ones wait.
        CheckIfNeedToSpawnFreeGameItem();
        // Each round removes an entry, so the loop ends even if a creature cannot be made; that
        // entry is then gone.
        while (_lootBoxesToSpawnWhenAbleByLevel.Count > 0 && HasFreeSpace())
        {
            var (level, tier) = _lootBoxesToSpawnWhenAbleByLevel.Dequeue();
            SpawnNewGameItemByLevel(level, tier, addToQueueIfNoFreeSpace: false);
        }
    }

    private void CheckIfNeedToSpawnFreeGameItem()
    {
        var elapsed = (_deps.TimeProvider.GetUtcNow() - _lastSpawnTime).TotalSeconds;
        // The clock is not reset while the tutorial step is open, so the first free box comes as
        // soon as the step is finished if the interval has already passed.
        if (elapsed > _currentSecondsBetweenSpawns && _deps.TutorialManager.IsStepFinished(TutorialSteps.GameItemStartFly2))
        {
            DoRandomSpawn();
        }
    }

    private void DoRandomSpawn()
    {
        if (HasFreeSpace())
        {
            SpawnNewGameItemByLevel(GetCurrentRandomGameItemLevelSpawn(), LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false);
        }

        // The interval restarts with or without a spawn: on a full board the timed box is skipped,
        // not queued.
        _lastSpawnTime = _deps.TimeProvider.GetUtcNow();
        _currentSecondsBetweenSpawns = DrawSecondsBetweenSpawns();
    }

    /// <summary>
    /// The upper bound of Next is exclusive, hence the + 1 that makes 27 possible.
    /// </summary>
    private int DrawSecondsBetweenSpawns() => _deps.Random.Next(_minSecondsBetweenSpawns, _maxSecondsBetweenSpawns + 1);

    public void UpdateCells()
    {
        if (IsDestroyed)
        {
            Log.Error("GridController seems to have been destoyed before trying to use it. It is OK if the message is in the Editor. Check it if you see it in build.");
            return;
        }

        // Platforms already there are just renamed and activated, so calling this repeatedly does
        // no harm to what stands on them.
        for (var i = 0; i < _desiredCellsCount; i++)
        {
            SetUpParkingPlatform(i);
        }

        DestroyExcessParkingPlatforms();
        UpdatePositionsOfChildren();
    }

    /// <summary>
    /// Adds at most one platform, so index may be no higher than the current count. Callers go
    /// upwards from 0, which keeps to that.
    /// </summary>
    public void SetUpParkingPlatform(int index)
    {
        if (index >= ParkingPlatforms.Count)
        {
            var created = _deps.PlatformFactory.Create();
            created.GameObject.SetParent(GameObject, worldPositionStays: false);
            ParkingPlatforms.Add(created);
        }

        var platform = ParkingPlatforms[index];
        platform.GameObject.Name = "ParkingPlatform_" + index.ToString(CultureInfo.InvariantCulture);
        platform.GameObject.SetActive(true);
    }

    public void DestroyExcessParkingPlatforms()
    {
        if (ParkingPlatforms.Count <= _desiredCellsCount)
        {
            return;
        }

        var surplus = ParkingPlatforms.Count - _desiredCellsCount;
        // Goes from the end, so removals do not shift the indexes still to be visited and the
        // earliest platforms survive. With 8 platforms, 6 wanted and the last one occupied,
        // indexes 6 and 5 go if they are free.
        for (var i = ParkingPlatforms.Count - 1; i >= 0 && surplus > 0; i--)
        {
            var platform = ParkingPlatforms[i];
            if (platform == null || platform.IsDestroyed || platform.IsFree())
            {
                ParkingPlatforms.RemoveAt(i);
                platform?.GameObject.Destroy();
                UpdatePositionsOfChildren();
                surplus--;
            }
        }
    }

    public void UpdatePositionsOfChildren()
    {
        var children = GameObject.Children;
        var n = children.Count;
        var r = n % Columns;
        // The column that sits on the grid's horizontal offset: 1 for three columns. An even
        // number would put it between two columns.
        var mid = Columns % 2 == 1 ? Columns / 2 : (Columns / 2) - 0.5f;
        for (var i = 0; i < n; i++)
        {
            var rest = n - i;
            float col = i % Columns;
            // Centres an incomplete last row. With 7 platforms the seventh gets column 1, the
            // middle; with 8 the last two get columns 0.5 and 1.5. A full last row has r = 0 and
            // is never shifted.
            if (rest <= r)
            {
                col = ((Columns - r) * 0.5f) + col;
            }

            var x = GridOffsetX + (GridSpacingX * (col - mid));
            // The integer divisions give row numbers, and half the last row's number centres the
            // board vertically. Seven platforms at spacing 2.05 without offset stand at 2.05, 0
            // and -2.05.
            var y = GridOffsetY + (GridSpacingY * ((((n - 1) / Columns) * 0.5f) - (i / Columns)));
            children[i].Transform.LocalPosition = new Vector2(x, y);
        }
    }

    // ---- Income of the creatures in flight ----

    public void StartGeneratingIncome(SplineWalker walker)
    {
        walker.OnCashOutBy += _cashOut;
        // StopGeneratingIncome takes off what the walker reports then, so its speed and earnings
        // should stay the same during the flight or the player's total would drift.
        _deps.PlayerInfoController.AddIncome(walker.GetBaseIncomePerSecond());
        _deps.AudioManager.PlaySound(SoundId.GameItemStartFlying);
    }

    public void StopGeneratingIncome(SplineWalker walker)
    {
        // Removes the same delegate instance that was added, after which the walker's laps no
        // longer pay.
        walker.OnCashOutBy -= _cashOut;
        _deps.PlayerInfoController.RemoveIncome(walker.GetBaseIncomePerSecond());
    }

    /// <summary>
    /// For money that no creature on the route earned: the null earner is handed on to the income
    /// effect.
    /// </summary>
    public void CashOut(BigInt amount) => CashOut(amount, null);

    /// <summary>Pays a lap of <paramref name="earner"/>, whose amount rises beside it.</summary>
    public void CashOut(BigInt amount, Transform? earner)
    {
        // Each creature pays the same amount lap after lap: it is worked out into a number kept for that
        // creature's earnings, and the floating text is made again only when the amount reads differently.
        if (!_lapPays.TryGetValue(amount, out var pay))
        {
            if (_lapPays.Count >= LapPaysKept)
            {
                // Drops all entries at once. Nothing is lost but kept results: creatures still
                // flying get a new entry on their next lap.
                _lapPays.Clear();
            }

            pay = new LapPay();
            _lapPays[amount] = pay;
        }

        // Passes the kept number along to receive the amount paid, so it is read just afterwards,
        // and that amount is what the player sees.
        _deps.PlayerInfoController.AddMoney(amount, pay.Paid);
        var display = pay.Paid.ToString();
        // Compares references, not characters: the same string instance means the text still fits.
        // A new instance with equal content merely rebuilds the text, and the first lap always
        // does, as Display starts as null.
        if (!ReferenceEquals(display, pay.Display))
        {
            pay.Display = display;
            pay.Text = "+" + display;
        }

        _deps.IncomeTriggerHandler.ShowIncomeFx(pay.Text, earner);
        _deps.AudioManager.PlaySound(SoundId.CoinsFinishCashOut);
    }

    private sealed class LapPay
    {
        /// <summary>
        /// Reused from lap to lap in place of a new number for each payment.
        /// </summary>
        public BigInt Paid { get; } = new(0);

        public string? Display { get; set; }

        public string Text { get; set; } = "";
    }
}
