using Korrins.Runtime.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Korrins.Game.Config;

/// <summary>
/// The game's one JSON facade: records map by public field name, enumerations are written by name and read by
/// name or number, date-times keep their offset (ISO 8601), unknown keys are ignored.
/// </summary>
public static class JsonSerializerQuorv
{
    public const string ConfigsFolderPath = "Configs/";

    private static readonly JsonSerializerSettings WriteSettings = new()
    {
        Converters = { new StringEnumConverter() },
        DateParseHandling = DateParseHandling.DateTimeOffset,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
    };

    // Dates are parsed only where a record expects one, so a strange text under an unknown key is never read;
    // "$id", "$ref" and "$type" are plain (and unknown) keys, never instructions to the reader.
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        Converters = { new StringEnumConverter() },
        DateParseHandling = DateParseHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    public static string SerializeWithFormatting(object? value) =>
        JsonConvert.SerializeObject(value, Formatting.Indented, WriteSettings);

    public static string SerializeNoFormatting(object? value) =>
        JsonConvert.SerializeObject(value, Formatting.None, WriteSettings);

    /// <summary>The record in the text, or default for empty text. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string? jsonString)
    {
        if (string.IsNullOrWhiteSpace(jsonString))
        {
            return default;
        }

        return JsonConvert.DeserializeObject<T>(jsonString, ReadSettings);
    }

    /// <summary>
    /// The record in an already parsed document, reading past values of the wrong type: each is reported to
    /// <paramref name="onValueFault"/> with its path ("GameItems[2].Speed") and its message, and left at its
    /// default, so a checker can list every such value in one run. Parsing first means no fault here is broken
    /// syntax.
    /// </summary>
    public static T? DeserializeReportingValueFaults<T>(JToken document, Action<string, string> onValueFault)
    {
        ArgumentNullException.ThrowIfNull(document);
        var settings = new JsonSerializerSettings
        {
            DateParseHandling = ReadSettings.DateParseHandling,
            MetadataPropertyHandling = ReadSettings.MetadataPropertyHandling,
            TypeNameHandling = ReadSettings.TypeNameHandling,
            DateTimeZoneHandling = ReadSettings.DateTimeZoneHandling,
            MissingMemberHandling = ReadSettings.MissingMemberHandling,
            Error = (_, e) =>
            {
                if (!e.ErrorContext.Handled)
                {
                    onValueFault(e.ErrorContext.Path ?? "", e.ErrorContext.Error.Message);
                    e.ErrorContext.Handled = true;
                }
            },
        };
        settings.Converters.Add(new StringEnumConverter());
        return document.ToObject<T>(JsonSerializer.Create(settings));
    }

    public static void SerializeToBson(object value, Stream stream)
    {
        using var writer = new BsonDataWriter(stream) { CloseOutput = false, DateTimeKindHandling = DateTimeKind.Utc };
        JsonSerializer.Create(WriteSettings).Serialize(writer, value);
        writer.Flush();
    }

    public static T? DeserializFromBson<T>(Stream stream)
    {
        using var reader = new BsonDataReader(stream) { CloseInput = false, DateTimeKindHandling = DateTimeKind.Utc };
        return JsonSerializer.Create(ReadSettings).Deserialize<T>(reader);
    }

    /// <summary>The record of the text resource "Configs/" + <paramref name="fileName"/>, or default when it is missing.</summary>
    public static T? GetDtoFromConfigFor<T>(ResourceLoader resources, string fileName) =>
        Deserialize<T>(resources.LoadText(ConfigsFolderPath + fileName));

    /// <summary>A development tool: writes the record, indented, as a configuration document under <paramref name="resourcesFolder"/>.</summary>
    public static string SetConfigFromDtoFor<T>(T dto, string resourcesFolder, string fileName)
    {
        var text = SerializeWithFormatting(dto);
        var folder = Path.Combine(resourcesFolder, ConfigsFolderPath);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, fileName + ".json"), text);
        return text;
    }
}
