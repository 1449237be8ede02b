using System.Numerics;
using Korrins.Game.Board;
using Korrins.Runtime.Scenes;

namespace Korrins.BalanceSim;

/// <summary>
/// What an attentive player does at each look at the screen: closes what pops up (level-up rewards are paid as the
/// window opens), opens gift boxes, merges pairs, keeps every flying slot busy with the best creatures, sells the
/// weakest creature when a full board has nothing to merge, and buys the main button's creature whenever money and
/// room allow. One action per look, as a hand would.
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

        if (game.Grid.HasFreeSpace() && game.Player.HasEnoughMoneyToBuyGameItem(buyLevel))
        {
            game.BuyButton.BuyGameItem();
            game.Host.Step();
            return "buy level " + buyLevel;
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
