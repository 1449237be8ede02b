/*
 * Tests tweens on real scene objects, with the engine attached to the host's frame loop, so that
 * stepping the host also advances the tweens. It covers transform and renderer properties, the two
 * clocks, and the link between a tween and the object it works on. That link lets tweens be found
 * or killed through a GameObject, and ends them when the object or a parent of it is destroyed.
 */
using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Tweens;

namespace Korrins.Runtime.Tests.Tweens;

public class SceneTweenTests
{
    /// <summary>
    /// Four frames make one second, and 0.25 is exact in binary, so several results can be compared
    /// without a tolerance.
    /// </summary>
    private readonly HeadlessHost _host = new(fixedDelta: 0.25f);
    private readonly TweenEngine _tweens;

    public SceneTweenTests()
    {
        _tweens = _host.Loop.AddTweenEngine();
    }

    /// <summary>
    /// Two frames give 0.5 s unscaled but 0.25 s scaled. X moves half of 2 and Y a quarter of 4, so
    /// both reach 1.
    /// </summary>
    [Fact]
    public void TheFrameLoopStepsTheEngineOnScaledAndUnscaledTime()
    {
        var item = _host.Scene.CreateObject("item").Transform;
        _tweens.LocalMoveY(item, 4f, 1f).SetEase(EaseType.Linear);
        _tweens.LocalMoveX(item, 2f, 1f).SetEase(EaseType.Linear).SetUpdate(unscaled: true);
        _host.Clock.TimeScale = 0.5f;

        _host.Step(2);

        Assert.Equal(new Vector2(1f, 1f), item.LocalPosition);
    }

    [Fact]
    public void WorldMovesEndAtTheWorldPositionUnderAMovedParent()
    {
        var parent = _host.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(10f, -3f);
        parent.Transform.LocalScale = new Vector2(2f);
        var child = _host.Scene.CreateObject("child", parent).Transform;

        _tweens.Move(child, new Vector2(1f, 1f), 0.5f);
        // The delay starts this move when the first one ends. It changes only Y, so the X of 1
        // reached by the first move must survive.
        _tweens.MoveY(child, 5f, 0.5f).SetDelay(0.5f);
        _host.StepSeconds(1.0);

        Assert.Equal(1f, child.Position.X, 4);
        Assert.Equal(5f, child.Position.Y, 4);
        // World X 1 under a parent at 10 with scale 2 is (1 - 10) / 2 = -4.5 locally.
        Assert.Equal(-4.5f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void MergeFlashSpinsPastFullTurnsPulsesAndPunchesBack()
    {
        var flash = _host.Scene.CreateObject("flash").Transform;
        var view = _host.Scene.CreateObject("view").Transform;
        view.LocalScale = new Vector2(0.5f);
        // Incremental loops each start where the last one ended: 13 loops of 30 degrees give 390,
        // which must not wrap to 30.
        _tweens.LocalRotate(flash, 30f, 1f).SetRelative().SetEase(EaseType.Linear).SetLoops(-1, LoopType.Incremental);
        _tweens.Scale(flash, 1.15f, 1.5f).SetEase(EaseType.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        _tweens.PunchScale(view, new Vector2(0.3f * 0.5f), 0.5f, 10, 1f);

        _host.StepSeconds(13.0);

        Assert.Equal(390f, flash.LocalRotation, 3);
        Assert.InRange(flash.LocalScale.X, 1f, 1.15f);
        // The punch ended after 0.5 s and must have put back the exact starting scale, hence the
        // comparison without a tolerance.
        Assert.Equal(new Vector2(0.5f), view.LocalScale);
    }

    /// <summary>
    /// Two frames are half of each one-second tween. The fade changes alpha alone, so the label
    /// keeps its red, green and blue.
    /// </summary>
    [Fact]
    public void ColourAndAlphaTweensOnARenderer()
    {
        var sprite = _host.Scene.CreateObject("sprite").AddComponent<SpriteRenderer>();
        var label = _host.Scene.CreateObject("label").AddComponent<SpriteRenderer>();
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        _tweens.Color(sprite, Color.Black, 1f).SetEase(EaseType.Linear);
        _tweens.Fade(label, 0f, 1f).SetEase(EaseType.Linear);

        _host.Step(2);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sprite.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), label.Color);
    }

    [Fact]
    public void DestroyingAnObjectKillsEveryTweenOnItAndItsChildren()
    {
        var holder = _host.Scene.CreateObject("holder");
        var sprite = _host.Scene.CreateObject("sprite", holder).AddComponent<SpriteRenderer>();
        var other = _host.Scene.CreateObject("other").Transform;
        var spin = _tweens.LocalRotate(sprite.Transform, -15f, 1f).SetRelative().SetLoops(-1, LoopType.Incremental);
        // The fade inside the sequence would begin at 0.7 s, after the holder is destroyed at 0.25
        // s. At the final check, 1.25 s, the 1.4 s sequence is still running.
        var sequence = _tweens.Sequence().AppendInterval(0.7f).Append(_tweens.Fade(sprite, 0f, 0.7f));
        var fade = _tweens.Fade(sprite, 0.5f, 5f);
        var survivor = _tweens.LocalMoveX(other, 1f, 5f);
        _host.Step();
        // Read after one frame, when the separate fade is already under way, so any later write to
        // the sprite would show up as a difference.
        var alphaWhenDestroyed = sprite.Color.A;

        holder.Destroy();
        _host.Step(4);

        Assert.False(spin.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(sequence.IsActive, "the sequence has no target of its own and plays on");
        Assert.Equal(alphaWhenDestroyed, sprite.Color.A); // neither the fade nor the sequence's fade touched it
        Assert.True(survivor.IsPlaying);
    }

    [Fact]
    public void KillByObjectStopsItsTransformAndRendererTweens()
    {
        var ship = _host.Scene.CreateObject("ship");
        var renderer = ship.AddComponent<SpriteRenderer>();
        var other = _host.Scene.CreateObject("other").Transform;
        _tweens.LocalMoveX(ship.Transform, 5f, 2f);
        _tweens.LocalMoveY(ship.Transform, 5f, 2f).SetLoops(-1, LoopType.Yoyo);
        _tweens.Fade(renderer, 0f, 2f);
        _tweens.Scale(other, 2f, 2f);

        // The count covers both moves on the transform and the fade on the renderer, though none
        // has been stepped yet. The tween on the other object is not counted.
        Assert.Equal(3, _tweens.Kill(ship));
        Assert.False(_tweens.IsTweening(ship));
        Assert.True(_tweens.IsTweening(other.GameObject));
    }
}
