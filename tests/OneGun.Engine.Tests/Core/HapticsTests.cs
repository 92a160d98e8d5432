namespace OneGun.Engine.Tests.Core;

/// <summary>The recorder a desktop plays haptics into.</summary>
public sealed class HapticsTests
{
    [Fact]
    public void ALongRunKeepsTheLatestPatternsOldestFirstAndAllocatesNothing()
    {
        using var scene = new Scene();
        var haptics = Assert.IsType<RecordingHaptics>(scene.Haptics);
        // a shot's pulse every few frames of an hour's play, and more
        int total = RecordingHaptics.Kept * 3 + 17;
        // One pass first, so what is measured is the recorder and not the runtime compiling the loop
        // (a busy machine can land the loop's recompilation, which allocates, inside the measured pass).
        for (int i = 1; i < total; i++) haptics.Transient(0f, 0f);
        haptics.Play(HapticKind.Success);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < total; i++) haptics.Transient(i / (float)total, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(RecordingHaptics.Kept, haptics.Played.Count);
        int first = total - RecordingHaptics.Kept; // the number of the oldest kept
        for (int k = 0; k < haptics.Played.Count; k++)
            Assert.Equal((first + k) / (float)total, haptics.Played[k].Intensity);
        Assert.Equal(HapticKind.Transient, haptics.Last!.Value.Kind);
        Assert.Equal(RecordingHaptics.Kept, haptics.Played.Count(p => p.Kind == HapticKind.Transient));
    }
}
