using System.Text.Json;
using Korrins.ArtGen;
using SkiaSharp;

// Paints every picture of the game and writes the atlases, the creature animations and a preview.
// Usage: dotnet run --project tools/ArtGen [repository root]
const float pixelsPerUnit = 100f;
if (args.Length == 7 && args[0] == "crop")
{
    // Cuts a piece out of a preview for a closer look: crop IN OUT X Y W H.
    using var source = SKBitmap.Decode(args[1]);
    var r = SKRectI.Create(int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[6], System.Globalization.CultureInfo.InvariantCulture));
    using var piece = new SKBitmap(r.Width, r.Height);
    source.ExtractSubset(piece, r);
    using var image = SKImage.FromBitmap(piece);
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(args[2], png.ToArray());
    return 0;
}

if (args.Length is 1 or 2 && args[0] == "icons")
{
    // Only the program's icons, from the committed atlas: icons [repository root].
    var iconRoot = args.Length == 2 ? Path.GetFullPath(args[1]) : FindRepositoryRoot();
    using var iconPreview = new Preview(Path.Combine(iconRoot, "src", "Korrins.Game", "resources"), SKTypeface.Default);
    IconFiles.Write(Path.Combine(iconRoot, "packaging", "icons"), iconPreview);
    return 0;
}

var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRepositoryRoot();
var resources = Path.Combine(root, "src", "Korrins.Game", "resources");
const string fontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
if (!File.Exists(fontFile))
{
    Console.Error.WriteLine("The icons need DejaVu Sans Bold (" + fontFile + "): install fonts-dejavu-core.");
    return 1;
}

using var bold = SKTypeface.FromFile(fontFile);
var gameItems = new List<Sprite>();
var animationFolder = Path.Combine(resources, "CreatureAnimations");
Directory.CreateDirectory(animationFolder);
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

using (var preview = new Preview(resources, bold))
{
    preview.ContactSheet(Path.Combine(root, "docs", "art-preview.png"));
    preview.BoardMock(Path.Combine(root, "docs", "art-board-mock.png"));
    IconFiles.Write(Path.Combine(root, "packaging", "icons"), preview);
}

return 0;

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository or pass its root folder.");
}
