using Korrins.Desktop.Hosting.X11;
using Korrins.Runtime.Input;
using Raylib_cs;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// Copies the mouse (the single touch), the keyboard and typed text into the runtime's input state. Presses of the
/// primary button come from the <see cref="XPointerListener"/> where there is one (it hears taps shorter than a
/// frame), otherwise from the window library's reading once a frame; key presses come from the window library's
/// queue of presses. Every key, F11 and F12 included, reaches the game only through here (or a script).
/// </summary>
internal sealed class DesktopInput(XPointerListener? listener)
{
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly KeyPressQueue _keyPresses = new();
    private bool _heardDown;

    /// <param name="pointer">False while a script holds the pointer: the mouse is left out.</param>
    public void Feed(InputState input, bool pointer = true)
    {
        if (listener is { Working: true })
        {
            if (!pointer)
            {
                listener.Changes.Clear();
                _heardDown = false;
            }
            else if (!listener.Changes.Apply(input, ref _heardDown))
            {
                input.SetPointer(Raylib.GetMousePosition(), _heardDown);
            }
        }
        else if (pointer)
        {
            input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }

        // A key pressed and released between two frames shows only in the queue of presses. Key values are the
        // window library's own codes.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _keyPresses.Add((Key)k);
        }

        _keyPresses.Apply(input, static key => Raylib.IsKeyDown((KeyboardKey)(int)key), Keys);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                input.AddText((char)c);
            }
            else
            {
                foreach (var unit in char.ConvertFromUtf32(c))
                {
                    input.AddText(unit);
                }
            }
        }
    }
}
