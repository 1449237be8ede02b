using System.Text.Json;
using Korrins.Game.Save;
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
    /// <summary>Larger than any screen (8K), and far inside what the window system can make.</summary>
    public const int MaximumSize = 8192;
    /// <summary>A corner further out than this is on no screen; place and size together stay within 16 bits.</summary>
    public const int MaximumOffset = 16384;

    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var placement = Read(File.ReadAllBytes(path));
            if (placement != null && !placement.IsUsable)
            {
                // Read before the window exists: a size the window system cannot make would stop every start.
                Log.Warning($"The remembered window place ({placement.Width}×{placement.Height} at {placement.X},{placement.Y}) is not usable; " +
                    "the window opens at its default size, and the place is written anew when the game closes.");
                return null;
            }

            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info($"The remembered window place is unreadable ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>
    /// The four numbers of the file, read with the plain reader: read before the window opens, the file must not
    /// wait for the serializer to look the record over (tens of milliseconds on a cold start). A missing number is
    /// 0, other keys are skipped, as the serializer that writes the file reads it.
    /// </summary>
    internal static WindowPlacement? Read(byte[] json)
    {
        var text = json.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the window place is not a JSON object");
        }

        int x = 0, y = 0, width = 0, height = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            if (!reader.Read())
            {
                break;
            }

            switch (name)
            {
                case nameof(X):
                    x = Number(ref reader);
                    break;
                case nameof(Y):
                    y = Number(ref reader);
                    break;
                case nameof(Width):
                    width = Number(ref reader);
                    break;
                case nameof(Height):
                    height = Number(ref reader);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            throw new JsonException("the window place ends too early");
        }

        return new WindowPlacement(x, y, width, height);
    }

    private static int Number(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)
            ? value
            : throw new JsonException($"expected a whole number, found {reader.TokenType}");

    /// <summary>A size between the smallest window and an 8K screen, a corner within reach of a screen.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsUsable =>
        Width is >= MinimumSize and <= MaximumSize && Height is >= MinimumSize and <= MaximumSize &&
        Math.Abs((long)X) <= MaximumOffset && Math.Abs((long)Y) <= MaximumOffset;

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
            using (var stream = FileManager.CreateFresh(temp))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(this));
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cannot remember the window place: {e.Message}");
        }
    }
}
