/*
 * Checks the parts that draw moving things on the board, along with the PNG reader and the object
 * pool. The renderer tests add a component to an object in a HeadlessHost scene, set it up,
 * advance the host by steps and then read the component's state. A step is about 1/60 s, so the
 * expected counts and times follow from the number of steps; the PNG and pool tests need no host.
 */
using System.Numerics;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Pooling;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.Tests.Rendering;

public class BoardRenderersTests
{
    [Fact]
    public void A_trail_keeps_the_last_seconds_of_movement_and_fades_to_its_end_colour()
    {
        var host = new HeadlessHost();
        var trail = host.Scene.CreateObject("T").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartColor = new Color(1f, 0f, 0f);
        trail.EndColor = new Color(1f, 0f, 0f, 0f);
        for (var i = 0; i < 60; i++)
        {
            trail.Transform.Position = new Vector2(i * 0.1f, 0f);
            host.Step();
        }

        // Half a second is about 30 steps, one point each; the range allows one either way at the
        // edge.
        Assert.InRange(trail.PointCount, 29, 31);
        // The last x is 5.9 and 30 steps cover 3.0, so points from before about 2.9 must be gone.
        Assert.True(trail.GetPoint(0).Position.X > 2.9f);
        Assert.Equal(0f, trail.GetColor(1f).A);
        Assert.Equal(1f, trail.GetColor(0f).A);
    }

    [Fact]
    public void A_burst_played_while_running_goes_on_with_more_particles_then_dies_out()
    {
        var host = new HeadlessHost();
        var burst = host.Scene.CreateObject("B").AddComponent<ParticleBurst>();
        burst.Random = new Random(3);
        burst.BurstCount = 5;
        burst.Lifetime = 0.5f;
        burst.Play();
        host.Step(10);
        burst.Play();
        // Ten steps are about 0.17 s, within the 0.5 s lifetime, so the first five particles still
        // live beside the five new ones.
        Assert.Equal(10, burst.Particles.Length);
        // Longer than one lifetime, so the second burst runs out as well.
        host.StepSeconds(0.6);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void A_skeleton_renderer_animates_with_its_time_scale_and_freezes_at_zero()
    {
        var host = new HeadlessHost();
        var view = host.Scene.CreateObject("V").AddComponent<SkeletonRenderer>();
        view.SkeletonData = Animation.Fixtures.ArmData();
        view.StartingAnimation = "wave";
        view.Initialize(overwrite: true);
        host.Step(30);
        var entry = view.AnimationState!.GetCurrent(0)!;
        Assert.InRange(entry.TrackTime, 0.49f, 0.51f);
        view.TimeScale = 0f;
        host.Step(30);
        // Another 30 steps would have brought the track to about 1 s had the time scale not been
        // zero.
        Assert.InRange(entry.TrackTime, 0.49f, 0.51f);
        view.Transform.Position = new Vector2(5f, 0f);
        host.Step();
        // Frozen animation must not freeze placement: moving the object still moves what is drawn.
        Assert.True(view.DrawItems[0].Transform.Translation.X > 4f);
    }

    [Fact]
    public void The_png_reader_gives_the_shipped_atlas_page_pixels()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "resources", "Atlases", "DynamicUi.png");
        // Without a copy beside the test build, the page is read from the game's source folder.
        if (!File.Exists(file))
        {
            file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Korrins.Game", "resources", "Atlases", "DynamicUi.png");
        }

        var image = PngDecoder.Decode(File.ReadAllBytes(file));
        Assert.Equal((1024, 1024), (image.Width, image.Height));
        Assert.Contains(image.Rgba.Chunk(4), p => p[3] == 255);
        Assert.Throws<FormatException>(() => PngDecoder.Decode([1, 2, 3]));
    }

    [Fact]
    public void A_pool_reuses_released_objects_and_keeps_each_once()
    {
        var pool = new ObjectPool<object>(() => new object());
        var a = pool.Get();
        pool.Release(a);
        // The second release must add nothing, or two later Get calls would hand the same object
        // to two owners.
        pool.Release(a);
        Assert.Equal(1, pool.CountInactive);
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
        Assert.Equal(2, pool.CountAll);
    }

    [Fact]
    public void A_world_text_that_changes_keeps_its_bytes_and_reads_as_its_latest_value()
    {
        var host = new HeadlessHost();
        var text = host.Scene.CreateObject("Pay").AddComponent<TextRenderer>();
        text.Text = "+1,250K";
        var first = text.Utf8Text;

        // A shorter amount goes into the same bytes; read as a C string it is the new text only.
        text.Text = "+9€";
        // "+9€" takes 5 bytes where "+1,250K" took 7, so old bytes may follow the zero and a
        // reader must stop there.
        var second = text.Utf8Text;
        Assert.Same(first, second);
        Assert.Equal("+9€", System.Text.Encoding.UTF8.GetString(second, 0, Array.IndexOf(second, (byte)0)));

        // A longer one gets new bytes.
        text.Text = "+12,345,678K";
        Assert.Equal("+12,345,678K", System.Text.Encoding.UTF8.GetString(text.Utf8Text, 0, Array.IndexOf(text.Utf8Text, (byte)0)));
    }
}
