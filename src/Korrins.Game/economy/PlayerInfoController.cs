using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Economy;

/// <summary>
/// The single owner of the player's economy and progress: currencies, income, multipliers, levels, creature
/// prices, boosts, spin attempts and the timed rewards. Filled from the save record once, written back on every
/// save, and every change is announced through the events below.
/// The BigInt values handed to listeners are the owned objects: a listener that keeps one must clone it.
/// Adding mutates the owned object in place; spending replaces it with the result of the subtraction.
/// </summary>
public sealed partial class PlayerInfoController
{
    private readonly SaveManager _saveManager;
    private readonly ITutorialProgress _tutorialManager;
    private readonly ConfigsManager _configsManager;
    private readonly AudioManager _audioManager;
    /// <summary>The trusted time line (<see cref="TrustedClock"/>): every wait of the player is measured on it.</summary>
    private readonly TrustedClock _timeProvider;
    private readonly Random _random;

    private int _playerExperience;
    private int _shopDiscountUpgradeLevel;
    private float _shopDiscountUpgradeMultiplier = 1f;
    private int _incomeUpgradeLevel;
    private float _incomeUpgradeMultiplier = 1f;
    private BigInt _money = new(0);
    private BigInt _tier2Currency = new(0);
    private int _hardCurrency;
    private BigInt _income = new(0);

    public PlayerInfoController(
        SaveManager saveManager, ConfigsManager configsManager, AudioManager audioManager, ITutorialProgress tutorialManager, TimeProvider timeProvider, Random random)
    {
        _tutorialManager = tutorialManager;
        AllTutorialsFinished = () => tutorialManager.AllTutorialsFinished;
        _saveManager = saveManager;
        _configsManager = configsManager;
        _audioManager = audioManager;
        _timeProvider = new TrustedClock(timeProvider);
        _random = random;
        _saveManager.OnNeedToSave += SaveGameData;
    }

    public event Action<BigInt>? OnMoneyChanged;
    public event Action<BigInt>? OnTier2CurrencyChanged;
    public event Action<int>? OnHardCurrencyChanged;
    /// <summary>Amount and source label; raised only for a non-empty source.</summary>
    public event Action<int, string>? OnHardCurrencyRecieved;
    /// <summary>Amount and source label; raised only for a non-empty source.</summary>
    public event Action<int, string>? OnHardCurrencySpent;
    /// <summary>The displayed income per second (<see cref="GetCurrentIncome"/>).</summary>
    public event Action<BigInt>? OnIncomeChanged;
    public event Action<float>? OnIncomeUpgradeChanged;
    public event Action<float>? OnShopDiscountUpgradeChanged;
    public event Action? OnPlayerInfoInitialized;

    public List<PlayerQuestInfo> QuestsProgress { get; set; } = [];

    /// <summary>
    /// The time line the player's waits run on (quests, spins, cool-downs): the device clock's moves do not
    /// shorten them. Windows that count down read it too.
    /// </summary>
    public TimeProvider TrustedTime => _timeProvider;

    public bool OpenedAchievementsWindow { get; set; }

    public bool OpenedLuckySpinWindow { get; set; }

    public bool OpenedTimeWarpsWindow { get; set; }

    public bool RateUsCompleted { get; set; }

    public bool IsInitialized { get; set; }

    public BigInt MoneyEarnedAllTime { get; set; } = new(0);

    public int HardCurrency => _hardCurrency;

    public float IncomeUpgradeMultiplier => _incomeUpgradeMultiplier;

    public float ShopDiscountUpgradeMultiplier => _shopDiscountUpgradeMultiplier;

    // ---- Money ----

    /// <summary>Adds a lap's earnings (or a sale) after the income multipliers and returns the amount added.</summary>
    public BigInt AddMoney(BigInt input)
    {
        // Speed is not applied here: it already acts through the flight speed.
        var finalMoneyToAdd = BigInt.MultiplyBigInt(input, GetFullIncomeMultiplier());
        AddMoneyNoMultipliers(finalMoneyToAdd);
        return finalMoneyToAdd;
    }

    /// <summary>As <see cref="AddMoney(BigInt)"/>, with the amount paid worked out into <paramref name="paid"/>, which is overwritten.</summary>
    internal void AddMoney(BigInt input, BigInt paid)
    {
        BigInt.MultiplyInto(input, GetFullIncomeMultiplier(), paid);
        AddMoneyNoMultipliers(paid);
    }

    /// <summary>Adds an amount that was already computed (offline earnings, time warp, rewards).</summary>
    public void AddMoneyNoMultipliers(BigInt finalMoneyToAdd)
    {
        _money.Add(finalMoneyToAdd);
        OnMoneyChanged?.Invoke(_money);
        MoneyEarnedAllTime.Add(finalMoneyToAdd);
    }

    public bool TryRemoveMoney(BigInt input)
    {
        var left = _money.TrySubstract(input);
        if (left == null)
        {
            return false;
        }

        _money = left;
        OnMoneyChanged?.Invoke(left);
        return true;
    }

    public BigInt GetCurrentMoney() => _money;

    // ---- Tier-2 currency ----

    public void AddTier2Currency(BigInt input)
    {
        _tier2Currency.Add(input);
        OnTier2CurrencyChanged?.Invoke(_tier2Currency);
    }

    public bool TryRemoveTier2Currency(BigInt input)
    {
        var left = _tier2Currency.TrySubstract(input);
        if (left == null)
        {
            return false;
        }

        _tier2Currency = left;
        OnTier2CurrencyChanged?.Invoke(left);
        return true;
    }

    public bool HasEnoughTier2CurrencyToBuy(BigInt tier2CurrencyPrice) => _tier2Currency >= tier2CurrencyPrice;

    public BigInt GetCurrentTier2Currency() => _tier2Currency;

    // ---- Hard currency ----

    /// <param name="source">Analytics label ("level_up", "quest_reward", …); empty for silent changes.</param>
    public void AddHardCurrency(int input, string source)
    {
        // The balance never leaves 0 … int.MaxValue, whatever a caller passes.
        _hardCurrency = (int)Math.Clamp((long)_hardCurrency + input, 0, int.MaxValue);
        _audioManager.PlaySound(SoundId.HardCurrencyGained);
        if (!string.IsNullOrEmpty(source))
        {
            OnHardCurrencyRecieved?.Invoke(input, source);
        }

        OnHardCurrencyChanged?.Invoke(_hardCurrency);
    }

    public bool TryRemoveHardCurrency(int input, string source)
    {
        // A negative price would be a gift in disguise.
        if (input < 0 || _hardCurrency < input)
        {
            return false;
        }

        _hardCurrency -= input;
        if (!string.IsNullOrEmpty(source))
        {
            OnHardCurrencySpent?.Invoke(input, source);
        }

        OnHardCurrencyChanged?.Invoke(_hardCurrency);
        return true;
    }

    // ---- Income ----

    /// <summary>A creature's base income per second, added when it starts flying.</summary>
    public void AddIncome(BigInt input)
    {
        _income.Add(input);
        OnIncomeChanged?.Invoke(GetCurrentIncome());
    }

    /// <summary>A creature's base income per second, removed when it lands.</summary>
    public void RemoveIncome(BigInt input)
    {
        var left = _income.TrySubstract(input);
        if (left != null)
        {
            _income = left;
        }
        else
        {
            Log.Error("Failed to remove income (" + input + ") from value (" + _income + ").");
            _income = new BigInt(0);
        }

        OnIncomeChanged?.Invoke(GetCurrentIncome());
    }

    /// <summary>The income per second shown to the player: base income times every multiplier.</summary>
    public BigInt GetCurrentIncome() => BigInt.MultiplyBigInt(_income, GetFinalIncomeMultiplier());

    // ---- Multipliers ----

    /// <summary>The boost adds to the upgrade multiplier rather than multiplying it.</summary>
    public float GetIncomeBoostMultiplier() =>
        _incomeBoostActiveLast ? Math.Max(_incomeTimedBonusMultiplier - 1f, 0f) : 0f;

    public float GetFullIncomeMultiplier() => _incomeUpgradeMultiplier + GetIncomeBoostMultiplier();

    public float GetSpeedBoostMultiplier() => _speedBoostActiveLast ? _speedTimedBonusMultiplier : 1f;

    /// <summary>Flight speed multiplier; the 0.5 is a permanent bonus that is always present.</summary>
    public float GetFullSpeedMultiplier() => GetSpeedBoostMultiplier() + PermanentSpeedBonus;

    public float GetFinalIncomeMultiplier() => GetFullIncomeMultiplier() * GetFullSpeedMultiplier();

    /// <summary>The tournament compares players without their timed boosts.</summary>
    public float GetFinalIncomeMultiplierWithoutBoosts() => _incomeUpgradeMultiplier * (1f + PermanentSpeedBonus);

    private const float PermanentSpeedBonus = 0.5f;

    // ---- Upgrades bought with tier-2 currency ----

    public bool BuyIncomeUpgrade(int level)
    {
        var table = _configsManager.GetBalanceConfigDto().IncomeUpgradeMultipliersByLevel;
        if (level < 0 || level >= table.Count)
        {
            Log.Error($"Trying to buy income upgrade(lvl{level}) that is not in config. count({table.Count});");
            return false;
        }

        var price = new BigInt(table[level].Price ?? string.Empty);
        if (TryRemoveTier2Currency(price))
        {
            _incomeUpgradeLevel = level;
            _incomeUpgradeMultiplier = _configsManager.GetIncomeMultiplierFromUpgradeLevel(level);
            OnIncomeUpgradeChanged?.Invoke(_incomeUpgradeMultiplier);
            OnIncomeChanged?.Invoke(GetCurrentIncome());
            _audioManager.PlaySound(SoundId.GameItemBuyInShop);
            return true;
        }

        Log.Error($"Trying to buy upgrade(lvl{level}, price{price} with not enough t2 money {_tier2Currency}.");
        ShowWarningMessage(EconomyWarning.NotEnoughMoney);
        return false;
    }

    public bool BuyShopDiscountUpgrade(int level)
    {
        var table = _configsManager.GetBalanceConfigDto().ShopDiscountUpgradeMultipliersByLevel;
        if (level < 0 || level >= table.Count)
        {
            Log.Error($"Trying to buy discount upgrade(lvl{level}) that is not in config. count({table.Count});");
            return false;
        }

        var price = new BigInt(table[level].Price ?? string.Empty);
        if (TryRemoveTier2Currency(price))
        {
            _shopDiscountUpgradeLevel = level;
            _shopDiscountUpgradeMultiplier = _configsManager.GetShopDiscountMultiplierFromUpgradeLevel(level);
            OnShopDiscountUpgradeChanged?.Invoke(_shopDiscountUpgradeMultiplier);
            _audioManager.PlaySound(SoundId.GameItemBuyInShop);
            return true;
        }

        Log.Error($"Trying to buy upgrade(lvl{level}, price{price} with not enough t2 money {_tier2Currency}.");
        ShowWarningMessage(EconomyWarning.NotEnoughMoney);
        return false;
    }

    public int GetCurrentIncomeUpgradeLevel() => _incomeUpgradeLevel;

    public int GetCurrenShopDiscountUpgradeLevel() => _shopDiscountUpgradeLevel;

    // ---- Other ----

    public void SetRateUsCompleted()
    {
        if (RateUsCompleted)
        {
            Log.Error("Got a signal that user has rated our app on the market store. But user already did that.");
        }

        RateUsCompleted = true;
    }
}
