using System.Globalization;
using System.Numerics;
using Korrins.Runtime.Input;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// A small script of input for the window (--script FILE): one command a line, coordinates in the 540×960 design
/// space so that a script works at any window size. Blank lines and lines starting with # are skipped.
/// <code>
/// tap X Y
/// drag X1 Y1 X2 Y2
/// wait SECONDS
/// key NAME          (Escape, Space, B, F11, …)
/// screenshot FILE
/// quit
/// </code>
/// The whole script is read before anything runs: a bad line is one message naming it, and nothing runs.
/// </summary>
public sealed class InputScript
{
    public const float DesignWidth = 540f;
    public const float DesignHeight = 960f;

    private InputScript(IReadOnlyList<ScriptCommand> commands)
    {
        Commands = commands;
    }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads a script; on a problem returns false with "line N: …".</summary>
    public static bool TryParse(string text, out InputScript? script, out string? error)
    {
        script = null;
        error = null;
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var problem = ParseCommand(i + 1, words, out var command);
            if (problem != null)
            {
                error = $"line {i + 1}: {problem}";
                return false;
            }

            commands.Add(command!);
        }

        if (commands.Count == 0)
        {
            error = "the script has no commands";
            return false;
        }

        script = new InputScript(commands);
        return true;
    }

    /// <summary>Where a design-space point lands in a window: the design space scaled to fit, centred.</summary>
    public static Vector2 ToScreen(Vector2 design, int screenWidth, int screenHeight)
    {
        var scale = MathF.Min(screenWidth / DesignWidth, screenHeight / DesignHeight);
        var offset = new Vector2((screenWidth - (DesignWidth * scale)) / 2f, (screenHeight - (DesignHeight * scale)) / 2f);
        return offset + (design * scale);
    }

    private static string? ParseCommand(int line, string[] words, out ScriptCommand? command)
    {
        command = null;
        var name = words[0].ToLowerInvariant();
        var args = words[1..];
        switch (name)
        {
            case "tap":
                if (args.Length != 2 || Point(args, 0) is not { } at)
                {
                    return $"tap: expected X Y inside 0..{DesignWidth} × 0..{DesignHeight}, got '{string.Join(' ', args)}'";
                }

                command = new TapCommand(line, at);
                return null;
            case "drag":
                if (args.Length != 4 || Point(args, 0) is not { } from || Point(args, 2) is not { } to)
                {
                    return $"drag: expected X1 Y1 X2 Y2 inside 0..{DesignWidth} × 0..{DesignHeight}, got '{string.Join(' ', args)}'";
                }

                command = new DragCommand(line, from, to);
                return null;
            case "wait":
                if (args.Length != 1 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                    !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                {
                    return $"wait: expected seconds from 0 to 3600, got '{string.Join(' ', args)}'";
                }

                command = new WaitCommand(line, seconds);
                return null;
            case "key":
                if (args.Length != 1 || !Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || key == Key.None ||
                    !Enum.IsDefined(key) || int.TryParse(args[0], out _))
                {
                    return $"key: expected a key name such as Escape, Space or B, got '{string.Join(' ', args)}'";
                }

                command = new KeyCommand(line, key);
                return null;
            case "screenshot":
                if (args.Length != 1)
                {
                    return "screenshot: expected one file name (without spaces)";
                }

                command = new ScreenshotCommand(line, args[0]);
                return null;
            case "quit":
                if (args.Length != 0)
                {
                    return "quit: takes nothing after it";
                }

                command = new QuitCommand(line);
                return null;
            default:
                return $"unknown command '{words[0]}' (tap, drag, wait, key, screenshot, quit)";
        }
    }

    private static Vector2? Point(string[] args, int index)
    {
        if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(args[index + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
            !(x >= 0 && x <= DesignWidth && y >= 0 && y <= DesignHeight))
        {
            return null;
        }

        return new Vector2(x, y);
    }
}

public abstract record ScriptCommand(int Line);

public sealed record TapCommand(int Line, Vector2 At) : ScriptCommand(Line);

public sealed record DragCommand(int Line, Vector2 From, Vector2 To) : ScriptCommand(Line);

public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);

public sealed record KeyCommand(int Line, Key Key) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string File) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>
/// Plays a script frame by frame: while it runs it holds the pointer (the mouse is ignored) and presses its keys
/// on top of the keyboard. A tap moves the pointer there, presses for one frame and releases; a drag moves to its
/// start, presses, moves over a few frames and releases.
/// </summary>
public sealed class ScriptPlayer(InputScript script)
{
    private const int DragFrames = 12;

    private int _index;
    private int _frame;
    private double _waited;
    private Vector2 _pointer;
    private Key _releaseKey = Key.None;

    public bool IsDone => _index >= script.Commands.Count;

    /// <summary>What the host does after the frame is drawn.</summary>
    public readonly record struct FrameRequest(string? ScreenshotFile, bool Quit);

    /// <summary>Sets this frame's scripted input; call after the real input was fed.</summary>
    public FrameRequest Feed(InputState input, int screenWidth, int screenHeight, double deltaSeconds)
    {
        if (_releaseKey != Key.None)
        {
            input.SetKey(_releaseKey, false);
            _releaseKey = Key.None;
        }

        if (IsDone)
        {
            return default;
        }

        Vector2 Screen(Vector2 design) => InputScript.ToScreen(design, screenWidth, screenHeight);
        var request = default(FrameRequest);
        var down = false;
        switch (script.Commands[_index])
        {
            case TapCommand tap:
                _pointer = Screen(tap.At);
                down = _frame == 1;
                Advance(_frame == 2);
                break;
            case DragCommand drag:
                var t = Math.Clamp((float)(_frame - 1) / DragFrames, 0f, 1f);
                _pointer = Screen(Vector2.Lerp(drag.From, drag.To, t));
                down = _frame is >= 1 and <= DragFrames + 1;
                Advance(_frame == DragFrames + 2);
                break;
            case WaitCommand wait:
                _waited += deltaSeconds;
                if (_waited >= wait.Seconds)
                {
                    _waited = 0;
                    Next();
                }

                break;
            case KeyCommand key:
                input.SetKey(key.Key, true);
                _releaseKey = key.Key;
                Next();
                break;
            case ScreenshotCommand shot:
                request = request with { ScreenshotFile = shot.File };
                Next();
                break;
            case QuitCommand:
                request = request with { Quit = true };
                Next();
                break;
        }

        input.SetPointer(_pointer, down);
        return request;
    }

    private void Advance(bool last)
    {
        if (last)
        {
            Next();
        }
        else
        {
            _frame++;
        }
    }

    private void Next()
    {
        _index++;
        _frame = 0;
    }
}
