namespace HALVERY.HC.Fusewick;

/// <summary>
/// A few threads, made once, that cast the rays of many cones at the same time. Each cone's rays
/// touch only that cone, so the meshes come out the same whatever thread drew them and in whatever
/// order. Handing out work allocates nothing: the threads wait on events made with them.
/// </summary>
internal sealed class ConeWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim[] _go;
    // Made with the threads: a waiting primitive that makes its lock the first time it blocks would
    // allocate on the main thread in whatever frame that first happens.
    private readonly object _doneLock = new();
    private int _remaining;
    private List<FieldOfView>? _cones;
    private readonly Exception?[] _faults;
    private int _next;
    private volatile bool _stopping;

    public ConeWorkers(int threads)
    {
        _threads = new Thread[threads];
        _go = new ManualResetEventSlim[threads];
        _faults = new Exception?[threads + 1];
        for (int i = 0; i < threads; i++)
        {
            _go[i] = new ManualResetEventSlim(false);
            int index = i;
            _threads[i] = new Thread(() => Serve(index)) { IsBackground = true, Name = "Cone rays " + i };
            _threads[i].Start();
        }
    }

    /// <summary>Threads beside the main one, which works too.</summary>
    public int Count => _threads.Length;

    /// <summary>
    /// Casts every cone's rays, the calling thread taking its share, and returns when all are done.
    /// A fault in a cone is handed back as the first one met; the other cones are still drawn.
    /// </summary>
    public Exception? Run(List<FieldOfView> cones)
    {
        _cones = cones;
        Volatile.Write(ref _next, -1);
        Array.Clear(_faults);
        Volatile.Write(ref _remaining, _threads.Length);
        for (int i = 0; i < _go.Length; i++) _go[i].Set();
        Work(_threads.Length);
        WaitForThreads();
        _cones = null;
        foreach (var fault in _faults)
            if (fault is not null) return fault;
        return null;
    }

    private void Serve(int index)
    {
        var go = _go[index];
        while (true)
        {
            go.Wait();
            go.Reset();
            if (_stopping) return;
            Work(index);
            if (Interlocked.Decrement(ref _remaining) == 0)
                lock (_doneLock) Monitor.PulseAll(_doneLock);
        }
    }

    /// <summary>Until every thread is done: a short spin (they are usually nearly there), then asleep.</summary>
    private void WaitForThreads()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _remaining) > 0 && !spin.NextSpinWillYield) spin.SpinOnce();
        if (Volatile.Read(ref _remaining) == 0) return;
        lock (_doneLock)
            while (Volatile.Read(ref _remaining) > 0) Monitor.Wait(_doneLock);
    }

    private void Work(int slot)
    {
        var cones = _cones!;
        int k;
        while ((k = Interlocked.Increment(ref _next)) < cones.Count)
        {
            try
            {
                cones[k].CastRays();
            }
            catch (Exception ex)
            {
                _faults[slot] ??= ex;
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var go in _go) go.Set();
        foreach (var thread in _threads) thread.Join();
        foreach (var go in _go) go.Dispose();
    }
}
