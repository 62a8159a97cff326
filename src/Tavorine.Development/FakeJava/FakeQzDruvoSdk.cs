/*
 * Fills its method table in the constructor with handlers that take the raw Java argument array.
 * Handlers with a callback find it as the last argument and pass it to Async, which returns null
 * at once and leaves the runtime to decide when and on which thread the answer is made. Blob
 * answers run a store call and turn its outcome into a Java result through From; the rest build
 * theirs from fields of this object. Because calls and answers may run on different threads, the
 * collections are locked. An answer scripted on the runtime replaces the handler here.
 */
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;

namespace Tavorine.Development.FakeJava;

/// <summary>
/// The fake platform SDK object. Its blobs go through the desktop store's folder rules (safe names, whole
/// writes), so a run on the fake Android path saves exactly as one on the desktop; the other services answer
/// with a fixed player and remember what they were sent.
/// </summary>
public sealed class FakeQzDruvoSdk : FakeJavaObject
{
    public const string PlayerId = "fake-player-7f3a9c21";
    public const string Handle = "FakePlayer";
    public const string AccessToken = "fake-token-secret-5e1d";

    private readonly FakeJavaRuntime _runtime;
    private readonly IBlobStoreApi _blobs;
    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stats = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Json)> _events = new();
    private string _language = "en";
    private int _legacyIdCalls;

    public FakeQzDruvoSdk(FakeJavaRuntime runtime) : base(AndroidSdk.QZ_DRUVO_SDK_JAVA_OBJECT_NAME, runtime)
    {
        _runtime = runtime;
        // A blob folder gives storage on disk with names limited to save blobs; without one the
        // blobs last only as long as this object.
        _blobs = runtime.BlobFolder != null ? new DesktopBlobStore(runtime.BlobFolder, SaveBlobNames.IsSaveBlobName) : new MemoryBlobs();
        CrashConfig = FakeJava.CrashConfig("tavorine-dev", PlayerId, foreground: true);

        // The count rises before the context is checked, so an init that throws for a null context
        // is counted too.
        Method("init", a => { InitCount++; return a[0] ?? throw new Orbalux.Games.JavaBridge.JavaBridgeException("init needs a context"); });
        Method("registerOrbaluxCallback", a => PluginCallback = a[0]);
        Method("getQzgSdkVersion", _ => _runtime.SdkVersion);
        Method("logToEventSink", _ => null);

        Method("getBlobs", a => Async(a[^1], () => From(_blobs.GetPlayerBlobs(), names => FakeJava.List(names.Cast<object?>().ToArray()))));
        // Decoding and writing happen when the answer is delivered, so a held write stores nothing
        // until it is released. If the text is not valid base64 the answer throws, the runtime
        // logs it and onResult is not called.
        Method("writeBlob", a => Async(a[^1], () =>
        {
            // An argument that is not a string, null included, is written as an empty blob.
            byte[] bytes = a[1] is string text ? Convert.FromBase64String(text) : [];
            return From(_blobs.WritePlayerBlob((string)a[0]!, new BlobContainer(bytes)), _ => FakeJava.Object("WriteBlobResult", ("conflict", null)));
        }));
        // A null blob stays null in the container instead of becoming empty text, so a reader can
        // tell the two apart.
        Method("readBlob", a => Async(a[^1], () => From(_blobs.ReadPlayerBlob((string)a[0]!), r => FakeJava.Object("ReadBlobResult", ("conflict", null),
            ("blobContainer", FakeJava.Container(r.BlobContainer?.Blob == null ? null : Convert.ToBase64String(r.BlobContainer.Blob), r.BlobContainer?.ServerSyncTimestamp))))));
        Method("deleteBlob", a => Async(a[^1], () => From(_blobs.DeletePlayerBlob((string)a[0]!), _ => FakeJava.Object("DeleteBlobResult", ("conflict", null)))));
        Method("resolveConflict", a => Async(a[^1], () => FakeJava.Result(null)));

        Method("getCurrentProfile", _ => FakeJava.Result(CurrentProfileObject()));
        // The handle uses the last four characters of the id, so "fake-player-7f3a9c21" becomes
        // "Player 9c21"; Math.Min keeps an id shorter than four from slicing out of range.
        Method("getProfiles", a => Async(a[^1], () => FakeJava.Result(FakeJava.Map(((string[])a[0]!).Select(id => (id, (object?)FakeJava.ProfileEntry(id, "Player " + id[^Math.Min(4, id.Length)..]))).ToArray()))));
        Method("setPreferredLanguage", a => { _language = (string)a[0]!; return Async(a[^1], () => FakeJava.Result(FakeJava.Text(_language))); });
        Method("resetPreferredLanguage", a => { _language = "en"; return Async(a[^1], () => FakeJava.Result(FakeJava.Text(_language))); });

        Method("unlockAchievement", a =>
        {
            // The unlock counts from the call itself, even while its answer is still held.
            lock (_unlocked) _unlocked.Add((string)a[0]!);
            return Async(a[^1], () => FakeJava.Result(Achievement((string)a[0]!)));
        });
        Method("getAchievements", a => Async(a[^1], () =>
        {
            // Sorting makes the list independent of the set's own order.
            lock (_unlocked) return FakeJava.Result(FakeJava.List(_unlocked.Order(StringComparer.Ordinal).Select(n => (object?)Achievement(n)).ToArray()));
        }));
        Method("showAchievementsPanel", _ => null);

        Method("submitStat", a => { AddStat((string)a[0]!, (int)a[1]!); return null; });
        Method("submitStatNow", a =>
        {
            // The total is taken at the call, so later submissions do not alter this answer: with
            // 3 stored, submitting 4 reports 4 as submitted and 7 as aggregated.
            int total = AddStat((string)a[0]!, (int)a[1]!);
            return Async(a[^1], () => FakeJava.Result(FakeJava.Object("SubmitStatResult", ("submittedStat", Stat((string)a[0]!, (int)a[1]!)), ("aggregatedStat", Stat((string)a[0]!, total)))));
        });
        Method("getAggregatedStat", a => Async(a[^1], () =>
        {
            // Read at delivery, so it includes submissions made since the call; a stat not yet
            // submitted reads 0.
            lock (_stats) return FakeJava.Result(Stat((string)a[0]!, _stats.GetValueOrDefault((string)a[0]!)));
        }));

        Method("getTopEntries", a => Async(a[^1], () => FakeJava.Result(Page())));
        Method("getMoreEntries", a => Async(a[^1], () => FakeJava.Result(Page())));
        // The paging calls ignore their arguments and answer the same single-entry page.
        Method("getEntriesAroundCurrentPlayer", a => Async(a[^1], () => FakeJava.Result(Page())));
        Method("getCurrentPlayerEntry", a => Async(a[^1], () => FakeJava.Result(Entry())));
        Method("getLeaderboardInfo", a => Async(a[^1], () => FakeJava.Result(FakeJava.Object("LeaderboardInfo", ("entryCount", 1), ("name", a[0])))));

        Method("sendCLEvent", a => { lock (_events) _events.Add(((string)a[0]!, (string)a[1]!)); return null; });

        Method("getCrashReporterConfig", _ => CrashConfig);
        Method("registerCrashReporterConfigChangeListener", a => ConfigListener = a[0]);

        Method("registerMessagingToken", _ => null);
        Method("notifyMessagingEvent", _ => null);
        Method("handleDeepLink", _ => null);
    }

    public int InitCount { get; private set; }

    public object? PluginCallback { get; private set; }

    public object? ConfigListener { get; private set; }

    /// <summary>What <c>getCrashReporterConfig</c> answers (null: no configuration).</summary>
    public FakeJavaObject? CrashConfig { get; set; }

    public IReadOnlyList<(string Name, string Json)> TelemetryEvents
    {
        // A copy, so a caller can go through it while more events arrive.
        get { lock (_events) return _events.ToArray(); }
    }

    /// <summary>Tells the registered listener of a new configuration, as the Java side does: on its own thread.</summary>
    public void ChangeCrashConfig(FakeJavaObject config)
    {
        // Set before the listener is told, so one that asks for the configuration again gets the
        // new one. With no listener registered, the delivery only logs a warning.
        CrashConfig = config;
        _runtime.Deliver(ConfigListener, "onConfigChanged", () => config);
    }

    private object? Async(object? callback, Func<object?> answer)
    {
        _runtime.Deliver(callback, "onResult", answer);
        return null;
    }

    /// <summary>
    /// Blocks the delivering thread until the store call ends, which keeps blob operations in
    /// delivery order. The data delegate runs only on success, so it need not handle a failed
    /// result.
    /// </summary>
    private static FakeJavaObject From<T>(Task<OrbaluxResult<T>> call, Func<T, object?> data)
    {
        var r = call.GetAwaiter().GetResult();
        return r.Error != null ? FakeJava.Error(r.Error.code, r.Error.message) : FakeJava.Result(data(r.Data));
    }

    /// <summary>
    /// Given the runtime, so calls on the profile are logged and can be scripted. Language and id
    /// counter live in the SDK object, so they carry over between profile objects: the legacy ids
    /// run "legacy-1", "legacy-2" and so on.
    /// </summary>
    private FakeJavaObject CurrentProfileObject() => new FakeJavaObject("com.orbalux.games.player.CurrentProfile", _runtime)
        .Method("getPlayerId", _ => PlayerId)
        .Method("getHandle", _ => Handle)
        .Method("getPreferredLanguage", _ => _language)
        .Method("getLegacyGamerProfileId", _ => FakeJava.Result(FakeJava.Text("legacy-" + Interlocked.Increment(ref _legacyIdCalls))))
        .Method("getLegacyGamerAccessToken", _ => FakeJava.Result(FakeJava.Text(AccessToken)));

    private static FakeJavaObject Achievement(string name) => FakeJava.Object("Achievement", ("name", name), ("isLocked", false));

    private static FakeJavaObject Stat(string name, int value) => FakeJava.Object("Stat", ("name", name), ("value", value));

    /// <summary>
    /// Adds to the stored value, starting from 0, and returns the new total under the same lock.
    /// </summary>
    private int AddStat(string name, int value)
    {
        lock (_stats) return _stats[name] = _stats.GetValueOrDefault(name) + value;
    }

    /// <summary>
    /// The score is a long, while position and rank are ints.
    /// </summary>
    private static FakeJavaObject Entry() => FakeJava.Object("LeaderboardEntry", ("position", 0), ("rank", 1), ("score", 0L),
        ("profile", FakeJava.Object("Profile", ("playerId", PlayerId), ("handle", Handle))));

    private static FakeJavaObject Page() => FakeJava.Object("LeaderboardEntryPage", ("leaderboardEntries", FakeJava.List(Entry())), ("startCursor", "0"), ("endCursor", "1"))
        .Method("getHasPreviousPage", _ => false).Method("getHasNextPage", _ => false);
}
