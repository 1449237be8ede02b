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
    private BigInt _income = new(0);

    public PlayerInfoController(
        SaveManager saveManager, ConfigsManager configsManager, AudioManager audioManager, ITutorialState tutorialManager, TimeProvider timeProvider, Random random,
        IBoardSpace board)
    {
        AllTutorialsFinished = () => tutorialManager.AllTutorialsFinished;
        _board = board;
        _saveManager = saveManager;
        _configsManager = configsManager;
        _audioManager = audioManager;
        _timeProvider = new TrustedClock(timeProvider);
        _random = random;
        _saveManager.OnNeedToSave += SaveGameData;
        Currencies = [Coins, Tokens, Gems];
        Gems.Added += (amount, source) =>
        {
            _audioManager.PlaySound(SoundId.HardCurrencyGained);
            if (!string.IsNullOrEmpty(source))
            {
                OnHardCurrencyRecieved?.Invoke(amount, source);
            }
        };
        Gems.Removed += (amount, source) =>
        {
            if (!string.IsNullOrEmpty(source))
            {
                OnHardCurrencySpent?.Invoke(amount, source);
            }
        };
    }

    /// <summary>The coins: earned by the creatures in flight, they buy creatures. Shown over the board, not in a chip.</summary>
    public Currency<BigInt> Coins { get; } = Currency.Big(nameof(PlayerInfoSaveEntryDto.Money), e => ref e.Money);

    /// <summary>The tokens: bought with coins at the exchange, they buy the upgrades.</summary>
    public Currency<BigInt> Tokens { get; } =
        Currency.Big(nameof(PlayerInfoSaveEntryDto.Tier2Currency), e => ref e.Tier2Currency, new CurrencyChip(196f, 120f));

    /// <summary>The gems: rewards and the daily gift; the received and spent events name their source for analytics.</summary>
    public Currency<int> Gems { get; } =
        Currency.Count(nameof(PlayerInfoSaveEntryDto.HardCurrency), e => ref e.HardCurrency, new CurrencyChip(322f, 100f));

    /// <summary>Every currency, in the order they load, save and are announced; the HUD gives each with a chip its chip, in this order.</summary>
    public IReadOnlyList<ICurrency> Currencies { get; }

    public event Action<BigInt>? OnMoneyChanged { add => Coins.Changed += value; remove => Coins.Changed -= value; }
    public event Action<BigInt>? OnTier2CurrencyChanged { add => Tokens.Changed += value; remove => Tokens.Changed -= value; }
    public event Action<int>? OnHardCurrencyChanged { add => Gems.Changed += value; remove => Gems.Changed -= value; }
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

    public int HardCurrency => Gems.Amount;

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
        Coins.Add(finalMoneyToAdd);
        MoneyEarnedAllTime.Add(finalMoneyToAdd);
    }

    public bool TryRemoveMoney(BigInt input) => Coins.TryRemove(input);

    public BigInt GetCurrentMoney() => Coins.Amount;

    // ---- Tier-2 currency ----

    public void AddTier2Currency(BigInt input) => Tokens.Add(input);

    public bool TryRemoveTier2Currency(BigInt input) => Tokens.TryRemove(input);

    public bool HasEnoughTier2CurrencyToBuy(BigInt tier2CurrencyPrice) => Tokens.HasEnough(tier2CurrencyPrice);

    public BigInt GetCurrentTier2Currency() => Tokens.Amount;

    // ---- Hard currency ----

    /// <param name="source">Analytics label ("level_up", "quest_reward", …); empty for silent changes.</param>
    public void AddHardCurrency(int input, string source) => Gems.Add(input, source);

    public bool TryRemoveHardCurrency(int input, string source) => Gems.TryRemove(input, source);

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

        Log.Error($"Trying to buy upgrade(lvl{level}, price{price} with not enough t2 money {Tokens.Amount}.");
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

        Log.Error($"Trying to buy upgrade(lvl{level}, price{price} with not enough t2 money {Tokens.Amount}.");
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
