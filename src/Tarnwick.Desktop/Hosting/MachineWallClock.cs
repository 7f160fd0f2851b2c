using Tarnwick.Services.Time;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The machine's own clock in UTC, read each time it is asked: what a window played by hand hands the services.</summary>
internal sealed class MachineWallClock : IWallClock
{
    public static readonly MachineWallClock Instance = new();

    private MachineWallClock()
    {
    }

    public DateTimeOffset UtcNow => TimeProvider.System.GetUtcNow();
}
