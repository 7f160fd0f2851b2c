/*
 * Runs a service's work on one background thread per worker, driven by two counters that share a
 * lock. Wake raises the asked count, and the loop runs the work until the done count has caught
 * up, or when the interval passes with no request. CatchUp waits for that to happen, and Dispose
 * asks the loop to end.
 */
namespace Tarnwick.Services.Threading;

/// <summary>The running game's scheduler: every worker on a background thread of its own.</summary>
public sealed class ServiceThreads : IServiceScheduler
{
    public IServiceWorker Start(ServiceWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new ThreadWorker(work);
    }

    private sealed class ThreadWorker : IServiceWorker
    {
        private readonly ServiceWork _work;
        private readonly Thread _thread;
        private readonly object _gate = new();
        private long _asked;
        private long _done;
        private bool _stopping;

        public ThreadWorker(ServiceWork work)
        {
            _work = work;
            _thread = new Thread(Loop) { IsBackground = true, Name = work.Name };
            _thread.Start();
        }

        public void Wake()
        {
            lock (_gate)
            {
                _asked++;
                Monitor.PulseAll(_gate);
            }
        }

        public bool CatchUp(TimeSpan timeout)
        {
            long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (_gate)
            {
                // Fixed on entry, so wakes that arrive during the wait do not prolong it.
                long target = _asked;
                while (_done < target)
                {
                    long left = until - Environment.TickCount64;
                    if (left <= 0 || !_thread.IsAlive)
                    {
                        return false;
                    }

                    // Waits at most 100 ms at a time, because a thread that has ended sends no
                    // pulse and only the IsAlive check notices it.
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(left, 100)));
                }

                return true;
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }

            // Waits no longer than StopWithin; a run still going then continues on its background
            // thread.
            _thread.Join(_work.StopWithin);
        }

        private void Loop()
        {
            try
            {
                bool due = _work.Every != null; // a worker with an interval looks at once
                while (true)
                {
                    long target;
                    lock (_gate)
                    {
                        while (_asked == _done && !_stopping && !due)
                        {
                            if (_work.Every is { } every)
                            {
                                // Wait returns false on timeout, so only a full interval without a
                                // pulse makes a run due.
                                due = !Monitor.Wait(_gate, every);
                            }
                            else
                            {
                                Monitor.Wait(_gate);
                            }
                        }

                        if (_stopping && _asked == _done)
                        {
                            return; // what was asked for before the stop has run
                        }

                        // Taken before the run: if 3 wakes are pending, one run serves them all,
                        // while a fourth during it leaves asked at 4 against done 3 and causes
                        // another.
                        target = _asked;
                    }

                    // Runs outside the lock, so Wake does not block while the work is busy.
                    _work.Run();
                    due = false;
                    lock (_gate)
                    {
                        _done = target;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
            finally
            {
                _work.Stopped?.Invoke();
            }
        }
    }
}
