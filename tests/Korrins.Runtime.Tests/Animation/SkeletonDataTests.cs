/*
 * Checks the path from JSON text to SkeletonData and the library that loads it by name. Parse
 * links bones to parents, fills in defaults and throws a FormatException that names the problem.
 * SkeletonDataLibrary reads through a ResourceLoader and turns such failures into a logged error
 * and a null result, so callers of Get must handle null.
 */
using Korrins.Runtime.Animation;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Tests.Animation;

public class SkeletonDataTests
{
    [Fact]
    public void ParsesHierarchyDefaultsAndAnimationsInFileOrder()
    {
        var data = Fixtures.ArmData();

        Assert.Equal("Arm", data.Name);
        Assert.Equal("Atlases/Test", data.AtlasPath);
        // Bones keep file order, with each parent ahead of its children, and the parent link is
        // the same object as the entry in the list.
        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        Assert.Same(data.Bones[1], data.Bones[2].Parent);
        Assert.Equal((1f, 1f), (data.Bones[1].ScaleX, data.Bones[1].ScaleY));
        Assert.Equal(["wave", "nod"], data.Animations.Select(a => a.Name));
        // Without a stated duration an animation lasts until its last key.
        Assert.Equal(2f, data.FindAnimation("wave")!.Duration);
        Assert.Null(data.FindAnimation("idle"));
    }

    /// <summary>
    /// Each case pairs broken text with a fragment of the message expected for it. The case without
    /// a name also has no bones, and the missing name is what must be reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "parent c")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" }, { "name": "b" } ] }""", "only the first bone")]
    [InlineData("""{ "name": "X", "bones": [] }""", "no bones")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "z" } ] }""", "missing bone z")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "red" } ] }""", "not a colour")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" } ], "animations": [ { "name": "i", "bones": { "a": { "rotate": [ { "time": 0, "value": 1, "curve": "wobbly" } ] } } } ] }""", "wobbly")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" } ], "animations": [ { "name": "i", "bones": { "q": { } } } ] }""", "missing bone q")]
    [InlineData("""{ "name": "X", "bones": [ { "name": "a" } ], "animations": [ { "name": "i", "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } ] }""", "time order")]
    [InlineData("""{ "bones": [ ] }""", "\"name\"")]
    [InlineData("""{ "name": "X", """, "not valid")]
    public void MalformedDataIsRefusedWithItsReason(string json, string reason)
    {
        // Throws accepts the exact type alone, so the JSON reader's own exception must not escape
        // for the truncated text.
        var error = Assert.Throws<FormatException>(() => SkeletonData.Parse(json));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void LibraryLoadsByNameOnceAndAnswersNullForMissingOrBrokenData()
    {
        // A temporary folder stands as the resource root; the library looks for its data under
        // CreatureAnimations, by name plus ".json".
        var folder = Directory.CreateTempSubdirectory("korrins-anim-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "CreatureAnimations"));
            File.WriteAllText(Path.Combine(folder.FullName, "CreatureAnimations", "Arm.json"), Fixtures.Arm);
            File.WriteAllText(Path.Combine(folder.FullName, "CreatureAnimations", "Broken.json"), "{ nope");
            using var log = LogCapture.Begin();
            var library = new SkeletonDataLibrary(new ResourceLoader(folder.FullName));

            var first = library.Get("Arm");
            Assert.NotNull(first);
            // A second Get returns the same instance, so skeletons built from one name share their
            // data and must not change it.
            Assert.Same(first, library.Get("Arm"));
            Assert.Null(library.Get("Missing"));
            // A missing file is a quiet null. This has to be checked before the broken file is
            // requested, because that request does log.
            Assert.Empty(log.Entries);

            Assert.Null(library.Get("Broken"));
            Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Animation data Broken cannot be read: ", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
