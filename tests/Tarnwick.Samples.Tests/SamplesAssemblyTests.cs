/*
 * Checks that the samples' default content path begins with the program's base directory.
 */
namespace Tarnwick.Samples.Tests;

public sealed class SamplesAssemblyTests
{
    [Fact]
    public void ContentRoot_IsBesideTheProgram() =>
        Assert.StartsWith(AppContext.BaseDirectory, SamplesAssembly.DefaultContentRoot, StringComparison.Ordinal);
}
