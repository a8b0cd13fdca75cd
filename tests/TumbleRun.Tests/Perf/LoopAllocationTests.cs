using TumbleRun.App;

namespace TumbleRun.Tests.Perf;

/// <summary>
/// The loop after the first pass makes (almost) no garbage: runs, the finish (arm, meter, car,
/// crash, throw), the results, the box, with sound on, played twice headless by the autoplayer.
/// </summary>
public sealed class LoopAllocationTests
{
    // The reload's frames and the frames that write the progress still allocate (the scene is built
    // anew, a save encodes its values), and so do a few first uses of a run's new objects: the
    // hero's bodies made again at the crash, the box's part, a tube's first carry. Every other frame
    // of the second pass makes nothing; before the finish's effects, coins, arm, bodies and buttons
    // were kept, frames there made up to 60 KB each.
    private const long MostInAFrame = 32 * 1024, MostInThePass = 128 * 1024;

    [Fact]
    public void The_second_pass_of_the_loop_makes_next_to_no_garbage_outside_reloads_and_saves()
    {
        var worst = new List<(int frame, long bytes)>();
        int frame = 0, secondPass = 0, saves = 0, reloads = 0;
        bool whole = LoopBench.Play(f =>
        {
            frame++;
            if (f.Pass != 1) return;
            secondPass++;
            if (f.Reload) { reloads++; return; }
            if (f.Saved) { saves++; return; }
            if (f.Bytes > 0) worst.Add((frame, f.Bytes));
        });
        Assert.True(whole, "the second pass did not end");
        // the pass is a whole loop: runs to the finish, reloads between them and the box
        Assert.True(secondPass > 3000, $"{secondPass} frames");
        Assert.True(reloads >= 3, $"{reloads} reload frames");
        Assert.True(saves > 0, "no frame saved");
        long most = worst.Count == 0 ? 0 : worst.Max(w => w.bytes), all = worst.Sum(w => w.bytes);
        string which = string.Join(", ", worst.OrderByDescending(w => w.bytes).Take(8).Select(w => $"frame {w.frame}: {w.bytes}"));
        Assert.True(most <= MostInAFrame, $"a frame made {most} bytes ({worst.Count} frames made garbage): {which}");
        Assert.True(all <= MostInThePass, $"the pass made {all} bytes in {worst.Count} frames: {which}");
    }
}
