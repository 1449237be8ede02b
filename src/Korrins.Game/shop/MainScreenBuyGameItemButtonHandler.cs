/*
 * Keeps the board's buy button in step with the player's economy: it offers one creature level,
 * shows its price and animation, and dims while money is short. Construct hands over the
 * collaborators and wires the click, while the routine begun in Start waits for the load check,
 * sets _ready and does the first full refresh. After that, events of PlayerInfoController drive
 * the updates, and their handlers leave the views alone until _ready is set. The subscriptions
 * exist only while the component is both constructed and enabled.
 */
using System.Collections;
using Korrins.Game.Board;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// The big buy button on the board: always one level, a few below the highest reached, for money. It greys out
/// and holds its creature still while the player cannot pay.
/// </summary>
public sealed class MainScreenBuyGameItemButtonHandler : Component
{
    public const float FadeSeconds = 0.15f;
    /// <summary>How far an unaffordable creature goes towards <see cref="FadeoutColor"/>.</summary>
    public const float FadeoutShare = 0.6f;

    private PlayerInfoController _playerInfoController = null!;
    private ResourcesManager _resourcesManager = null!;
    private TweenEngine _tweens = null!;
    private Func<bool> _isGameLoaded = () => true;
    private int _currentGameItemLevel = 1;
    /// <summary>
    /// Set once the load check has passed and not cleared again, so a later disable and enable need
    /// no second wait.
    /// </summary>
    private bool _ready;
    /// <summary>
    /// Construct and OnEnable both call Subscribe; without this flag the handlers could be added
    /// twice and run twice per event.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Null means no answer is on display yet. It equals neither true nor false, so the next check
    /// is bound to apply its result.
    /// </summary>
    private bool? _lastCanBuy;

    public Text PriceText { get; set; } = null!;

    public UiCreatureView CreatureView { get; set; } = null!;

    public Button ThisButton { get; set; } = null!;

    public Color FadeoutColor { get; set; } = Color.Black;

    /// <param name="isGameLoaded">GameManager.IsGameLoaded: the button shows nothing until the save is in.</param>
    public void Construct(PlayerInfoController playerInfoController, ResourcesManager resourcesManager, TweenEngine tweens, Func<bool> isGameLoaded)
    {
        _playerInfoController = playerInfoController;
        _resourcesManager = resourcesManager;
        _tweens = tweens;
        _isGameLoaded = isGameLoaded;
        // Clearing first keeps a repeated Construct from buying twice on one click.
        ThisButton.OnClick.RemoveAllListeners();
        ThisButton.OnClick.AddListener(BuyGameItem);
        Subscribe();
    }

    public int GetCurrentGameItemLevel() => _currentGameItemLevel;

    public void BuyGameItem() => _playerInfoController.BuyGameItem(_currentGameItemLevel);

    protected override void Start() => StartRoutine(WaitForGameLoaded());

    private IEnumerator WaitForGameLoaded()
    {
        // The test comes before the yield, so a game already loaded is shown without losing a
        // frame.
        while (!_isGameLoaded())
        {
            yield return WaitForNextFrame.Instance;
        }

        _ready = true;
        RefreshLevel();
    }

    protected override void OnEnable() => Subscribe();

    private void Subscribe()
    {
        // Whichever of Construct and OnEnable comes last does the subscribing; the earlier call
        // finds a condition unmet and returns here.
        if (_subscribed || _playerInfoController == null || !IsActiveAndEnabled)
        {
            return;
        }

        _subscribed = true;
        _playerInfoController.OnShopDiscountUpgradeChanged += DiscountChanged;
        _playerInfoController.OnGameItemPriceChanged += PriceChanged;
        _playerInfoController.OnMaxGameItemLevelReachedChanged += MaxLevelChanged;
        _playerInfoController.OnMoneyChanged += MoneyChanged;
        // Events raised while the component was disabled were not heard, so the level, price and
        // affordability are read afresh.
        if (_ready)
        {
            RefreshLevel();
        }
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _playerInfoController.OnShopDiscountUpgradeChanged -= DiscountChanged;
        _playerInfoController.OnGameItemPriceChanged -= PriceChanged;
        _playerInfoController.OnMaxGameItemLevelReachedChanged -= MaxLevelChanged;
        _playerInfoController.OnMoneyChanged -= MoneyChanged;
    }

    private void RefreshLevel()
    {
        // Forgetting the last answer makes UpdateAffordability set the tint and the playing or
        // stopped state again for the creature just put in the view.
        _lastCanBuy = null;
        _currentGameItemLevel = ShopRules.GetMainButtonGameItemLevel(_playerInfoController.MaxGameItemLevelReached);
        ShowPrice();
        CreatureView.SetCreature(_resourcesManager.GetAnimationDataByGameItemLevel(_currentGameItemLevel), ResourcesManager.StartingAnimationName,
            _resourcesManager.GameItemsAtlas, ResourcesManager.GameItemsAtlasPath);
        UpdateAffordability();
    }

    private void ShowPrice() => PriceText.Value = _playerInfoController.GetCurrentGameItemPriceForLevel(_currentGameItemLevel).ToString();

    private void DiscountChanged(float multiplier)
    {
        if (_ready)
        {
            ShowPrice();
        }
    }

    private void PriceChanged(int gameItemLevel, BigInt newPrice)
    {
        if (gameItemLevel <= 0)
        {
            Log.Error("gameItemLevel <= 0 when trying to update the price.");
            return;
        }

        if (_ready && gameItemLevel == _currentGameItemLevel)
        {
            PriceText.Value = newPrice.ToString();
        }
    }

    private void MaxLevelChanged(int maxLevel)
    {
        if (_ready)
        {
            RefreshLevel();
        }
    }

    private void MoneyChanged(BigInt money)
    {
        if (_ready)
        {
            UpdateAffordability();
        }
    }

    private void UpdateAffordability()
    {
        var canBuy = _playerInfoController.HasEnoughMoneyToBuyGameItem(_currentGameItemLevel);
        // Money can change without changing the answer; only a flip restarts the fade and the
        // animation.
        if (canBuy == _lastCanBuy)
        {
            return;
        }

        _lastCanBuy = canBuy;
        ThisButton.Interactable = canBuy;
        // With the default black, each of red, green and blue ends at 1 + (0 - 1) * 0.6 = 0.4.
        var target = canBuy ? Color.White : Lerp(Color.White, FadeoutColor, FadeoutShare);
        // SetTarget below ties the fade to the view, which lets this call find it. Without the
        // kill, a quick flip would leave two tweens writing the same Tint.
        _tweens.Kill(CreatureView);
        _tweens.To(() => CreatureView.Tint, c => CreatureView.Tint = c, target, FadeSeconds, SceneTweenExtensions.ColorMath).SetTarget(CreatureView);
        if (canBuy)
        {
            CreatureView.Resume();
        }
        else
        {
            CreatureView.StopAtStart();
        }
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
