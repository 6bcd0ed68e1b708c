/*
 * Checks what a FrameProfile records while a HeadlessHost runs frames: the bytes allocated by
 * named steps, and counted events. Both tests attach the profile to the host's world before
 * stepping, then let a small component allocate or count known amounts in its callbacks. Readings
 * describe the frame that has just finished, so the order is: set the amounts, step, read.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

public class FrameProfileTests
{
    private sealed class Allocator : Component
    {
        public int FixedBytes, UpdateBytes;
        public object? Kept;
        /// <summary>
        /// Size zero must skip the allocation: even an empty array made with new is a heap object
        /// and would spoil the exact zeros. Keeping the array in a field makes it escape, so the
        /// JIT cannot drop it.
        /// </summary>
        protected override void FixedUpdate() { if (FixedBytes > 0) Kept = new byte[FixedBytes]; }
        protected override void Update() { if (UpdateBytes > 0) Kept = new byte[UpdateBytes]; }
    }

    private static int Row(FrameProfile profile, string name)
    {
        for (int i = 0; i < profile.Steps.Count; i++)
            if (profile.Steps[i].Name == name) return i;
        throw new Xunit.Sdk.XunitException($"no step named '{name}' in: {string.Join(", ", profile.Steps)}");
    }

    [Fact]
    public void Each_step_is_charged_with_what_it_allocated()
    {
        var host = new HeadlessHost();
        var profile = new FrameProfile();
        host.World.Profile = profile;
        var a = new GameObject("allocator").AddComponent<Allocator>();
        host.Step();   // starts it

        a.FixedBytes = 100_000;
        a.UpdateBytes = 50_000;
        host.Step(1f / 20f);   // a few fixed steps
        long fixedBytes = profile.StepAllocatedBytes(Row(profile, "fixed-step callbacks"));
        Assert.InRange(fixedBytes, 200_000, 301_000);   // every fixed step of the frame, summed
        Assert.Equal(fixedBytes, profile.StepAllocatedBytes(Row(profile, "fixed steps")));   // the parent holds its parts
        Assert.InRange(profile.StepAllocatedBytes(Row(profile, "per-frame callbacks")), 50_000, 50_500);
        Assert.Equal(0, profile.StepAllocatedBytes(Row(profile, "delayed calls")));
        // Nested steps count once in the total. With fixedBytes at 200,000, adding parent and part
        // would give 450,000, far above the 251,000 allowed.
        Assert.InRange(profile.FrameAllocatedBytes, fixedBytes + 50_000, fixedBytes + 51_000);
        Assert.Contains("per-frame callbacks", profile.Describe(), StringComparison.Ordinal);

        a.FixedBytes = a.UpdateBytes = 0;
        host.Step();
        Assert.Equal(0, profile.FrameAllocatedBytes);
        Assert.DoesNotContain("per-frame callbacks", profile.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void Counted_events_last_one_frame_and_measuring_allocates_nothing()
    {
        var host = new HeadlessHost();
        var profile = new FrameProfile();
        host.World.Profile = profile;
        var counter = new GameObject("counter").AddComponent<Counter>();
        host.StepFrames(3);
        // Three frames ran, yet the count is the 2 of the last frame, not a running total.
        Assert.Contains(profile.Events, e => e is ("texture uploads", 2));
        Assert.Equal(2, profile.CountOf("texture uploads"));
        Assert.Equal(0, profile.CountOf("music started"));

        counter.Uploads = 0;
        host.StepFrames(10);
        Assert.Empty(profile.Events);
        Assert.Equal(0, profile.CountOf("texture uploads"));
        // The baseline is read after ten frames, which keeps their first-use allocations out of
        // the difference; it covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Counter : Component
    {
        public int Uploads = 2;
        protected override void Update()
        {
            for (int i = 0; i < Uploads; i++) GameObject.World.Profile?.Count("texture uploads");
        }
    }
}
