/*
 * Runs one creature from closed box to merge, sale or deletion. Construct must supply the
 * collaborators first, and RememberRestingPlaces must store the places that ResetLocalPosition and
 * the end of a drag return to. Pointer events then drive it: a tap opens the box or ends a flight,
 * and a release picks its outcome from the component found under the pointer. IsLootBoxOpened and
 * _flyingItem hold the state those handlers test. StartFlying and StopFlying register and release
 * the same walker with the grid and the slot handler, so a change to one needs its counterpart in
 * the other.
 */
using System.Collections;
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Board;

/// <summary>
/// One creature on a platform. It may arrive as a closed loot box, opened by a tap or by itself after 9.5 s.
/// Once open it is dragged onto a free platform (move), onto another creature (merge when the levels match, else
/// swap), onto the launch platform (fly) or onto the trash can (sell for 1 % of its price). While it flies it
/// stays frozen and darkened on its platform; a tap calls it back.
/// </summary>
public sealed class GameItem : Component, IDragHandler, IEndDragHandler, IPointerTapHandler, IMergedCreature
{
    /// <summary>
    /// Counted from Start, so a box that waited in the grid's queue begins its count when it lands.
    /// </summary>
    public const float AutoOpenSeconds = 9.5f;
    /// <summary>
    /// Subtracted from the pointer's height, so the view hangs below the finger: a pointer at Y 2
    /// puts it at Y 1.25.
    /// </summary>
    private const float DraggedViewYOffset = 0.75f;
    private const int DraggedSortingOrder = 10;
    private const int ParkedSortingOrder = 5;
    private const float SellShare = 0.01f;
    /// <summary>
    /// Weight of FadeoutColor in the flight tint: with black, a colour channel of 1.0 drops to 0.4.
    /// </summary>
    private const float FreezeMix = 0.6f;

    /// <summary>
    /// Resting place of the view relative to its parent; a drag moves just the view, and its end
    /// tweens it back here.
    /// </summary>
    private Vector2 _animationPosition;
    /// <summary>
    /// Resting place of the item itself relative to its parent, restored by ResetLocalPosition
    /// after it changes platform.
    /// </summary>
    private Vector2 _gameItemPosition;
    /// <summary>
    /// Undarkened colour to return to after a flight. It is filled once and then kept, so a later
    /// reading of a tinted view cannot replace it.
    /// </summary>
    private Color? _baseColor;
    /// <summary>
    /// Non-null exactly while the creature flies: StartFlying sets it, StopFlying clears it, and
    /// IsFlying is just this test.
    /// </summary>
    private SplineWalker? _flyingItem;
    private Sequence? _mergeSequence;
    private bool _mergeAnimationUsed;
    /// <summary>
    /// Set by the first drag event that is accepted, so OnEndDrag can ignore the release of a drag
    /// that was refused.
    /// </summary>
    private bool _dragInProgress;
    private Tween? _positionTween;

    private Collaborators _deps = null!;

    public int Level
    {
        get;
        set
        {
            field = value;
            // The badge is told the level at this moment, so attach it before setting Level if it
            // is to show the value.
            LevelBadge?.Show(value);
        }
    }

    /// <summary>The number on the creature that says its level.</summary>
    public LevelBadge? LevelBadge { get; set; }

    public string Name { get; set; } = "";

    public float Speed { get; set; }

    public BigInt Earnings { get; set; } = new(0);

    public int ExperienceForMerging { get; set; }

    public string TopDownViewSpriteName { get; set; } = "";

    /// <summary>
    /// Goes from false to true in OpenLootBox and never back; drags, merges by drag and the drop-in
    /// animation all depend on it.
    /// </summary>
    public bool IsLootBoxOpened { get; private set; }

    public ParkingPlatform? CurrentParkingPlatform { get; set; }

    public required SkeletonRenderer CreatureView { get; init; }

    /// <summary>Mixed into the creature's colour while it flies.</summary>
    public Color FadeoutColor { get; set; } = Color.Black;

    public required SpriteRenderer LootBoxSprite { get; init; }

    public required SpriteRenderer LootBoxShadow { get; init; }

    public Sprite? LootBoxSpriteTier1 { get; set; }

    public Sprite? LootBoxSpriteTier2 { get; set; }

    public Sprite? LootBoxSpriteTier3 { get; set; }

    public required BoxCollider2D CurrentCollder { get; init; }

    /// <summary>Holder of the merge flash; destroyed once the box is open.</summary>
    public GameObject? MergeAnimationParent { get; set; }

    public SpriteRenderer? Sprite1 { get; set; }

    public SpriteRenderer? Sprite2 { get; set; }

    /// <summary>The walker flying the route for this creature, while it flies.</summary>
    public SplineWalker? FlyingItem => _flyingItem;

    public bool DragInProgress => _dragInProgress;

    /// <summary>What a creature works with, given once by <see cref="Construct"/>.</summary>
    /// <param name="ShowWarningMessage">Shows a warning over the board.</param>
    internal sealed record Collaborators(
        ResourcesManager ResourcesManager,
        SplineWalker.Factory SplineWalkerFactory,
        GridController GridController,
        PlayerInfoController PlayerInfoController,
        FlyingSlotsHandler FlyingSlotsHandler,
        Action<WarningMessages> ShowWarningMessage,
        AudioManager AudioManager,
        ConfigsManager ConfigsManager,
        ITutorialProgress TutorialManager,
        TweenEngine Tweens,
        Random Random);

    internal void Construct(Collaborators deps)
    {
        _deps = deps;
    }

    /// <summary>Takes the resting places of the view and of the item as the template left them.</summary>
    public void RememberRestingPlaces()
    {
        _animationPosition = CreatureView.Transform.LocalPosition;
        _gameItemPosition = Transform.LocalPosition;
        // Keeps the first colour taken, so calling this again on a darkened creature does not make
        // the dark tint its normal colour.
        _baseColor ??= CreatureView.Color;
    }

    public bool IsFlying() => _flyingItem != null;

    // ---- Loot box ----

    public void SetLootBoxTier(LootBoxTier tier)
    {
        switch (tier)
        {
            case LootBoxTier.None:
                // No box at all: the creature opens at once, and when this happens before its
                // first frame, Start then skips the drop and the timer.
                OpenLootBox(withAnimation: true, playSound: false, afterMerge: false);
                break;
            case LootBoxTier.Tier2:
                LootBoxSprite.Sprite = LootBoxSpriteTier2;
                break;
            case LootBoxTier.Tier3:
                LootBoxSprite.Sprite = LootBoxSpriteTier3;
                break;
            default:
                // Catches Tier1 and also undefined values, which can occur because the grid casts
                // the saved tier number to the enum without a range check.
                LootBoxSprite.Sprite = LootBoxSpriteTier1;
                break;
        }
    }

    /// <summary>The box drops in on the creature's first frame, unless it was opened at once.</summary>
    protected override void Start()
    {
        if (IsLootBoxOpened)
        {
            return;
        }

        CreatureView.GameObject.SetActive(false);
        LootBoxSprite.GameObject.SetActive(true);
        var box = LootBoxSprite.Transform;
        var restY = box.LocalPosition.Y;
        var restScale = box.LocalScale;
        // Wider and flatter than at rest: a box of scale 1 by 1 is squashed to 1.16 by 0.85.
        var squash = new Vector2(restScale.X * 1.16f, restScale.Y * 0.85f);
        // The resting height was read above, before this line lifts the box; reading it afterwards
        // would make the box land 3.5 units too high.
        box.LocalPosition = box.LocalPosition with { Y = restY + 3.5f };
        // The box falls for 0.5 s, then bounces through two squashes in 0.25 s. The sequence is
        // targeted at the box's object because OpenLootBox kills tweens by that target, and the
        // shadow callback checks the flag so that an opened box does not get its shadow back.
        _deps.Tweens.Sequence()
            .Append(_deps.Tweens.LocalMoveY(box, restY, 0.5f).SetEase(EaseType.InCirc))
            .AppendCallback(() => LootBoxShadow.GameObject.SetActive(!IsLootBoxOpened))
            .Append(_deps.Tweens.Scale(box, squash, 0.09f))
            .Append(_deps.Tweens.Scale(box, restScale, 0.08f))
            .Append(_deps.Tweens.Scale(box, squash, 0.05f))
            .Append(_deps.Tweens.Scale(box, restScale, 0.03f))
            .SetEase(EaseType.OutQuad)
            .SetTarget(box.GameObject);
        StartRoutine(OpenByItself());
    }

    private IEnumerator OpenByItself()
    {
        yield return new WaitForSeconds(AutoOpenSeconds);
        // Until the tutorial's step handlers land, the step counts as finished when the saved list says so.
        if (!IsLootBoxOpened && _deps.TutorialManager.IsStepFinished(TutorialSteps.GameItemStartFly2))
        {
            OpenLootBox(withAnimation: true, playSound: true, afterMerge: false);
        }
    }

    public void OpenLootBox(bool withAnimation, bool playSound, bool afterMerge)
    {
        // The view was hidden by Start while the box was closed, so it is shown before any punch
        // plays on it.
        CreatureView.GameObject.SetActive(true);
        if (!withAnimation)
        {
            // The flash belongs to merges alone, so the other two ways of opening discard its
            // holder; after a merge the flash's own sequence does so when it ends.
            DestroyMergeAnimationParent();
        }
        else if (afterMerge)
        {
            DoMergeAnimation();
        }
        else
        {
            PunchView();
            DestroyMergeAnimationParent();
        }

        if (playSound)
        {
            _deps.AudioManager.PlaySound(SoundId.LootBoxOpen);
        }

        // Ends a drop that is still running, which would otherwise go on moving and scaling the
        // hidden box.
        _deps.Tweens.Kill(LootBoxSprite.GameObject);
        LootBoxSprite.GameObject.SetActive(false);
        LootBoxShadow.GameObject.SetActive(false);
        IsLootBoxOpened = true;
        // Told last, so a handler that inspects the creature finds it already marked as open.
        _deps.TutorialManager.LootBoxOpened(this);
    }

    /// <summary>
    /// The punch strength comes from the box's scale, not the view's: a box of scale 1 gives a
    /// punch of 0.3. It lasts 0.5 s.
    /// </summary>
    private Tween PunchView() =>
        _deps.Tweens.PunchScale(CreatureView.Transform, 0.3f * LootBoxSprite.Transform.LocalScale, 0.5f, 10, 1f);

    private void DestroyMergeAnimationParent()
    {
        if (MergeAnimationParent != null)
        {
            MergeAnimationParent.Destroy();
            MergeAnimationParent = null;
        }
    }

    private void DoMergeAnimation()
    {
        // A repeated call is logged. If the holder is already gone nothing plays; if it is still
        // there, the running sequence is killed so that two do not fade the same sprites.
        if (_mergeAnimationUsed)
        {
            Log.Error("Doing a merge animation on GameItem that has already used animation");
            if (MergeAnimationParent == null)
            {
                Log.Error("Doing a merge animation on GameItem with MergeAnimationParent == null");
                return;
            }

            _mergeSequence?.Kill();
        }

        _mergeAnimationUsed = true;
        // Without the holder or either sprite there is no flash to show, and the creature gets the
        // plain punch instead.
        if (MergeAnimationParent == null || Sprite1 == null || Sprite2 == null)
        {
            PunchView();
            return;
        }

        MergeAnimationParent.SetActive(true);
        var s1 = Sprite1;
        var s2 = Sprite2;
        // The two sprites turn in opposite directions, 30 and 15 degrees a second. These four
        // tweens loop without end (-1), so the sequence below is what limits the effect.
        _deps.Tweens.LocalRotate(s1.Transform, 30f, 1f).SetRelative().SetEase(EaseType.Linear).SetLoops(-1, LoopType.Incremental);
        _deps.Tweens.LocalRotate(s2.Transform, -15f, 1f).SetRelative().SetEase(EaseType.Linear).SetLoops(-1, LoopType.Incremental);
        _deps.Tweens.Scale(s1.Transform, s1.Transform.LocalScale * 1.15f, 1.5f).SetEase(EaseType.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        _deps.Tweens.Scale(s2.Transform, s2.Transform.LocalScale * 0.85f, 2f).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Yoyo);
        // The punch fills the first 0.5 s, both fades run from 0.7 s to 1.4 s, and the holder is
        // destroyed by the callback appended after them.
        _mergeSequence = _deps.Tweens.Sequence()
            .Append(PunchView())
            .Insert(0.7f, _deps.Tweens.Fade(s1, 0f, 0.7f))
            .Insert(0.7f, _deps.Tweens.Fade(s2, 0f, 0.7f))
            .AppendCallback(DestroyMergeAnimationParent)
            .SetTarget(GameObject);
    }

    // ---- Pointer ----

    public void OnPointerTap(PointerEvent e)
    {
        // The closed box is tested first, so the tap that opens it does nothing else. A tap on an
        // open, parked creature has no effect.
        if (!IsLootBoxOpened)
        {
            OpenLootBox(withAnimation: true, playSound: true, afterMerge: false);
        }
        else if (IsFlying())
        {
            StopFlying();
        }
    }

    public void OnDrag(PointerEvent e)
    {
        // Leaves _dragInProgress false, which makes the matching OnEndDrag do nothing as well.
        if (IsFlying() || !IsLootBoxOpened)
        {
            return;
        }

        _dragInProgress = true;
        var camera = Scene.MainCamera;
        var world = camera != null ? camera.ScreenToWorld(e.ScreenPosition) : e.WorldPosition;
        // Moves the view and not the item, so the creature keeps its platform until the release
        // decides. Each drag event replaces the previous short tween, about one frame at 60 fps.
        _deps.Tweens.Move(CreatureView.Transform, new Vector2(world.X, world.Y - DraggedViewYOffset), 0.016f).ReplaceExisting();
        CreatureView.SortingOrder = DraggedSortingOrder;
        LevelBadge?.SetLifted(true);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_dragInProgress)
        {
            return;
        }

        CreatureView.SortingOrder = ParkedSortingOrder;
        LevelBadge?.SetLifted(false);
        var target = e.ObjectUnderPointer;
        if (target != null)
        {
            // Checked before the creature case, so a release that hits an occupied platform's own
            // object changes nothing and the view glides back.
            if (target.GetComponent<ParkingPlatform>() is { } platform)
            {
                if (platform.IsFree())
                {
                    platform.PlaceItem(this);
                }
            }
            else if (target.GetComponent<GameItem>() is { } other)
            {
                if (other != this && !other.IsFlying() && other.IsLootBoxOpened)
                {
                    // The number of configured creatures is the highest level. With 40 configured,
                    // two of level 40 swap places, as there is no level 41 to merge into.
                    if (other.Level == Level && Level < _deps.ConfigsManager.GetGameItemsDto().GameItems.Count)
                    {
                        other.MergeWith(this);
                        // A successful merge destroys this creature too, so the rest must be
                        // skipped. If no merged creature could be made, both survive and this one
                        // falls through to glide home.
                        if (GameObject.IsDestroyed)
                        {
                            _dragInProgress = false;
                            return;
                        }
                    }
                    else
                    {
                        SwapGameItems(this, other);
                    }
                }
            }
            else if (target.GetComponent<FlyStarterPlatform>() != null)
            {
                if (!IsFlying())
                {
                    StartFlying(randomStart: false);
                }
            }
            else if (target.GetComponent<TrashCanHandler>() != null)
            {
                _deps.AudioManager.PlaySound(SoundId.ClickBasic);
                // The refund follows the price at this moment, not what was paid: a current price
                // of 5000 returns about 50.
                var refund = BigInt.MultiplyBigInt(_deps.PlayerInfoController.GetCurrentGameItemPriceForLevel(Level), SellShare);
                _deps.PlayerInfoController.AddMoney(refund);
                DeleteGameItem(this);
            }
        }

        // A sold creature may have lost its view by now; for all other outcomes, including a
        // refused flight, the view returns to rest.
        if (!CreatureView.IsDestroyed)
        {
            _deps.Tweens.LocalMove(CreatureView.Transform, _animationPosition, 0.15f).ReplaceExisting();
        }

        _dragInProgress = false;
    }

    // ---- Merge, swap, delete ----

    /// <summary><paramref name="otherGameItem"/> is the dragged creature; this one is the target.</summary>
    public void MergeWith(GameItem otherGameItem)
    {
        // The drag handler has already checked levels and flight; these guards protect direct
        // callers and leave both creatures untouched.
        if (otherGameItem.Level != Level)
        {
            Log.Error("Trying to merge 2 GameItems with different levels: " + otherGameItem.Name + " with " + Name);
            return;
        }

        if (otherGameItem.IsFlying() || IsFlying())
        {
            Log.Error("Trying to merge 2 GameItems while on of them is flying: " + otherGameItem.Name + " with " + Name);
            return;
        }

        var newGameItem = _deps.ResourcesManager.GenerateGameItemWithLevel(Level + 1, randomAnimationStartTime: true);
        if (newGameItem == null)
        {
            // Nothing to merge into: both creatures stay.
            return;
        }

        DeleteGameItem(otherGameItem);
        // The experience is that of the new level: merging two of level 3 grants the amount set
        // for level 4.
        _deps.PlayerInfoController.AddExperience(newGameItem.ExperienceForMerging);
        // The platform is taken from the deletion of the target, so the new creature appears where
        // the dragged one was dropped and the dragged one's old platform stays free.
        var platform = DeleteGameItem(this);
        platform?.PlaceItem(newGameItem);
        newGameItem.ResetLocalPosition(instant: true);
        // Opened in the same call that places it, so Start finds the box open and no drop or timer
        // runs.
        newGameItem.OpenLootBox(withAnimation: true, playSound: false, afterMerge: true);
        _deps.AudioManager.PlaySound(SoundId.Merge);
        // A new highest level first, then the tutorial's step, then the quests: the order a merge was always heard in.
        _deps.PlayerInfoController.UpdateMaxGameItemLevelReached(newGameItem.Level);
        _deps.TutorialManager.GameItemMerged(newGameItem);
        _deps.PlayerInfoController.GameItemMerged(newGameItem);
    }

    public static void SwapGameItems(GameItem item1, GameItem item2)
    {
        // Both platforms are noted before the links are cut, and both are cleared before either is
        // filled, so that neither placement meets the old occupant. With A on P1 and B on P2, B
        // ends on P1 and A on P2.
        var platform1 = item1.CurrentParkingPlatform;
        var platform2 = item2.CurrentParkingPlatform;
        item1.CurrentParkingPlatform = null;
        item2.CurrentParkingPlatform = null;
        item1.GameObject.SetParent(null);
        item2.GameObject.SetParent(null);
        platform1?.ClearPlatform();
        platform2?.ClearPlatform();
        platform1?.PlaceItem(item2);
        platform2?.PlaceItem(item1);
    }

    /// <summary>Destroys the creature and frees its platform, which it returns.</summary>
    public static ParkingPlatform? DeleteGameItem(GameItem item)
    {
        if (item.IsFlying())
        {
            Log.Error("Deleting a GameItem that is Flying. " + item.Name);
            // Its walker would otherwise go on paying and holding a slot for a creature that is gone.
            item.StopFlying();
        }

        // Read before the link is cleared, as MergeWith needs it to place the merged creature.
        var platform = item.CurrentParkingPlatform;
        item.GameObject.Destroy();
        item.CurrentParkingPlatform = null;
        platform?.ClearPlatform();
        return platform;
    }

    public void ResetLocalPosition(bool instant)
    {
        // Stops an earlier glide first; left running, it would keep pulling the item after an
        // instant reset.
        _positionTween?.Kill();
        _positionTween = null;
        if (instant)
        {
            Transform.LocalPosition = _gameItemPosition;
        }
        else
        {
            _positionTween = _deps.Tweens.LocalMove(Transform, _gameItemPosition, 0.15f);
        }
    }

    public (Vector3 Center, Vector3 Min, Vector3 Max) GetWorldspaceBounds() => ParkingPlatform.WorldBounds(CurrentCollder);

    // ---- Flight ----

    public void StartFlying(bool randomStart)
    {
        if (IsFlying())
        {
            Log.Warning("Item is already flying when StartFlying() is called. " + Name);
            return;
        }

        // Checked before the walker is created, so a refusal leaves nothing to undo and the
        // creature stays parked.
        if (!_deps.FlyingSlotsHandler.HasFreeFlyingSlot())
        {
            _deps.ShowWarningMessage(WarningMessages.NoFlyingSlots);
            return;
        }

        var walker = _deps.SplineWalkerFactory.Create();
        // Speed and earnings go onto the walker before the grid gets it, because the grid asks it
        // for its base income straight away.
        walker.Speed = Speed;
        walker.Earnings = Earnings;
        if (randomStart)
        {
            // A fraction from 0 up to but not including 1. The grid asks for this on loading,
            // since the save holds no position along the route.
            walker.ForceSetProgress(_deps.Random.NextSingle());
        }

        walker.SetSprite(_deps.ResourcesManager.GetSpriteForGameItem(TopDownViewSpriteName));
        _flyingItem = walker;
        _deps.GridController.StartGeneratingIncome(walker);
        _deps.FlyingSlotsHandler.StartFlying();
        var color = CreatureView.Color;
        _baseColor ??= color;
        // Mixes 60 % of FadeoutColor into the current colour but keeps the view's own alpha, so
        // darkening does not change its transparency.
        FreezeAnimation(Color.Lerp(color, FadeoutColor, FreezeMix) with { A = color.A });
        _deps.TutorialManager.GameItemStartFly(this);
    }

    /// <summary>
    /// Does nothing when the creature is not in flight, so callers need no check of their own.
    /// </summary>
    public void StopFlying()
    {
        var walker = _flyingItem;
        if (walker == null)
        {
            return;
        }

        // Runs before the walker is destroyed: the grid still has to unsubscribe from it and read
        // the income to take off.
        _deps.GridController.StopGeneratingIncome(walker);
        _deps.FlyingSlotsHandler.StopFlying();
        walker.GameObject.Destroy();
        _flyingItem = null;
        UnFreezeAnimation(_baseColor ?? Color.White);
        _deps.TutorialManager.GameItemStopFly(this);
    }

    /// <summary>
    /// Rewinds the skeleton and the current track to their start, then stops time there, so the
    /// parked creature shows a fixed pose rather than whichever frame it had reached.
    /// </summary>
    public void FreezeAnimation(Color newColor)
    {
        CreatureView.Skeleton?.SetToSetupPose();
        var entry = CreatureView.AnimationState?.GetCurrent(0);
        if (entry != null)
        {
            entry.TrackTime = 0f;
        }

        CreatureView.TimeScale = 0f;
        // Applied by hand, since time is stopped from the line above and the rewound pose should
        // show now.
        CreatureView.UpdatePose();
        _deps.Tweens.Color(CreatureView, newColor, 0.2f).ReplaceExisting();
    }

    public void UnFreezeAnimation(Color newColor)
    {
        // The track was rewound by FreezeAnimation, so the animation starts over from its
        // beginning.
        CreatureView.TimeScale = 1f;
        _deps.Tweens.Color(CreatureView, newColor, 0.2f).ReplaceExisting();
    }

    /// <summary>Makes a new creature from the creature template.</summary>
    public sealed class Factory(Func<GameItem> create)
    {
        public GameItem Create() => create();
    }
}
