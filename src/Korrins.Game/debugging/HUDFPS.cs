using System.Globalization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Debugging;

/// <summary>
/// The frame counter: "FPS: " and the frame rate measured over the last <see cref="frequency"/> seconds, green
/// from 30 frames a second, red above 10, yellow at 10 or fewer.
/// </summary>
internal sealed class HUDFPS : Component
{
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);

    public bool updateColor { get; set; } = true;

    /// <summary>Seconds between two readings.</summary>
    public float frequency { get; set; } = 0.5f;

    /// <summary>Decimals shown, 0 to 10.</summary>
    public int nbDecimal { get; set; }

    public Text? FpsLabel { get; set; }

    public float accum { get; private set; }

    public int frames { get; private set; }

    public Color color { get; private set; } = Color.White;

    public string sFPS { get; private set; } = "";

    private double _sinceReading;

    protected override void Update()
    {
        // The time scale over the scaled frame time is the real rate, whatever the scale; a stopped clock counts nothing.
        var frameSeconds = Clock.DeltaTime;
        if (frameSeconds > 0f)
        {
            accum += Clock.TimeScale / frameSeconds;
            frames++;
        }

        _sinceReading += Clock.UnscaledDeltaTime;
        if (_sinceReading >= frequency && frequency > 0f)
        {
            _sinceReading -= frequency;
            TakeReading();
        }

        if (FpsLabel != null)
        {
            FpsLabel.Color = updateColor ? color : Color.White;
        }
    }

    private void TakeReading()
    {
        if (frames == 0)
        {
            return;
        }

        var fps = accum / frames;
        sFPS = fps.ToString("F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        color = fps >= 30f ? Green : fps > 10f ? Red : Yellow;
        accum = 0f;
        frames = 0;

        // The label's text changes only with a reading.
        if (FpsLabel != null)
        {
            FpsLabel.Value = "FPS: " + sFPS;
        }
    }
}
