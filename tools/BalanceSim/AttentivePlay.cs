using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Numbers;
using Korrins.Game.Shop;
using Korrins.Runtime.Scenes;

namespace Korrins.BalanceSim;

/// <summary>
/// What an attentive player does at each look at the screen: closes what pops up (level-up rewards are paid as the
/// window opens), opens gift boxes, merges pairs, keeps every flying slot busy with the best creatures, sells the
/// weakest creature when a full board has nothing to merge, buys the next upgrade when the money covers it, and buys
/// the best creature the shop sells for money (or the main button's, when that is the better one) whenever money
/// and room allow. One action per look, as a hand would.
/// </summary>
public sealed class AttentivePlay(SimGame game)
{
    private const int DragSteps = 3;

    /// <summary>Acts once; says what it did, or null when there was nothing worth doing.</summary>
    public string? Act()
    {
        if (game.Hud.IsAnyPopupWindowsActive())
        {
            var names = string.Join(", ", game.Hud.GetAllActivePopupWindows().Select(w => w.GetType().Name));
            game.Hud.CloseAllPopupWindowsIfAnyOpened();
            game.Host.Step();
            return "close " + names;
        }

        var parked = Parked();
        if (parked.FirstOrDefault(i => !i.IsLootBoxOpened) is { } box)
        {
            game.Host.TapObject(box.GameObject);
            return "open a box";
        }

        var ready = parked.Where(i => i.IsLootBoxOpened && !i.IsFlying()).ToList();
        var maxLevel = game.Configs.GetGameItemsDto().GameItems.Count;
        // The lowest pair of a level merges; a flyer of the pair lands first.
        var pair = parked.Where(i => i.IsLootBoxOpened && i.Level < maxLevel).GroupBy(i => i.Level).Where(g => g.Count() >= 2).MinBy(g => g.Key);
        if (pair != null)
        {
            var two = pair.OrderBy(i => i.IsFlying()).Take(2).ToArray();
            if (two[1].IsFlying())
            {
                game.Host.TapObject(two[1].GameObject);
                return "land level " + two[1].Level + " to merge it";
            }

            Drag(two[1].GameObject, two[0].GameObject);
            return "merge two of level " + pair.Key;
        }

        if (ready.Count > 0 && game.Slots.HasFreeFlyingSlot())
        {
            var best = ready.MaxBy(i => i.Level)!;
            Drag(best.GameObject, game.Launch.GameObject);
            return "fly level " + best.Level;
        }

        // A better creature waits on the ground while a weaker one flies: swap them over.
        var flying = parked.Where(i => i.IsFlying()).ToList();
        if (ready.Count > 0 && flying.Count > 0 && ready.Max(i => i.Level) > flying.Min(i => i.Level))
        {
            var weakest = flying.MinBy(i => i.Level)!;
            game.Host.TapObject(weakest.GameObject);
            return "land level " + weakest.Level;
        }

        // A full board with nothing to merge takes no gift boxes and no purchases: make room by selling the weakest
        // creature on the ground, if the shop sells one as good.
        var buyLevel = game.BuyButton.GetCurrentGameItemLevel();
        if (!game.Grid.HasFreeSpace() && ready.Count > 0 && ready.MinBy(i => i.Level) is { } cheapest && cheapest.Level <= buyLevel)
        {
            Drag(cheapest.GameObject, game.Trash.GameObject);
            return "sell level " + cheapest.Level;
        }

        if (BuyUpgrade() is { } upgrade)
        {
            return upgrade;
        }

        // The shop sells a better creature for money than the main button: an attentive player buys that one.
        if (game.Grid.HasFreeSpace() && game.ShopButton.GameObject.ActiveInHierarchy && BestShopLevel() is { } shopLevel && shopLevel > buyLevel &&
            game.Player.HasEnoughMoneyToBuyGameItem(shopLevel) && game.Player.BuyGameItem(shopLevel))
        {
            game.Host.Step();
            return "shop level " + shopLevel;
        }

        if (game.Grid.HasFreeSpace() && game.Player.HasEnoughMoneyToBuyGameItem(buyLevel))
        {
            game.BuyButton.BuyGameItem();
            game.Host.Step();
            return "buy level " + buyLevel;
        }

        return null;
    }

    /// <summary>
    /// Once the shop's upgrades are open, the cheaper of the next income and discount upgrade is bought as soon as the
    /// money covers its tokens at the exchange's rate: tokens bought in the exchange, the upgrade in the shop.
    /// </summary>
    private string? BuyUpgrade()
    {
        if (game.Player.MaxGameItemLevelReached <= ShopRules.UpgradesTabMinExclusiveMaxLevel || !game.Tutorial.AllTutorialsFinished)
        {
            return null;
        }

        var balance = game.Configs.GetBalanceConfigDto();
        var income = game.Player.GetCurrentIncomeUpgradeLevel() + 1;
        var discount = game.Player.GetCurrenShopDiscountUpgradeLevel() + 1;
        var incomePrice = income < balance.IncomeUpgradeMultipliersByLevel.Count ? new BigInt(balance.IncomeUpgradeMultipliersByLevel[income].Price) : null;
        var discountPrice = discount < balance.ShopDiscountUpgradeMultipliersByLevel.Count ? new BigInt(balance.ShopDiscountUpgradeMultipliersByLevel[discount].Price) : null;
        var buyIncome = incomePrice != null && (discountPrice == null || incomePrice <= discountPrice);
        var tokens = buyIncome ? incomePrice : discountPrice;
        if (tokens == null)
        {
            return null;
        }

        var missing = game.Player.HasEnoughTier2CurrencyToBuy(tokens) ? new BigInt(0) : tokens.TrySubstract(game.Player.GetCurrentTier2Currency()) ?? tokens;
        var money = BigInt.MultiplyBigInt(missing, game.Exchange.Rate);
        if (game.Player.GetCurrentMoney() < money || !game.Player.TryRemoveMoney(money))
        {
            return null;
        }

        game.Player.AddTier2Currency(missing);
        return (buyIncome ? game.Player.BuyIncomeUpgrade(income) : game.Player.BuyShopDiscountUpgrade(discount))
            ? (buyIncome ? "income upgrade " : "discount upgrade ") + (buyIncome ? income : discount)
            : null;
    }

    /// <summary>The highest level the shop sells for money, if any.</summary>
    private int? BestShopLevel()
    {
        var m = game.Player.MaxGameItemLevelReached;
        for (var level = m; level >= 1; level--)
        {
            if (ShopRules.GetGameItemPanelState(level, m, isFreeGameItemForAdsAvailable: false) == GameItemShopPanelState.Default)
            {
                return level;
            }
        }

        return null;
    }

    private List<GameItem> Parked()
    {
        var items = new List<GameItem>();
        foreach (var platform in game.Grid.ParkingPlatforms)
        {
            if (platform.ParkedItem is { } item && !item.GameObject.IsDestroyed)
            {
                items.Add(item);
            }
        }

        return items;
    }

    private void Drag(GameObject from, GameObject to) =>
        game.Host.DragWorld(Centre(from), Centre(to), DragSteps);

    private static Vector2 Centre(GameObject target) => Korrins.Runtime.Hosting.HeadlessHost.ColliderCentre(target);
}
