namespace Korrins.Runtime.Cameras;

/// <summary>
/// Size of the drawing surface in pixels and its safe area (the part not covered by notches or system bars),
/// both with y down from the top-left corner. The host sets them; <see cref="Changed"/> fires only on a real change.
/// </summary>
public sealed class Screen
{
    private bool _safeAreaIsFull = true;

    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Rect SafeArea { get; private set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public event Action<Screen>? Changed;

    /// <summary>A new size; a safe area that covered the whole screen keeps covering it.</summary>
    public void Resize(int width, int height) =>
        Set(width, height, _safeAreaIsFull ? new Rect(0, 0, width, height) : SafeArea);

    public void Set(int width, int height, Rect safeArea)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        _safeAreaIsFull = safeArea == new Rect(0, 0, width, height);
        if (width == Width && height == Height && safeArea == SafeArea)
        {
            return;
        }

        Width = width;
        Height = height;
        SafeArea = safeArea;
        Changed?.Invoke(this);
    }
}
