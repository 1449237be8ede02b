/*
 * Checks that TextureAtlas reads its JSON description, refuses inconsistent ones and finds the
 * page image. Parse works on text alone and throws a FormatException with the reason, while Load
 * goes through a ResourceLoader and answers null when the description does not exist. Regions are
 * stored in pixels; GetLocalBounds converts them to world units around the pivot.
 */
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Tests.Atlases;

public class TextureAtlasTests
{
    /// <summary>
    /// "Dot" ends exactly at the page edge, 100 + 28 = 128 wide and 64 high, which is still
    /// allowed. It states no pivot, so it also covers the default of 0.5.
    /// </summary>
    private const string Sample = """
        { "name": "Test", "image": "Test.png", "width": 128, "height": 64, "pixelsPerUnit": 50,
          "regions": [
            { "name": "Coin", "x": 10, "y": 4, "w": 20, "h": 40, "pivotX": 0.5, "pivotY": 0 },
            { "name": "Dot", "x": 100, "y": 0, "w": 28, "h": 64 } ] }
        """;

    [Fact]
    public void ParsesRegionsPivotsAndUnits()
    {
        var atlas = TextureAtlas.Parse(Sample);

        Assert.Equal(("Test", "Test.png", 128, 64, 50f), (atlas.Name, atlas.PageImage, atlas.PageWidth, atlas.PageHeight, atlas.PixelsPerUnit));
        Assert.Equal(["Coin", "Dot"], atlas.Regions.Select(r => r.Name));
        var coin = atlas.FindRegion("Coin")!;
        Assert.Equal(new AtlasRegion("Coin", 10, 4, 20, 40, 0.5f, 0f), coin);
        // Bottom-centre pivot: the quad stands on the origin.
        var (min, max) = coin.GetLocalBounds(atlas.PixelsPerUnit);
        // At 50 pixels per unit the coin is 20 / 50 = 0.4 wide and 40 / 50 = 0.8 high. The pivot
        // at half the width gives x from -0.2 to 0.2, and pivotY 0 puts the bottom edge at 0.
        Assert.Equal((-0.2f, 0f, 0.2f, 0.8f), (min.X, min.Y, max.X, max.Y));
        Assert.Equal((0.5f, 0.5f), (atlas.FindRegion("Dot")!.PivotX, atlas.FindRegion("Dot")!.PivotY));
        // Region names are case-sensitive.
        Assert.Null(atlas.FindRegion("coin"));
    }

    /// <summary>
    /// The first region reaches 10 + 8 = 18 on a page 16 wide. A region without width is refused
    /// with the same message, and the array is legal JSON but has the wrong shape, so it counts as
    /// not valid.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "image": "a.png", "width": 16, "height": 16, "regions": [ { "name": "r", "x": 10, "y": 0, "w": 8, "h": 8 } ] }""", "outside its page")]
    [InlineData("""{ "name": "A", "image": "a.png", "regions": [ { "name": "r", "w": 0, "h": 8 } ] }""", "outside its page")]
    [InlineData("""{ "name": "A", "image": "a.png", "regions": [ { "name": "r", "w": 1, "h": 1 }, { "name": "r", "w": 1, "h": 1 } ] }""", "twice")]
    [InlineData("""{ "name": "A", "image": "a.png", "pixelsPerUnit": 0 }""", "pixelsPerUnit")]
    [InlineData("""{ "name": "A" }""", "\"image\"")]
    [InlineData("""[1, 2]""", "not valid")]
    public void MalformedAtlasIsRefused(string json, string reason)
    {
        var error = Assert.Throws<FormatException>(() => TextureAtlas.Parse(json));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void LoadsFromResourcesAndFindsItsPage()
    {
        var folder = Directory.CreateTempSubdirectory("korrins-atlas-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Atlases"));
            File.WriteAllText(Path.Combine(folder.FullName, "Atlases", "Test.json"), Sample);
            var loader = new ResourceLoader(folder.FullName);

            var atlas = TextureAtlas.Load(loader, "Atlases/Test")!;
            // The atlas loads before its picture exists, and the page lookup then gives null
            // instead of throwing.
            Assert.Null(atlas.FindPageImageFile(loader, "Atlases/Test"));
            // One byte is not a real PNG, which is enough because the lookup goes by the file's
            // existence and does not decode it. The earlier null must not be remembered either.
            File.WriteAllBytes(Path.Combine(folder.FullName, "Atlases", "Test.png"), [1]);
            Assert.Equal(Path.Combine(folder.FullName, "Atlases", "Test.png"), atlas.FindPageImageFile(loader, "Atlases/Test"));
            Assert.Null(TextureAtlas.Load(loader, "Atlases/Missing"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
