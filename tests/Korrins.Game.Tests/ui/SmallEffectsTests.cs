/*
 * Checks small display effects: HUD elements that appear with the player's highest level, a
 * bobbing button and a pair of turning stripes. The visibility tests use the whole game, because
 * they need its player, loading and tutorial. The animation tests need only a headless host with a
 * tween engine, and pick a fixed frame time so that a whole number of frames lands on a known
 * point of the movement.
 */
using Korrins.Game.Economy;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Tests.Ui;

public sealed class SmallEffectsTests
{
    [Fact]
    public void A_hud_element_appears_the_moment_the_highest_level_reaches_its_threshold()
    {
        using var game = new GameFixture();
        var player = game.Get<PlayerInfoController>();
        var element = game.Host.Scene.CreateObject("ShopBadge").AddComponent<ShowOrHideBasedOnMaxGameItemLevel>();
        element.VisibleAfterReachingLevel = 5;
        element.Init(player, game.GameManager, game.Get<TutorialManager>());

        game.StepUntilLoaded();
        game.Host.Step();
        Assert.False(element.GameObject.ActiveSelf, "hidden below level 5 once the game has loaded");

        // The threshold itself counts: 4 keeps the element hidden and 5 shows it. No frame is
        // stepped in between, so the level update itself has to switch it.
        player.UpdateMaxGameItemLevelReached(4);
        Assert.False(element.GameObject.ActiveSelf);
        player.UpdateMaxGameItemLevelReached(5);
        Assert.True(element.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_element_kept_for_after_the_tutorial_stays_hidden_while_it_runs()
    {
        using var game = new GameFixture();
        var tutorial = game.Get<TutorialManager>();
        var element = game.Host.Scene.CreateObject("TournamentButton").AddComponent<ShowOrHideBasedOnMaxGameItemLevel>();
        element.VisibleAfterReachingLevel = 1;
        element.OnlyAfterTutorialFinished = true;
        element.Init(game.Get<PlayerInfoController>(), game.GameManager, tutorial);
        game.StepUntilLoaded();

        Assert.False(tutorial.AllTutorialsFinished);
        // Level 30 is far above the threshold of 1, so only the unfinished tutorial can be what
        // keeps the element hidden.
        element.UpdateVisibility(30);
        Assert.False(element.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bobbing_swells_and_tilts_then_plays_back()
    {
        var host = new HeadlessHost(fixedDelta: 0.0875f);
        var tweens = host.Loop.AddTweenEngine();
        var button = host.Scene.CreateObject("Button").AddComponent<LeftRightBobbingAnimation>();
        button.Construct(tweens);

        // Two frames are 0.175 s. The scale reads 1.1, 1 and 1.1 while the tilt reads 5, 10 and 5,
        // so the swell is already back when the tilt is at its widest. A third tilt of 5 rather
        // than 15 shows that it plays back.
        host.Step(2);
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(5f, button.Transform.LocalRotation, 1);
        host.Step(2);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(10f, button.Transform.LocalRotation, 1);
        host.Step(2);
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(5f, button.Transform.LocalRotation, 1);
    }

    [Fact]
    public void Stripes_turn_against_each_other_without_stopping()
    {
        var host = new HeadlessHost(fixedDelta: 0.1f);
        var tweens = host.Loop.AddTweenEngine();
        var stripes = host.Scene.CreateObject("Stripes");
        // The sprites are set on the effect before it joins the scene and gets its tweens, so they
        // are in place when the animation starts.
        var effect = stripes.AddComponent(new RotatingStripesEffect
        {
            Sprite1 = host.Scene.CreateObject("Stripes1", stripes).Transform,
            Sprite2 = host.Scene.CreateObject("Stripes2", stripes).Transform,
        });
        effect.Construct(tweens);

        // The tweens start in the frame after Start: 15 more frames are 1.5 s.
        host.Step(16);
        // After 1.5 s the first sprite has turned 45 degrees, 30 a second, and the second 22.5 the
        // other way, 15 a second.
        Assert.Equal(45f, effect.Sprite1.LocalRotation, 1);
        Assert.Equal(-22.5f, effect.Sprite2.LocalRotation, 1);
        Assert.Equal(1.15f, effect.Sprite1.LocalScale.X, 0.001f);
        Assert.Equal(0.8875f, effect.Sprite2.LocalScale.X, 0.001f);

        // Another 3 s make 4.5 s in all: 30 × 4.5 = 135 and -15 × 4.5 = -67.5, so the turning
        // neither stops nor slows. The scales swing instead of growing, the first being back at
        // 1.15.
        host.Step(30);
        Assert.Equal(135f, effect.Sprite1.LocalRotation, 1);
        Assert.Equal(-67.5f, effect.Sprite2.LocalRotation, 1);
        Assert.Equal(1.15f, effect.Sprite1.LocalScale.X, 0.001f);
        Assert.Equal(0.9625f, effect.Sprite2.LocalScale.X, 0.001f);
    }
}
