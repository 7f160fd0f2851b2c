using Tarnwick.Desktop.Hosting;

namespace Tarnwick.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupTimeline.MarkMain();
        using var stop = new CancellationTokenSource();

        // Ctrl+C ends a headless run cleanly (exit 0); in a window it closes the window the same way.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;

        // A session that ends (or `kill`) asks with SIGTERM: the game stops the same clean way, saving as it goes.
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Cancel();
        });
        try
        {
            var env = new AppEnvironment(Console.Out, Console.Error, Environment.GetEnvironmentVariable, stop.Token);
            return App.Run(args, env, App.StartupFor);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
