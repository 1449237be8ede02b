using System.Text;
using System.Text.Json;
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>The entries of a --layout file: where everything of one frame is drawn, in window pixels.</summary>
internal sealed class WindowLayout(List<LayoutEntry> entries)
{
    public List<LayoutEntry> Entries { get; } = entries;

    public static WindowLayout Read(string file)
    {
        Assert.True(File.Exists(file), $"no layout at {file}");
        return new WindowLayout([.. File.ReadAllLines(file, Encoding.UTF8).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<LayoutEntry>(l)!)]);
    }

    /// <summary>The first image whose path contains every part, or null.</summary>
    public LayoutEntry? Image(params string[] parts) =>
        Entries.FirstOrDefault(x => x.Kind == "Image" && parts.All(p => x.Path.Contains(p, StringComparison.Ordinal)));

    /// <summary>The centre of the first image whose path contains every part, in window pixels.</summary>
    public (int X, int Y) Centre(params string[] parts)
    {
        var e = Image(parts) ?? throw new Xunit.Sdk.XunitException($"nothing drawn at {string.Join(" … ", parts)}");
        return ((int)(e.X + (e.Width / 2f)), (int)(e.Y + (e.Height / 2f)));
    }

    public bool Has(string part) => Entries.Any(e => e.Path.Contains(part, StringComparison.Ordinal));

    /// <summary>Something whose path contains <paramref name="part"/> is drawn fully opaque (a window done opening).</summary>
    public bool Shows(string part) => Entries.Any(e => e.Path.Contains(part, StringComparison.Ordinal) && e.Alpha >= 0.99f);

    public IEnumerable<string> Texts(string part) =>
        Entries.Where(e => e.Kind == "Text" && e.Path.Contains(part, StringComparison.Ordinal)).Select(e => e.Text);

    /// <summary>A few lines for a failure message.</summary>
    public string Summary() =>
        Entries.Count == 0 ? "(nothing drawn)" : string.Join('\n', Entries.Select(e => e.Path).Distinct().Take(40)) + (Entries.Count > 40 ? "\n…" : "");
}
