using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Economy;

// Levels, experience, the highest creature level and creature prices.
public sealed partial class PlayerInfoController
{
    /// <summary>A level-1 creature gets dearer more slowly than the rest.</summary>
    private const float FirstLevelPriceMultiplierOnPurchase = 1.07f;
    /// <summary>Creatures of this level and below are never offered an upgrade.</summary>
    private const int MaxLevelWithoutUpgradeOffer = 4;
    private const int FreeGameItemForAdsMinMaxLevel = 6;
    private const int CoolDownMinSeconds = 180;
    private const int CoolDownMaxSecondsExclusive = 300;

    private UpgradeOfferSaveEntryDto? _upgradeOfferOnHold;

    /// <summary>Undiscounted base prices; index 0 is creature level 1.</summary>
    private readonly List<BigInt> _currentGameItemPricesByLevel = [];
    private readonly BigInt _priceScratch = new(0);

    public event Action? OnExperienceChanged;
    public event Action<int>? OnLevelUp;
    public event Action<int>? OnMaxGameItemLevelReachedChanged;
    /// <summary>The level and its discounted price.</summary>
    public event Action<int, BigInt>? OnGameItemPriceChanged;
    public event Action? OnNewGameItemBought;

    /// <summary>Set without side effects.</summary>
    public int PlayerLevel { get; set; } = 1;

    public int PlayerExperience
    {
        get => _playerExperience;
        set
        {
            _playerExperience = value;
            UpdateExperienceAndLevel();
        }
    }

    /// <summary>Set without side effects; <see cref="UpdateMaxGameItemLevelReached"/> announces a new record.</summary>
    public int MaxGameItemLevelReached { get; set; }

    public DateTimeOffset TimeWhenGameItemForAdsAvailable { get; set; } = DateTimeOffset.MinValue;

    public DateTimeOffset TimeWhenGameItemUpgradeAvailable { get; set; } = DateTimeOffset.MinValue;

    public bool IsGameItemUpgradeAvailable => _timeProvider.GetUtcNow() >= TimeWhenGameItemUpgradeAvailable;

    public bool IsFreeGameItemForAdsAvailable =>
        MaxGameItemLevelReached >= FreeGameItemForAdsMinMaxLevel && _timeProvider.GetUtcNow() >= TimeWhenGameItemForAdsAvailable;

    // ---- Experience ----

    public void AddExperience(int exp)
    {
        _playerExperience += exp;
        UpdateExperienceAndLevel();
    }

    /// <summary>
    /// Gains at most one level per call: a surplus that covers the next level too stays as experience until the
    /// next change.
    /// </summary>
    public void UpdateExperienceAndLevel()
    {
        _playerExperience = Math.Clamp(_playerExperience, 0, Math.Max(0, _configsManager.GetMaxPlayerExperience()));
        if (PlayerLevel >= _configsManager.GetPlayerMaxLevel())
        {
            return;
        }

        var required = _configsManager.GetPlayerExpRequiredForLevelUp(PlayerLevel);
        if (_playerExperience >= required)
        {
            _playerExperience -= required;
            PlayerLevel += 1;
            // Loading restores the level silently; only a level gained in play is celebrated.
            if (IsInitialized)
            {
                _audioManager.PlaySound(SoundId.LevelUp);
                OnLevelUp?.Invoke(PlayerLevel);
            }
        }

        OnExperienceChanged?.Invoke();
    }

    public float GetExpProgress()
    {
        var required = _configsManager.GetPlayerExpRequiredForLevelUp(PlayerLevel);
        return required <= 0 ? 1f : (float)_playerExperience / required;
    }

    // ---- Highest creature level ----

    /// <summary>
    /// The result of every merge, once the board has raised the highest level and told the tutorial: a new highest
    /// level is celebrated (if the board has not yet) and the quests hear of it.
    /// </summary>
    public void GameItemMerged(IMergedCreature newGameItem)
    {
        UpdateMaxGameItemLevelReached(newGameItem.Level);
        OnGameItemMerged?.Invoke(newGameItem);
    }

    /// <summary>The creature a merge produced; the quests count merges from it.</summary>
    public event Action<IMergedCreature>? OnGameItemMerged;

    public void UpdateMaxGameItemLevelReached(int gameItemLevel)
    {
        if (MaxGameItemLevelReached >= gameItemLevel)
        {
            return;
        }

        MaxGameItemLevelReached = gameItemLevel;
        _audioManager.PlaySound(SoundId.NewGameItemMaxLevelReached);
        OnMaxGameItemLevelReachedChanged?.Invoke(gameItemLevel);
        OnNewMaxLevelGameItemWindowRequested?.Invoke(gameItemLevel);
    }

    // ---- Prices ----

    public void InitGameItemPrices(PlayerInfoSaveEntryDto playerSaveDto)
    {
        var configured = _configsManager.GetGameItemsDto().GameItems;
        _currentGameItemPricesByLevel.Clear();
        var stored = playerSaveDto.CurrentGameItemsPrices ?? [];
        for (var i = 0; i < stored.Count; i++)
        {
            var price = ParseStoredAmount(stored[i]);
            // A lost price would make that creature free for ever; the base price is the honest fallback.
            if (price.IsZero && i < configured.Count)
            {
                price = new BigInt(configured[i].Price ?? string.Empty);
            }

            _currentGameItemPricesByLevel.Add(price);
        }

        if (_currentGameItemPricesByLevel.Count < configured.Count)
        {
            Log.Warning("Config file has more GameItems than SaveFile. Adding new GameItems to current player.");
            for (var i = _currentGameItemPricesByLevel.Count; i < configured.Count; i++)
            {
                _currentGameItemPricesByLevel.Add(new BigInt(configured[i].Price ?? string.Empty));
            }
        }
    }

    /// <summary>The money price after the shop discount, as a new object.</summary>
    public BigInt GetCurrentGameItemPriceForLevel(int gameItemLevel)
    {
        if (gameItemLevel <= 0 || gameItemLevel > _currentGameItemPricesByLevel.Count)
        {
            Log.Error($"Trying to get current GameItem price but it is unknown. gameItemLevel: {gameItemLevel}, Count: {_currentGameItemPricesByLevel.Count}");
            return new BigInt(1);
        }

        return BigInt.MultiplyBigInt(_currentGameItemPricesByLevel[gameItemLevel - 1], _shopDiscountUpgradeMultiplier);
    }

    public bool HasEnoughMoneyToBuyGameItem(int gameItemLevel)
    {
        if (gameItemLevel <= 0 || gameItemLevel > _currentGameItemPricesByLevel.Count)
        {
            return Coins.HasEnough(GetCurrentGameItemPriceForLevel(gameItemLevel));
        }

        // Asked on every change of money: the discounted price goes into a kept number instead of a new one.
        BigInt.MultiplyInto(_currentGameItemPricesByLevel[gameItemLevel - 1], _shopDiscountUpgradeMultiplier, _priceScratch);
        return Coins.HasEnough(_priceScratch);
    }

    /// <summary>Money minus the discounted price, or null when the money does not cover it.</summary>
    public BigInt? GetMoneyLeftIfBuyGameItem(int gameItemLevel) => Coins.Amount.TrySubstract(GetCurrentGameItemPriceForLevel(gameItemLevel));

    /// <summary>Buys a creature for money; refuses for money first, then for space, spending nothing.</summary>
    public bool BuyGameItem(int gameItemLevel)
    {
        // Stored prices beyond the configured levels are kept but cannot be bought: there is no such creature.
        var buyableCount = Math.Min(_currentGameItemPricesByLevel.Count, _configsManager.GetGameItemsDto().GameItems.Count);
        if (gameItemLevel <= 0 || gameItemLevel > buyableCount)
        {
            Log.Error($"Trying to buy GameItem but it is unknown. gameItemLevel: {gameItemLevel}, Count: {buyableCount}");
            return false;
        }

        var left = GetMoneyLeftIfBuyGameItem(gameItemLevel);
        if (left == null)
        {
            ShowWarningMessage(EconomyWarning.NotEnoughMoney);
            return false;
        }

        if (!HasFreeSpaceOnGrid())
        {
            ShowWarningMessage(EconomyWarning.NoFreePlatforms);
            return false;
        }

        Coins.Replace(left);
        // Growth compounds on the undiscounted base; the discount applies only when a price is read.
        var growth = gameItemLevel == 1 ? FirstLevelPriceMultiplierOnPurchase : _configsManager.GetGameItemPricesMultiplierOnPurchase();
        _currentGameItemPricesByLevel[gameItemLevel - 1].Multiply(growth);

        Coins.Announce();
        OnGameItemPriceChanged?.Invoke(gameItemLevel, GetCurrentGameItemPriceForLevel(gameItemLevel));

        if (CanGameItemBeUpgraded(gameItemLevel))
        {
            // The creature is placed when the offer window answers.
            OfferUserUpgradedGameItem(gameItemLevel);
        }
        else
        {
            SpawnNewGameItemByLevel(gameItemLevel, LootBoxTier2, false);
            _audioManager.PlaySound(SoundId.GameItemBuyInShop);
        }

        OnNewGameItemBought?.Invoke();
        return true;
    }

    /// <summary>Buys a creature for hard currency; refuses for space first, then for the balance. The price never grows.</summary>
    public bool BuyGameItemForHardCurrency(int gameItemLevel)
    {
        var config = _configsManager.GetGameItemConfigByLevel(gameItemLevel);
        if (config == null)
        {
            Log.Error($"Trying to get price for an gameItemLevel({gameItemLevel}) that is not defined.");
            return false;
        }

        if (!HasFreeSpaceOnGrid())
        {
            ShowWarningMessage(EconomyWarning.NoFreePlatforms);
            return false;
        }

        if (TryRemoveHardCurrency(config.PriceHardCurrency, "game_item"))
        {
            if (CanGameItemBeUpgraded(gameItemLevel))
            {
                OfferUserUpgradedGameItem(gameItemLevel);
            }
            else
            {
                SpawnNewGameItemByLevel(gameItemLevel, LootBoxTier3, false);
                _audioManager.PlaySound(SoundId.GameItemBuyInShop);
            }

            OnNewGameItemBought?.Invoke();
            return true;
        }

        Log.Warning($"Trying to buy for HardCurrency({config.PriceHardCurrency}) while having {Gems.Amount}.");
        ShowWarningMessage(EconomyWarning.NotEnoughHardCurrency);
        return false;
    }

    // ---- Upgrade offer ----

    public bool CanGameItemBeUpgraded(int gameItemLevel)
    {
        if (_timeProvider.GetUtcNow() < TimeWhenGameItemUpgradeAvailable)
        {
            return false;
        }

        if (gameItemLevel <= MaxLevelWithoutUpgradeOffer || !AreAllTutorialsFinished())
        {
            return false;
        }

        var config = _configsManager.GetGameItemConfigByLevel(gameItemLevel);
        if (config == null)
        {
            Log.Error($"Trying to get price for an gameItemLevel({gameItemLevel}) that is not defined.");
            return false;
        }

        var gap = MaxGameItemLevelReached - config.Level;
        return gap is >= 2 and <= 5;
    }

    /// <summary>Offers one or two levels above the bought one, through the offer window.</summary>
    public void OfferUserUpgradedGameItem(int gameItemLevel)
    {
        var gap = MaxGameItemLevelReached - gameItemLevel;
        int offeredLevel;
        if (gap is 4 or 5)
        {
            offeredLevel = MaxGameItemLevelReached - 3;
        }
        else if (gap is 2 or 3)
        {
            offeredLevel = MaxGameItemLevelReached - 1;
        }
        else
        {
            Log.Error($"Trying to offer user GameItem Upgrade but gameItem level is incorrect: {gameItemLevel}, maxLevelReached: {MaxGameItemLevelReached}.");
            return;
        }

        RequestUpgradeOffer(gameItemLevel, offeredLevel);
    }

    /// <summary>
    /// Opens the offer and keeps it as open until it is answered, so a save in between carries it to the next
    /// start. A new offer over an unanswered one delivers the first as bought, through its own callback.
    /// </summary>
    private void RequestUpgradeOffer(int gameItemLevel, int offeredLevel)
    {
        if (OnGameItemUpgradeOfferRequested == null)
        {
            return;
        }

        OnGameItemUpgradeOfferRequested.Invoke(gameItemLevel, offeredLevel, GameItemUpgradeSuccessCallbackHandler, GameItemUpgradeFailCallbackHandler);
        _upgradeOfferOnHold = new UpgradeOfferSaveEntryDto { Level = gameItemLevel, OfferedLevel = offeredLevel };
    }

    /// <summary>The offer was taken: the offered level arrives in a better box.</summary>
    public void GameItemUpgradeSuccessCallbackHandler(int gameItemLevel)
    {
        _upgradeOfferOnHold = null;
        SpawnNewGameItemByLevel(gameItemLevel, LootBoxTier3, true);
        _audioManager.PlaySound(SoundId.GameItemBuyInShop);
        TimeWhenGameItemUpgradeAvailable = NextCoolDownEnd();
    }

    /// <summary>The offer was declined: the bought level arrives as usual.</summary>
    public void GameItemUpgradeFailCallbackHandler(int gameItemLevel)
    {
        _upgradeOfferOnHold = null;
        SpawnNewGameItemByLevel(gameItemLevel, LootBoxTier2, true);
        _audioManager.PlaySound(SoundId.GameItemBuyInShop);
        TimeWhenGameItemUpgradeAvailable = NextCoolDownEnd();
    }

    /// <summary>Called by the shop after a completed rewarded advert.</summary>
    public void GivePlayerGameItemForFree(int gameItemLevel)
    {
        SpawnNewGameItemByLevel(gameItemLevel, LootBoxTier3, true);
        _audioManager.PlaySound(SoundId.GameItemBuyInShop);
        TimeWhenGameItemForAdsAvailable = NextCoolDownEnd();
    }

    private DateTimeOffset NextCoolDownEnd() =>
        _timeProvider.GetUtcNow().AddSeconds(_random.Next(CoolDownMinSeconds, CoolDownMaxSecondsExclusive));
}
