/*
 * Chooses one of three jobs from the operands the parser collects: cut a rectangle out of a
 * picture, redraw the icons alone, or repaint everything. The full run gathers sprites level by
 * level while writing one JSON rig per creature, then packs three atlases. Only after that does it
 * open a preview on the same resources folder, for the contact sheet, the board mock and the
 * icons. The two short jobs return before any of this starts.
 */
using System.Text.Json;
using Korrins.ArtGen;
using Korrins.CommandLine;
using SkiaSharp;

// Paints every picture of the game and writes the atlases, the creature animations and a preview.
// Usage: dotnet run --project tools/ArtGen -- [repository root]   (--help lists the rest)
const float pixelsPerUnit = 100f;
var operands = new List<string>();
var parser = new CommandLineParser<List<string>>("ArtGen",
    "Paints every picture of the game and writes the atlases, the creature animations and a preview.\n" +
    "  ArtGen crop IN OUT X Y W H   cuts a piece out of a preview for a closer look.\n" +
    "  ArtGen icons [ROOT]          draws only the program's icons (packaging/icons) from the committed atlas.", [],
    ("[ROOT]", "the repository root (default: the repository this is run in)", static (o, v) =>
    {
        // Operands are only collected here, and null reports no error; their number and form are
        // checked further down.
        o.Add(v);
        return null;
    }));
if (parser.Run(args, operands, Console.Out, Console.Error) is { } exit)
{
    return exit;
}

if (operands is ["crop", _, _, _, _, _, _])
{
    // Cuts a piece out of a preview for a closer look: crop IN OUT X Y W H.
    var box = new int[4];
    // Operands 3 to 6 are X, Y, W and H, so i = 2 reads operands[5] and a bad value is reported as
    // W.
    for (var i = 0; i < 4; i++)
    {
        // NumberStyles.None takes bare digits only: a sign, a space or a decimal point is refused.
        if (!int.TryParse(operands[3 + i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out box[i]))
        {
            Console.Error.WriteLine($"ArtGen: crop: expected a whole number for {"XYWH"[i]}, got '{operands[3 + i]}'");
            return ExitCodes.BadCommandLine;
        }
    }

    using var source = SKBitmap.Decode(operands[1]);
    if (source == null)
    {
        Console.Error.WriteLine($"ArtGen: crop: '{operands[1]}' is not a picture");
        return 1;
    }

    // Takes a corner and a size, not two corners: 10 20 300 200 spans x 10 to 310 and y 20 to 220.
    var r = SKRectI.Create(box[0], box[1], box[2], box[3]);
    using var piece = new SKBitmap(r.Width, r.Height);
    source.ExtractSubset(piece, r);
    using var image = SKImage.FromBitmap(piece);
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(operands[2], png.ToArray());
    return 0;
}

if (operands is ["icons"] or ["icons", _])
{
    // Only the program's icons, from the committed atlas: icons [ROOT].
    var iconRoot = operands.Count == 2 ? Path.GetFullPath(operands[1]) : FindRepositoryRoot();
    // The default typeface serves here, so this job runs without the DejaVu font the full run
    // insists on.
    using var iconPreview = new Preview(Path.Combine(iconRoot, "src", "Korrins.Game", "resources"), SKTypeface.Default);
    IconFiles.Write(Path.Combine(iconRoot, "packaging", "icons"), iconPreview);
    return 0;
}

if (operands.Count > 1)
{
    Console.Error.WriteLine("ArtGen: expected at most one ROOT, icons [ROOT], or crop IN OUT X Y W H (see --help)");
    return ExitCodes.BadCommandLine;
}

var root = operands.Count > 0 ? Path.GetFullPath(operands[0]) : FindRepositoryRoot();
var resources = Path.Combine(root, "src", "Korrins.Game", "resources");
const string fontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
// Checked before the first write, so a missing font leaves the existing output untouched.
if (!File.Exists(fontFile))
{
    Console.Error.WriteLine("The icons need DejaVu Sans Bold (" + fontFile + "): install fonts-dejavu-core.");
    return 1;
}

using var bold = SKTypeface.FromFile(fontFile);
var gameItems = new List<Sprite>();
var animationFolder = Path.Combine(resources, "CreatureAnimations");
Directory.CreateDirectory(animationFolder);
// Levels count from 1 and include Count itself.
for (var level = 1; level <= CreatureLook.Count; level++)
{
    var look = CreatureLook.For(level);
    gameItems.AddRange(CreaturePainter.Parts(look));
    gameItems.Add(CreaturePainter.TopDown(look));
    var rig = CreatureRig.Build(look, pixelsPerUnit);
    File.WriteAllText(Path.Combine(animationFolder, look.Id + ".json"), JsonSerializer.Serialize(rig, Output.Indented) + "\n");
}

gameItems.AddRange(ItemPainter.All());
var atlasFolder = Path.Combine(resources, "Atlases");
AtlasWriter.Write(atlasFolder, "GameItems", gameItems, pixelsPerUnit);
AtlasWriter.Write(atlasFolder, "DynamicUi", UiPainter.All(bold).Concat(GuidePainter.All()).ToList(), pixelsPerUnit);
AtlasWriter.Write(atlasFolder, "BonusShip", BonusShipPainter.All().ToList(), pixelsPerUnit);

// Must follow the atlas writes, because the preview is built from the resources folder they fill.
using (var preview = new Preview(resources, bold))
{
    preview.ContactSheet(Path.Combine(root, "docs", "art-preview.png"));
    preview.BoardMock(Path.Combine(root, "docs", "art-board-mock.png"));
    IconFiles.Write(Path.Combine(root, "packaging", "icons"), preview);
}

return 0;

static string FindRepositoryRoot()
{
    // The search climbs from the folder of the running program, not the current directory, until a
    // parent holds the solution file.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository or pass its root folder.");
}
