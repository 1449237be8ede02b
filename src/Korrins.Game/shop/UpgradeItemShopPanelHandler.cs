using System.Globalization;
using Korrins.Game.Core;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>One income or discount upgrade in the shop, bought with tier-2 currency.</summary>
public sealed class UpgradeItemShopPanelHandler : Component
{
    public Localize NameText { get; set; } = null!;

    public Localize DescriptionText { get; set; } = null!;

    public int Level { get; set; }

    public BigInt PriceValue { get; set; } = new(0);

    public Text Price { get; set; } = null!;

    public Image Image { get; set; } = null!;

    public Button BuyButton { get; set; } = null!;

    public Button BuyOwnedButton { get; set; } = null!;

    public Button BuyLockedButton { get; set; } = null!;

    public UpgradeItemShopPanelState CurrentUpgradeItemShopPanelState { get; private set; }

    public void Init(UpgradeItemShopPanelState state)
    {
        CurrentUpgradeItemShopPanelState = state;
        NameText.SetParameterValue("LEVEL", Level.ToString(CultureInfo.InvariantCulture));
        Price.Value = PriceValue.ToString();
        BuyButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Default);
        BuyOwnedButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Owned);
        BuyLockedButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Locked);
    }
}
