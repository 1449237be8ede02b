/*
 * Gives the opening screen's objects their behaviour through component callbacks. Pointer events
 * move the draggable box directly while it is held; a release or a tap starts a routine that
 * animates it over the following frames. The other components work once per frame: one fits a
 * sprite to the camera's view, one wraps a drifting object round that view, and one turns Escape
 * into a quit request to the frame loop.
 */
using System.Collections;
using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Desktop.FirstScreen;

/// <summary>Follows the pointer while dragged, then glides onto the nearer target.</summary>
internal sealed class DraggableBox(GameObject left, GameObject right) : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerTapHandler
{
    private const float GlideSeconds = 0.18f;
    private Vector2 _grabOffset;
    private SpriteRenderer? _renderer;
    private Routine? _glide;

    protected override void Awake() => _renderer = GameObject.GetComponent<SpriteRenderer>();

    public void OnBeginDrag(PointerEvent e)
    {
        // A glide still running would keep writing the position and pull against the drag.
        StopRoutine(_glide);
        // Keeps the grabbed point under the pointer: a box at (0, 0) pressed at (0.3, 0.2) gets
        // the offset (-0.3, -0.2), so a pointer at (1, 1) puts it at (0.7, 0.8).
        _grabOffset = Transform.Position - e.PressWorldPosition;
        Transform.LocalScale = new Vector2(1.1f);
        _renderer!.SortingOrder = 30;
    }

    public void OnDrag(PointerEvent e) => Transform.Position = e.WorldPosition + _grabOffset;

    public void OnEndDrag(PointerEvent e)
    {
        Transform.LocalScale = Vector2.One;
        _renderer!.SortingOrder = 10;
        var position = Transform.Position;
        // Equal distances go to the left target.
        var target = Vector2.Distance(position, left.Transform.Position) <= Vector2.Distance(position, right.Transform.Position) ? left : right;
        Log.Info($"Box dropped, snapping to {target.Name}");
        _glide = StartRoutine(Glide(target.Transform.Position));
    }

    public void OnPointerTap(PointerEvent e)
    {
        Log.Info("Box tapped");
        StartRoutine(Hop());
    }

    private IEnumerator Glide(Vector2 to)
    {
        var from = Transform.Position;
        for (var t = 0f; t < GlideSeconds; t += Clock.DeltaTime)
        {
            var k = t / GlideSeconds;
            // Eases out: at half the time, 1 - 0.5 × 0.5 = 0.75 of the way is covered.
            Transform.Position = Vector2.Lerp(from, to, 1f - ((1f - k) * (1f - k)));
            yield return null;
        }

        // The loop ends before the factor reaches 1, so the exact target is set here.
        Transform.Position = to;
    }

    private IEnumerator Hop()
    {
        for (var t = 0f; t < 0.2f; t += Clock.DeltaTime)
        {
            // Half a sine wave: the scale rises from 1 to 1.15 at 0.1 s and falls back.
            Transform.LocalScale = new Vector2(1f + (0.15f * MathF.Sin(t / 0.2f * MathF.PI)));
            yield return null;
        }

        Transform.LocalScale = Vector2.One;
    }
}

/// <summary>Stretches the object's sprite over the camera's whole view, whatever the window's shape.</summary>
internal sealed class CoverView : Component
{
    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null || GameObject.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite)
        {
            return;
        }

        var view = camera.ViewRect;
        Transform.Position = view.Center;
        // Each axis is scaled on its own, so the sprite's proportions are not kept.
        Transform.LocalScale = view.Size / sprite.WorldSize;
    }
}

/// <summary>Drifts sideways and comes back in from the other edge of the view.</summary>
internal sealed class Drift : Component
{
    public float Speed { get; set; } = 0.1f;

    protected override void Update()
    {
        var position = Transform.Position + new Vector2(Speed * Clock.DeltaTime, 0f);
        if (Scene.MainCamera is { } camera && position.X > camera.ViewRect.Max.X + 1.5f)
        {
            position.X = camera.ViewRect.Min.X - 1.5f;
        }

        Transform.Position = position;
    }
}

internal sealed class QuitOnEscape(Runtime.Hosting.FrameLoop loop) : Component
{
    protected override void Update()
    {
        if (Scene.Input.WasKeyPressed(Key.Escape))
        {
            loop.RequestQuit();
        }
    }
}
