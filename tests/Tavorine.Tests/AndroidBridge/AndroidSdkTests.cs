/*
 * Checks how the Android SDK wrapper creates its single Java object, initialises it and talks to
 * it. The first use of qzgSdk, directly or through a service, makes the object, calls init and
 * registers the plugin callback; later uses return the same object. If init throws, nothing is
 * kept and the next use starts over. The fake runtime counts objects and records calls, which is
 * what the tests compare.
 */
using Orbalux.Games;
using Orbalux.Games.JavaBridge;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Development.FakeJava;

namespace Tavorine.Tests.AndroidBridge;

public class AndroidSdkTests : AndroidTestBase
{
    [Fact]
    public void The_Java_SDK_object_is_made_and_initialised_once_when_many_threads_ask_first()
    {
        // Holds the threads at one gate until all are started, so that their first requests
        // overlap.
        using var go = new ManualResetEventSlim();
        var seen = new JavaObject[8];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            go.Wait();
            // Even threads ask the SDK directly and odd ones through a new blob store, four of
            // each, so both routes compete for the first creation.
            seen[i] = i % 2 == 0 ? Sdk.qzgSdk : ((AndroidBlobStore)Sdk.CreateBlobStoreApi()).qzgSdk;
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        // The slots of seen are complete only once the threads have ended.
        threads.ForEach(t => t.Join());

        Assert.Equal(1, Java.SdkObjectsMade);
        Assert.All(seen, s => Assert.Same(Java.Sdk, s));
        Assert.Single(Java.CallsTo("init"));
        var register = Assert.Single(Java.CallsTo("registerOrbaluxCallback"));
        // The callback handed to Java is the one the wrapper holds, so plugin events arrive at
        // that same object.
        Assert.Same(Sdk._gCallback, register.Args[0]);
        Assert.Same(Sdk._gCallback, Java.Sdk!.PluginCallback);
        // init is given the application context of the current activity
        Assert.Equal("android.app.Application", Assert.IsAssignableFrom<JavaObject>(Java.CallsTo("init")[0].Args[0]).ClassName);
        var lines = LogSink.Messages().ToList();
        Assert.Equal(1, lines.Count(l => l == "SdkBridge calling init"));
        // A missing second line would give index -1 and fail this comparison too.
        Assert.True(lines.IndexOf("SdkBridge calling init") < lines.IndexOf("SdkBridge init called"));
    }

    [Fact]
    public void A_failed_init_stores_nothing_and_the_next_use_starts_again()
    {
        Java.Answer("init", _ => throw new JavaBridgeException("java.lang.IllegalStateException: no network"));
        Assert.Throws<JavaBridgeException>(() => Sdk.qzgSdk);
        // A callback kept after the failure would make a half-started SDK look ready.
        Assert.Null(Sdk._gCallback);

        Java.ClearAnswer("init");
        var sdk = Sdk.qzgSdk;
        // The failed attempt's object is abandoned, so the retry makes a second one; later uses
        // add no more.
        Assert.Equal(2, Java.SdkObjectsMade);
        Assert.Same(Java.Sdk, sdk);
        Assert.Same(sdk, Sdk.qzgSdk);
        // One registration over two attempts: the failed one never got that far.
        Assert.Single(Java.CallsTo("registerOrbaluxCallback"));
    }

    [Fact]
    public void Every_feature_is_supported_and_the_version_comes_from_the_Java_layer()
    {
        Java.SdkVersion = "9.8.7-test";
        Assert.Equal("9.8.7-test", Sdk.GetNativeSdkVersion());
        Assert.True(Sdk.IsBlobStoreFeatureSupported());
        Assert.True(Sdk.IsProfilesFeatureSupported());
        Assert.True(Sdk.IsAchievementsFeatureSupported());
        Assert.True(Sdk.IsLeaderboardsFeatureSupported());
        Assert.True(Sdk.IsStatsFeatureSupported());
        Assert.True(Sdk.IsTelemetryFeatureSupported());
        Assert.True(Sdk.IsCrashReportingFeatureSupported());
        Assert.True(Sdk.IsNotificationsFeatureSupported());
        Assert.True(Sdk.IsDeepLinksFeatureSupported());
        // two services made one after the other share the one Java object
        Assert.Same(((AndroidBlobStore)Sdk.GetBlobStoreApi()).qzgSdk, ((Orbalux.Games.Progression.Stats.AndroidStatsApi)Sdk.GetStatsApi()).qzgSdk);
        // Nine feature queries, a version query and two services still needed just one Java
        // object.
        Assert.Equal(1, Java.SdkObjectsMade);
    }

    [Fact]
    public void A_version_the_bridge_cannot_read_is_told_and_the_game_goes_on()
    {
        // An int where the bridge expects a string. The version falls back to unversioned and a
        // warning names the Java method.
        Java.Answer("getQzgSdkVersion", _ => 42);
        Assert.Equal("unversioned", Sdk.GetNativeSdkVersion());
        Assert.True(LogSink.Contains("getQzgSdkVersion", Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void The_event_sink_and_plugin_events_reach_the_log()
    {
        Sdk.PublishToEventSink("boot", "{\"a\":1}");
        Assert.Equal(["boot", "{\"a\":1}"], Java.CallsTo("logToEventSink").Single().Args);
        Assert.True(LogSink.Contains("LogToEventSink(boot, {\"a\":1})"));
        // Plays the Java side, raising an event on the callback that was registered during
        // initialisation.
        FakeJava.CallBack(JavaSdk.PluginCallback, "onQzEvent", "{\"event\":\"resume\"}");
        Assert.True(LogSink.Contains("OrbaluxAndroidCallback onQzEvent {\"event\":\"resume\"}"));
    }
}
