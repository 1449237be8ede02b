using Korrins.Runtime.Input;
using Raylib_cs;

namespace Korrins.Desktop.Hosting;

/// <summary>Copies the mouse (the single touch), the keyboard and typed text into the runtime's input state.</summary>
internal static class DesktopInput
{
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <param name="pointer">False while a script holds the pointer: the mouse is left out.</param>
    public static void Feed(InputState input, bool pointer = true)
    {
        if (pointer)
        {
            input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }

        // A key pressed and released between two frames shows only in the queue of presses; noting the press
        // first lets the frame see it as pressed and released. Key values are the window library's own codes.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            input.SetKey((Key)k, true);
        }

        foreach (var key in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        }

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
