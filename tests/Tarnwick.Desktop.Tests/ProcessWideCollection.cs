namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Tests of the desktop pieces that hold what the native libraries keep for the whole process (the Raylib
/// log callback's writer and its opening flag, the mouse-button hook's queue of presses): one at a time.
/// Every other test runs on a context of its own and runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
