/*
 * Checks how Skeleton turns local bone poses into world transforms and then into draw items.
 * UpdateWorldTransform combines each bone with its parent and the skeleton's own Transform, and
 * DrawItems holds one item per slot that has something to show. Changes to bones, slots or tint
 * show up after the next update, so the tests call it between a change and a check.
 */
using System.Numerics;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;

namespace Korrins.Runtime.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// Turning by 90° leaves tiny rounding errors in the matrices, so positions are compared by
    /// distance instead of equality.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildBonesFollowTheirParentsTurnMoveAndScale()
    {
        // The constructor already computes world transforms, since the positions below are read
        // without an update.
        var skeleton = new Skeleton(Fixtures.ArmData());

        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        Near(new Vector2(1, 0), arm.WorldPosition);
        // The arm is turned a quarter to the left, so "one further along" points up.
        Near(new Vector2(1, 1), hand.WorldPosition);
        // The hand's own x axis: turned with the arm and doubled.
        Near(new Vector2(0, 2), Vector2.TransformNormal(Vector2.UnitX, hand.WorldTransform));
    }

    [Fact]
    public void SkeletonTransformMovesEveryBoneAndPoseChangesNeedAnUpdate()
    {
        // System.Numerics applies the left matrix first, so the hand at (1, 1) is mirrored to (-1,
        // 1) and then moved to (9, 6).
        var skeleton = new Skeleton(Fixtures.ArmData()) { Transform = Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(10, 5) };
        skeleton.UpdateWorldTransform();
        Near(new Vector2(9, 6), skeleton.FindBone("hand")!.WorldPosition);

        skeleton.FindBone("arm")!.Rotation = 0;
        // The hand still reports its old position, because setting a rotation does not recompute
        // world transforms. After the update the unturned arm puts it at (2, 0), mirrored and
        // moved to (8, 5).
        Near(new Vector2(9, 6), skeleton.FindBone("hand")!.WorldPosition);
        skeleton.UpdateWorldTransform();
        Near(new Vector2(8, 5), skeleton.FindBone("hand")!.WorldPosition);
    }

    [Fact]
    public void DrawItemsComeInSlotOrderWithAttachmentOffsetAndTint()
    {
        var skeleton = new Skeleton(Fixtures.ArmData()) { Color = new Vector4(1, 1, 1, 0.5f) };
        skeleton.UpdateWorldTransform();

        var items = skeleton.DrawItems.ToArray();
        Assert.Equal(["Arm/arm", "Arm/hand"], items.Select(i => i.RegionName));
        // The slot "empty" has no attachment and is left out, yet SlotIndex keeps the position in
        // the slot list, so the hand stays 2 and not 1.
        Assert.Equal([0, 2], items.Select(i => i.SlotIndex));
        // The picture sits half a hand-unit along the hand: 0.5 × 2 up from the hand bone.
        Near(new Vector2(1, 2), items[1].Transform.Translation);
        // The slot's FF000080 is red with alpha 128/255, multiplied by the skeleton's alpha of
        // 0.5.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f * 0.5f), items[1].Color);
        Assert.Null(items[0].Region);
    }

    [Fact]
    public void BoundAtlasResolvesRegionsAndSkipsNamesItLacks()
    {
        var atlas = TextureAtlas.Parse("""
            { "name": "Test", "image": "Test.png", "width": 64, "height": 64,
              "regions": [ { "name": "Arm/hand", "x": 0, "y": 0, "w": 8, "h": 8 } ] }
            """);
        var skeleton = new Skeleton(Fixtures.ArmData());
        skeleton.BindAtlas(atlas);

        // The atlas lacks "Arm/arm", so that slot is dropped. BindAtlas refreshes the draw items
        // itself, as no update is called here.
        var item = Assert.Single(skeleton.DrawItems.ToArray());
        Assert.Same(atlas.FindRegion("Arm/hand"), item.Region);

        skeleton.FindSlot("hand")!.Attachment = null;
        skeleton.UpdateWorldTransform();
        Assert.Equal(0, skeleton.DrawItems.Length);
    }

    [Fact]
    public void SetupPoseRestoresBonesAndSlots()
    {
        var skeleton = new Skeleton(Fixtures.ArmData());
        var arm = skeleton.FindBone("arm")!;
        var slot = skeleton.FindSlot("hand")!;
        arm.X = 7;
        arm.Rotation = 3;
        arm.ScaleY = 4;
        slot.Attachment = "Other";
        slot.Color = Vector4.Zero;

        // The reset covers attachment and colour as well as bone values, back to the parsed setup
        // rather than to zeros and ones.
        skeleton.SetToSetupPose();

        Assert.Equal((1f, 0f, 90f, 1f, 1f), (arm.X, arm.Y, arm.Rotation, arm.ScaleX, arm.ScaleY));
        Assert.Equal("Arm/hand", slot.Attachment);
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), slot.Color);
    }
}
