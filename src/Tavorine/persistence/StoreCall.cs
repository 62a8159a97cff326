namespace Tavorine.Persistence;

/// <summary>
/// One store operation and its continuation. The continuation runs on a worker when the store answers, keeps
/// the result for the main thread and queues a completion action; the main thread waits for it with a time
/// limit. A result that arrives after the main thread gave up is dropped, so a late answer never overwrites what
/// the game went on with.
/// </summary>
internal sealed class StoreCall<T> where T : class
{
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _done = new(false);
    private T? _result;
    private bool _abandoned;

    /// <param name="start">Issues the operation; a throw or a faulted task becomes <paramref name="failed"/>.</param>
    /// <param name="onWorker">Runs in the continuation, on the worker (conflict reports, logs).</param>
    /// <param name="onMain">Runs on the main thread in the next dispatch, as the completion action.</param>
    public StoreCall(Func<Task<T>> start, Func<Exception, T> failed, Action<T>? onWorker = null, Action<T>? onMain = null)
    {
        Task<T> task;
        try { task = start() ?? Task.FromResult(failed(new InvalidOperationException("the store returned no task"))); }
        catch (Exception ex) { task = Task.FromResult(failed(ex)); }
        Continuation = task.ContinueWith(t =>
        {
            T result = t.Status == TaskStatus.RanToCompletion && t.Result != null
                ? t.Result
                : failed(t.Exception?.GetBaseException() ?? new OperationCanceledException("the store cancelled the operation"));
            lock (_gate)
            {
                if (!_abandoned) _result = result;
            }
            try { onWorker?.Invoke(result); }
            finally
            {
                _done.Set();
                SaveManager2.AddNewResponseFromAnyThread(onMain == null ? static () => { } : () => onMain(result));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Completes once the continuation has run.</summary>
    public Task Continuation { get; }

    /// <summary>Blocks until the continuation has run or the limit has passed; false (and the call dropped) on time-out.</summary>
    public bool TryWait(TimeSpan limit, out T? result)
    {
        _done.Wait(limit);
        lock (_gate)
        {
            result = _result;
            if (result == null) _abandoned = true;
            return result != null;
        }
    }
}
