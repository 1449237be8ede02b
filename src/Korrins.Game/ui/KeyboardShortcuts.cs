using Korrins.Game.Board;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Keys for the main actions on the main screen: Space buys the big button's creature, S opens the shop (Escape
/// closing the top window is the main canvas's own). A key acts as a tap on its button would, only while no window is
/// open, the button is shown and can be pressed, nothing is being typed, and the tutorial shows nothing (while it
/// speaks or shows a step, the focus panel decides what may be tapped; while it waits for a creature level the
/// keys work as the buttons do).
/// </summary>
internal sealed class KeyboardShortcuts : Component
{
    public const Key BuyKey = Key.Space;
    public const Key ShopKey = Key.S;

    private MainUiCanvasHandler _hud = null!;
    private ITutorialProgress _tutorial = null!;
    private (Key Key, Button Button)[] _bindings = [];

    public void Construct(MainUiCanvasHandler hud, ITutorialProgress tutorial, Button buyButton, Button shopButton)
    {
        _hud = hud;
        _tutorial = tutorial;
        _bindings = [(BuyKey, buyButton), (ShopKey, shopButton)];
    }

    protected override void Update()
    {
        // Only a pressed key costs more than a look at the keyboard: the window check walks the windows.
        var ui = UiSystem.For(Scene);
        foreach (var (key, button) in _bindings)
        {
            if (ui.WasGameKeyPressed(key) && !TutorialShowing() && !_hud.IsAnyPopupWindowsActive() &&
                button.GameObject.ActiveInHierarchy && button.IsInteractable)
            {
                button.OnClick.Invoke();
                return;
            }
        }
    }

    private bool TutorialShowing() =>
        !_tutorial.AllTutorialsFinished && _tutorial.IsSpeechOrFocusShown;
}
