/*
 * Keeps the count of occupied flight places and mirrors it on screen. GameItem asks
 * HasFreeFlyingSlot before take-off, calls StartFlying once the walker exists, and calls
 * StopFlying when the flight ends; an accepted change redraws through Init. The limit is not
 * stored but worked out from the player's level on request, so a level-up needs only a redraw.
 * Construct must run before Init, which reads both controllers.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Counts the creatures in flight against the slots the player's level allows (4 at level 1, up to 12) and draws
/// the slot indicator: a free or busy mark per available slot and "busy/available", tinted by the income upgrade.
/// </summary>
public sealed class FlyingSlotsHandler : Component
{
    private const int MinSlots = 4;
    private const int MaxSlots = 12;

    /// <summary>
    /// Changed only by StartFlying and StopFlying, which keep it from going below zero or being
    /// raised past the current limit.
    /// </summary>
    private int _busyFlyinigSlots;
    private ConfigsManager _configsManager = null!;
    private PlayerInfoController _playerInfoController = null!;
    /// <summary>
    /// No real count is -1, so the first Init is sure to write the counter text.
    /// </summary>
    private int _shownBusy = -1;
    private int _shownAvailable = -1;

    public TextRenderer? TextCounter { get; set; }

    public SpriteRenderer? FinishImage { get; set; }

    public List<SpriteRenderer> SlotImages { get; } = [];

    public Sprite? FreeSprite { get; set; }

    public Sprite? BusySprite { get; set; }

    /// <summary>World units between the centres of neighbouring slot marks; they line up left to right in sibling order.</summary>
    public float SlotSpacing { get; set; } = 0.3f;

    public void Construct(ConfigsManager configsManager, PlayerInfoController playerInfoController)
    {
        _configsManager = configsManager;
        _playerInfoController = playerInfoController;
        playerInfoController.OnLevelUp += _ => Init();
        playerInfoController.OnIncomeUpgradeChanged += _ => Init();
    }

    /// <summary>
    /// Level plus 3 within the bounds: level 1 gives 4, level 5 gives 8, and from level 9 on it
    /// stays at 12.
    /// </summary>
    public int GetAvailableFlyinigSlotsCount() => Math.Clamp(_playerInfoController.PlayerLevel + 3, MinSlots, MaxSlots);

    public int GetBusyFlyinigSlots() => _busyFlyinigSlots;

    public bool HasFreeFlyingSlot() => _busyFlyinigSlots < GetAvailableFlyinigSlotsCount();

    public void StartFlying()
    {
        // A refused start leaves the count as it was, so callers check HasFreeFlyingSlot first.
        if (_busyFlyinigSlots >= GetAvailableFlyinigSlotsCount())
        {
            Log.Error("All available flying slots are busy when system tries to increment it.");
            return;
        }

        _busyFlyinigSlots++;
        Init();
    }

    public void StopFlying()
    {
        if (_busyFlyinigSlots <= 0)
        {
            Log.Error("There are not BusyFlyinigSlots when system tries to decrement it");
            return;
        }

        _busyFlyinigSlots--;
        Init();
    }

    /// <summary>Redraws the indicator: after loading, on level-up, on an income upgrade, after every start and stop.</summary>
    public void Init()
    {
        // White remains in use when the configured hex text cannot be parsed.
        var color = Color.White;
        var hex = _configsManager.GetColorForIncomeUpgradeLevel(_playerInfoController.GetCurrentIncomeUpgradeLevel());
        try
        {
            color = Color.FromHex("#" + hex);
        }
        catch (FormatException)
        {
            Log.Error("Not a colour: " + hex);
        }

        var available = GetAvailableFlyinigSlotsCount();
        var busy = _busyFlyinigSlots;
        if (busy > available)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "More flying slots are busy({0}) than available({1}).", busy, available));
            // Only the drawn number is capped; the real count stays, so later stops still balance
            // their starts.
            busy = available;
        }

        for (var i = 0; i < SlotImages.Count; i++)
        {
            var image = SlotImages[i];
            image.GameObject.SetActive(i < available);
            if (i < available)
            {
                if (i < busy)
                {
                    image.Sprite = BusySprite;
                    // Busy marks go to the end and free ones to the front, so the busy ones gather
                    // on the right. With 4 available and 1 busy, the order becomes 3, 2, 1, then
                    // 0, with hidden marks in between.
                    image.GameObject.SetAsLastSibling();
                }
                else
                {
                    image.Sprite = FreeSprite;
                    image.GameObject.SetAsFirstSibling();
                }
            }

            image.Color = color;
        }

        LayOutSlotImages();
        if (TextCounter != null)
        {
            // The text is rebuilt only when a number changes, while the tint below is applied on
            // each redraw.
            if (busy != _shownBusy || available != _shownAvailable)
            {
                _shownBusy = busy;
                _shownAvailable = available;
                TextCounter.Text = busy.ToString(CultureInfo.InvariantCulture) + "/" + available.ToString(CultureInfo.InvariantCulture);
            }

            TextCounter.Color = color;
        }

        if (FinishImage != null)
        {
            FinishImage.Color = color;
        }
    }

    /// <summary>The shown marks in sibling order, left to right, centred on their parent.</summary>
    private void LayOutSlotImages()
    {
        // The first mark's parent stands for the whole row, so its children should be slot marks
        // and nothing else.
        if (SlotImages.Count == 0 || SlotImages[0].GameObject.Parent is not { } parent)
        {
            return;
        }

        var shown = 0;
        foreach (var child in parent.Children)
        {
            if (child.ActiveSelf)
            {
                shown++;
            }
        }

        // Half the row's width to the left of centre: 4 marks at spacing 0.1 start at -0.15 and
        // end at 0.15.
        var x = -(shown - 1) * SlotSpacing / 2f;
        foreach (var child in parent.Children)
        {
            if (child.ActiveSelf)
            {
                child.Transform.LocalPosition = new Vector2(x, 0f);
                x += SlotSpacing;
            }
        }
    }
}
