using Korrins.Game.Debugging;
using Korrins.Runtime.Logging;
using Raylib_cs;

namespace Korrins.Desktop.Services;

/// <summary>Saves the next frame the window draws as a PNG (the debug panel's screenshot button).</summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    private string? _pending;

    public void CaptureNextFrame(string path) => _pending = path;

    /// <summary>Called by the host after drawing a frame and before showing it.</summary>
    internal void CaptureIfRequested()
    {
        if (_pending is not { } path)
        {
            return;
        }

        _pending = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the screenshot '{path}': {e.Message}");
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved)
        {
            Log.Info($"Screenshot written to {path}");
        }
        else
        {
            Log.Error($"Cannot write the screenshot '{path}'");
        }
    }
}
