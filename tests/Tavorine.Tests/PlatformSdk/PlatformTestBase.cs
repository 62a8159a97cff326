using Engine.Core;
using Orbalux.Games;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>Starts each test with no platform chosen, an empty work queue and a log the test can read.</summary>
public abstract class PlatformTestBase : IDisposable
{
    protected readonly RecordingLogSink LogSink = new();

    protected PlatformTestBase()
    {
        Log.ClearSinks();
        Log.AddSink(LogSink);
        SdkProvider.ResetForTests();
        ResponseManager.ClearForTests();
    }

    protected static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the platform call did not complete");
        return task.Result;
    }

    public virtual void Dispose()
    {
        SdkProvider.ResetForTests();
        ResponseManager.ClearForTests();
        Log.ClearSinks();
        GC.SuppressFinalize(this);
    }
}
