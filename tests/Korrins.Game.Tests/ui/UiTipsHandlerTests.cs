/*
 * Checks which idle tip the game shows, where its cursor points and what holds it back. The
 * constructor loads a game, makes sure the board is empty and marks the launch step of the
 * tutorial as finished. A test then parks creatures, lets idle time pass and compares the cursor
 * with the screen position of a platform or button. A pair to merge wins over a creature to
 * launch, and the buy button gets its turn on an empty board while the tutorial runs.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Input;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Ui;

/// <summary>The idle tips on the real game, loaded headless, with an empty board and the launch tutorial done.</summary>
public sealed class UiTipsHandlerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly GridController _grid;
    private readonly UiTipsHandler _tips;
    private readonly InfoMessageWindowHandler _popup;

    public UiTipsHandlerTests()
    {
        _game.StepUntilLoaded();
        var scene = _game.Host.Scene;
        _grid = scene.FindComponent<GridController>()!;
        // The tests count on knowing the whole board: a creature already standing there could form
        // a pair with a parked one and change the tip.
        Assert.All(_grid.ParkingPlatforms, p => Assert.True(p.IsFree(), "a new game starts with an empty board"));
        // The step is entered straight into the finished list instead of being played. Tips depend
        // on it, as the test that clears this list shows.
        Tutorial.TutorialStepsFinishedList.Add(new TutorialStepSaveEntryDto { TutorialStep = TutorialSteps.GameItemStartFly2 });

        // The game's own tips, info window and buy button, as the composition root wired them.
        _tips = scene.FindComponent<UiTipsHandler>()!;
        _popup = _game.Installer.Hud.InfoMessageWindow;
        BuyButton = _game.Installer.Hud.MainScreenBuyGameItemButtonHandler.GameObject.GetComponent<Button>()!;
    }

    private TutorialManager Tutorial => _game.Get<TutorialManager>();

    private Button BuyButton { get; }

    /// <summary>
    /// Takes the middle of the platform's bounds in the world, drops the depth and converts it to
    /// screen coordinates, which the cursor position uses too.
    /// </summary>
    private Vector2 ScreenOf(ParkingPlatform platform)
    {
        var c = platform.GetWorldspaceBounds().Center;
        return _game.Host.WorldToScreen(new Vector2(c.X, c.Y));
    }

    /// <summary>
    /// The grid picks the platform for each creature, so tests look platforms up by level
    /// afterwards. Queueing is off, so a creature that finds no room fails here instead of waiting
    /// unseen.
    /// </summary>
    private void Park(params int[] levels)
    {
        foreach (var level in levels)
        {
            Assert.NotNull(_grid.SpawnNewGameItemByLevel(level, LootBoxTier.None, addToQueueIfNoFreeSpace: false));
        }
    }

    /// <summary>Steps frames until a tip shows; it must within this many seconds.</summary>
    private void StepUntilTip(double seconds = 5.5)
    {
        // Time is counted in frames at 60 a second, so the default of 5.5 s allows 330 frames. If
        // a tip already shows, no frame is stepped.
        for (var frames = 0; !_tips.TipsActive; frames++)
        {
            Assert.True(frames < seconds * 60, "no tip showed in time");
            _game.Host.Step();
        }
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 2f, $"expected the cursor at {expected}, it is at {actual}");

    [Fact]
    public void The_merge_tip_comes_first_even_with_a_free_flying_slot()
    {
        Park(1, 3, 3);
        StepUntilTip();

        Assert.True(_tips.SwipeCursor.GameObject.ActiveSelf);
        // Platform order, not spawn order, decides: the pair is the two level-3 platforms in that order.
        var p = _grid.ParkingPlatforms.Where(x => x.ParkedItem?.Level == 3).ToArray();
        Near(ScreenOf(p[1]), _tips.CursorScreenPosition);
        _game.Host.StepSeconds(1.6);
        Assert.True(Vector2.Distance(ScreenOf(p[0]), _tips.CursorScreenPosition) < 10f, "the swipe ends on the first platform of the pair");
    }

    [Fact]
    public void A_pair_with_a_flyer_in_it_is_no_merge_the_player_can_make()
    {
        Park(2, 2, 1, 1);
        _grid.ParkingPlatforms.First(x => x.ParkedItem?.Level == 2).ParkedItem!.StartFlying(randomStart: false);
        StepUntilTip();

        // The level-2 pair cannot be dragged together while one of them flies: the level-1 pair is shown.
        var ones = _grid.ParkingPlatforms.Where(x => x.ParkedItem?.Level == 1).ToArray();
        Near(ScreenOf(ones[1]), _tips.CursorScreenPosition);
    }

    [Fact]
    public void Without_a_pair_the_fly_tip_swipes_to_the_launch_platform()
    {
        // Levels 1 and 2 do not match, so there is nothing to merge. The swipe then starts at the
        // first occupied platform in platform order.
        Park(1, 2);
        StepUntilTip();

        Near(ScreenOf(_grid.ParkingPlatforms.First(x => !x.IsFree())), _tips.CursorScreenPosition);
        _game.Host.StepSeconds(1.65);
        var launch = _tips.FlyStarterPlatformCollider;
        // The collider's offset is local to its object, so it goes through the transform into the
        // world before it is turned into a screen point.
        Assert.True(Vector2.Distance(_game.Host.WorldToScreen(launch.Transform.TransformPoint(launch.Offset)), _tips.CursorScreenPosition) < 10f);
    }

    [Fact]
    public void The_shop_tip_pulses_on_the_buy_button_only_while_the_tutorial_runs()
    {
        // Nothing is parked, so there is no creature to merge or launch, and the tip left is the
        // one for the shop.
        StepUntilTip();

        Near(BuyButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center, _tips.CursorScreenPosition);
        // The cursor starts almost transparent and is almost opaque 0.85 s later, which is the
        // pulse.
        Assert.InRange(_tips.SwipeCursor.Color.A, 0f, 0.05f);
        _game.Host.StepSeconds(0.85);
        Assert.InRange(_tips.SwipeCursor.Color.A, 0.95f, 1f);

        // Any input stops a tip, so this tap in the corner clears the one on show before the
        // tutorial is finished.
        _game.Host.Tap(new Vector2(5f, 5f));
        FinishAllTutorials();
        _game.Host.StepSeconds(6);
        // Free loot boxes start dropping once the launch step is done, so a board tip may show; never the shop's.
        Assert.True(!_tips.TipsActive || Vector2.Distance(BuyButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center, _tips.CursorScreenPosition) > 20f,
            "no shop tip once the tutorial is over");
    }

    [Fact]
    public void Any_input_stops_a_tip()
    {
        Park(2, 2);
        StepUntilTip();

        _game.Host.PressKey(Key.Space);

        Assert.False(_tips.TipsActive);
        Assert.False(_tips.TipsCanShow);
        Assert.False(_tips.SwipeCursor.GameObject.ActiveSelf);
    }

    [Fact]
    public void Nothing_shows_while_a_popup_is_open()
    {
        Park(2, 2);
        _popup.ShowDefaultNoAdsMessage();
        _game.Host.StepSeconds(12);
        Assert.False(_tips.TipsActive);

        _popup.CloseWindow();
        // A tenth of a second is far shorter than the idle wait, so a tip now proves that the wait
        // went on behind the popup.
        _game.Host.StepSeconds(0.1);
        Assert.True(_tips.TipsActive, "the idle time already passed, so the tip comes once the popup is closed");
    }

    [Fact]
    public void No_tips_before_the_player_has_launched_a_creature_in_the_tutorial()
    {
        Tutorial.TutorialStepsFinishedList.Clear();
        Park(2, 2);

        _game.Host.StepSeconds(12);

        // TipsCanShow is true, so the idle time has passed and it is the missing launch step that
        // holds the tip back.
        Assert.True(_tips.TipsCanShow);
        Assert.False(_tips.TipsActive);
    }

    /// <summary>
    /// Loads a save in which every step of the tutorial's own order is completed. The launch step
    /// is checked as well, because without it no tip would show at all and the shop tip would be
    /// missing for the wrong reason.
    /// </summary>
    private void FinishAllTutorials()
    {
        var save = new GameSaveDto
        {
            TutorialV2StepsList = [.. Tutorial.TutorialStepsOrder.Select(s => new TutorialStepSaveEntryDto { StepOrder = s.Key, TutorialStep = s.Value, Completed = true })],
        };
        Tutorial.LoadGameData(save);
        Assert.True(Tutorial.AllTutorialsFinished);
        Assert.True(Tutorial.IsStepFinished(TutorialSteps.GameItemStartFly2));
    }

    public void Dispose() => _game.Dispose();
}
