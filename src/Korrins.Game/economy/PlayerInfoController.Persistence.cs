using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Economy;

public sealed partial class PlayerInfoController
{
    /// <summary>Lucky-spin attempts a player holds; a save with another count is brought back to it.</summary>
    private const int SpinAttemptsCount = 3;

    /// <summary>
    /// Fills the controller from the loaded record, pays the offline earnings and the daily reward, then
    /// announces the state. Damaged entries load with safe values instead of failing.
    /// </summary>
    public void LoadGameData(GameSaveDto record)
    {
        var e = record.PlayerInfoSaveEntryDto ??= new PlayerInfoSaveEntryDto();

        foreach (var currency in Currencies)
        {
            currency.Load(e);
        }

        MoneyEarnedAllTime = ParseStoredAmount(e.MoneyEarnedAllTime);

        PlayerLevel = ClampPlayerLevel(e.Level);
        _playerExperience = e.Experience;
        UpdateExperienceAndLevel();

        MaxGameItemLevelReached = Math.Clamp(e.MaxGameItemLevelReached, 0, _configsManager.GetGameItemsDto().GameItems.Count);

        RateUsCompleted = e.RateUsCompleted;

        e.SpinAttemptsAvailabilityTimes ??= [];
        NormaliseSpinList(e.SpinAttemptsAvailabilityTimes);
        _spinAttemptsAvailabilityTimes = e.SpinAttemptsAvailabilityTimes;

        QuestsProgress = e.QuestsProgress ??= [];

        _incomeUpgradeLevel = ClampUpgradeLevel(e.IncomeUpgradeLevel, _configsManager.GetBalanceConfigDto().IncomeUpgradeMultipliersByLevel.Count);
        _incomeUpgradeMultiplier = _configsManager.GetIncomeMultiplierFromUpgradeLevel(_incomeUpgradeLevel);
        var discountTableCount = _configsManager.GetBalanceConfigDto().ShopDiscountUpgradeMultipliersByLevel.Count;
        _shopDiscountUpgradeLevel = ClampUpgradeLevel(e.ShopDiscountUpgradeLevel, discountTableCount);
        // Without a discount table there is no discount (the lookup's fallback of 0 would make every creature free).
        _shopDiscountUpgradeMultiplier = discountTableCount == 0
            ? 1f
            : _configsManager.GetShopDiscountMultiplierFromUpgradeLevel(_shopDiscountUpgradeLevel);

        // The trusted line goes on from the time the save last trusted; see TrustedClock for what a clock move does.
        var stored = e.LatestTrustedTime is { } latest && latest > record.SaveTime ? latest : record.SaveTime;
        var (away, shift) = _timeProvider.Resume(stored, e.CorrectedTimeSpans);
        var now = _timeProvider.GetUtcNow();

        _incomeTimedBonusFinishTime = e.IncomeTimedBonusFinishTime;
        _incomeTimedBonusMultiplier = _configsManager.GetIncomeTimedBonusMultiplier();
        _speedTimedBonusFinishTime = e.SpeedTimedBonusFinishTime;
        _speedTimedBonusMultiplier = _configsManager.GetSpeedTimedBonusMultiplier();
        TimeWhenGameItemForAdsAvailable = e.TimeWhenGameItemForAdsAvailable;
        TimeWhenGameItemUpgradeAvailable = e.TimeWhenGameItemUpgradeAvailable;
        NextDailyRewardAvailableTime = e.NextDailyRewardAvailableTime;
        ShiftTimers(shift);
        UpdateSpinAttempts(forced: true);

        // A boost keeps what was left of it less the time away paid for, never more than its cap; one over stays over.
        _incomeTimedBonusFinishTime = LoadedBoostEnd(_incomeTimedBonusFinishTime, now, IncomeBoostMaxSeconds);
        _speedTimedBonusFinishTime = LoadedBoostEnd(_speedTimedBonusFinishTime, now, SpeedBoostMaxSeconds);

        // A stored time never lies more than its own period ahead (a damaged or hand-edited file).
        var coolDown = TimeSpan.FromSeconds(CoolDownMaxSecondsExclusive);
        TimeWhenGameItemForAdsAvailable = AtMostAhead(TimeWhenGameItemForAdsAvailable, now, coolDown);
        TimeWhenGameItemUpgradeAvailable = AtMostAhead(TimeWhenGameItemUpgradeAvailable, now, coolDown);
        foreach (var quest in QuestsProgress)
        {
            if (quest?.NextQuestAvailableTime is { } reopens)
            {
                quest.NextQuestAvailableTime = AtMostAhead(reopens, now, DailyPeriod);
            }
        }

        InitGameItemPrices(e);

        // Boost flags are still off here: offline earnings count the upgrade and the permanent speed bonus only.
        GiveOfflineReward(record, away);
        GiveDailyRewards();

        foreach (var currency in Currencies)
        {
            currency.Announce();
        }

        if (IsIncomeBoostActive())
        {
            IncomeBoostChangeState(true);
        }

        if (IsSpeedBoostActive())
        {
            SpeedBoostChangeState(true);
        }

        OnIncomeUpgradeChanged?.Invoke(_incomeUpgradeMultiplier);
        OnShopDiscountUpgradeChanged?.Invoke(_shopDiscountUpgradeMultiplier);

        var statuses = e.NotificationsStatuses ??= new PlayerInfoSaveEntryDto.NotificationsStatus();
        OpenedAchievementsWindow |= statuses.OpenedAchievementsWindow;
        OpenedLuckySpinWindow |= statuses.OpenedLuckySpinWindow;
        OpenedTimeWarpsWindow |= statuses.OpenedTimeWarpsWindow;

        IsInitialized = true;
        OnPlayerInfoInitialized?.Invoke();
        OfferAgainWhatWasOpen(e);
    }

    /// <summary>
    /// Set by the offline earnings window: the amount it shows and has not paid yet, or null. Saved with the
    /// player, so a game killed with the window open offers it again at the next start. The window is the only
    /// thing that holds an offer, so while none is connected nothing is on offer and null is the true answer.
    /// </summary>
    public Func<BigInt?>? OfflineEarningsOnOffer { get; set; }

    /// <summary>Offers again what a window held when the game ended without settling it (killed, or the power went).</summary>
    private void OfferAgainWhatWasOpen(PlayerInfoSaveEntryDto e)
    {
        var onOffer = e.OfflineEarningsOnOffer == null ? null : ParseStoredAmount(e.OfflineEarningsOnOffer);
        if (onOffer is { IsZero: false })
        {
            if (OnOfflineEarningsWindowShow != null)
            {
                LastOfflineAway = null;
                OnOfflineEarningsWindowShow.Invoke(onOffer);
            }
            else
            {
                AddMoneyNoMultipliers(onOffer);
            }
        }

        if (e.UpgradeOfferOnHold is { } offer)
        {
            if (OnGameItemUpgradeOfferRequested != null)
            {
                RequestUpgradeOffer(offer.Level, offer.OfferedLevel);
            }
            else
            {
                // Nobody to ask: the creature arrives as bought.
                GameItemUpgradeFailCallbackHandler(offer.Level);
            }
        }
    }

    /// <summary>Writes the player entry of a record that the save manager is about to store.</summary>
    public void SaveGameData(GameSaveDto record)
    {
        var e = record.PlayerInfoSaveEntryDto ??= new PlayerInfoSaveEntryDto();

        foreach (var currency in Currencies)
        {
            currency.Save(e);
        }

        e.MoneyEarnedAllTime = MoneyEarnedAllTime.ToString();
        e.Income = _income.ToString();

        e.Level = PlayerLevel;
        e.Experience = _playerExperience;
        e.MaxGameItemLevelReached = MaxGameItemLevelReached;
        e.RateUsCompleted = RateUsCompleted;

        e.SpinAttemptsAvailabilityTimes = _spinAttemptsAvailabilityTimes;
        e.QuestsProgress = QuestsProgress;

        e.IncomeUpgradeLevel = _incomeUpgradeLevel;
        e.ShopDiscountUpgradeLevel = _shopDiscountUpgradeLevel;

        e.IncomeTimedBonusFinishTime = _incomeTimedBonusFinishTime;
        e.SpeedTimedBonusFinishTime = _speedTimedBonusFinishTime;
        e.TimeWhenGameItemForAdsAvailable = TimeWhenGameItemForAdsAvailable;
        e.TimeWhenGameItemUpgradeAvailable = TimeWhenGameItemUpgradeAvailable;
        e.NextDailyRewardAvailableTime = NextDailyRewardAvailableTime;
        e.LatestTrustedTime = _timeProvider.GetUtcNow();
        e.CorrectedTimeSpans = _timeProvider.CorrectedStretches.Count == 0
            ? null
            : [.. _timeProvider.CorrectedStretches.Select(span => new CorrectedTimeSpan { From = span.From, To = span.To })];
        var onOffer = OfflineEarningsOnOffer?.Invoke();
        e.OfflineEarningsOnOffer = onOffer is { IsZero: false } ? onOffer.ToString() : null;
        e.UpgradeOfferOnHold = _upgradeOfferOnHold;

        e.CurrentGameItemsPrices ??= [];
        e.CurrentGameItemsPrices.Clear();
        foreach (var price in _currentGameItemPricesByLevel)
        {
            e.CurrentGameItemsPrices.Add(price.ToString());
        }

        var statuses = e.NotificationsStatuses ??= new PlayerInfoSaveEntryDto.NotificationsStatus();
        statuses.OpenedAchievementsWindow |= OpenedAchievementsWindow;
        statuses.OpenedLuckySpinWindow |= OpenedLuckySpinWindow;
        statuses.OpenedTimeWarpsWindow |= OpenedTimeWarpsWindow;
    }

    /// <summary>
    /// An amount stored as text. Missing or unreadable text reads as zero (the parser warns about the latter);
    /// a negative number, which the game never writes, reads as zero too.
    /// </summary>
    internal static BigInt ParseStoredAmount(string? text)
    {
        var value = new BigInt(text ?? string.Empty);
        if (value.Value.Any(group => group < 0))
        {
            Log.Warning("Negative amount in the save file (" + text + ") is read as 0.");
            return new BigInt(0);
        }

        return value;
    }

    private int ClampPlayerLevel(int level)
    {
        var maxLevel = _configsManager.GetPlayerMaxLevel();
        return Math.Max(1, Math.Min(level, maxLevel));
    }

    private static int ClampUpgradeLevel(int level, int tableCount) =>
        tableCount == 0 ? 0 : Math.Clamp(level, 0, tableCount - 1);

    /// <summary>
    /// Brings the stored spin list to the number of attempts a player holds: missing entries are available at
    /// once, surplus entries (the latest) are dropped.
    /// </summary>
    private static void NormaliseSpinList(List<DateTimeOffset> times)
    {
        if (times.Count > SpinAttemptsCount)
        {
            times.Sort();
            times.RemoveRange(SpinAttemptsCount, times.Count - SpinAttemptsCount);
        }

        while (times.Count < SpinAttemptsCount)
        {
            times.Add(DateTimeOffset.MinValue);
        }
    }

    private static DateTimeOffset LoadedBoostEnd(DateTimeOffset end, DateTimeOffset now, int maxSeconds)
    {
        if (end <= now)
        {
            // Over: a clock that stands earlier now does not revive it.
            return DateTimeOffset.MinValue;
        }

        var cap = now.AddSeconds(maxSeconds);
        return end < cap ? end : cap;
    }
}
