using System.Numerics;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// Draws one animated skeleton at its object: it owns the <see cref="Animation.Skeleton"/> and its
/// <see cref="Animation.AnimationState"/>, advances the state by the frame time × <see cref="TimeScale"/> in
/// Update and poses the skeleton at the object's transform, tinted by <see cref="Renderer.Color"/>, in LateUpdate.
/// While disabled it is neither advanced nor drawn. Hosts draw <see cref="DrawItems"/> as quads of <see cref="Atlas"/>.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    private float _timeScale = 1f;

    public SkeletonData? SkeletonData { get; set; }

    /// <summary>The atlas the attachments come from.</summary>
    public TextureAtlas? Atlas { get; set; }

    /// <summary>Resource path of <see cref="Atlas"/> ("Atlases/GameItems"), for the host to find its page image.</summary>
    public string? AtlasPath { get; set; }

    /// <summary>Played looping on track 0 by <see cref="Initialize"/>.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>Speed of the animation; 0 freezes it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (AnimationState != null)
            {
                AnimationState.TimeScale = value;
            }
        }
    }

    public bool IsValid => Skeleton != null;

    /// <summary>The pictures of the last pose, back to front; empty before <see cref="Initialize"/>.</summary>
    public ReadOnlySpan<SkeletonDrawItem> DrawItems => Skeleton == null ? default : Skeleton.DrawItems;

    /// <summary>
    /// Builds the skeleton and state from <see cref="SkeletonData"/> and starts <see cref="StartingAnimation"/>.
    /// Without <paramref name="overwrite"/> an existing skeleton is kept.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton != null && !overwrite)
        {
            return;
        }

        Skeleton = null;
        AnimationState = null;
        if (SkeletonData == null)
        {
            return;
        }

        Skeleton = new Skeleton(SkeletonData);
        if (Atlas != null)
        {
            Skeleton.BindAtlas(Atlas);
        }

        AnimationState = new AnimationState(SkeletonData) { TimeScale = _timeScale };
        if (!string.IsNullOrEmpty(StartingAnimation) && SkeletonData.FindAnimation(StartingAnimation) is { } animation)
        {
            AnimationState.SetAnimation(0, animation, StartingLoop);
        }

        UpdatePose();
    }

    /// <summary>Applies the state to the skeleton at the object's current transform and colour.</summary>
    public void UpdatePose()
    {
        if (Skeleton == null || AnimationState == null)
        {
            return;
        }

        AnimationState.Apply(Skeleton);
        Skeleton.Transform = Transform.WorldMatrix;
        var c = Color;
        Skeleton.Color = new Vector4(c.R, c.G, c.B, c.A);
        Skeleton.UpdateWorldTransform();
    }

    protected override void Update() => AnimationState?.Update(Clock.DeltaTime);

    protected override void LateUpdate() => UpdatePose();
}
