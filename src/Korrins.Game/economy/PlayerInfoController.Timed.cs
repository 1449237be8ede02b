using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Economy;

// Everything that follows the wall clock: boosts, spin attempts, time warps, offline earnings, the daily reward.
public sealed partial class PlayerInfoController
{
    /// <summary>A boost never ends more than this many seconds after the current time.</summary>
    public const int SpeedBoostMaxSeconds = 900;
    public const int IncomeBoostMaxSeconds = 900;
    /// <summary>Once the tutorial is done, longer absences are offered in the offline earnings window.</summary>
    public const int SecondsForStartToShowOfflineEarningsToUser = 150;

    private static readonly TimeSpan SpinAttemptRefillTime = TimeSpan.FromHours(8);
    private const int OfflineMaxWholeHours = 49;
    private const int OfflineMaxRestSeconds = 3600;
    private const float OfflineEarningsFinalMultiplier = 1.2f;
    private const int DailyRewardHardCurrency = 10;
    private const int DailyRewardMaxDays = 7;
    private const string DailyRewardSource = "daily_reward";

    private float _speedTimedBonusMultiplier = 2f;
    private DateTimeOffset _speedTimedBonusFinishTime = DateTimeOffset.UnixEpoch;
    private bool _speedBoostActiveLast;
    private float _incomeTimedBonusMultiplier = 5f;
    private DateTimeOffset _incomeTimedBonusFinishTime = DateTimeOffset.UnixEpoch;
    private bool _incomeBoostActiveLast;
    private int _spinAttemptsAvailable;
    private List<DateTimeOffset> _spinAttemptsAvailabilityTimes = [];
    private double _totalSecondsToGiveRewardFor;
    private static readonly TimeSpan DailyPeriod = TimeSpan.FromDays(1);
    /// <summary>
    /// Two daily rewards are never due closer than this, whatever the time zone does in between: switching zones
    /// cannot pay the same local date twice, and a flight of up to 12 hours east delays nothing.
    /// </summary>
    private static readonly TimeSpan DailyRewardMinimumGap = TimeSpan.FromHours(12);

    /// <summary>The full speed multiplier and whether the boost is on.</summary>
    public event Action<float, bool>? OnSpeedBoostStatusChanged;
    public event Action<bool>? OnIncomeBoostStatusChanged;
    public event Action<int>? OnSpinAttemptsChanged;
    /// <summary>The offline earnings window shows the amount and adds it when closed.</summary>
    public event Action<BigInt>? OnOfflineEarningsWindowShow;

    /// <summary>The time away of the last offline earnings worked out; null for an amount offered again from the save.</summary>
    public TimeSpan? LastOfflineAway { get; private set; }

    /// <summary>How many hours of the board's income the last offline earnings paid (less than the time away on a long absence).</summary>
    public double LastOfflinePaidHours { get; private set; }

    /// <summary>Raised with the hard currency of a daily reward as it is paid, so the player is told.</summary>
    public event Action<int>? OnDailyRewardGiven;

    /// <summary>Local time (with the device's offset) from which the next daily reward is paid.</summary>
    public DateTimeOffset? NextDailyRewardAvailableTime { get; set; }

    // ---- Speed boost ----

    public bool IsSpeedBoostActive() => _speedTimedBonusFinishTime > _timeProvider.GetUtcNow();

    public int GetSpeedBoostSecondsLeft() => SecondsLeft(_speedTimedBonusFinishTime);

    /// <summary>Extends from the current end while active, from now otherwise; capped at 900 s from now.</summary>
    public void AddSpeedBoostTime(int seconds)
    {
        _speedTimedBonusFinishTime = ExtendBoost(_speedTimedBonusFinishTime, IsSpeedBoostActive(), seconds, SpeedBoostMaxSeconds);
        SpeedBoostChangeState(true);
    }

    public void SpeedBoostChangeState(bool value)
    {
        if (_speedBoostActiveLast == value)
        {
            return;
        }

        _speedBoostActiveLast = value;
        // The music switches to the livelier theme while the boost runs.
        _audioManager.SpeedBoostStatusChanged(value);
        OnSpeedBoostStatusChanged?.Invoke((value ? _speedTimedBonusMultiplier : 1f) + PermanentSpeedBonus, value);
        OnIncomeChanged?.Invoke(GetCurrentIncome());
    }

    // ---- Income boost ----

    public bool IsIncomeBoostActive() => _incomeTimedBonusFinishTime > _timeProvider.GetUtcNow();

    public int GetIncomeBoostSecondsLeft() => SecondsLeft(_incomeTimedBonusFinishTime);

    public void AddIncomeBoostTime(float seconds)
    {
        _incomeTimedBonusFinishTime = ExtendBoost(_incomeTimedBonusFinishTime, IsIncomeBoostActive(), seconds, IncomeBoostMaxSeconds);
        IncomeBoostChangeState(true);
    }

    public void IncomeBoostChangeState(bool value)
    {
        if (_incomeBoostActiveLast == value)
        {
            return;
        }

        _incomeBoostActiveLast = value;
        _audioManager.IncomeBoostStatusChanged(value);
        OnIncomeBoostStatusChanged?.Invoke(value);
        OnIncomeChanged?.Invoke(GetCurrentIncome());
    }

    private DateTimeOffset ExtendBoost(DateTimeOffset currentEnd, bool active, double seconds, int maxSeconds)
    {
        var now = _timeProvider.GetUtcNow();
        var end = (active ? currentEnd : now).AddSeconds(seconds);
        var cap = now.AddSeconds(maxSeconds);
        return end > cap ? cap : end;
    }

    private int SecondsLeft(DateTimeOffset end)
    {
        var left = (end - _timeProvider.GetUtcNow()).TotalSeconds;
        return left <= 0 ? 0 : (int)Math.Min(left, int.MaxValue);
    }

    // ---- Trusted time ----

    /// <summary>The trusted time now (UTC): what every wait and the time away are measured against.</summary>
    public DateTimeOffset LatestTrustedTime => _timeProvider.GetUtcNow();

    /// <summary>
    /// Called once a frame by the game manager: the trusted time passed since the last call. A jump of the device
    /// clock ahead of the line counts only as far as it pays (see <see cref="TrustedClock"/>); the rest of it moves
    /// every running timer forward, so no wait is shortened.
    /// </summary>
    public TimeSpan TakeTrustedElapsedTime()
    {
        var (elapsed, shift) = _timeProvider.Take();
        if (shift != TimeSpan.Zero)
        {
            ShiftTimers(shift);
        }

        return elapsed;
    }

    /// <summary>
    /// Moves every stored time by the same amount, so each wait keeps what was left of it and every time already
    /// over stays over by as much.
    /// </summary>
    private void ShiftTimers(TimeSpan by)
    {
        _speedTimedBonusFinishTime = Shifted(_speedTimedBonusFinishTime, by);
        _incomeTimedBonusFinishTime = Shifted(_incomeTimedBonusFinishTime, by);
        for (var i = 0; i < _spinAttemptsAvailabilityTimes.Count; i++)
        {
            _spinAttemptsAvailabilityTimes[i] = Shifted(_spinAttemptsAvailabilityTimes[i], by);
        }

        TimeWhenGameItemForAdsAvailable = Shifted(TimeWhenGameItemForAdsAvailable, by);
        TimeWhenGameItemUpgradeAvailable = Shifted(TimeWhenGameItemUpgradeAvailable, by);
        if (NextDailyRewardAvailableTime is { } daily)
        {
            NextDailyRewardAvailableTime = Shifted(daily, by);
        }

        foreach (var quest in QuestsProgress)
        {
            if (quest?.NextQuestAvailableTime is { } reopens)
            {
                quest.NextQuestAvailableTime = Shifted(reopens, by);
            }
        }
    }

    /// <summary>"Never" (the minimum) stays never.</summary>
    private static DateTimeOffset Shifted(DateTimeOffset time, TimeSpan by) =>
        time == DateTimeOffset.MinValue ? time : TrustedClock.SafeAdd(time, by);

    /// <summary>A stored time never lies more than its own period ahead: a clock that was far ahead once does not lock it.</summary>
    private static DateTimeOffset AtMostAhead(DateTimeOffset time, DateTimeOffset now, TimeSpan period) =>
        time > TrustedClock.SafeAdd(now, period) ? now + period : time;

    // ---- Per frame ----

    /// <summary>
    /// Called by the game manager every frame once the game is loaded. The multipliers read the stored flags,
    /// so a boost counts until this step switches it off.
    /// </summary>
    public void InternalUpdate()
    {
        if (_speedBoostActiveLast && !IsSpeedBoostActive())
        {
            // Over for good: a clock moved back later does not bring it back.
            _speedTimedBonusFinishTime = DateTimeOffset.MinValue;
            SpeedBoostChangeState(false);
        }

        if (_incomeBoostActiveLast && !IsIncomeBoostActive())
        {
            _incomeTimedBonusFinishTime = DateTimeOffset.MinValue;
            IncomeBoostChangeState(false);
        }

        UpdateSpinAttempts(forced: false);
    }

    // ---- Spin attempts ----

    /// <summary>Clamped to 0 … <see cref="SpinAttemptsMax"/>; a change raises <see cref="OnSpinAttemptsChanged"/>.</summary>
    public int SpinAttemptsAvailable
    {
        get => _spinAttemptsAvailable;
        set
        {
            var clamped = Math.Clamp(value, 0, SpinAttemptsMax);
            if (clamped == _spinAttemptsAvailable)
            {
                return;
            }

            _spinAttemptsAvailable = clamped;
            OnSpinAttemptsChanged?.Invoke(clamped);
        }
    }

    /// <summary>One list entry per attempt.</summary>
    public int SpinAttemptsMax => _spinAttemptsAvailabilityTimes.Count;

    /// <summary>An entry whose time is not after now is an available attempt.</summary>
    public void UpdateSpinAttempts(bool forced)
    {
        if (!forced && _spinAttemptsAvailable >= SpinAttemptsMax)
        {
            return;
        }

        var now = _timeProvider.GetUtcNow();
        var available = 0;
        for (var i = 0; i < _spinAttemptsAvailabilityTimes.Count; i++)
        {
            var time = AtMostAhead(_spinAttemptsAvailabilityTimes[i], now, SpinAttemptRefillTime);
            _spinAttemptsAvailabilityTimes[i] = time;
            if (time <= now)
            {
                available++;
            }
        }

        SpinAttemptsAvailable = available;
    }

    /// <summary>The earliest attempt comes back eight hours from now.</summary>
    public void UseSpinAttempt()
    {
        SpinAttemptsAvailable = _spinAttemptsAvailable - 1;
        if (_spinAttemptsAvailabilityTimes.Count == 0)
        {
            return;
        }

        var earliest = _spinAttemptsAvailabilityTimes.IndexOf(GetSpinAttemptMinTimier());
        _spinAttemptsAvailabilityTimes[earliest] = _timeProvider.GetUtcNow() + SpinAttemptRefillTime;
    }

    /// <summary>The earliest time in the spin list (the lucky spin counts down to it).</summary>
    public DateTimeOffset GetSpinAttemptMinTimier() =>
        _spinAttemptsAvailabilityTimes.Count == 0 ? DateTimeOffset.MinValue : _spinAttemptsAvailabilityTimes.Min();

    // ---- Time warp ----

    /// <summary>Hours of base income with the income upgrade; boosts and speed do not count.</summary>
    public BigInt GetTimeWarpRewardForHours(int hours)
    {
        var reward = BigInt.MultiplyBigInt(_income, _incomeUpgradeMultiplier);
        reward.Multiply(3600);
        // A negative count would push the money below zero.
        reward.Multiply(Math.Max(hours, 0));
        return reward;
    }

    public void GiveTimeWarpRewardForHours(int hours) => AddMoneyNoMultipliers(GetTimeWarpRewardForHours(hours));

    // ---- Offline earnings ----

    /// <summary>Only a save with at least one creature in flight earns anything while away.</summary>
    public bool CanCalculateOfflineEarnings(GameSaveDto? record)
    {
        if (record == null)
        {
            Log.Error("SaveFile is null.");
            return false;
        }

        return record.PlatformInfoDtos?.Any(platform => platform?.ParkedItem?.IsFlying == true) == true;
    }

    /// <summary>Every creature on the board counts, parked or flying.</summary>
    public BigInt CalculateOfflineIncomePerSecondBasedOnSaveDto(GameSaveDto record)
    {
        var total = new BigInt(0);
        var gameItems = _configsManager.GetGameItemsDto().GameItems;
        foreach (var platform in record.PlatformInfoDtos ?? [])
        {
            var item = platform?.ParkedItem;
            if (item == null)
            {
                continue;
            }

            if (item.Level < 1 || item.Level > gameItems.Count)
            {
                Log.Error($"There is a GameItem in a save file with level that is not exist in config file ({item.Level}).");
                continue;
            }

            var config = gameItems[item.Level - 1];
            var perSecond = new BigInt(config.Earnings ?? string.Empty);
            perSecond.Multiply(config.Speed);
            total.Add(perSecond);
        }

        return total;
    }

    /// <summary>
    /// Earnings for the time away (the span, or the time since the record was saved): whole hours at their
    /// bracket's share, at most 49, then the rest, at most an hour, at the next bracket's share; times 1.2.
    /// </summary>
    public BigInt CalculateTotalOfflineEarnings(GameSaveDto record, TimeSpan? timeSpan = null)
    {
        var away = timeSpan ?? _timeProvider.GetUtcNow() - record.SaveTime;
        var perSecond = CalculateOfflineIncomePerSecondBasedOnSaveDto(record);
        perSecond.Multiply(GetFinalIncomeMultiplier());
        var perHour = perSecond.Clone();
        perHour.Multiply(3600);

        _totalSecondsToGiveRewardFor = away.TotalSeconds;

        var hourShare = 0f;
        var hour = 0;
        while (away > TimeSpan.FromHours(1) && hour < OfflineMaxWholeHours)
        {
            away -= TimeSpan.FromHours(1);
            hourShare += _configsManager.GetOfflineRewardPercentForHour(hour);
            hour += 1;
        }

        var rest = (int)Math.Clamp(Math.Truncate(away.TotalSeconds), 0, OfflineMaxRestSeconds);
        var part = BigInt.MultiplyBigInt(perSecond, _configsManager.GetOfflineRewardPercentForHour(hour) * rest);

        var total = BigInt.MultiplyBigInt(perHour, hourShare);
        total.Add(part);
        total.Multiply(OfflineEarningsFinalMultiplier);
        LastOfflineAway = timeSpan ?? _timeProvider.GetUtcNow() - record.SaveTime;
        LastOfflinePaidHours = (hourShare + (_configsManager.GetOfflineRewardPercentForHour(hour) * rest / 3600.0)) * OfflineEarningsFinalMultiplier;
        return total;
    }

    /// <summary>
    /// Pays the time away: silently for short absences or while the tutorial runs, otherwise through the
    /// offline earnings window.
    /// </summary>
    public void GiveOfflineReward(GameSaveDto? record, TimeSpan? timeSpan = null)
    {
        if (!CanCalculateOfflineEarnings(record))
        {
            return;
        }

        var total = CalculateTotalOfflineEarnings(record!, timeSpan);
        if (_totalSecondsToGiveRewardFor > SecondsForStartToShowOfflineEarningsToUser && AreAllTutorialsFinished())
        {
            OnOfflineEarningsWindowShow?.Invoke(total);
        }
        else
        {
            AddMoneyNoMultipliers(total);
        }
    }

    // ---- Daily reward ----

    /// <summary>
    /// 10 hard currency per local day since the stored time, at least one and at most seven, paid at load; the
    /// next reward waits for the following local midnight.
    /// </summary>
    public void GiveDailyRewards()
    {
        var now = _timeProvider.GetLocalNow();
        if (NextDailyRewardAvailableTime is { } stored && stored > now + DailyPeriod)
        {
            NextDailyRewardAvailableTime = now + DailyPeriod;
        }

        if (NextDailyRewardAvailableTime is { } next && now < next)
        {
            return;
        }

        var days = NextDailyRewardAvailableTime is { } since
            ? (int)Math.Clamp(Math.Truncate((now - since).TotalDays), 1, DailyRewardMaxDays)
            : 1;
        for (var i = 0; i < days; i++)
        {
            AddHardCurrency(DailyRewardHardCurrency, DailyRewardSource);
        }

        // The first start's reward is part of the purse the player starts with; a returning player is told.
        if (NextDailyRewardAvailableTime != null)
        {
            OnDailyRewardGiven?.Invoke(days * DailyRewardHardCurrency);
        }

        var midnight = new DateTimeOffset(now.Date.AddDays(1), now.Offset);
        // A change of time zone moves the local midnight, not the length of a day.
        var earliest = NextDailyRewardAvailableTime is { } previous ? previous + DailyRewardMinimumGap : midnight;
        NextDailyRewardAvailableTime = midnight >= earliest ? midnight : earliest.ToOffset(now.Offset);
    }
}
