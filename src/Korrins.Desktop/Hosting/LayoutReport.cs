using System.Numerics;
using System.Text;
using System.Text.Json;
using Korrins.Runtime;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;

namespace Korrins.Desktop.Hosting;

/// <summary>One thing drawn on the screen, in window pixels (origin top left).</summary>
/// <param name="Path">The object's names from its root, joined with '/'.</param>
/// <param name="Kind">"Image", "Text" (the box of the glyphs actually laid out) or a board piece's kind.</param>
/// <param name="Text">A text's value; empty for everything else.</param>
/// <param name="FontPixels">A text's laid-out glyph size in window pixels; 0 for everything else.</param>
/// <param name="Order">Drawing order: the world first, then the UI; a higher order is drawn over a lower one.</param>
public sealed record LayoutEntry(string Path, string Kind, float X, float Y, float Width, float Height, string Text, float FontPixels, float Alpha, int Order);

/// <summary>Board pieces a scene knows the screen place of (the UI is found without help).</summary>
public interface IBoardLayoutSource
{
    /// <param name="screenBoundsOf">The screen box of what an object and its children draw (with true: also what
    /// is hidden now); null if nothing.</param>
    IEnumerable<(string Path, string Kind, Rect Screen)> BoardLayout(Func<Runtime.Scenes.GameObject, bool, Rect?> screenBoundsOf);
}

/// <summary>
/// Writes where everything visible is on the last frame: every board piece the scene reports, then every UI
/// graphic in drawing order, one JSON object a line. The window tests read it to check that nothing overlaps
/// and that windows open in the right order; it also helps a maintainer place a new element.
/// </summary>
internal static class LayoutReport
{
    public static List<LayoutEntry> Collect(Runtime.Scenes.Scene scene, IBoardLayoutSource? board, Func<Runtime.Scenes.GameObject, bool, Rect?> screenBoundsOf)
    {
        var entries = new List<LayoutEntry>();
        var order = 0;
        if (board != null)
        {
            foreach (var (path, kind, r) in board.BoardLayout(screenBoundsOf))
            {
                entries.Add(new LayoutEntry(path, kind, r.X, r.Y, r.Width, r.Height, "", 0f, 1f, order++));
            }
        }

        var commands = new List<UiDrawCommand>();
        UiSystem.For(scene).BuildDrawList(commands);
        foreach (var c in commands)
        {
            var path = PathOf(c.Graphic.GameObject);
            if (c.Graphic is Text text)
            {
                var layout = text.GetLayout();
                if (layout.Runs.Count == 0)
                {
                    continue;
                }

                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                var scale = c.Scale;
                foreach (var run in layout.Runs)
                {
                    var at = c.ToScreen(new Vector2(run.X, run.Top));
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at + new Vector2(run.Width * scale.X, run.Height * scale.Y));
                }

                entries.Add(new LayoutEntry(path, "Text", min.X, min.Y, max.X - min.X, max.Y - min.Y, text.Value, layout.FontSize * scale.Y, c.Color.A, order++));
            }
            else
            {
                var box = c.ScreenBox(c.LocalRect);
                entries.Add(new LayoutEntry(path, "Image", box.X, box.Y, box.Width, box.Height, "", 0f, c.Color.A, order++));
            }
        }

        return entries;
    }

    /// <summary>
    /// Writes the report whole, through a file beside it that replaces it, so that a reader polling the file while
    /// the game runs never sees half of one. <paramref name="announce"/>: log the line that says it was written.
    /// </summary>
    public static bool Write(Runtime.Scenes.Scene scene, IBoardLayoutSource? board, Func<Runtime.Scenes.GameObject, bool, Rect?> screenBoundsOf, string file,
        bool announce = true)
    {
        if (!OutputFile.PrepareFolder(file, "layout"))
        {
            return false;
        }

        try
        {
            file = Path.GetFullPath(file);
            var lines = new StringBuilder();
            foreach (var e in Collect(scene, board, screenBoundsOf))
            {
                lines.Append(JsonSerializer.Serialize(e)).Append('\n');
            }

            var next = file + ".next";
            using (var stream = Korrins.Game.Save.FileManager.CreateFresh(next))
            {
                stream.Write(Encoding.UTF8.GetBytes(lines.ToString()));
            }

            File.Move(next, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the layout '{file}': {e.Message}");
            return false;
        }

        if (announce)
        {
            Log.Info("Layout written to " + file);
        }

        return true;
    }

    private static string PathOf(Runtime.Scenes.GameObject go)
    {
        var names = new List<string>();
        for (var o = go; o != null; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
