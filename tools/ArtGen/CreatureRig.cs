/*
 * Builds the object tree that describes a creature's bones, its sprite slots and one looping idle
 * animation. Build turns pixel offsets into units and passes the same converter to Idle, so the
 * pose and the movement share one scale. Bone names tie the three lists together, and attachment
 * names tie the slots to the sprites from CreaturePainter.Parts. Heights are positive upward here,
 * the reverse of the painter's canvas.
 */
namespace Korrins.ArtGen;

/// <summary>
/// The skeleton of a korrin and its "idle" loop, written as our animation JSON. Bone positions are the pixel
/// layout of <see cref="CreaturePainter"/> divided by pixels per unit; the root stands where the feet touch the ground.
/// </summary>
internal static class CreatureRig
{
    /// <summary>
    /// Lists are typed as object because the entries have different shapes. The property names of
    /// the anonymous types serve as the keys of the JSON, so renaming one changes the format.
    /// </summary>
    public static object Build(CreatureLook k, float ppu)
    {
        var s = k.S;
        float U(float px) => MathF.Round(px / ppu, 4);
        var id = k.Id;
        var bones = new List<object>
        {
            new { name = "root" },
            // The hip carries everything that bobs; the body bone only breathes, so no child inherits its squash.
            new { name = "hip", parent = "root", x = 0f, y = U(29 * s) },
            new { name = "body", parent = "hip" },
            new { name = "head", parent = "hip", x = 0f, y = U(14 * s) },
            new { name = "wing_left", parent = "hip", x = U(-21 * s), y = U(12 * s) },
            new { name = "wing_right", parent = "hip", x = U(21 * s), y = U(12 * s) },
            new { name = "tail", parent = "hip", x = U(15 * s), y = U(-14 * s) },
        };
        var slots = new List<object>();
        if (k.Aura)
        {
            bones.Add(new { name = "aura", parent = "root", x = 0f, y = U(45 * s) });
            slots.Add(new { name = "aura", bone = "aura", attachment = id + "/aura" });
        }

        foreach (var part in new[] { "tail", "wing_left", "wing_right" })
        {
            slots.Add(new { name = part, bone = part, attachment = id + "/" + part });
        }

        // The crest has a slot of its own but hangs on the head bone, so horns and ears follow the
        // head without any keys.
        slots.Add(new { name = "crest", bone = "head", attachment = id + "/crest" });
        slots.Add(new { name = "body", bone = "body", attachment = id + "/body" });
        slots.Add(new { name = "head", bone = "head", attachment = id + "/head" });

        return new
        {
            name = id,
            atlas = "Atlases/GameItems",
            bones,
            slots,
            animations = new[] { new { name = "idle", duration = MathF.Round(k.IdleDuration, 4), bones = Idle(k, U) } },
        };
    }

    /// <summary>
    /// The control points of the usual ease-in-out Bézier curve: movement slows down at both ends
    /// of a step.
    /// </summary>
    private static readonly float[] EaseInOut = [0.42f, 0f, 0.58f, 1f];

    /// <summary>
    /// Keys are given as fractions of the loop, and T turns them into times. Each track ends on the
    /// value it starts with, so the loop has no visible jump. Offsets pass through u to become
    /// units, while scales and angles are used as they are.
    /// </summary>
    private static Dictionary<string, object> Idle(CreatureLook k, Func<float, float> u)
    {
        var d = k.IdleDuration;
        float T(float fraction) => MathF.Round(d * fraction, 4);
        object Rot(params (float At, float Angle)[] keys) =>
            keys.Select(key => new { time = T(key.At), value = key.Angle, curve = EaseInOut }).ToArray();
        object Move(params (float At, float X, float Y)[] keys) =>
            keys.Select(key => new { time = T(key.At), x = key.X, y = key.Y, curve = EaseInOut }).ToArray();

        // Two wing beats per loop; heavier creatures beat a little less wide.
        var up = -26f + (k.Level * 0.15f);
        var down = 6f;
        var bob = u(3.5f * k.S);
        var wings = new[] { (0f, down), (0.25f, up), (0.5f, down), (0.75f, up), (1f, down) };
        var bones = new Dictionary<string, object>
        {
            ["hip"] = new { translate = Move((0f, 0f, 0f), (0.5f, 0f, bob), (1f, 0f, 0f)) },
            ["body"] = new { scale = Move((0f, 1f, 1f), (0.5f, 1.035f, 1.05f), (1f, 1f, 1f)) },
            ["head"] = new
            {
                rotate = Rot((0f, 0f), (0.25f, 3.5f), (0.75f, -3.5f), (1f, 0f)),
                translate = Move((0f, 0f, u(-0.8f * k.S)), (0.5f, 0f, u(1.2f * k.S)), (1f, 0f, u(-0.8f * k.S))),
            },
            ["wing_left"] = new { rotate = Rot(wings.Select(w => (w.Item1, w.Item2)).ToArray()) },
            ["wing_right"] = new { rotate = Rot(wings.Select(w => (w.Item1, -w.Item2)).ToArray()) },
            ["tail"] = new { rotate = Rot((0f, -7f), (0.5f, 9f), (1f, -7f)) },
        };
        // The aura bone exists only under this same condition in Build, so the track must not be
        // added without it.
        if (k.Aura)
        {
            bones["aura"] = new
            {
                rotate = Rot((0f, 0f), (0.5f, 12f), (1f, 0f)),
                scale = Move((0f, 1f, 1f), (0.5f, 1.1f, 1.1f), (1f, 1f, 1f)),
            };
        }

        return bones;
    }
}
