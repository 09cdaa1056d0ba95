/*
 * Counts the bytes the test thread allocates while a level with its HUD runs between two clock
 * steps, and requires none.
 */
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Scoring;

public class HudAllocationTests
{
    private static long BytesOver(ScoringRig rig, int frames)
    {
        // The counter covers only the calling thread, so the frames must run on it for their
        // allocations to count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_level_with_its_hud_allocates_nothing_between_two_steps_of_the_clock()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Timer.Initialize();
        rig.Hud.PrintLevel();
        rig.Seconds(4);          // banner gone, popups and pulses played, everything bound
        rig.Frames(4);           // just past a step
        long bytes = BytesOver(rig, 50);
        Assert.Equal(0, bytes);
    }
}
