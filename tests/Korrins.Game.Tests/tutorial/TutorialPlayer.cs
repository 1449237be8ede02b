using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Tutorial;

/// <summary>
/// A player who only looks at the screen and touches it: through the tutorial it taps or swipes where the hand
/// cursor shows inside the focus hole and taps the talking person away (a speech with a hole ends by doing what
/// it asks in the hole); while the tutorial waits it plays the game
/// (opens boxes, merges, flies, buys, collects level-ups) with real taps and drags.
/// </summary>
internal sealed class TutorialPlayer(GameFixture game)
{
    private readonly TutorialManager _tutorial = game.Get<TutorialManager>();
    private readonly PlayerInfoController _player = game.Get<PlayerInfoController>();
    private readonly GridController _grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;

    public List<string> Actions { get; } = [];

    /// <summary>Steps recorded in the order they finished.</summary>
    public List<TutorialSteps> Finished => [.. _tutorial.TutorialStepsFinishedList.Select(r => r.TutorialStep)];

    private T Window<T>()
        where T : class => game.Host.Scene.FindComponent<T>(includeInactive: true)!;

    /// <summary>Plays until <paramref name="done"/> holds or the time runs out (game seconds).</summary>
    public void PlayUntil(Func<bool> done, double maxSeconds)
    {
        var until = game.Host.Clock.Time + maxSeconds;
        while (!done())
        {
            Assert.True(game.Host.Clock.Time < until,
                $"stuck at {_tutorial.CurrentStepHandler?.TutorialStep} after {Finished.Count} steps; last actions: {string.Join(" | ", Actions.TakeLast(8))}");
            if (!ActOnTutorial() && !FreePlay())
            {
                Wait(0.5);
            }
        }
    }

    /// <summary>
    /// Lets the game run between the player's moves (a window opens, money comes in, a box drops) at ten frames a
    /// second, as on a slow machine: the game's time does not depend on the frame rate, and the journey's long waits
    /// take a sixth of the frames. The taps and swipes themselves are played at the window's 60.
    /// </summary>
    private void Wait(double seconds)
    {
        const float frame = 0.1f;
        for (var waited = 0.0; waited < seconds - 1e-6; waited += frame)
        {
            game.Host.Time.Advance(TimeSpan.FromSeconds(frame));
            game.Host.Loop.Step(frame);
        }
    }

    /// <summary>Does what the tutorial shows, if it shows anything.</summary>
    public bool ActOnTutorial()
    {
        var talkingPerson = _tutorial.TalkingPersonHandler;
        if (talkingPerson.IsShown && !_tutorial.DarkPanel.GameObject.ActiveInHierarchy)
        {
            var closes = 0;
            void Count() => closes++;
            talkingPerson.OnTalkingPersonClosed += Count;
            Tap(new Vector2(270f, 200f), "dismiss " + talkingPerson.MainTextLocalize.Term);
            talkingPerson.OnTalkingPersonClosed -= Count;
            Assert.True(closes == 1, "a tap anywhere closes the talking person once");
            return true;
        }

        if (!_tutorial.DarkPanel.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var hole = _tutorial.DarkPanel.HoleScreenRect;
        if (_tutorial.CurrentStepHandler is TutorialFocusStepHandler { IsActive: true } handler && _tutorial.SwipeCursor.GameObject.ActiveInHierarchy)
        {
            var from = handler.CursorStartScreenPoint;
            var to = handler.CursorEndScreenPoint;
            Assert.True(Grown(hole).Contains(from), $"{handler.TutorialStep}: the cursor {from} is outside the hole {hole}");
            Assert.True(Grown(hole).Contains(to), $"{handler.TutorialStep}: the swipe ends at {to}, outside the hole {hole}");
            if (Vector2.Distance(from, to) < 1f)
            {
                Tap(from, handler.TutorialStep + " tap");
            }
            else
            {
                game.Host.Drag(from, to, 12);
                Actions.Add(handler.TutorialStep + " swipe");
                Wait(0.6);
            }

            return true;
        }

        // The new-creature window is framed without a cursor: its buttons are in the hole.
        var newItem = Window<NewMaxLevelGameItemReachedWindowHandler>();
        if (newItem.GameObject.ActiveInHierarchy)
        {
            if (newItem.IsScenePlaying)
            {
                Wait(0.5);
                return true;
            }

            var close = newItem.CloseButton1.GetComponent<RectTransform>()!.ScreenRect.Center;
            Assert.True(hole.Contains(close), $"the new korrin's button {close} is outside the hole {hole}");
            Tap(close, "close the new korrin");
            return true;
        }

        return false;
    }

    /// <summary>Plays a move of the ordinary game; false when there is nothing to do but wait.</summary>
    public bool FreePlay()
    {
        var levelUp = Window<LevelUpWindowHandler>();
        if (levelUp.GameObject.ActiveInHierarchy)
        {
            TapButton(levelUp.CollectButton, "collect level " + _player.PlayerLevel);
            return true;
        }

        var newItem = Window<NewMaxLevelGameItemReachedWindowHandler>();
        if (newItem.GameObject.ActiveInHierarchy)
        {
            if (!newItem.IsScenePlaying)
            {
                TapButton(newItem.CloseButton1.GetComponent<Button>()!, "close the new korrin");
            }
            else
            {
                Wait(0.5);
            }

            return true;
        }

        // Any other window: the player closes it with its close button.
        foreach (var window in game.Installer.Hud.MainUiCanvasHandler.GetAllActivePopupWindows())
        {
            if (window is Korrins.Runtime.Scenes.Component c && FindButton(c.GameObject, "CloseButton") is { } close)
            {
                TapButton(close, "close " + c.GameObject.Name);
                return true;
            }
        }

        var items = _grid.ParkingPlatforms.Where(p => p.ParkedItem != null).Select(p => p.ParkedItem!).ToList();
        if (items.FirstOrDefault(i => !i.IsLootBoxOpened) is { } box)
        {
            TapWorld(box, "open a box");
            return true;
        }

        var pair = items.Where(i => !i.IsFlying()).GroupBy(i => i.Level).FirstOrDefault(g => g.Count() > 1);
        if (pair != null)
        {
            var two = pair.Take(2).ToArray();
            game.Host.Drag(Screen(two[1]), Screen(two[0]), 12);
            Actions.Add("merge level " + two[0].Level);
            Wait(0.6);
            return true;
        }

        var lander = items.Where(i => i.IsFlying()).FirstOrDefault(f => items.Any(o => o != f && o.Level == f.Level));
        if (lander != null)
        {
            TapWorld(lander, "land level " + lander.Level);
            return true;
        }

        var buyButton = game.Installer.Hud.MainScreenBuyGameItemButtonHandler;
        if (_grid.HasFreeSpace() && buyButton.ThisButton.Interactable &&
            _player.HasEnoughMoneyToBuyGameItem(buyButton.GetCurrentGameItemLevel()))
        {
            TapButton(buyButton.ThisButton, "buy");
            return true;
        }

        var slots = game.Host.Scene.FindComponent<FlyingSlotsHandler>(includeInactive: true)!;
        if (slots.GetBusyFlyinigSlots() < slots.GetAvailableFlyinigSlotsCount() && items.FirstOrDefault(i => !i.IsFlying()) is { } flyer)
        {
            var launch = game.Host.Scene.FindComponent<FlyStarterPlatform>()!;
            game.Host.Drag(Screen(flyer), game.Host.WorldToScreen(HeadlessHostCentre(launch)), 12);
            Actions.Add("fly level " + flyer.Level);
            Wait(0.6);
            return true;
        }

        return false;
    }

    private static Button? FindButton(Korrins.Runtime.Scenes.GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name && child.ActiveInHierarchy && child.GetComponent<Button>() is { } button)
            {
                return button;
            }

            if (FindButton(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Vector2 HeadlessHostCentre(Korrins.Runtime.Scenes.Component c) => Korrins.Runtime.Hosting.HeadlessHost.ColliderCentre(c.GameObject);

    private Vector2 Screen(GameItem item) => game.Host.WorldToScreen(Korrins.Runtime.Hosting.HeadlessHost.ColliderCentre(item.GameObject));

    private void TapWorld(GameItem item, string what) => Tap(Screen(item), what);

    private void TapButton(Button button, string what) => Tap(button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center, what);

    private void Tap(Vector2 at, string what)
    {
        game.Host.Tap(at);
        Actions.Add(what);
        Wait(0.4);
    }

    /// <summary>The hole with a pixel to spare for rounding.</summary>
    private static Korrins.Runtime.Rect Grown(Korrins.Runtime.Rect r) => new(r.X - 1f, r.Y - 1f, r.Width + 2f, r.Height + 2f);
}
