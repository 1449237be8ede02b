/*
 * Checks what guides the player through the tutorial: the dark panel with its hole, the talking
 * person, and the hand that hints at taps and swipes. The panel tests get a finished tutorial and
 * a target of known size from PanelWithTarget, then compare the hole with the target and probe
 * with raycasts who receives a tap. The speech tests open dialogs by term and read back the text,
 * the layout or the saved flag. The hand tests resume the tutorial at a given step and sample the
 * cursor at fixed moments of the game clock.
 */
using System.Numerics;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Tutorialsteps;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Tutorial;

public class FocusPanelAndTalkingPersonTests
{
    /// <summary>
    /// The tutorial is finished, so no step drives the panel and it has to be activated by hand.
    /// The position is an offset from the middle of the screen with y pointing up. The caller must
    /// dispose of the returned game.
    /// </summary>
    private static (GameFixture Game, TutorialDarkPanelHandler Panel, Image Target) PanelWithTarget(Vector2 size, Vector2 position)
    {
        var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var canvas = UiFactory.Canvas(game.Host.Scene, "TestCanvas", 0);
        var target = UiFactory.Panel(canvas.GameObject, "Target", UiStyle.ButtonBlue, 0f).At(new Vector2(0.5f, 0.5f), position, size);
        var panel = game.Get<TutorialManager>().DarkPanel;
        panel.GameObject.SetActive(true);
        return (game, panel, target);
    }

    [Fact]
    public void The_hole_is_a_tenth_larger_than_the_target_rounded_up_to_even_whole_units()
    {
        var (game, panel, target) = PanelWithTarget(new Vector2(101.3f, 40.5f), new Vector2(60f, -100f));
        using var _ = game;
        panel.SetUpFromTarget(target.GameObject);

        // 101.3 × 1.1 = 111.43 → 112 (even); 40.5 × 1.1 = 44.55 → 45, odd → 46.
        Assert.Equal(new Vector2(112f, 46f), panel.Center.RectTransform.SizeDelta);
        var hole = panel.HoleScreenRect;
        // The middle of the 540×960 screen is (270, 480). Screen y grows downwards, so the
        // target's offset of -100 becomes +100 and the hole's centre lies at (330, 580).
        Assert.Equal(270f + 60f, hole.Center.X, 0.01f);
        Assert.Equal(480f + 100f, hole.Center.Y, 0.01f);

        // The four dark pieces meet the hole's edges and catch the taps around it.
        var ui = UiSystem.For(game.Host.Scene);
        // Each probe lies 2 units outside one edge of the hole. The last one, in its centre, must
        // reach the target itself, since the player has to be able to tap what is highlighted.
        Assert.Equal(panel.Left.GameObject, ui.Raycast(new Vector2(hole.X - 2f, hole.Center.Y), null));
        Assert.Equal(panel.Right.GameObject, ui.Raycast(new Vector2(hole.Max.X + 2f, hole.Center.Y), null));
        Assert.Equal(panel.Top.GameObject, ui.Raycast(new Vector2(hole.Center.X, hole.Y - 2f), null));
        Assert.Equal(panel.Bottom.GameObject, ui.Raycast(new Vector2(hole.Center.X, hole.Max.Y + 2f), null));
        Assert.Equal(target.GameObject, ui.Raycast(hole.Center, null));
    }

    [Fact]
    public void A_point_box_gives_no_hole_and_the_pieces_cover_the_whole_screen()
    {
        var (game, panel, _) = PanelWithTarget(new Vector2(10f, 10f), Vector2.Zero);
        using var __ = game;
        // Bounds without any size project to a single point, so there is nothing to cut out.
        panel.SetUpFromBounds(new WorldBounds(new Vector3(0f, 1f, 0f), Vector3.Zero));

        Assert.Equal(Vector2.Zero, panel.Center.RectTransform.SizeDelta);
        var ui = UiSystem.For(game.Host.Scene);
        // Two points near opposite corners and two neighbours above the middle, so the outer edges
        // and the inside are both probed. A ray that hits nothing, or the target, fails as well.
        foreach (var point in new[] { new Vector2(5f, 5f), new Vector2(535f, 955f), new Vector2(270f, 380f), new Vector2(269f, 381f) })
        {
            var hit = ui.Raycast(point, null);
            Assert.True(hit == panel.Left.GameObject || hit == panel.Right.GameObject || hit == panel.Top.GameObject || hit == panel.Bottom.GameObject,
                $"{point} is not darkened: {hit?.Name}");
        }
    }

    [Fact]
    public void Resizing_the_window_refits_the_hole_to_the_target()
    {
        var (game, panel, target) = PanelWithTarget(new Vector2(100f, 60f), new Vector2(-80f, 200f));
        using var _ = game;
        panel.SetUpFromTarget(target.GameObject);
        var before = panel.HoleScreenRect;

        // Doubles the 540×960 screen. The hole must follow without another call to
        // SetUpFromTarget: 100 × 1.1 = 110 wide before, 220 after.
        game.Host.Scene.Screen.Resize(1080, 1920);
        var after = panel.HoleScreenRect;
        var targetRect = target.RectTransform.ScreenRect;

        Assert.Equal(before.Width * 2f, after.Width, 0.5f);
        Assert.Equal(targetRect.Center.X, after.Center.X, 0.5f);
        Assert.Equal(targetRect.Center.Y, after.Center.Y, 0.5f);
    }

    [Fact]
    public void A_target_without_an_image_or_a_sprite_hides_the_panel()
    {
        var (game, panel, _) = PanelWithTarget(new Vector2(10f, 10f), Vector2.Zero);
        using var __ = game;
        using var log = LogCapture.Begin();
        // A bare object has no image to take a size from. The panel logs an error and hides itself
        // instead of throwing.
        panel.SetUpFromTarget(game.Host.Scene.CreateObject("Nothing"));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Could not find target object for tutrial focus.");
        Assert.False(panel.GameObject.ActiveSelf, "a panel without a hole must not block the player");

        // The failure above hid the panel, so it is shown again. With both sources switched off,
        // FitSizes has nothing to fit to and must report that too.
        panel.GameObject.SetActive(true);
        panel.UseTarget = panel.UseBounds = false;
        panel.FitSizes();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Tutorial dark panel is not set to Bounds nor Target. Unexpected behaviour.");
    }

    [Fact]
    public void The_talking_person_replaces_her_text_closes_on_one_tap_and_forgets_the_term()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var person = game.Get<TutorialManager>().TalkingPersonHandler;
        var closes = 0;
        person.OnTalkingPersonClosed += () => closes++;

        person.OpenDialog("Tutorial_TalkingPerson1");
        // Opened over the first speech without closing it. The text must be the second one alone,
        // and the single tap below must raise the closed event once, not once for each speech.
        person.OpenDialog("Tutorial_TalkingPerson2");
        Assert.Equal("Every lap a korrin flies earns you coins. Let's get your very first korrin!", person.Text.Value);
        game.Host.Step(30);
        game.Host.Tap(new Vector2(500f, 60f));

        Assert.Equal(1, closes);
        Assert.False(person.IsShown);
        Assert.Equal("", person.Text.Value);
        Assert.Equal("", person.MainTextLocalize.Term);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_talking_person_stands_beside_the_board_at_any_window_shape(int width, int height)
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var person = game.Get<TutorialManager>().TalkingPersonHandler;
        person.OpenDialog("Tutorial_TalkingPerson1");
        // The window changes shape after the dialog is open, so the layout has to follow a change
        // and not only be right on opening.
        game.Host.Scene.Screen.Resize(width, height);
        game.Host.Step();

        var column = Find(game.Installer.Hud.HudCanvas.GameObject, "Column").GetComponent<RectTransform>()!.ScreenRect;
        // The column is laid out 960 units high, so this turns units into pixels. A column 1080
        // pixels high gives 1.125, and the lean of 6 units becomes 6.75 pixels.
        var scale = column.Height / 960f;
        var character = person.Character.RectTransform.ScreenRect;
        var bubble = person.Bubble.RectTransform.ScreenRect;
        // She leans 6 units past the column's left edge, as on the 540×960 screen; the bubble is centred over the board.
        Assert.Equal(column.X - (6f * scale), character.X, 1f);
        Assert.Equal(column.X + (column.Width / 2f), bubble.X + (bubble.Width / 2f), 1f);
    }

    /// <summary>
    /// Searches depth first, includes the root itself and stops at the first match. It returns null
    /// when no object has the name, despite the non-null return type, so a renamed object shows up
    /// as a failure in the caller.
    /// </summary>
    private static Korrins.Runtime.Scenes.GameObject Find(Korrins.Runtime.Scenes.GameObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Find(c, name)).FirstOrDefault(f => f != null)!;

    [Fact]
    public void Every_speech_of_the_script_has_a_text_in_the_localisation_table()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var person = game.Get<TutorialManager>().TalkingPersonHandler;
        // Steps without a speech have an empty term and are skipped. The three terms added here
        // belong to windows that explain themselves outside the script.
        var terms = TutorialScript.Steps.Where(s => s.Term.Length > 0).Select(s => s.Term)
            .Concat(["TalkingPersonAchievementsWindowOpen", "TalkingPersonLuckySpinWindowOpen", "TalkingPersonTimeWarpsWindowOpen"]);
        foreach (var term in terms)
        {
            person.OpenDialog(term);
            // A text equal to its term counts as missing from the table. The length range also
            // catches empty texts and ones too long for a short speech.
            Assert.NotEqual(term, person.Text.Value);
            Assert.InRange(person.Text.Value.Length, 20, 120);
        }

        Assert.Equal(9, TutorialScript.Steps.Count(s => s.Kind == TutorialStepKind.TalkingPerson));
        // Counted by distinct step, so a step with several entries in the script counts once.
        // Adding or removing a step means updating these numbers.
        Assert.Equal(34, TutorialScript.Steps.Select(s => s.Step).Distinct().Count());
        // Single also fails if the step appears twice in the script or has gone.
        Assert.Equal(5, TutorialScript.Steps.Single(s => s.Step == TutorialSteps.TalkingPersonUfoAppear1).GameItemLevelRequired);
        Assert.Equal(7, TutorialScript.Steps.Single(s => s.Step == TutorialSteps.RankingAppear1).GameItemLevelRequired);
    }

    [Fact]
    public void The_lucky_wheel_explains_itself_once_and_the_flag_is_saved()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var person = game.Get<TutorialManager>().TalkingPersonHandler;
        // Inactive objects are included so that the wheel is found while its window is closed.
        var wheel = game.Host.Scene.FindComponent<LuckySpinWindow>(includeInactive: true)!;

        wheel.OpenWindow();
        Assert.True(person.IsShown);
        Assert.Equal("TalkingPersonLuckySpinWindowOpen", person.MainTextLocalize.Term);
        // Dismisses the first speech. Otherwise it would still be showing at the second opening
        // and the check below could not tell whether it had been opened again.
        person.OnUserClicked();
        wheel.CloseWindow();
        wheel.OpenWindow();
        Assert.False(person.IsShown);

        game.Get<SaveManager>().SaveNow();
        // Reads the save back from storage, so the flag is proved to have been written and not
        // just kept in memory.
        Assert.True(game.Get<SaveManager>().LoadFromStorageJson()!.PlayerInfoSaveEntryDto.NotificationsStatuses.OpenedLuckySpinWindow);
    }
}

/// <summary>
/// The hand's place and motion. Each test resumes at a chosen step and first makes sure that it is
/// the expected one, since the hint differs between a tap and a swipe.
/// </summary>
public class CursorHintTests
{
    [Fact]
    public void The_hand_points_at_the_buy_button_and_leaves_its_price_readable()
    {
        using var game = TutorialStepsTests.Resumed(2);
        var tutorial = game.Get<TutorialManager>();
        Assert.Equal(TutorialSteps.GameItemBuy1, tutorial.CurrentStepHandler!.TutorialStep);
        var price = game.Installer.Hud.MainScreenBuyGameItemButtonHandler.PriceText.RectTransform.ScreenRect;
        var cursor = tutorial.SwipeCursor.RectTransform.ScreenRect;
        // The shared width runs from the larger left edge to the smaller right edge. It is held at
        // 0 or more because two negative overlaps, from rectangles apart in both directions, would
        // multiply to a positive area.
        var overlapWidth = MathF.Max(0f, MathF.Min(price.Max.X, cursor.Max.X) - MathF.Max(price.X, cursor.X));
        var overlapHeight = MathF.Max(0f, MathF.Min(price.Max.Y, cursor.Max.Y) - MathF.Max(price.Y, cursor.Y));

        // The ring stands beside the point: the price's line stays (almost) uncovered.
        Assert.True(overlapWidth * overlapHeight < 0.1f * price.Width * price.Height,
            $"the hand {cursor} covers the price {price}");
    }

    [Fact]
    public void The_tap_hint_fades_out_in_0_85_seconds_and_back_linearly()
    {
        using var game = TutorialStepsTests.Resumed(2);
        var cursor = game.Get<TutorialManager>().SwipeCursor;
        Assert.Equal(TutorialSteps.GameItemBuy1, game.Get<TutorialManager>().CurrentStepHandler!.TutorialStep);
        // The moments below count from here, so nothing may step the game between resuming and
        // this line.
        var start = game.Host.Clock.Time;
        float AlphaAt(double seconds)
        {
            // Steps only the time still missing to the given moment, so overshoot from whole
            // frames does not add up. Moments must therefore be asked for in rising order: 0.85
            // after 0.425 steps about 0.425 s.
            game.Host.StepSeconds(seconds - (game.Host.Clock.Time - start));
            return cursor.Color.A;
        }

        // Linear from 1 to 0 over 0.85 s, then back: half-way 0.5, at 0.85 s 0, at 1.275 s 0.5 again.
        Assert.Equal(0.5f, AlphaAt(0.425), 0.05f);
        Assert.Equal(0f, AlphaAt(0.85), 0.05f);
        Assert.Equal(0.5f, AlphaAt(1.275), 0.05f);
        // 1.7 s is one full cycle of 0.85 s out and 0.85 s back, so the hand is fully visible
        // again.
        Assert.Equal(1f, AlphaAt(1.7), 0.05f);
    }

    [Fact]
    public void The_swipe_hint_eases_out_over_1_7_seconds_and_starts_again()
    {
        // Two level 1 creatures are on the board, which gives the merge step a pair to swipe
        // together.
        using var game = TutorialStepsTests.Resumed(7, [1, 1]);
        var tutorial = game.Get<TutorialManager>();
        var handler = Assert.IsType<TutorialGameItemMergeStepHandler>(tutorial.CurrentStepHandler);
        var cursor = tutorial.SwipeCursor.RectTransform;
        var from = handler.CursorStartScreenPoint;
        var to = handler.CursorEndScreenPoint;
        var start = game.Host.Clock.Time;
        float ShareAt(double seconds)
        {
            game.Host.StepSeconds(seconds - (game.Host.Clock.Time - start));
            // The distance covered as a share of the whole way: 0 at the start point and 1 at the
            // end point, whatever the two positions are.
            return System.Numerics.Vector2.Distance(from, cursor.ScreenPosition) / System.Numerics.Vector2.Distance(from, to);
        }

        // Ease-out sine: sin(t·π/2) of the way; half the time gives 0.707, a fifth 0.309.
        Assert.Equal(0.309f, ShareAt(0.34), 0.04f);
        Assert.Equal(0.707f, ShareAt(0.85), 0.04f);
        // 0.34 s into the second run gives the same share as in the first, so the hand jumps back
        // to the start. Swinging back along its path would give sin(0.8·π/2) = 0.951 here.
        Assert.Equal(0.309f, ShareAt(1.7 + 0.34), 0.04f);
    }
}
