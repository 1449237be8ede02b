using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Tutorialsteps;

/// <summary>Shared by the steps that point at the board's platforms.</summary>
internal abstract class TutorialBoardStepHandler : TutorialFocusStepHandler
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Scene field name")]
    protected TutorialSteps _tutorialStep;
    protected GridController _gridController = null!;

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialSteps tutorialStep, TutorialManager tutorialManager, GridController gridController, TweenEngine tweens)
    {
        _tutorialStep = tutorialStep;
        _gridController = gridController;
        ConstructBase(tutorialManager, tweens);
    }

    /// <summary>Focuses on one platform and taps at its centre.</summary>
    protected void FocusAndTap(ParkingPlatform platform)
    {
        Activate();
        FocusOnBounds(WorldBounds.FromPlatforms(platform));
        ShowTapHint(WorldScreenPoint(platform.GetWorldspaceBounds().Center));
    }
}

/// <summary>Points at the first unopened loot box; ends when any loot box opens.</summary>
internal sealed class TutorialTapLootBoxStepHandler : TutorialBoardStepHandler
{
    public override void StartStep()
    {
        _tutorialManager.OnLootBoxOpened += TutorialManagerOnLootBoxOpened;
        var candidate = _gridController.ParkingPlatforms.FirstOrDefault(p => p.ParkedItem is { IsLootBoxOpened: false });
        if (candidate == null)
        {
            // The game closed while the box waited: a save keeps creatures, not boxes, so the bought creature is
            // on the board already and the step has nothing left to show.
            Log.Info("Tutorial step " + TutorialStep + ": the loot box came back as its creature after a restart; the step is done.");
            IsActive = true;
            CompleteStep();
            return;
        }

        FocusAndTap(candidate);
    }

    public void TutorialManagerOnLootBoxOpened(GameItem gameItem) => CompleteStep();

    protected override void DetachListeners() => _tutorialManager.OnLootBoxOpened -= TutorialManagerOnLootBoxOpened;
}

/// <summary>Swipes from the second occupied platform to the first; ends at the next merge anywhere.</summary>
internal sealed class TutorialGameItemMergeStepHandler : TutorialBoardStepHandler
{
    public override void StartStep()
    {
        _tutorialManager.OnGameItemMerged -= TutorialManagerOnGameItemMerged;
        _tutorialManager.OnGameItemMerged += TutorialManagerOnGameItemMerged;
        var candidates = _gridController.ParkingPlatforms.Where(p => !p.IsFree()).Take(2).ToArray();
        if (candidates.Length < 2)
        {
            Log.Error("Error during tutrial step " + TutorialStep + ". There are not enough GameItems to merge. Should be at least 2.");
            return;
        }

        Activate();
        FocusOnBounds(WorldBounds.FromPlatforms(candidates[0], candidates[1]));
        ShowSwipeHint(WorldScreenPoint(candidates[1].GetWorldspaceBounds().Center), WorldScreenPoint(candidates[0].GetWorldspaceBounds().Center));
    }

    public void TutorialManagerOnGameItemMerged(GameItem gameItem) => CompleteStep();

    protected override void DetachListeners() => _tutorialManager.OnGameItemMerged -= TutorialManagerOnGameItemMerged;
}

/// <summary>Swipes the first parked creature onto the take-off area; ends when any creature takes off.</summary>
internal sealed class TutorialGameItemStartFlyStepHandler : TutorialBoardStepHandler
{
    /// <summary>The hit area of the take-off platform.</summary>
    public required BoxCollider2D FlyStarterPlatformCollider { get; init; }

    public override void StartStep()
    {
        _tutorialManager.OnGameItemStartFly -= TutorialManagerOnGameItemStartFly;
        _tutorialManager.OnGameItemStartFly += TutorialManagerOnGameItemStartFly;
        var platform = _gridController.ParkingPlatforms.FirstOrDefault(p => !p.IsFree());
        if (platform == null)
        {
            Log.Error("Error during tutrial step " + TutorialStep + ". There are not enough GameItems to start flying. Should be at least 1.");
            return;
        }

        var (colliderCentre, colliderMin, colliderMax) = ParkingPlatform.WorldBounds(FlyStarterPlatformCollider);
        var bounds = WorldBounds.FromPlatforms(platform);
        bounds.Encapsulate(colliderCentre);
        bounds.Encapsulate(new Vector3(colliderMin.X, colliderCentre.Y, colliderCentre.Z));

        // The whole take-off pad shows, wherever it lies.
        bounds.Encapsulate(colliderMin);
        bounds.Encapsulate(colliderMax);
        var creatureCentre = platform.GetWorldspaceBounds().Center;
        Activate();
        FocusOnBounds(bounds);

        // Straight across to the take-off area at the creature's height; to the middle of the area when the area
        // lies above or below the creature (the swipe must end where a drop takes off).
        var endY = creatureCentre.Y >= colliderMin.Y && creatureCentre.Y <= colliderMax.Y ? creatureCentre.Y : colliderCentre.Y;
        ShowSwipeHint(WorldScreenPoint(creatureCentre), WorldScreenPoint(new Vector3(colliderCentre.X, endY, creatureCentre.Z)));
    }

    public void TutorialManagerOnGameItemStartFly(GameItem gameItem) => CompleteStep();

    protected override void DetachListeners() => _tutorialManager.OnGameItemStartFly -= TutorialManagerOnGameItemStartFly;
}

/// <summary>Drops a level-2 creature in a loot box as a gift and points at it; ends when any loot box opens.</summary>
internal sealed class TutorialFreeLootBoxDropAndTapStepHandler : TutorialBoardStepHandler
{
    public const int GiftLevel = 2;

    public override void StartStep()
    {
        _tutorialManager.OnLootBoxOpened += TutorialManagerOnLootBoxOpened;
        var gift = _gridController.SpawnNewGameItemByLevel(GiftLevel, LootBoxTier.Tier1, false);
        if (gift?.CurrentParkingPlatform is not { } platform)
        {
            Log.Error("Error during tutrial step " + TutorialStep + ". There are no LootBoxes to open. Should be at least 1.");
            IsActive = true;
            CompleteStep();
            return;
        }

        FocusAndTap(platform);
    }

    public void TutorialManagerOnLootBoxOpened(GameItem gameItem) => CompleteStep();

    protected override void DetachListeners() => _tutorialManager.OnLootBoxOpened -= TutorialManagerOnLootBoxOpened;
}

/// <summary>Points at the first creature in flight; ends when any creature lands.</summary>
internal sealed class TutorialGameItemStopFlyStepHandler : TutorialBoardStepHandler
{
    public override void StartStep()
    {
        _tutorialManager.OnGameItemStopFly += TutorialManagerOnGameItemStopFly;
        var candidate = _gridController.ParkingPlatforms.FirstOrDefault(p => p.ParkedItem is { } item && item.IsFlying());
        if (candidate == null)
        {
            Log.Error("Error during tutrial step " + TutorialStep + ". There are no flying GameItems. Should be at least 1.");
            IsActive = true;
            CompleteStep();
            return;
        }

        FocusAndTap(candidate);
    }

    public void TutorialManagerOnGameItemStopFly(GameItem gameItem) => CompleteStep();

    protected override void DetachListeners() => _tutorialManager.OnGameItemStopFly -= TutorialManagerOnGameItemStopFly;
}
