using System.Globalization;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

/// <summary>
/// B buys the cheapest creature the player can have, through the normal purchase: a tester's shortcut, present
/// only in a debug run (the --debug option). A B typed into a text field is text, not a purchase.
/// </summary>
internal sealed class BoardDebugKeys : Component
{
    private PlayerInfoController? _player;
    private ConfigsManager? _configs;

    public void Construct(PlayerInfoController player, ConfigsManager configs)
    {
        _player = player;
        _configs = configs;
    }

    protected override void Update()
    {
        if (_player == null || _configs == null || !UiSystem.For(Scene).WasGameKeyPressed(Key.B))
        {
            return;
        }

        var highest = Math.Clamp(_player.MaxGameItemLevelReached, 1, _configs.GetGameItemsDto().GameItems.Count);
        var level = 1;
        var price = _player.GetCurrentGameItemPriceForLevel(1);
        for (var l = 2; l <= highest; l++)
        {
            var p = _player.GetCurrentGameItemPriceForLevel(l);
            if (p < price)
            {
                price = p;
                level = l;
            }
        }

        Log.Info("Debug purchase of a level " + level.ToString(CultureInfo.InvariantCulture) + " creature for " + price);
        _player.BuyGameItem(level);
    }
}
