namespace Korrins.Desktop.Hosting;

/// <summary>
/// Hands the loading's leftovers back once the game has settled. Building the board decodes atlas pages, parses the
/// configurations and reads the tournament; what that leaves behind sits in the oldest generation, which a quiet
/// game (no garbage a frame) never collects, so it stayed resident for the whole run (about 20 MiB, most of it
/// free space between the survivors). A couple of seconds after the build, one full compacting collection runs
/// once: about 15 ms on this machine, against a frame of 30 there.
/// </summary>
internal sealed class HeapSettler
{
    // About two seconds of frames after the build: the first pictures are uploaded and the start-up work is done.
    private const int SettleAfterFrames = 120;

    private int _frames;

    /// <summary>Counts a frame of the built game; the collection runs once, after the settling frame.</summary>
    public void FrameDrawn()
    {
        if (++_frames == SettleAfterFrames)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }
}
