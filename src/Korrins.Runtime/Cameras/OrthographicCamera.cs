using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Cameras;

/// <summary>
/// Looks at the world from its object's world position, y up. <see cref="OrthographicSize"/> is half the visible
/// world height, so the view follows the screen's aspect sideways. The camera's rotation is not used.
/// </summary>
public sealed class OrthographicCamera : Component
{
    private float _size = 5f;

    public float OrthographicSize
    {
        get => _size;
        set => _size = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive");
    }

    /// <summary>What the host clears the screen with before drawing.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    public Vector2 ScreenSize => new(Scene.Screen.Width, Scene.Screen.Height);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Scene.Screen.Height / (2f * _size);

    /// <summary>The visible part of the world (X/Y: the bottom-left corner).</summary>
    public Rect ViewRect
    {
        get
        {
            var height = 2f * _size;
            var width = height * Scene.Screen.Aspect;
            return Rect.FromCenter(Transform.Position, new Vector2(width, height));
        }
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        var d = world - Transform.Position;
        var screen = Scene.Screen;
        return new Vector2((screen.Width / 2f) + (d.X * ppu), (screen.Height / 2f) - (d.Y * ppu));
    }

    public Vector2 ScreenToWorld(Vector2 screenPoint)
    {
        var ppu = PixelsPerUnit;
        var screen = Scene.Screen;
        var d = new Vector2((screenPoint.X - (screen.Width / 2f)) / ppu, ((screen.Height / 2f) - screenPoint.Y) / ppu);
        return Transform.Position + d;
    }
}
