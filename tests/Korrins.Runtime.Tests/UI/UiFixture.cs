using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Tests.UI;

/// <summary>A headless scene with one canvas at the 540×960 reference (one canvas unit per pixel).</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = UiFactory.Canvas(Host.Scene, "Canvas");
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Runtime.Scenes.Scene Scene => Host.Scene;

    public UiSystem Ui => UiSystem.For(Host.Scene);

    /// <summary>A raycast-target box at a canvas position (from the canvas centre, y up).</summary>
    public Image Box(string name, Vector2 position, Vector2 size, GameObject? parent = null) =>
        UiFactory.Panel(parent ?? Canvas.GameObject, name, Korrins.Runtime.Rendering.Color.White).At(new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Screen pixel of a canvas point, for a 1:1 canvas.</summary>
    public static Vector2 Screen(float x, float y) => new(270 + x, 480 - y);
}

/// <summary>Records taps.</summary>
internal sealed class TapCounter : Component, IPointerTapHandler
{
    public int Taps { get; private set; }

    public void OnPointerTap(PointerEvent e) => Taps++;
}
