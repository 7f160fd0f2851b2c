namespace Tarnwick.Services.Threading;

/// <summary>
/// A scheduler whose workers run only when told, on the caller's thread (tests): <see cref="Pump"/> runs
/// every worker that was woken, and every worker with an interval as if that interval had passed.
/// </summary>
public sealed class ManualServiceScheduler : IServiceScheduler
{
    private readonly List<ManualWorker> _workers = new();

    public IServiceWorker Start(ServiceWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var worker = new ManualWorker(work);
        _workers.Add(worker);
        return worker;
    }

    /// <summary>One run of every worker that was woken or has an interval (in the order they started); how many ran.</summary>
    public int Pump()
    {
        int ran = 0;
        foreach (var worker in _workers.ToArray())
        {
            if (worker.RunIfDue(orPeriodic: true))
            {
                ran++;
            }
        }

        return ran;
    }

    private sealed class ManualWorker(ServiceWork work) : IServiceWorker
    {
        private bool _woken;
        private bool _stopped;

        public void Wake() => _woken = !_stopped;

        public bool CatchUp(TimeSpan timeout)
        {
            RunIfDue(orPeriodic: false);
            return true;
        }

        public bool RunIfDue(bool orPeriodic)
        {
            if (_stopped || !(_woken || (orPeriodic && work.Every != null)))
            {
                return false;
            }

            _woken = false;
            work.Run();
            return true;
        }

        public void Dispose()
        {
            if (_stopped)
            {
                return;
            }

            RunIfDue(orPeriodic: false); // what was asked for before the stop still runs
            _stopped = true;
            work.Stopped?.Invoke();
        }
    }
}
