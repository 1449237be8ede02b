/*
 * Shows one purchasable level with its price and creature, and passes clicks to
 * PlayerInfoController. Create builds the visual tree, Construct supplies the services and the
 * click listener, and the routine begun in Start waits for the save before the first refresh. From
 * then on the controller's events drive the display: a new highest level refreshes everything, a
 * price or discount change rewrites the text, and a money change rechecks affordability. Event
 * handlers do nothing until _ready is set, and subscriptions last only while the component is
 * active and enabled.
 */
using System.Collections;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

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
    /// <summary>
    /// Until Construct replaces it this reports a loaded game, so Construct has to run before the
    /// routine from Start takes its first step; RefreshLevel would otherwise meet a null
    /// controller.
    /// </summary>
    private Func<bool> _isGameLoaded = () => true;
    private int _currentGameItemLevel = 1;
    /// <summary>
    /// Set once the load wait ends and not cleared again, so disabling and enabling the button does
    /// not repeat the wait.
    /// </summary>
    private bool _ready;
    private bool _subscribed;
    /// <summary>
    /// The affordability last applied to the view; null forces the next check to apply its result.
    /// </summary>
    private bool? _lastCanBuy;

    public Text PriceText { get; }

    public UiCreatureView CreatureView { get; }

    public Button ThisButton { get; }

    public Color FadeoutColor { get; set; } = Color.Black;

    /// <summary>
    /// The level the main buy button offers: a few levels below the highest one, trailing by 7 from level 12 on,
    /// never below 1.
    /// </summary>
    public static int GetMainButtonGameItemLevel(int maxGameItemLevelReached)
    {
        var m = maxGameItemLevelReached;
        // Highest level 7 gives 3, 9 gives 4, 11 gives 5 and 12 also gives 5, so the offer never
        // drops as the player advances. Below 6 the default arm goes negative (5 gives -2) and the
        // clamp below turns it into 1.
        var level = m switch
        {
            6 or 7 => m - 4,
            8 or 9 => m - 5,
            10 or 11 => m - 6,
            _ => m - 7,
        };
        return Math.Max(1, level);
    }

    /// <summary>Builds the button under <paramref name="parent"/> (the bottom bar's row).</summary>
    public static MainScreenBuyGameItemButtonHandler Create(GameObject parent, Sprite? moneyIcon)
    {
        var button = UiFactory.Button(parent, "MainBuyButton", "", UiStyle.ButtonGreen, 24f).At(new Vector2(0.4f, 0.5f), Vector2.Zero, new Vector2(188f, 112f), new Vector2(0.5f));
        button.GameObject.GetComponent<Image>()!.CornerRadius = 26f;
        var creature = UiFactory.Element(button.GameObject, "CreatureView").At(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(110f, 64f), new Vector2(0.5f, 1f));
        var view = creature.GameObject.AddComponent(new UiCreatureView { UnitsToCanvas = 48f, Origin = new Vector2(0f, -28f) });
        var price = UiFactory.Panel(button.GameObject, "PriceBox", new Color(0f, 0f, 0f, 0.22f), 14f).BottomBand(7f, 36f, 10f, 10f);
        // The price box lies over the button, so it must not catch the pointer itself.
        price.RaycastTarget = false;
        UiFactory.Icon(price.GameObject, "MoneyIcon", moneyIcon).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(34f, 34f));
        var priceText = UiFactory.Label(price.GameObject, "PriceText", "0", 26f, UiStyle.TextLight, style: FontStyle.Bold).Fill(38f, 2f, 6f, 2f);
        return button.GameObject.AddComponent(new MainScreenBuyGameItemButtonHandler(priceText, view, button));
    }

    private MainScreenBuyGameItemButtonHandler(Text priceText, UiCreatureView creatureView, Button thisButton)
    {
        PriceText = priceText;
        CreatureView = creatureView;
        ThisButton = thisButton;
    }

    /// <param name="isGameLoaded">GameManager.IsGameLoaded: the button shows nothing until the save is in.</param>
    public void Construct(PlayerInfoController playerInfoController, ResourcesManager resourcesManager, TweenEngine tweens, Func<bool> isGameLoaded)
    {
        _playerInfoController = playerInfoController;
        _resourcesManager = resourcesManager;
        _tweens = tweens;
        _isGameLoaded = isGameLoaded;
        // Clearing first keeps a repeated Construct from buying twice per click; it also drops
        // listeners that others added.
        ThisButton.OnClick.RemoveAllListeners();
        ThisButton.OnClick.AddListener(BuyGameItem);
        Subscribe();
    }

    public int GetCurrentGameItemLevel() => _currentGameItemLevel;

    public void BuyGameItem() => _playerInfoController.BuyGameItem(_currentGameItemLevel);

    protected override void Start() => StartRoutine(WaitForGameLoaded());

    private IEnumerator WaitForGameLoaded()
    {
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
        // Both OnEnable and Construct come here, in either order. The checks let the first call
        // that has a controller and an active component subscribe, and stop a second one from
        // doubling the handlers.
        if (_subscribed || _playerInfoController == null || !IsActiveAndEnabled)
        {
            return;
        }

        _subscribed = true;
        _playerInfoController.OnShopDiscountUpgradeChanged += DiscountChanged;
        _playerInfoController.OnGameItemPriceChanged += PriceChanged;
        _playerInfoController.OnMaxGameItemLevelReachedChanged += MaxLevelChanged;
        _playerInfoController.OnMoneyChanged += MoneyChanged;
        // Events raised while the button was disabled were missed, so the level, price and
        // affordability are read afresh.
        if (_ready)
        {
            RefreshLevel();
        }
    }

    protected override void OnDisable()
    {
        // Also covers being disabled before Construct, when there is no controller to unsubscribe
        // from.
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
        // Forgetting the last result makes UpdateAffordability set the tint and playback again for
        // the creature assigned below, even if affordability is unchanged. The level must be set
        // before the price, creature and affordability, which all read it.
        _lastCanBuy = null;
        _currentGameItemLevel = GetMainButtonGameItemLevel(_playerInfoController.MaxGameItemLevelReached);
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
            // The multiplier is not applied here; the price is read again from the controller.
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

        // Prices of other levels are ignored, as the button shows only its own.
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
        // Money can change often, so an unchanged answer stops here and leaves a running fade
        // alone. A null _lastCanBuy equals neither true nor false and always passes.
        if (canBuy == _lastCanBuy)
        {
            return;
        }

        _lastCanBuy = canBuy;
        ThisButton.Interactable = canBuy;
        // With the default black and a share of 0.6, each of red, green and blue goes from 1 to
        // 0.4.
        var target = canBuy ? Color.White : Lerp(Color.White, FadeoutColor, FadeoutShare);
        // A fade still running would compete for the same Tint; SetTarget on the new tween is what
        // lets this call find it next time.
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
