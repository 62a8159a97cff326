using Engine.Core;

namespace Orbalux.Games;

/// <summary>
/// Queue of work that platform threads hand to the main thread; the provider drains it once per frame.
/// Every access to the queue is serialised; the work itself runs outside the lock. The queue belongs to the engine
/// host whose frame (or worker started from it) handed the work in, so one host never runs another's.
/// </summary>
public static class ResponseManager
{
    private static readonly HostLocal<List<ResponseDispatcher>> _queues = new();
    private static List<ResponseDispatcher> responseQueue => _queues.Value;
    private static readonly object _queueLock = new();

    public static void AddNewResponseFromAnyThread(ResponseDispatcher dispatcher)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        lock (_queueLock) responseQueue.Add(dispatcher);
    }

    /// <summary>
    /// Runs the queued work in the order it was added, including work added while draining. One entry that
    /// throws is logged and the rest still run this frame.
    /// </summary>
    public static void DispatchResponseOnUiThread()
    {
        while (true)
        {
            ResponseDispatcher next;
            lock (_queueLock)
            {
                if (responseQueue.Count == 0) return;
                next = responseQueue[0];
                responseQueue.RemoveAt(0);
            }
            try { next.DispatchResponse(); }
            catch (Exception ex) { Log.Exception(ex, nameof(ResponseManager)); }
        }
    }

    internal static int PendingCount
    {
        get { lock (_queueLock) return responseQueue.Count; }
    }

    internal static void ClearForTests()
    {
        lock (_queueLock) responseQueue.Clear();
    }
}
