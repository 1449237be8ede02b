using System.Numerics;

namespace Korrins.Runtime.Input;

/// <summary>
/// The input of the current frame as plain data. The host writes the device state with the Set/Add methods at any
/// time; the frame loop latches it once at the start of each frame, and components read the latched values.
/// A press and release that both happen between two frames still count: pressed and released in the same frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;

    private readonly bool[] _keyDevice = new bool[KeyCount];
    private readonly bool[] _keyDownSeen = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly List<char> _textDevice = [];
    private readonly List<char> _text = [];
    private Vector2 _devicePosition;
    private bool _devicePointerDown;
    private bool _pointerDownSeen;
    private bool _deviceSecondaryDown;
    private float _deviceScroll;
    private int _keysHeldCount;

    // Latched state, read during the frame.
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer (primary button or the single touch) is down at the end of this frame's input.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down since the previous frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up since the previous frame.</summary>
    public bool PointerReleased { get; private set; }

    public bool SecondaryButtonHeld { get; private set; }

    /// <summary>Wheel movement since the previous frame (positive: away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>Characters typed since the previous frame, for text fields.</summary>
    public IReadOnlyList<char> Text => _text;

    /// <summary>Any key, button or touch held (or pressed) this frame: the player is doing something.</summary>
    public bool AnyHeld => PointerHeld || PointerPressed || SecondaryButtonHeld || _keysHeldCount > 0 || AnyKeyPressed;

    public bool AnyKeyPressed { get; private set; }

    public bool IsKeyHeld(Key key) => InRange(key) && _keyHeld[(int)key];

    public bool WasKeyPressed(Key key) => InRange(key) && _keyPressed[(int)key];

    public bool WasKeyReleased(Key key) => InRange(key) && _keyReleased[(int)key];

    // Device side, written by the host.
    public void SetPointer(Vector2 screenPosition, bool pressed)
    {
        _devicePosition = screenPosition;
        if (pressed && !_devicePointerDown)
        {
            _pointerDownSeen = true;
        }

        _devicePointerDown = pressed;
    }

    public void SetSecondaryButton(bool held) => _deviceSecondaryDown = held;

    public void SetKey(Key key, bool held)
    {
        if (!InRange(key))
        {
            return;
        }

        if (held && !_keyDevice[(int)key])
        {
            _keyDownSeen[(int)key] = true;
        }

        _keyDevice[(int)key] = held;
    }

    public void AddText(char c) => _textDevice.Add(c);

    public void AddScroll(float amount) => _deviceScroll += amount;

    /// <summary>Called by the frame loop at the start of each frame.</summary>
    internal void Latch()
    {
        var wasHeld = PointerHeld;
        var pressed = _pointerDownSeen;
        PointerPressed = pressed;
        PointerHeld = _devicePointerDown;
        PointerReleased = (wasHeld || pressed) && !_devicePointerDown;
        PointerDelta = _devicePosition - PointerPosition;
        PointerPosition = _devicePosition;
        _pointerDownSeen = false;
        SecondaryButtonHeld = _deviceSecondaryDown;
        Scroll = _deviceScroll;
        _deviceScroll = 0f;
        _text.Clear();
        _text.AddRange(_textDevice);
        _textDevice.Clear();

        _keysHeldCount = 0;
        AnyKeyPressed = false;
        for (var k = 0; k < KeyCount; k++)
        {
            var was = _keyHeld[k];
            var seen = _keyDownSeen[k];
            var now = _keyDevice[k];
            _keyPressed[k] = seen;
            _keyReleased[k] = (was || seen) && !now;
            _keyHeld[k] = now;
            _keyDownSeen[k] = false;
            if (now)
            {
                _keysHeldCount++;
            }

            AnyKeyPressed |= seen;
        }
    }

    private static bool InRange(Key key) => (int)key > 0 && (int)key < KeyCount;
}
