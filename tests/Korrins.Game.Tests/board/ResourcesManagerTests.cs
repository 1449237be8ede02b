/*
 * Checks how a creature's view is built from its level: which animation data it gets, what happens
 * when data or level is missing, and how sprites are cut from the atlas pages. The fallback tests
 * use a small table of four levels and animation files written to a temporary folder, so every gap
 * in the data is known. The sprite tests use the shipped resources instead, since they need real
 * atlases. The folder is made in the constructor and removed in Dispose.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Tests.Board;

public sealed class ResourcesManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the random part of the name
    /// keeps the cases out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korrins-resources-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Idle has the preferred animation. Plain lacks it but lists "animation" second, so that
    /// picking it by name differs from taking the first. Odd has neither name. No file is written
    /// for Missing, the name that level 2 asks for.
    /// </summary>
    public ResourcesManagerTests()
    {
        var folder = Path.Combine(_root, "CreatureAnimations");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Idle.json"), Animations("idle", "wave"));
        File.WriteAllText(Path.Combine(folder, "Plain.json"), Animations("wave", "animation"));
        File.WriteAllText(Path.Combine(folder, "Odd.json"), Animations("walk", "run"));
    }

    /// <summary>
    /// Builds the smallest skeleton the tests need, with one bone and the animations in the given
    /// order. The order matters, because the last fallback takes the first one. Each lasts 2
    /// seconds, the upper bound for the random start time.
    /// </summary>
    private static string Animations(params string[] names) =>
        "{ \"name\": \"T\", \"bones\": [ { \"name\": \"root\" } ], \"slots\": [], \"animations\": [ "
        + string.Join(", ", names.Select(n => "{ \"name\": \"" + n + "\", \"duration\": 2, \"bones\": {} }")) + " ] }";

    private BoardFixture Fixture()
    {
        var items = new GameItemsDto
        {
            GameItems =
            [
                new GameItemDto { Name = "One", Level = 1, Speed = 0.2f, Earnings = "10", AnimationName = "Idle", Price = "100" },
                new GameItemDto { Name = "Two", Level = 2, Speed = 0.2f, Earnings = "20", AnimationName = "Missing", Price = "200" },
                new GameItemDto { Name = "Three", Level = 3, Speed = 0.2f, Earnings = "30", AnimationName = "Plain", Price = "300" },
                new GameItemDto { Name = "Four", Level = 4, Speed = 0.2f, Earnings = "40", AnimationName = "Odd", Price = "400" },
            ],
        };
        var configs = new ConfigsManager(items, ConfigsManager.GetBalanceConfig(BoardFixture.Shipped));
        return new BoardFixture(configs, new ResourceLoader(_root));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Levels_below_one_give_nothing_after_the_message(int level)
    {
        // Below level 1 there is no lower creature to fall back on, so the result is null.
        using var f = Fixture();
        using var log = LogCapture.Begin();
        Assert.Null(f.Board.ResourcesManager.GenerateGameItemWithLevel(level, true));
        Assert.True(log.Contains(LogLevel.Error, $"Can't find GameItem with Level ({level}) in config."));
        Assert.Null(f.Board.ResourcesManager.GetAnimationDataByGameItemLevel(level));
    }

    [Fact]
    public void Missing_animation_data_or_a_level_above_the_table_gives_the_level_below()
    {
        using var f = Fixture();
        using var log = LogCapture.Begin();
        // Level 2 names animation data that does not exist. The error is logged and the creature
        // of level 1 is returned, with its own level and name.
        var two = f.Board.ResourcesManager.GenerateGameItemWithLevel(2, true)!;
        Assert.Equal((1, "One"), (two.Level, two.Name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing", StringComparison.Ordinal));
        // Level 9 is above the table of four, so the search goes down until it reaches level 4.
        Assert.Equal(4, f.Board.ResourcesManager.GenerateGameItemWithLevel(9, false)!.Level);
        Assert.True(log.Contains(LogLevel.Error, "Can't find GameItem with Level (9) in config."));
    }

    [Fact]
    public void The_idle_animation_plays_from_a_random_time_so_neighbours_are_out_of_step()
    {
        using var f = Fixture();
        var times = Enumerable.Range(0, 5)
            .Select(_ => f.Board.ResourcesManager.GenerateGameItemWithLevel(1, true)!.CreatureView.AnimationState!.GetCurrent(0)!)
            .ToList();
        Assert.All(times, e => Assert.Equal("idle", e.Animation.Name));
        Assert.All(times, e => Assert.InRange(e.TrackTime, 0f, 2f));
        // Five start times are compared because two alone could be equal by chance.
        Assert.True(times.Select(e => e.TrackTime).Distinct().Count() > 1);
    }

    [Fact]
    public void Without_idle_the_view_plays_animation_and_else_the_first_after_a_warning_and_an_error()
    {
        using var f = Fixture();
        using var log = LogCapture.Begin();
        var three = f.Board.ResourcesManager.GenerateGameItemWithLevel(3, false)!;
        Assert.Equal("animation", three.CreatureView.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.True(log.Contains(LogLevel.Warning, "Couldn't find animation idle. Will try animation."));
        // This has to be checked before level 4 is generated, as that call writes the very error
        // that must be absent here.
        Assert.False(log.Contains(LogLevel.Error, "Couldn't find animation animation."));

        var four = f.Board.ResourcesManager.GenerateGameItemWithLevel(4, false)!;
        Assert.Equal("walk", four.CreatureView.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.True(log.Contains(LogLevel.Error, "Couldn't find animation animation."));
    }

    [Fact]
    public void Sprites_come_from_the_atlases_with_their_pixels_or_are_reported_missing()
    {
        using var f = new BoardFixture();
        using var log = LogCapture.Begin();
        var sprite = f.Board.ResourcesManager.GetSpriteForGameItem("Korrin01_TopDown")!;
        Assert.NotNull(sprite.Pixels);
        // Some nearly opaque pixel must exist, so an empty image of the right size would fail.
        Assert.Contains(sprite.Pixels!.Rgba.Chunk(4), px => px[3] > 200);
        Assert.NotNull(f.Board.ResourcesManager.GetSpriteForUi("airlane icon lvl 1"));
        Assert.Null(f.Board.ResourcesManager.GetSpriteForGameItem("NoSuch"));
        Assert.True(log.Contains(LogLevel.Error, "Can't find sprite NoSuch."));
    }

    [Theory]
    [InlineData("Korrin01_TopDown")]
    [InlineData("Korrin01/tail")]
    public void A_sprite_has_the_pixels_of_its_region_of_the_page_and_its_own_copy_of_them(string name)
    {
        using var f = new BoardFixture();
        using var other = new BoardFixture();
        var sprite = f.Board.ResourcesManager.GetSpriteForGameItem(name)!;
        var atlas = f.Board.ResourcesManager.GameItemsAtlas!;
        var region = atlas.FindRegion(name)!;
        var page = PngDecoder.Decode(File.ReadAllBytes(atlas.FindPageImageFile(BoardFixture.Shipped, ResourcesManager.GameItemsAtlasPath)!));
        Assert.Equal((region.Width, region.Height), (sprite.Pixels!.Width, sprite.Pixels.Height));
        // Pixels take four bytes and are compared row by row, because the region is only part of
        // each page row. On a page 10 wide, a region at X 3 and Y 2 starts at pixel 23, which is
        // byte 92.
        for (var y = 0; y < region.Height; y++)
        {
            Assert.True(page.Rgba.AsSpan((((region.Y + y) * page.Width) + region.X) * 4, region.Width * 4)
                .SequenceEqual(sprite.Pixels.Rgba.AsSpan(y * region.Width * 4, region.Width * 4)), $"row {y}");
        }

        // Another game in the same process gets the same pixels, not the same image.
        var second = other.Board.ResourcesManager.GetSpriteForGameItem(name)!;
        // Equal content in separate arrays means that a change to one game's pixels cannot reach
        // another's.
        Assert.NotSame(sprite.Pixels.Rgba, second.Pixels!.Rgba);
        Assert.Equal(sprite.Pixels.Rgba, second.Pixels.Rgba);
    }

    /// <summary>
    /// xUnit calls this after every test case, passed or failed. A folder that is already gone is
    /// accepted, while other file errors still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
