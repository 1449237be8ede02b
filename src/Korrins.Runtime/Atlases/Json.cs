/*
 * Reads single members of a JSON object for the atlas and skeleton parsers, which rethrow the
 * InvalidOperationException raised by a non-object element as FormatException.
 */
using System.Text.Json;

namespace Korrins.Runtime.Atlases;

/// <summary>Small readers for our own JSON files: missing optional members take their default.</summary>
internal static class Json
{
    public static string RequiredString(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"The member \"{name}\" is missing or not a text.");
        }

        return p.GetString()!;
    }

    /// <summary>
    /// A member of another kind, such as a number, counts as absent and gives null.
    /// </summary>
    public static string? String(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    public static float Float(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        var value = p.GetSingle();
        // GetSingle turns a number too large for a float, such as 1e39, into infinity without
        // throwing.
        if (!float.IsFinite(value))
        {
            throw new FormatException($"The member \"{name}\" is not a finite number.");
        }

        return value;
    }

    /// <summary>
    /// Text here throws InvalidOperationException; 1.5 or an overflow throws FormatException.
    /// </summary>
    public static int Int(JsonElement e, string name, int fallback) =>
        e.TryGetProperty(name, out var p) && p.ValueKind != JsonValueKind.Null ? p.GetInt32() : fallback;

    /// <summary>
    /// Unlike in the number readers, a wrong kind, even the text "true", gives the fallback.
    /// </summary>
    public static bool Bool(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var p) && p.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.GetBoolean() : fallback;
}
