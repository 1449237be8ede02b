using System.Numerics;
using Korrins.Runtime.Atlases;

namespace Korrins.Runtime.Animation;

/// <summary>A bone's current pose, relative to its parent, and its world transform after the last update.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton world, valid after <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldTransform { get; internal set; } = Matrix3x2.Identity;

    public Vector2 WorldPosition => WorldTransform.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }
}

/// <summary>A slot's current attachment and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    /// <summary>The atlas region drawn in this slot, or null for nothing.</summary>
    public string? Attachment { get; set; }

    public Vector4 Color { get; set; }

    public void SetToSetupPose()
    {
        Attachment = Data.Attachment;
        Color = Data.Color;
    }
}

/// <summary>One picture to draw: the region, where it goes and its colour.</summary>
/// <param name="Transform">Maps the region's quad in units around its pivot (see <see cref="AtlasRegion.GetLocalBounds"/>) to world.</param>
/// <param name="Region">The region, once the skeleton is bound to an atlas; otherwise null.</param>
/// <param name="Color">The slot's colour times the skeleton's tint, RGBA in [0, 1].</param>
public readonly record struct SkeletonDrawItem(string RegionName, AtlasRegion? Region, Matrix3x2 Transform, Vector4 Color, int SlotIndex);

/// <summary>
/// One living instance of <see cref="SkeletonData"/>: the current pose of every bone, the slots and a tint.
/// After posing, <see cref="UpdateWorldTransform"/> computes the world transforms and the draw list in draw order.
/// Updating allocates nothing.
/// </summary>
public sealed class Skeleton
{
    // Walked every frame: arrays, so the loops need no enumerator object.
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly SkeletonDrawItem[] _drawItems;
    private readonly AtlasRegion?[] _regions;
    private int _drawCount;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var boneData = data.Bones[i];
            bones[i] = new Bone(boneData, boneData.Parent == null ? null : bones[boneData.Parent.Index]);
        }

        _bones = bones;
        _slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index])).ToArray();
        _drawItems = new SkeletonDrawItem[_slots.Length];
        _regions = new AtlasRegion?[_slots.Length];
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The atlas bound with <see cref="BindAtlas"/>, if any.</summary>
    public TextureAtlas? Atlas { get; private set; }

    /// <summary>Skeleton space to world: where the creature stands, its size and flip.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies every slot's colour (RGBA in [0, 1]); white leaves the art as drawn.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The pictures of the last <see cref="UpdateWorldTransform"/>, back to front; empty slots are left out.</summary>
    public ReadOnlySpan<SkeletonDrawItem> DrawItems => _drawItems.AsSpan(0, _drawCount);

    public Bone? FindBone(string name)
    {
        foreach (var bone in _bones)
        {
            if (bone.Data.Name == name)
            {
                return bone;
            }
        }

        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var slot in _slots)
        {
            if (slot.Data.Name == name)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Resolves the draw items' regions from <paramref name="atlas"/>; names it lacks draw nothing.</summary>
    public void BindAtlas(TextureAtlas atlas)
    {
        Atlas = atlas;
        Array.Clear(_regions);
        UpdateWorldTransform();
    }

    /// <summary>Every bone and slot back to the pose and look the data gives.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        foreach (var slot in _slots)
        {
            slot.SetToSetupPose();
        }
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
        {
            bone.SetToSetupPose();
        }
    }

    /// <summary>Computes world transforms from the current local poses, parents first, then the draw list.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            var local = LocalMatrix(bone.X, bone.Y, bone.Rotation, bone.ScaleX, bone.ScaleY);
            bone.WorldTransform = local * (bone.Parent?.WorldTransform ?? Transform);
        }

        _drawCount = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            var name = slot.Attachment;
            if (name == null)
            {
                continue;
            }

            var region = ResolveRegion(i, name);
            if (Atlas != null && region == null)
            {
                continue;
            }

            var c = slot.Color;
            _drawItems[_drawCount++] = new SkeletonDrawItem(
                name, region, slot.Data.AttachmentTransform * slot.Bone.WorldTransform, c * Color, i);
        }
    }

    private AtlasRegion? ResolveRegion(int slotIndex, string name)
    {
        if (Atlas == null)
        {
            return null;
        }

        var cached = _regions[slotIndex];
        if (cached != null && cached.Name == name)
        {
            return cached;
        }

        cached = Atlas.FindRegion(name);
        _regions[slotIndex] = cached;
        return cached;
    }

    /// <summary>Scale, then rotate (degrees CCW), then move: the transform of a child in its parent's space.</summary>
    public static Matrix3x2 LocalMatrix(float x, float y, float rotationDegrees, float scaleX, float scaleY) =>
        Matrix3x2.CreateScale(scaleX, scaleY)
        * Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(x, y);
}
