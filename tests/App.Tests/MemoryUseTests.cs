namespace App.Tests;

public sealed class MemoryUseTests
{
    [Fact]
    public void The_kernel_figures_are_read_and_grow_with_touched_memory()
    {
        var before = MemoryUse.Now();
        var block = new byte[64 << 20];
        for (int i = 0; i < block.Length; i += 4096) block[i] = 1;
        var after = MemoryUse.Now();
        GC.KeepAlive(block);

        // Other tests of this process allocate and free meanwhile, so the figures are held to the block alone, not to a difference.
        Assert.InRange(before.ResidentBytes, 1L << 20, before.PeakResidentBytes);
        Assert.True(after.ResidentBytes >= 64L << 20 && after.PeakResidentBytes >= after.ResidentBytes, $"{before} then {after}");
        Assert.True(after.ManagedHeapBytes >= 64L << 20, $"{before} then {after}");
        Assert.Matches(@"^\d+\.\d MB resident \(peak \d+\.\d MB\), the managed heap holding \d+\.\d MB$", after.ToString());
    }
}
