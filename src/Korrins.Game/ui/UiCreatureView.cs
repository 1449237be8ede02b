/*
 * Shows a skeleton animation with ordinary UI images instead of a mesh of its own. SetCreature
 * prepares the skeleton and its animation state, chooses an animation and starts it. From then on
 * Update moves the time forward while playing, and LateUpdate calls Pose, which turns each drawn
 * attachment into the position, rotation, scale, sprite and colour of one image. Images and
 * sprites are kept and reused between poses.
 */
using System.Numerics;
using Korrins.Runtime;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using AnimationState = Korrins.Runtime.Animation.AnimationState;

namespace Korrins.Game.Ui;

/// <summary>
/// An animated creature inside a window: the skeleton is posed every frame and each attachment is shown as an
/// image under this element, scaled by <see cref="UnitsToCanvas"/> canvas units per skeleton unit.
/// The tint multiplies every part (white: as drawn; black: a silhouette).
/// </summary>
public sealed class UiCreatureView : Component
{
    /// <summary>
    /// A pool that only grows. An index is a place in the current draw order, not a fixed
    /// attachment, so Pose sets everything on a part each time.
    /// </summary>
    private readonly List<Image> _parts = [];
    private readonly Dictionary<AtlasRegion, Sprite> _sprites = [];
    /// <summary>
    /// Set and cleared together with the animation state, so both are null or neither is.
    /// </summary>
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private string? _animationName;
    private TextureAtlas? _atlas;
    private string _atlasPath = "";

    /// <summary>Canvas units per skeleton unit.</summary>
    public float UnitsToCanvas { get; set; } = 70f;

    /// <summary>Where the skeleton's origin sits in this element (canvas units from its pivot).</summary>
    public Vector2 Origin { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Holds back only the time in Update; posing goes on while this is false, so changes to the
    /// tint, origin or scale still show.
    /// </summary>
    public bool IsPlaying { get; private set; }

    public SkeletonData? Data => _skeleton?.Data;

    public string? AnimationName => _animationName;

    /// <summary>Track time of the running animation (0 after <see cref="StopAtStart"/>).</summary>
    public float AnimationTime => _state?.GetCurrent(0)?.TrackTime ?? 0f;

    /// <summary>Shows <paramref name="data"/> playing <paramref name="animationName"/> (or its first animation).</summary>
    public void SetCreature(SkeletonData? data, string animationName, TextureAtlas? atlas, string atlasPath)
    {
        _atlas = atlas;
        _atlasPath = atlasPath;
        if (data == null)
        {
            // With both gone, Pose returns early and the parts hidden here stay hidden.
            _skeleton = null;
            _state = null;
            HideParts(0);
            return;
        }

        // The same data keeps its skeleton and state, and only the animation is chosen again and
        // restarted below.
        if (_skeleton?.Data != data)
        {
            _skeleton = new Skeleton(data);
            if (atlas != null)
            {
                _skeleton.BindAtlas(atlas);
            }

            _state = new AnimationState(data);
        }

        // Falls back in two steps: asked for "fly" where the data holds only "idle" and "walk", it
        // takes "idle"; with no animations at all the name is null and RestartAnimation does
        // nothing.
        _animationName = data.FindAnimation(animationName) != null ? animationName : data.Animations.Count > 0 ? data.Animations[0].Name : null;
        Play();
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        RestartAnimation();
        IsPlaying = true;
        // Posed at once, so the first frame is in place without waiting for LateUpdate.
        Pose();
    }

    /// <summary>Back to the first frame of the animation and held there.</summary>
    public void StopAtStart()
    {
        RestartAnimation();
        IsPlaying = false;
        Pose();
    }

    /// <summary>Goes on from where it stands.</summary>
    public void Resume() => IsPlaying = _state != null;

    private void RestartAnimation()
    {
        if (_state != null && _animationName != null)
        {
            // Track 0 is the one AnimationTime reads; the animation loops.
            _state.SetAnimation(0, _animationName, true);
        }
    }

    protected override void Update()
    {
        if (IsPlaying && _state != null)
        {
            _state.Update(Clock.DeltaTime);
        }
    }

    protected override void LateUpdate() => Pose();

    private void Pose()
    {
        if (_skeleton == null || _state == null)
        {
            return;
        }

        _state.Apply(_skeleton);
        // Scale comes first, so the origin stays in canvas units: at 70 units and origin (0, -50),
        // skeleton point (2, 1) lands on (140, 20). It is set before the world transforms are
        // updated, as the item transforms read below depend on it.
        _skeleton.Transform = Matrix3x2.CreateScale(UnitsToCanvas) * Matrix3x2.CreateTranslation(Origin);
        _skeleton.UpdateWorldTransform();
        var items = _skeleton.DrawItems;
        var ppu = _atlas?.PixelsPerUnit ?? 100f;
        var shown = 0;
        foreach (var item in items)
        {
            // Items without a region take no image, so the shown parts stay numbered without gaps.
            if (item.Region is not { } region)
            {
                continue;
            }

            var part = Part(shown++);
            var (min, max) = region.GetLocalBounds(ppu);
            var size = max - min;
            var rt = part.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
            rt.SizeDelta = size;
            // Puts the pivot on the attachment's own origin, so it turns and scales about that
            // point: bounds from -20 to 60 give 20 / 80 = 0.25. An empty side uses the middle to
            // avoid dividing by zero.
            rt.Pivot = new Vector2(size.X > 0f ? -min.X / size.X : 0.5f, size.Y > 0f ? -min.Y / size.Y : 0.5f);
            var m = item.Transform;
            // Splits the matrix into rotation and scale. The determinant keeps the sign, so a
            // mirrored part gets a negative Y scale: rows (0, 2) and (-3, 0) give scale 2 by 3 at
            // 90 degrees, while (0, 2) and (3, 0) give 2 by -3. Shear is lost.
            var scaleX = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
            var scaleY = scaleX > 0f ? ((m.M11 * m.M22) - (m.M12 * m.M21)) / scaleX : 0f;
            rt.AnchoredPosition = m.Translation;
            part.Transform.LocalRotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            part.Transform.LocalScale = new Vector2(scaleX, scaleY);
            part.Sprite = SpriteOf(region);
            var c = item.Color;
            part.Color = new Color(c.X * Tint.R, c.Y * Tint.G, c.Z * Tint.B, c.W * Tint.A);
            // The part may have been hidden by an earlier pose with fewer items.
            part.GameObject.SetActive(true);
        }

        // Switches off leftovers: after 12 parts, a pose with 9 hides indexes 9 to 11.
        HideParts(shown);
    }

    private Image Part(int index)
    {
        while (_parts.Count <= index)
        {
            var go = Scene.CreateObject("Part" + _parts.Count, GameObject);
            // Parts ignore the pointer, so the creature does not take taps meant for the window.
            _parts.Add(go.AddComponent(new Image { RaycastTarget = false }));
        }

        return _parts[index];
    }

    private void HideParts(int from)
    {
        for (var i = from; i < _parts.Count; i++)
        {
            _parts[i].GameObject.SetActive(false);
        }
    }

    private Sprite SpriteOf(AtlasRegion region)
    {
        // Pose asks for every shown region each frame, so a sprite is made only at the first
        // request. Its pixels per unit use the same fallback of 100 as the bounds in Pose; the two
        // must agree.
        if (!_sprites.TryGetValue(region, out var sprite))
        {
            sprite = Sprite.FromTexture(_atlasPath, new Rect(region.X, region.Y, region.Width, region.Height),
                new Vector2(region.PivotX, region.PivotY), _atlas?.PixelsPerUnit ?? 100f);
            _sprites[region] = sprite;
        }

        return sprite;
    }
}
