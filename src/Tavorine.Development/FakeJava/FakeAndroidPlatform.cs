using Orbalux.Games;

namespace Tavorine.Development.FakeJava;

/// <summary>Puts the Android platform over a fake Java layer in place for a development run.</summary>
public static class FakeAndroidPlatform
{
    /// <summary>Makes the Android path the platform of the process, its blobs in <paramref name="dataDirectory"/>/fake-java.</summary>
    public static FakeJavaRuntime Install(string dataDirectory)
    {
        var runtime = new FakeJavaRuntime(dataDirectory);
        SdkProvider.ReplacePlatform(() => new AndroidSdk(runtime), keep: _ => false, retire: Retire);
        return runtime;
    }

    private static void Retire(IPlatformSdk current)
    {
        if (current is AndroidSdk android && android.Runtime is FakeJavaRuntime fake && !fake.WaitForDeliveries(TimeSpan.FromSeconds(30)))
            Engine.Core.Log.Error("The fake Java layer's answers did not all land within 30 s.");
        if (current is Tavorine.Platform.DesktopSdk d && d.GetBlobStoreApi() is Orbalux.Games.Storage.Blobs.DesktopBlobStore store)
            store.WaitForPendingOperations(TimeSpan.FromSeconds(30));
    }
}
