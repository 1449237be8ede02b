using System.Numerics;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Asks the player to rate the game when a merge reaches a new highest level of 11, 20, 30, 40 … until the player
/// has rated once. Rating opens the store page in the browser.
/// </summary>
internal sealed class RateUsWindowHandler : PopupWindow
{
    private PlayerInfoController _playerInfoController = null!;
    private IExternalUrlOpener _urlOpener = null!;
    private BuildSettings _buildSettings = null!;

    public Button RateButton { get; }

    public Button LaterButton { get; }

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static RateUsWindowHandler Create(GameObject popupWindowsParent)
    {
        var root = PopupViews.Root(popupWindowsParent, "RateUsWindow");
        return root.AddComponent(new RateUsWindowHandler(root));
    }

    private RateUsWindowHandler(GameObject root)
    {
        var window = PopupViews.Card(root, "RateUs_Title", new Vector2(470f, 470f));
        PopupViews.Body(window, "", 100f, 150f).WithTerm("RateUs_Body");
        RateButton = PopupViews.WideButton(window, "RateButton", "", UiStyle.ButtonGreen, 124f, GoToRatingStorePage).WithTerm("RateUs_Rate");
        LaterButton = PopupViews.WideButton(window, "LaterButton", "", Korrins.Runtime.Rendering.Color.FromHex("#9C93AE"), 30f, CloseWindow)
            .WithTerm("RateUs_Later");
    }

    public void Construct(PlayerInfoController playerInfoController, AudioManager audioManager, IExternalUrlOpener urlOpener, BuildSettings buildSettings)
    {
        ConstructWindow(audioManager);
        _playerInfoController = playerInfoController;
        _urlOpener = urlOpener;
        _buildSettings = buildSettings;
        // A player who has already rated needs no subscription; one who rates after this point
        // stays subscribed and is held off by the same flag in the handler.
        if (!_playerInfoController.RateUsCompleted)
        {
            _playerInfoController.OnMaxGameItemLevelReachedChanged += OnMaxGameItemLevelReachedChangedHandler;
        }
    }



    public void OnMaxGameItemLevelReachedChangedHandler(int level)
    {
        // The first comparison keeps out 10, which the modulo test alone would let in: 11, 20 and
        // 30 open the window, while 10, 12 and 25 do not.
        if (!_playerInfoController.RateUsCompleted && level > 10 && (level == 11 || level % 10 == 0))
        {
            OpenWindow();
        }
    }

    /// <summary>The rate button: remembers that the player rated and opens the store page.</summary>
    public void GoToRatingStorePage()
    {
        _playerInfoController.SetRateUsCompleted();
        _urlOpener.OpenUrl(_buildSettings.StorePageAddress);
        CloseWindow();
    }

    protected override void OnDestroy()
    {
        // Null when the object is destroyed before Construct has run. Removing a handler that was
        // never added does nothing, so the already-rated case needs no test.
        if (_playerInfoController != null)
        {
            _playerInfoController.OnMaxGameItemLevelReachedChanged -= OnMaxGameItemLevelReachedChangedHandler;
        }
    }
}
