using System.Globalization;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Util;

/// <summary>
/// Sits on the main camera's object. Screens narrower than 9 : 16 see more height and the same width as the
/// reference screen; wider screens keep the size set in the scene. Follows every change of the screen size.
/// </summary>
internal sealed class CameraSizeAdjuster : Component
{
    /// <summary>Half the view height in world units: 9.6 units tall, 100 px per unit in a 960 px window.</summary>
    public const float CameraOrthographicSize = 4.8f;

    /// <summary>Width ÷ height of a 9 : 16 portrait screen.</summary>
    private const float ReferenceRatio = 0.5625f;

    private OrthographicCamera? _mainCamera;
    private float _minimumCameraSize;

    public void AdjustCameraSizeSafe()
    {
        if (_mainCamera == null)
        {
            InitCamera();
            if (_mainCamera == null)
            {
                return;
            }
        }

        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        var ratio = (float)width / height;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}/{1}, currentScreenRatio ({2}), ReferenceRatio({3})", width, height, ratio, ReferenceRatio));
        _mainCamera.OrthographicSize = Math.Max(_minimumCameraSize * ReferenceRatio / ratio, _minimumCameraSize);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Camera size set to {0}. Minimum is {1}.", _mainCamera.OrthographicSize, _minimumCameraSize));
    }

    protected override void Awake() => InitCamera();

    protected override void OnEnable() => Scene.Screen.Changed += OnScreenChanged;

    protected override void OnDisable() => Scene.Screen.Changed -= OnScreenChanged;

    protected override void Start() => AdjustCameraSizeSafe();

    /// <summary>The scene's size of the camera on this object is the minimum every screen keeps.</summary>
    private void InitCamera()
    {
        _mainCamera = GameObject.GetComponent<OrthographicCamera>();
        if (_mainCamera != null)
        {
            _minimumCameraSize = _mainCamera.OrthographicSize;
        }
    }

    private void OnScreenChanged(Screen screen) => AdjustCameraSizeSafe();
}
