using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>The bonus ship's scene objects.</summary>
/// <param name="Band">The rectangle the ship drifts in.</param>
/// <param name="Ship">The ship's image (the tutorial focuses on it).</param>
internal sealed record BonusShipObjects(
    FlyingBonusUfoHandler FlyingBonusUfoHandler,
    BonusUfoObjectHandler BonusUfoObjectHandler,
    FlyingBonusUfoWindow FlyingBonusUfoWindow,
    RectTransform Band,
    Image Ship);

/// <summary>Builds the bonus ship, its band over the sky and its reward window, and connects them.</summary>
internal static class BonusShipInstall
{
    /// <summary>Above the HUD (the ship passes over its side buttons), under the popup windows.</summary>
    public const int ShipSortingOrder = HudBuilder.HudSortingOrder + 5;

    /// <summary>The ship's size on the 540×960 screen.</summary>
    public const float ShipSize = 130f;

    // The band on the 540×960 screen: a little higher than the ship, so it bobs a little; the gap leaves room for
    // the tournament place that hangs under its button.
    private const float BandWidth = 392f;
    private const float BandHeight = 150f;
    private const float BandGapBelowButtons = 16f;

    public static BonusShipObjects Install(Scene scene, HudObjects hud, ResourcesManager resourcesManager, GridController gridController,
        PlayerInfoController playerInfoController, AudioManager audioManager, AdsManager adsManager, InfoMessageWindowHandler infoMessageWindowHandler,
        TutorialManager tutorialManager, TweenEngine tweens, Random random)
    {
        var window = FlyingBonusUfoWindow.Create(hud.MainUiCanvasHandler.PopupWindowsParent, resourcesManager);
        window.Construct(new FlyingBonusUfoWindow.Collaborators(playerInfoController, audioManager, hud.MainUiCanvasHandler, adsManager, infoMessageWindowHandler,
            gridController, random));

        // The band: the sky over the board's top row, below the row of small buttons and the tournament place
        // under it, so a ship passing by never lies over a button the player meant to tap.
        var canvas = UiFactory.Canvas(scene, "BonusShipCanvas", ShipSortingOrder);
        var frame = UiFactory.Element(UiFactory.SafeArea(canvas.GameObject).GameObject, "BoardFrame")
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HudBuilder.ReferenceWidth, HudBuilder.ReferenceHeight));
        var bandTop = HudBuilder.SideButtonsTop + HudBuilder.SideButtonHeight + BandGapBelowButtons;
        var band = UiFactory.Element(frame.GameObject, "FlyingBonusUfoBand").At(new Vector2(0.5f, 1f), new Vector2(0f, -bandTop), new Vector2(BandWidth, BandHeight), new Vector2(0.5f, 1f));
        band.Pivot = new Vector2(0.5f, 0.5f);
        band.AnchoredPosition = new Vector2(0f, -bandTop - (BandHeight / 2f));

        // The ship sits on the band's centre, so its local position is a point in the band's own space.
        var ship = UiFactory.Icon(band.GameObject, "BonusUfo", resourcesManager.GetSpriteForBonusShip("BonusShip"))
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ShipSize, ShipSize), new Vector2(0.5f, 0.5f));
        ship.PreserveAspect = true;
        ship.RaycastTarget = true;
        var handler = band.GameObject.AddComponent(new FlyingBonusUfoHandler { UfoObject = ship.RectTransform });
        var tap = ship.GameObject.AddComponent(new BonusUfoObjectHandler { FlyingBonusUfoHandler = handler });
        handler.Construct(new FlyingBonusUfoHandler.Collaborators(audioManager, tutorialManager, tweens, window));
        return new BonusShipObjects(handler, tap, window, band, ship);
    }
}
