/*
 * Wires the shop and its celebration windows into the running game. Install creates each window
 * under the HUD's popup parent, gives it its collaborators through Construct, and only then
 * connects the button or event that opens it. The finished windows go back to the caller in a
 * ShopParts record.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Shop;

/// <summary>What the shop and the celebration windows need.</summary>
/// <param name="ShareWithFriends">The new-creature window's share; null hides its button.</param>
internal sealed record ShopDependencies(
    HudObjects Hud,
    ResourcesManager ResourcesManager,
    TweenEngine Tweens,
    PlayerInfoController PlayerInfoController,
    ConfigsManager ConfigsManager,
    AudioManager AudioManager,
    TutorialManager TutorialManager,
    AdsManager AdsManager,
    InfoMessageWindowHandler InfoMessageWindow,
    Action? ShareWithFriends);

/// <summary>The shop and the windows that follow a purchase or a level.</summary>
internal sealed record ShopParts(
    ShopWindowHandler ShopWindowHandler,
    LevelUpWindowHandler LevelUpWindow,
    NewMaxLevelGameItemReachedWindowHandler NewMaxLevelWindow,
    FreeGameItemUpgradeWindowHandler UpgradeOfferWindow);

/// <summary>Installs the shop window, the level-up window, the new-creature window and the upgrade offer.</summary>
internal static class ShopInstall
{
    /// <summary>
    /// Meant to run once: nothing here is unsubscribed, so a second call would build a second set
    /// of windows and open both on one event.
    /// </summary>
    public static ShopParts Install(ShopDependencies d)
    {
        var hud = d.Hud.MainUiCanvasHandler;
        var windows = hud.PopupWindowsParent;
        var resources = d.ResourcesManager;

        var shop = ShopWindowHandler.Create(windows, resources);
        shop.Construct(new ShopWindowHandler.Collaborators(d.PlayerInfoController, d.ConfigsManager, d.AudioManager, hud, resources, d.AdsManager, d.InfoMessageWindow));
        // Connected after Construct, so a tap cannot reach a window that has no collaborators yet.
        d.Hud.ShopButton.OnClick.AddListener(shop.OpenWindow);

        var levelUp = LevelUpWindowHandler.Create(windows, resources, d.Tweens);
        // No opening trigger is attached here for this window; it receives the player controller
        // and is handed back in ShopParts.
        levelUp.Construct(new LevelUpWindowHandler.Collaborators(d.PlayerInfoController, d.AudioManager, hud, d.ConfigsManager, d.Tweens));

        var newMaxLevel = NewMaxLevelGameItemReachedWindowHandler.Create(windows, resources, d.Tweens);
        newMaxLevel.Construct(new NewMaxLevelGameItemReachedWindowHandler.Collaborators(d.ConfigsManager, resources, d.AudioManager, d.TutorialManager, d.Tweens, d.ShareWithFriends));
        // The event carries the new level straight into OpenWidow, which fills the window before
        // showing it.
        d.PlayerInfoController.OnNewMaxLevelGameItemWindowRequested += newMaxLevel.OpenWidow;

        var upgradeOffer = FreeGameItemUpgradeWindowHandler.Create(windows, d.Tweens);
        upgradeOffer.Construct(new FreeGameItemUpgradeWindowHandler.Collaborators(d.PlayerInfoController, d.ConfigsManager, resources, d.AudioManager, hud, d.AdsManager,
            d.InfoMessageWindow));
        // Same pattern for the offer: the controller raises the request, and the window does not
        // have to be known to it.
        d.PlayerInfoController.OnGameItemUpgradeOfferRequested += upgradeOffer.OpenWidow;

        return new ShopParts(shop, levelUp, newMaxLevel, upgradeOffer);
    }
}
