/*
 * Runs the real atlases and skeletons from the game's resource folder through the runtime's
 * loaders. The folder is found by climbing from the test output to the repository root, and
 * LoadAtlas checks a page before its regions are used. One test plays each creature's idle
 * animation against the atlas, the other looks up fixed lists of picture names. A failure here
 * points at the art or its data as often as at code.
 */
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Tests.Atlases;

/// <summary>The art the game ships: every creature animates, and every picture anything names exists.</summary>
public class ShippedArtTests
{
    /// <summary>
    /// This runs in the static initializer, so a folder that is not found fails the tests of this
    /// class with a TypeInitializationException around the real cause.
    /// </summary>
    private static readonly ResourceLoader Resources = new(FindGameResources());

    private static string FindGameResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Korrins.Game", "resources");
            // Both the solution file and the resource folder must be present, so a directory that
            // merely has a similar src tree is passed over.
            if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The game's resource folder was not found above " + AppContext.BaseDirectory);
    }

    private static TextureAtlas LoadAtlas(string path)
    {
        var atlas = TextureAtlas.Load(Resources, path);
        Assert.NotNull(atlas);
        // The description can parse without its picture, so the image file is looked up
        // separately.
        Assert.NotNull(atlas.FindPageImageFile(Resources, path));
        Assert.InRange(atlas.PageWidth, 1, 2048);
        Assert.InRange(atlas.PageHeight, 1, 2048);
        return atlas;
    }

    [Fact]
    public void EveryCreatureLevelIdlesWithPicturesFromTheGameItemsAtlas()
    {
        var atlas = LoadAtlas("Atlases/GameItems");
        var library = new SkeletonDataLibrary(Resources);
        for (var level = 1; level <= 30; level++)
        {
            // Levels are padded to two digits, Korrin01 to Korrin30, and the same name must appear
            // as the file name, inside the data and in the "_TopDown" region.
            var name = $"Korrin{level:00}";
            var data = library.Get(name);
            Assert.True(data != null, name + " is missing or unreadable");
            Assert.Equal(name, data.Name);
            Assert.Equal("Atlases/GameItems", data.AtlasPath);
            Assert.Empty(data.FindMissingRegions(atlas));
            Assert.True(atlas.HasRegion(name + "_TopDown"), name + "_TopDown is missing");

            var idle = data.FindAnimation("idle");
            Assert.True(idle is { Duration: > 0 }, name + " has no idle loop");
            var skeleton = new Skeleton(data);
            skeleton.BindAtlas(atlas);
            var state = new AnimationState(data);
            state.SetAnimation(0, "idle", loop: true);
            // No Update comes first, so this poses the creature at time 0. World positions then
            // need UpdateWorldTransform, since Apply sets local values.
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            var start = skeleton.FindBone("hip")!.WorldPosition;
            // Equal counts mean that no slot lacks an attachment and no attachment lacks a region,
            // because either would drop a draw item.
            Assert.Equal(data.Slots.Count, skeleton.DrawItems.Length);

            // Half a loop later the creature has moved: it breathes and bobs.
            state.Update(idle.Duration / 2);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            Assert.NotEqual(start, skeleton.FindBone("hip")!.WorldPosition);
        }
    }

    [Fact]
    public void BoardAndUiPicturesExist()
    {
        var items = LoadAtlas("Atlases/GameItems");
        foreach (var name in new[]
        {
            "LootBox_Tier1", "LootBox_Tier2", "LootBox_Tier3", "LootBox_Shadow", "Platform", "Platform_Highlight",
            "LaunchPlatform", "TrashCan", "MergeFlash_A", "MergeFlash_B", "PayBurst_Particle", "Coin", "RouteDot",
        })
        {
            Assert.True(items.HasRegion(name), name + " is missing from GameItems");
        }

        var ui = LoadAtlas("Atlases/DynamicUi");
        var names = new List<string> { "Icon_Money", "Icon_Tier2Currency", "Icon_HardCurrency", "Icon_LevelStar", "Icon_IncomeUpgrade", "Icon_ShopDiscount" };
        // These names use the level without padding and must match the atlas letter for letter,
        // spaces included. With the six fixed icons they make 26 names.
        for (var level = 1; level <= 10; level++)
        {
            names.Add("airlane icon lvl " + level);
            names.Add("discount icon lvl " + level);
        }

        foreach (var name in names)
        {
            Assert.True(ui.HasRegion(name), name + " is missing from DynamicUi");
        }
    }
}
