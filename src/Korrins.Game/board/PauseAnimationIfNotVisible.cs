using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Stops a creature view from animating while its rectangle is out of sight (a scrolled-away shop entry), so
/// views nobody sees cost nothing. The first frame always applies; later frames act only on a change.
/// </summary>
internal sealed class PauseAnimationIfNotVisible : Component
{
    private bool _isVisible;
    private bool _applied;

    public SkeletonRenderer? TargetAnimationView { get; set; }

    /// <summary>The rectangle tested, in world units around this object.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected override void Update()
    {
        var camera = Scene.MainCamera;
        if (camera == null || TargetAnimationView == null)
        {
            return;
        }

        var visible = Transform.IsVisibleFrom(Size, camera);
        if (_applied && visible == _isVisible)
        {
            return;
        }

        _applied = true;
        _isVisible = visible;
        TargetAnimationView.Enabled = visible;
    }
}
