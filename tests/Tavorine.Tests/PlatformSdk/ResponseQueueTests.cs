/*
 * Checks the queue that carries work from any thread to the thread that drains it, and the
 * provider component that drains it once per frame. Tests add ResponseDispatcher entries and
 * either drain by hand or step an EngineHost. The queue and the provider are static, so the base
 * class clears both around every test.
 */
using Engine.Core;
using Orbalux.Games;

namespace Tavorine.Tests.PlatformSdk;

[Collection(ProcessWide.Name)]
public class ResponseQueueTests : PlatformTestBase
{
    [Fact]
    public void Work_runs_in_the_order_added_including_work_added_while_draining()
    {
        var ran = new List<string>();
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() =>
        {
            // The first entry queues "c" while the drain is running. It must run in the same
            // drain, yet after "b", which was already waiting.
            ran.Add("a");
            ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => ran.Add("c")));
        }));
        // An entry without an action is legal and must not stop the ones behind it.
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(null));
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => ran.Add("b")));

        ResponseManager.DispatchResponseOnUiThread();

        Assert.Equal(new[] { "a", "b", "c" }, ran);
        Assert.Equal(0, ResponseManager.PendingCount);
        ResponseManager.DispatchResponseOnUiThread(); // empty: nothing happens
    }

    [Fact]
    public void One_throwing_entry_is_logged_and_the_rest_still_run()
    {
        var ran = new List<int>();
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => ran.Add(1)));
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => throw new InvalidOperationException("broken action")));
        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => ran.Add(3)));

        ResponseManager.DispatchResponseOnUiThread();

        // Entry 2 throws, so 1 and 3 remain; the failure shows up only as an error in the log.
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.True(LogSink.Contains("broken action", LogLevel.Error));
    }

    [Fact]
    public void Work_queued_from_many_threads_all_runs_once()
    {
        int count = 0;
        // Only the adding is parallel. The plain count++ needs no lock because every action runs
        // later, on the one thread that drains.
        Parallel.For(0, 1000, _ =>
            ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => count++)));
        ResponseManager.DispatchResponseOnUiThread();
        Assert.Equal(1000, count);
    }

    [Fact]
    public void The_provider_records_its_thread_and_each_frame_drains_the_queue_then_raises_the_update()
    {
        using var host = new EngineHost();
        // The thread is unknown until the component is added, which records the thread that adds
        // it.
        Assert.Null(SdkProvider.GetMainThread());

        var order = new List<string>();
        SdkProvider.GetSdk().OnUpdate += () => order.Add("update");
        var obj = new SceneObject("Platform");
        obj.AddComponent<SdkProvider>();

        Assert.Same(Thread.CurrentThread, SdkProvider.GetMainThread());
        Assert.Contains("SdkBridge my gameObject is Platform", LogSink.Messages());

        ResponseManager.AddNewResponseFromAnyThread(new ResponseDispatcher(() => order.Add("work")));
        host.Step(1f / 60f);
        Assert.Equal(new[] { "work", "update" }, order);

        // The second frame adds only "update", which shows that the work was removed from the
        // queue once it had run.
        host.Step(1f / 60f);
        Assert.Equal(new[] { "work", "update", "update" }, order);
    }

    [Fact]
    public void A_throwing_update_listener_does_not_stop_the_others()
    {
        int seen = 0;
        var sdk = SdkProvider.GetSdk();
        // The throwing listener is registered first, so seen reaches 1 only if each listener is
        // called under its own guard.
        sdk.OnUpdate += () => throw new InvalidOperationException("bad listener");
        sdk.OnUpdate += () => seen++;
        sdk.NotifyUpdate();
        Assert.Equal(1, seen);
        Assert.True(LogSink.Contains("bad listener", LogLevel.Error));
    }
}
