using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korrins.Runtime.Atlases;

namespace Korrins.Runtime.Animation;

/// <summary>A bone's place in the hierarchy and its setup pose, relative to its parent (units, degrees CCW).</summary>
public sealed record BoneData(
    int Index, string Name, BoneData? Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>
/// A drawing place on a bone. Slots are drawn in their list order, back to front. The attachment is the name of an
/// atlas region (or null for nothing), placed by its own offset from the bone.
/// </summary>
public sealed record SlotData(
    int Index, string Name, BoneData Bone, string? Attachment, Vector4 Color,
    float X, float Y, float Rotation, float ScaleX, float ScaleY)
{
    /// <summary>The attachment's transform relative to its bone.</summary>
    public Matrix3x2 AttachmentTransform => Skeleton.LocalMatrix(X, Y, Rotation, ScaleX, ScaleY);
}

/// <summary>
/// The shared, read-only description of an animated creature: bones, slots and animations, loaded from our own JSON.
/// <code>
/// { "name": "Korrin01", "atlas": "Atlases/GameItems",
///   "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 0, "y": 0.4, "rotation": 0, "scaleX": 1, "scaleY": 1 } ],
///   "slots": [ { "name": "body", "bone": "body", "attachment": "Korrin01/body", "color": "FFFFFFFF", "x": 0, "y": 0 } ],
///   "animations": [ { "name": "idle", "duration": 1.6, "bones": { "body": {
///       "rotate":    [ { "time": 0, "value": 0, "curve": [0.42, 0, 0.58, 1] } ],
///       "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" } ],
///       "scale":     [ { "time": 0, "x": 1, "y": 1 } ] } } } ] }
/// </code>
/// Positions are world units, angles degrees counter-clockwise, y up. Parents come before their children.
/// A key's curve is "linear" (default), "stepped" or four bezier numbers; it shapes the way to the next key.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName;
    private readonly Dictionary<string, SkeletalAnimation> _animationsByName;

    public SkeletonData(string name, string? atlasPath, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots,
        IReadOnlyList<SkeletalAnimation> animations)
    {
        Name = name;
        AtlasPath = atlasPath;
        Bones = bones;
        Slots = slots;
        Animations = animations;
        _bonesByName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _animationsByName = new Dictionary<string, SkeletalAnimation>(StringComparer.Ordinal);
        foreach (var animation in animations)
        {
            _animationsByName.TryAdd(animation.Name, animation);
        }
    }

    public string Name { get; }

    /// <summary>Resource path of the atlas whose regions the attachments name ("Atlases/GameItems").</summary>
    public string? AtlasPath { get; }

    /// <summary>Parents always before their children; bone 0 is the root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>In draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>In file order; the first one is the fallback when a wanted animation is missing.</summary>
    public IReadOnlyList<SkeletalAnimation> Animations { get; }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    public SkeletalAnimation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    /// <summary>The attachment names no region of <paramref name="atlas"/> carries.</summary>
    public IReadOnlyList<string> FindMissingRegions(TextureAtlas atlas) =>
        Slots.Where(s => s.Attachment != null && !atlas.HasRegion(s.Attachment)).Select(s => s.Attachment!).ToList();

    /// <summary>Reads skeleton data; a malformed text raises <see cref="FormatException"/> naming the fault.</summary>
    public static SkeletonData Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException("Animation data is not valid: " + e.Message, e);
        }
    }

    private static SkeletonData Read(JsonElement root)
    {
        var name = Json.RequiredString(root, "name");
        var bones = new List<BoneData>();
        var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        foreach (var b in Elements(root, "bones"))
        {
            var boneName = Json.RequiredString(b, "name");
            var parentName = Json.String(b, "parent");
            BoneData? parent = null;
            if (parentName != null && !byName.TryGetValue(parentName, out parent))
            {
                throw new FormatException($"Bone {boneName} names the parent {parentName}, which is not listed before it.");
            }

            if (parent == null && bones.Count > 0)
            {
                throw new FormatException($"Bone {boneName} has no parent; only the first bone may be the root.");
            }

            var bone = new BoneData(bones.Count, boneName, parent, Json.Float(b, "x", 0), Json.Float(b, "y", 0),
                Json.Float(b, "rotation", 0), Json.Float(b, "scaleX", 1), Json.Float(b, "scaleY", 1));
            if (!byName.TryAdd(boneName, bone))
            {
                throw new FormatException($"Bone {boneName} is listed twice.");
            }

            bones.Add(bone);
        }

        if (bones.Count == 0)
        {
            throw new FormatException($"Animation data {name} has no bones.");
        }

        var slots = new List<SlotData>();
        foreach (var s in Elements(root, "slots"))
        {
            var slotName = Json.RequiredString(s, "name");
            var boneName = Json.RequiredString(s, "bone");
            if (!byName.TryGetValue(boneName, out var bone))
            {
                throw new FormatException($"Slot {slotName} names the missing bone {boneName}.");
            }

            slots.Add(new SlotData(slots.Count, slotName, bone, Json.String(s, "attachment"), ParseColor(Json.String(s, "color")),
                Json.Float(s, "x", 0), Json.Float(s, "y", 0), Json.Float(s, "rotation", 0),
                Json.Float(s, "scaleX", 1), Json.Float(s, "scaleY", 1)));
        }

        var animations = new List<SkeletalAnimation>();
        foreach (var a in Elements(root, "animations"))
        {
            animations.Add(ReadAnimation(a, byName));
        }

        return new SkeletonData(name, Json.String(root, "atlas"), bones, slots, animations);
    }

    private static SkeletalAnimation ReadAnimation(JsonElement a, Dictionary<string, BoneData> bones)
    {
        var name = Json.RequiredString(a, "name");
        var timelines = new List<BoneTimeline>();
        if (a.TryGetProperty("bones", out var byBone))
        {
            foreach (var entry in byBone.EnumerateObject())
            {
                if (!bones.TryGetValue(entry.Name, out var bone))
                {
                    throw new FormatException($"Animation {name} keys the missing bone {entry.Name}.");
                }

                foreach (var (member, kind) in new[] { ("rotate", TimelineKind.Rotate), ("translate", TimelineKind.Translate), ("scale", TimelineKind.Scale) })
                {
                    if (entry.Value.TryGetProperty(member, out var keys))
                    {
                        timelines.Add(ReadTimeline(bone.Index, kind, keys));
                    }
                }
            }
        }

        var lastKey = timelines.Count == 0 ? 0f : timelines.Max(t => t.LastKeyTime);
        return new SkeletalAnimation(name, Json.Float(a, "duration", lastKey), timelines);
    }

    private static BoneTimeline ReadTimeline(int boneIndex, TimelineKind kind, JsonElement keys)
    {
        var count = keys.GetArrayLength();
        var times = new float[count];
        var values = new float[kind == TimelineKind.Rotate ? count : count * 2];
        var curves = new Curve[count];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            times[i] = Json.Float(key, "time", 0);
            if (kind == TimelineKind.Rotate)
            {
                values[i] = Json.Float(key, "value", 0);
            }
            else
            {
                var neutral = kind == TimelineKind.Scale ? 1f : 0f;
                values[i * 2] = Json.Float(key, "x", neutral);
                values[(i * 2) + 1] = Json.Float(key, "y", neutral);
            }

            curves[i] = ReadCurve(key);
            i++;
        }

        return new BoneTimeline(boneIndex, kind, times, values, curves);
    }

    private static Curve ReadCurve(JsonElement key)
    {
        if (!key.TryGetProperty("curve", out var c))
        {
            return Curve.Linear;
        }

        if (c.ValueKind == JsonValueKind.String)
        {
            return c.GetString() switch
            {
                "linear" => Curve.Linear,
                "stepped" => Curve.Stepped,
                var other => throw new FormatException($"Unknown curve \"{other}\"."),
            };
        }

        if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
        {
            return Curve.Bezier(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle());
        }

        throw new FormatException("A curve is \"linear\", \"stepped\" or four bezier numbers.");
    }

    private static IEnumerable<JsonElement> Elements(JsonElement root, string name) =>
        root.TryGetProperty(name, out var list) ? list.EnumerateArray() : [];

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without '#'; null is white.</summary>
    internal static Vector4 ParseColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector4.One;
        }

        var hex = text.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"\"{text}\" is not a colour.");
        }

        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        return new Vector4((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }
}
