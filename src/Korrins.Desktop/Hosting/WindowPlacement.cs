using System.Text.Json;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The window's size and position, remembered between runs in "window.json" in the data folder. A file that is
/// damaged, or a place that no longer fits on any screen, is ignored (the default window opens).
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinimumSize = 200;

    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return placement is { Width: >= MinimumSize, Height: >= MinimumSize } ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info($"The remembered window place is unreadable ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Whether the window keeps at least a grip's worth of itself on a screen of this size.</summary>
    public bool FitsOn(int screenWidth, int screenHeight) =>
        screenWidth >= MinimumSize && screenHeight >= MinimumSize &&
        Width <= screenWidth * 2 && Height <= screenHeight * 2 &&
        X > -Width + 50 && X < screenWidth - 50 && Y > -20 && Y < screenHeight - 50;

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cannot remember the window place: {e.Message}");
        }
    }
}
