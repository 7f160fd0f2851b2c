namespace Tarnwick.Desktop.Hosting;

internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something went wrong while running (an error escaped the game, a check failed).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
