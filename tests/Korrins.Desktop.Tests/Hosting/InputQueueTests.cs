/*
 * Checks that pointer and key events arriving between frames are not lost when several come before
 * one frame. Changes are added to a queue, Apply feeds the next batch into the loop's input, and
 * Step then turns that into the pressed, held and released state of one frame. Apply must
 * therefore run before each Step. The pointer's button state lives with the caller and is passed
 * by reference from frame to frame.
 */
using System.Numerics;
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Desktop.Tests.Hosting;

public sealed class InputQueueTests
{
    /// <summary>
    /// A fake clock and a fixed seed keep the frames repeatable; time moves only by what each Step
    /// is given.
    /// </summary>
    private readonly FrameLoop _loop = new(new FakeTimeProvider(), new Random(1));

    private InputState Input => _loop.Input;

    [Fact]
    public void Two_taps_heard_before_one_frame_are_two_taps_in_two_frames_each_where_it_was()
    {
        var queue = new PointerChangeQueue();
        var down = false;
        queue.Add(new PointerChange(true, new Vector2(10, 20)));
        queue.Add(new PointerChange(false, new Vector2(10, 20)));
        queue.Add(new PointerChange(true, new Vector2(300, 400)));
        queue.Add(new PointerChange(false, new Vector2(301, 400)));

        var frames = new List<(bool Pressed, bool Released, Vector2 At)>();
        for (var i = 0; i < 3; i++)
        {
            // False means that no queued change was used, so the caller supplies the position
            // itself. The point (-1, -1) marks such frames in the result.
            if (!queue.Apply(Input, ref down))
            {
                Input.SetPointer(new Vector2(-1, -1), down);
            }

            _loop.Step(1f / 8);
            frames.Add((Input.PointerPressed, Input.PointerReleased, Input.PointerPosition));
        }

        // Four changes fill two frames, a press and its release in each. The second tap reports
        // (301, 400), where it was released, and the third frame finds the queue empty.
        Assert.Equal([(true, true, new Vector2(10, 20)), (true, true, new Vector2(301, 400)), (false, false, new Vector2(-1, -1))], frames);
        Assert.False(down);
    }

    [Fact]
    public void A_press_held_on_stays_down_until_its_release_comes()
    {
        var queue = new PointerChangeQueue();
        var down = false;
        queue.Add(new PointerChange(true, new Vector2(5, 5)));
        Assert.True(queue.Apply(Input, ref down));
        _loop.Step(0.1f);
        Assert.True(Input.PointerPressed && Input.PointerHeld);

        // Meanwhile the position comes from the window library's reading, the button from what was heard.
        Assert.False(queue.Apply(Input, ref down));
        Input.SetPointer(new Vector2(50, 5), down);
        _loop.Step(0.1f);
        Assert.True(Input.PointerHeld && !Input.PointerPressed);
        // The pointer went from x 5 to x 50 between the two frames, hence 45.
        Assert.Equal(new Vector2(45, 0), Input.PointerDelta);

        queue.Add(new PointerChange(false, new Vector2(80, 5)));
        Assert.True(queue.Apply(Input, ref down));
        _loop.Step(0.1f);
        Assert.True(Input.PointerReleased && !Input.PointerHeld);
        Assert.Equal(new Vector2(80, 5), Input.PointerPosition);
    }

    [Fact]
    public void Quick_key_presses_each_reach_a_frame_of_their_own_in_order()
    {
        var queue = new KeyPressQueue();
        Key[] keys = [Key.Space, Key.F11, Key.Escape];
        var held = new HashSet<Key>();
        foreach (var key in (Key[])[Key.Space, Key.F11, Key.Space, Key.Space, Key.Escape])
        {
            queue.Add(key);
        }

        // The last Space is still held down when the frames come.
        held.Add(Key.Space);
        var frames = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The predicate tells what is physically down now, while the queue tells what was
            // pressed since. Both are needed to rebuild the frames.
            queue.Apply(Input, held.Contains, keys);
            _loop.Step(0.1f);
            frames.Add(string.Join(" ", keys.Where(Input.WasKeyPressed)) + (Input.IsKeyHeld(Key.Space) ? " (Space held)" : ""));
        }

        // A frame takes presses until a key would repeat: Space and F11, then Space alone, then
        // Space and Escape. Space counts as held only from its last queued press on, although the
        // predicate reports it down from the first frame.
        Assert.Equal(["Space F11", "Space", "Space Escape (Space held)", " (Space held)"], frames);
    }
}
