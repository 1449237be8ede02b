using System.Text.RegularExpressions;

namespace Korrins.Game.Tests;

/// <summary>
/// The game's folders depend on each other one way: each has a place in one order, bottom to top, and a file may
/// import its own folder and the folders below its own, never one above. An import is a using line naming
/// <c>Korrins.Game.X</c> or a fully qualified <c>Korrins.Game.X.</c> name (in code or a doc comment's cref) in a
/// file under src/Korrins.Game. The order is written in docs/architecture.md too.
/// </summary>
public sealed partial class FolderOrderTests
{
    /// <summary>Bottom to top.</summary>
    private static readonly string[] Order =
    [
        "numbers", "util", "config", "save", "presentation", "lifecycle", "economy", "board", "services", "ui",
        "progression", "tutorial", "shop", "tutorialsteps", "notifications", "debugging", "core",
    ];

    /// <summary>
    /// The imports that still go against the order: a folder, the folder above it that it imports, and the files
    /// that do. This list may only get shorter. A new import against the order fails even into a pair listed here,
    /// and an entry whose file no longer makes that import fails until it is taken out.
    /// </summary>
    private static readonly (string Folder, string Imports, string[] Files)[] StillAgainstTheOrder =
    [
    ];

    private static readonly string GameFolder = Path.Combine(RepositoryRoot(), "src", "Korrins.Game");

    [Fact]
    public void EveryImportGoesDownTheOrder()
    {
        var allowed = StillAgainstTheOrder.SelectMany(e => e.Files.Select(f => (f, e.Imports))).ToHashSet();
        var wrong = Imports()
            .Where(i => Rank(i.Imports) < 0 || (Rank(i.Imports) > Rank(i.Folder) && !allowed.Contains((i.File, i.Imports))))
            .Select(i => Rank(i.Imports) < 0
                ? $"{i.File} imports {i.Namespace}, which is no folder of the order"
                : $"{i.File} imports {i.Namespace}: {i.Imports}/ is above {i.Folder}/")
            .ToList();

        Assert.True(wrong.Count == 0, "Imports against the folder order (docs/architecture.md):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheImportsStillAgainstTheOrderAreAllStillMade_SoTheListOnlyShrinks()
    {
        var made = Imports().Select(i => (i.File, i.Imports)).ToHashSet();
        var stale = StillAgainstTheOrder
            .SelectMany(e => e.Files.Where(f => !made.Contains((f, e.Imports))).Select(f => $"{f} no longer imports {e.Imports}/: take it out of the list"))
            .ToList();
        var notAgainst = StillAgainstTheOrder
            .Where(e => Rank(e.Imports) < Rank(e.Folder) || e.Files.Any(f => !f.StartsWith(e.Folder + "/", StringComparison.Ordinal)))
            .Select(e => $"{e.Folder} -> {e.Imports} is not an import against the order from {e.Folder}/")
            .ToList();

        Assert.True(stale.Count + notAgainst.Count == 0, string.Join("\n", stale.Concat(notAgainst)));
    }

    [Fact]
    public void EveryFolderHasItsPlaceInTheOrder_AndEachFileIsInItsFoldersNamespace()
    {
        var folders = SourceFiles().Select(f => f.Folder).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Order.Order(StringComparer.Ordinal), folders);

        var misplaced = SourceFiles()
            .Select(f => (f.File, f.Folder, Namespace: NamespaceLine().Match(f.Text).Groups[1].Value))
            .Where(f => !string.Equals(f.Namespace, f.Folder, StringComparison.OrdinalIgnoreCase))
            .Select(f => $"{f.File} declares Korrins.Game.{f.Namespace}")
            .ToList();
        Assert.True(misplaced.Count == 0, "One folder, one namespace:\n" + string.Join("\n", misplaced));
    }

    [Fact]
    public void TheArchitectureDocumentWritesTheSameOrder()
    {
        var document = File.ReadAllLines(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        var line = document.SingleOrDefault(l => l.StartsWith("Bottom to top:", StringComparison.Ordinal));
        Assert.NotNull(line);
        Assert.Equal(Order, DocumentFolder().Matches(line).Select(m => m.Groups[1].Value));
    }

    /// <summary>The same rule over a made-up file, so that a broken reader cannot pass the real tree by seeing nothing.</summary>
    [Theory]
    [InlineData("using Korrins.Game.Shop;\nnamespace Korrins.Game.Board;", "shop")]
    [InlineData("using static Korrins.Game.Ui.UiStyle;\nnamespace Korrins.Game.Board;", "ui")]
    [InlineData("using Hud = Korrins.Game.Ui.HudObjects;\nnamespace Korrins.Game.Board;", "ui")]
    [InlineData("namespace Korrins.Game.Board;\nclass A { Korrins.Game.Core.GameInstaller? _i; }", "core")]
    [InlineData("namespace Korrins.Game.Board;\n/// <see cref=\"Korrins.Game.Tutorial.TutorialManager\"/>\nclass A { }", "tutorial")]
    [InlineData("namespace Korrins.Game.Board;\nclass A { global::Korrins.Game.Shop.ShopRules? _r; }", "shop")]
    public void AnImportIsReadFromEachWayOfWritingIt(string text, string imports) =>
        Assert.Equal(new[] { imports }, ImportedFolders(text).Select(i => i.Folder));

    [Theory]
    [InlineData("namespace Korrins.Game.Board;\n// see Korrins.Game.Shop.ShopRules for the prices\nclass A { }")]
    [InlineData("namespace Korrins.Game.Board;\nclass A { string _s = \"Korrins.Game\"; }")]
    public void CommentsAndTheNamespaceLineAreNoImports(string text) => Assert.Empty(ImportedFolders(text));

    private static int Rank(string folder) => Array.IndexOf(Order, folder);

    private static IEnumerable<(string File, string Folder, string Imports, string Namespace)> Imports() =>
        SourceFiles().SelectMany(f => ImportedFolders(f.Text)
            .Where(i => i.Folder != f.Folder)
            .Select(i => (f.File, f.Folder, i.Folder, i.Namespace)));

    /// <summary>The folders one file's text imports, each once, with the namespace as written.</summary>
    private static IEnumerable<(string Folder, string Namespace)> ImportedFolders(string text)
    {
        var names = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var comment = line.IndexOf("//", StringComparison.Ordinal);
            var code = comment < 0 ? line : line[..comment];
            var usingLine = UsingLine().Match(code);
            if (usingLine.Success)
            {
                names.Add(usingLine.Groups[1].Value);
            }

            names.AddRange(QualifiedName().Matches(code).Select(m => m.Groups[1].Value));
            if (comment >= 0)
            {
                names.AddRange(Cref().Matches(line[comment..]).Select(m => m.Groups[1].Value));
            }
        }

        return names.Distinct().Select(n => (n.ToLowerInvariant(), "Korrins.Game." + n));
    }

    private static IEnumerable<(string File, string Folder, string Text)> SourceFiles() =>
        Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(GameFolder, p).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Select(f => (f, f.Split('/')[0], File.ReadAllText(Path.Combine(GameFolder, f))));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Korrins.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Korrins\.Game\.(\w+)")]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])Korrins\.Game\.(\w+)\.")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"cref=""(?:global::)?Korrins\.Game\.(\w+)\.")]
    private static partial Regex Cref();

    [GeneratedRegex(@"^namespace\s+Korrins\.Game\.(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"`(\w+)/`")]
    private static partial Regex DocumentFolder();
}
