/*
 * Runs the reward sprite emitter inside a headless game and checks its timing, path, events and
 * sounds. The constructor loads a game with a recording audio backend before each test. Three
 * tests build a separate emitter through NewEmitter, start it from one screen point to another and
 * step frames, while the last drives the two emitters that the HUD owns. Counters hooked to the
 * emitter's events are compared with the clips the backend recorded. Sound counts are differences,
 * so a test reads Played before the start and again at the end.
 */
using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tests.Presentation;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Ui;

/// <summary>The reward sprite emitter, in the running game.</summary>
public sealed class MovingSpritesEmitterTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, because the fixture takes it as its audio output
    /// and Played reads the recorded voices back.
    /// </summary>
    private readonly RecordingAudioBackend _audio = new();
    private readonly GameFixture _game;

    public MovingSpritesEmitterTests()
    {
        _game = new GameFixture(audioBackend: _audio);
        _game.StepUntilLoaded();
        // Clear of the first half second of game time, so the first sprite leaves at once.
        _game.Host.StepSeconds(1);
    }

    public void Dispose() => _game.Dispose();

    private MainUiCanvasHandler Hud => _game.Installer.Hud.MainUiCanvasHandler;

    /// <summary>
    /// Matches clips by resource name, built from the enum member's own name, so SoundId.Merge is
    /// looked up as "Sounds/Merge". The count covers what has been recorded since the game was
    /// created, which is why callers subtract an earlier reading.
    /// </summary>
    private int Played(SoundId sound) => _audio.Voices.Count(v => v.Clip.ResourceName == "Sounds/" + sound);

    /// <summary>An emitter with the built-in timings and straight paths unless a test bends them.</summary>
    private MovingSpritesEmitter NewEmitter(Func<float, float>? x = null, Func<float, float>? y = null)
    {
        var canvas = UiFactory.Canvas(_game.Host.Scene, "TestFlights", 50);
        var emitter = UiFactory.Element(canvas.GameObject, "Layer").GameObject.AddComponent<MovingSpritesEmitter>();
        // The X curve is a factor and the Y curve an offset, so the neutral values differ: 1 for X
        // and 0 for Y.
        emitter.DistortionCurvesX.Add(x ?? (_ => 1f));
        emitter.DistortionCurvesY.Add(y ?? (_ => 0f));
        emitter.ParticleEndSound = SoundId.Merge;
        emitter.Construct(_game.Get<AudioManager>());
        return emitter;
    }

    [Fact]
    public void With_the_built_in_timings_about_20_sprites_leave_and_the_stream_ends_about_15_s_after_the_start()
    {
        var emitter = NewEmitter();
        int started = 0, finished = 0, ended = 0;
        emitter.OnSingleEmitStarted += () => started++;
        emitter.OnSingleEmitFinished += () => finished++;
        emitter.OnAnimationFinished += () => ended++;
        var soundsBefore = Played(SoundId.Merge);
        var start = _game.Host.Clock.Time;
        emitter.StartAnimationFromWorldPosition(new Vector2(100f, 800f), false, new Vector2(400f, 100f), false);

        var maxAlive = 0;
        // The 30 s limit keeps an emitter that never ends from hanging the run; the elapsed time
        // check below would then fail.
        while (emitter.IsAnimationActive && _game.Host.Clock.Time - start < 30)
        {
            _game.Host.Step();
            maxAlive = Math.Max(maxAlive, emitter.GameObject.Children.Count);
        }

        // One per 0.5 s for 10 s; each flies 5 s.
        Assert.InRange(started, 19, 21);
        // Equal counts prove that no sprite was dropped on the way, and the single end event that
        // the stream finished once.
        Assert.Equal(started, finished);
        Assert.Equal(1, ended);
        // The last sprite leaves between about 9.5 s and 10 s and flies 5 s, which gives 14.5 s to
        // 15 s plus a small margin for whole frames.
        Assert.InRange(_game.Host.Clock.Time - start, 14.4, 15.2);
        Assert.Equal(started, Played(SoundId.Merge) - soundsBefore);
        // At most ten in flight at once, plus the one waiting for reuse; all gone at the end.
        Assert.InRange(maxAlive, 10, 11);
        Assert.Empty(emitter.GameObject.Children);
        // The sprite kept for reuse must be released too, otherwise it would stay behind as a
        // child object.
        Assert.Equal(0, emitter.CachedParticlesCount);
    }

    [Fact]
    public void A_start_while_running_is_refused_and_a_stop_lets_the_flying_sprites_arrive()
    {
        var emitter = NewEmitter();
        emitter.StartAnimationFromWorldPosition(new Vector2(100f, 800f), false, new Vector2(400f, 100f), false);
        _game.Host.StepSeconds(2);
        using (var log = LogCapture.Begin())
        {
            emitter.StartAnimationFromWorldPosition(new Vector2(1f, 1f), false, new Vector2(2f, 2f), false);
            Assert.Contains("Sprite Emitter Animation is already active. Can't start a new one.", log.Messages(LogLevel.Error));
        }

        // The refused call passed (1, 1) as its start, so the old position shows that it changed
        // nothing.
        Assert.Equal(new Vector2(100f, 800f), emitter.StartPosition);
        var inFlight = emitter.MovingSpriteItems.Count;
        // Two seconds at one sprite per 0.5 s give about four, and none has finished its 5 s
        // flight yet.
        Assert.InRange(inFlight, 3, 5);
        var started = 0;
        // Hooked up after the first sprites have left, so it counts departures from here on and
        // must stay at zero once emitting is stopped.
        emitter.OnSingleEmitStarted += () => started++;
        emitter.StopEmittingAndDestroyAfterLastParticleIsFinished();
        // This is 6.5 s after the start. The newest sprite left near the 2 s mark and is still on
        // its way; one more second takes it past its arrival.
        _game.Host.StepSeconds(4.5);
        Assert.True(emitter.IsAnimationActive, "the first sprite left 2 s ago and flies 5 s");
        _game.Host.StepSeconds(1);
        Assert.False(emitter.IsAnimationActive);
        Assert.Equal(0, started);
        Assert.Empty(emitter.GameObject.Children);
    }

    [Fact]
    public void Sprites_follow_the_eased_path_with_x_scaled_and_y_added_and_bend_to_a_moved_end()
    {
        var emitter = NewEmitter(x: _ => 1.1f, y: _ => 20f);
        // The easing bends progress along the path, while the scaling curve gets the plain time
        // fraction. At half time the path is at 0.25 but the scale is 2 - 0.5 = 1.5.
        emitter.EasingCurve = t => t * t;
        emitter.ScalingCurve = t => 2f - t;
        emitter.StartAnimationFromWorldPosition(new Vector2(100f, 800f), false, new Vector2(300f, 400f), false);
        _game.Host.Step();
        var sprite = Assert.Single(emitter.MovingSpriteItems);
        _game.Host.StepSeconds(2.5);

        // Halfway through its 5 s flight: a quarter of the way, x times 1.1, y plus 20.
        var t = sprite.TimeActive / 5f;
        var along = t * t;
        // With t = 0.5 this is 1.1 * (100 + 50) = 165, and Y is 800 - 100 + 20 = 720. Taking t
        // from TimeActive keeps the check exact whatever frame the stepping ended on.
        Assert.Equal(1.1f * (100f + (200f * along)), sprite.ScreenPosition.X, 0.01f);
        Assert.Equal(800f - (400f * along) + 20f, sprite.ScreenPosition.Y, 0.01f);
        Assert.Equal(2f - t, sprite.Transform.LocalScale.X, 0.001f);

        // The path is worked out again from the original start to the new end, not from where the
        // sprite is now. Start and end now share X = 100, so X is 110 at any progress, and Y falls
        // over the full 800.
        emitter.UpdateEndPosition(new Vector2(100f, 0f), false);
        _game.Host.Step();
        t = sprite.TimeActive / 5f;
        along = t * t;
        Assert.Equal(1.1f * 100f, sprite.ScreenPosition.X, 0.01f);
        Assert.Equal(800f - (800f * along) + 20f, sprite.ScreenPosition.Y, 0.01f);
    }

    [Fact]
    public void The_hud_streams_coins_to_the_board_s_money_and_crystals_to_their_counter_each_with_its_sound()
    {
        var soft = Hud.MovingSpritesEmitterForSoftCurrency;
        var hard = Hud.MovingSpritesEmitterForHardCurrency;
        // Baselines for both sounds, taken before the streams start.
        var coins = Played(SoundId.CoinsFinishCashOut);
        var crystals = Played(SoundId.HardCurrencyGained);
        int coinSprites = 0, crystalSprites = 0;
        soft.OnSingleEmitFinished += () => coinSprites++;
        hard.OnSingleEmitFinished += () => crystalSprites++;

        Hud.AnimateFlyingSoftCurrency(new Vector2(270f, 700f), isWorldCoords: false);
        Hud.AnimateFlyingHardCurrency(new Vector2(270f, 700f), isWorldCoords: false);
        Assert.Equal(Hud.SoftCurrencyIconOnField.ScreenPosition.X, soft.EndPosition.X, 0.5f);
        Assert.Equal(Hud.SoftCurrencyIconOnField.ScreenPosition.Y, soft.EndPosition.Y, 0.5f);
        Assert.Equal(Hud.HardCurrencyIcon.ScreenPosition, hard.EndPosition);

        // Opening a money-on-top window moves the target of the coins already in flight to the top left.
        _game.Host.StepSeconds(0.3);
        _game.Installer.Shop.ShopWindowHandler.OpenWindow();
        // The stream was not restarted: opening the shop changed the end position of the running
        // one.
        Assert.Equal(Hud.SoftCurrencyIconLeftTop.ScreenPosition, soft.EndPosition);

        _game.Host.StepSeconds(3);
        Assert.False(soft.IsAnimationActive);
        Assert.False(hard.IsAnimationActive);
        Assert.True(coinSprites > 3, "a stream, not a single coin");
        // One sound per arrived sprite, counted separately for coins and crystals so that swapped
        // sounds would fail.
        Assert.Equal(coinSprites, Played(SoundId.CoinsFinishCashOut) - coins);
        Assert.Equal(crystalSprites, Played(SoundId.HardCurrencyGained) - crystals);
        Assert.Empty(soft.GameObject.Children);
    }
}
