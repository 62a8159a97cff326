using Engine.Core;
using Orbalux.Games;
using Tavorine.Development.FakeJava;

namespace Tavorine.Tests.AndroidBridge;

/// <summary>An Android platform over a fresh fake Java layer of its own, and a log the test can read.</summary>
public abstract class AndroidTestBase : IDisposable
{
    protected readonly RecordingLogSink LogSink = new();
    protected readonly FakeJavaRuntime Java;
    protected readonly AndroidSdk Sdk;

    protected AndroidTestBase(Delivery delivery = Delivery.OtherThread, string? dataDirectory = null)
    {
        Log.ClearSinks();
        Log.AddSink(LogSink);
        Java = new FakeJavaRuntime(dataDirectory) { Delivery = delivery };
        Sdk = new AndroidSdk(Java);
    }

    protected FakeQzDruvoSdk JavaSdk
    {
        get
        {
            _ = Sdk.qzgSdk;
            return Java.Sdk!;
        }
    }

    protected static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the platform call did not complete");
        return task.Result;
    }

    /// <summary>Every log line, for checks that no player id or token reaches it.</summary>
    protected string AllLog => string.Join("\n", LogSink.Messages());

    public virtual void Dispose()
    {
        Java.WaitForDeliveries(TimeSpan.FromSeconds(10));
        Log.ClearSinks();
        GC.SuppressFinalize(this);
    }
}
