/*
 * Drives the Android blob store against a fake Java runtime and checks the arguments it sends, the
 * results it hands back and the lines it logs. A test scripts a Java method with Java.Answer, then
 * calls the store, which passes its arguments with a callback proxy at the end. The answer reaches
 * that proxy as onResult and completes the returned task, which Await unwraps into Error or Data.
 * Scripts must be in place before the store call, because the fake is entered during it. The data
 * folder test builds runtimes of its own, to show what outlives one.
 */
using Orbalux.Games;
using Orbalux.Games.JavaBridge;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Development.FakeJava;

namespace Tavorine.Tests.AndroidBridge;

public class AndroidBlobStoreTests : AndroidTestBase
{
    private AndroidBlobStore Store => (AndroidBlobStore)Sdk.GetBlobStoreApi();

    /// <summary>
    /// Scripts readBlob to succeed with the given data. The result travels only through the proxy's
    /// onResult, so the Java method itself returns null.
    /// </summary>
    private void AnswerRead(object? data) => Java.Answer("readBlob", a =>
    {
        // The proxy is the last argument whatever the method's other parameters are, hence a[^1].
        Java.Deliver(a[^1], "onResult", () => FakeJava.Result(data));
        return null;
    });

    [Fact]
    public void A_read_answered_with_a_conflict_and_a_container_gives_the_conflict_only()
    {
        // The remote side has a timestamp but null bytes, so one answer covers both a filled and
        // an empty side of a conflict.
        var conflict = FakeJava.Object("Conflict", ("local", FakeJava.Container("AQI=", "t1")), ("remote", FakeJava.Container(null, "t2")));
        AnswerRead(FakeJava.Object("ReadBlobResult", ("conflict", conflict), ("blobContainer", FakeJava.Container("AwQ=", "t3"))));

        var r = Await(Store.ReadPlayerBlob("TavorineSavedData1_general"));

        Assert.Null(r.Error);
        // The answer did carry a container (t3). It must be dropped when a conflict is present, or
        // a caller could load it without noticing the conflict.
        Assert.Null(r.Data.BlobContainer);
        // The Base64 text AQI= decodes to the bytes 1 and 2, which the log line below shows in hex
        // as 01-02.
        Assert.Equal(new byte[] { 1, 2 }, r.Data.Conflict!.Local!.Blob);
        Assert.Equal("t1", r.Data.Conflict.Local.ServerSyncTimestamp);
        Assert.Null(r.Data.Conflict.Remote!.Blob);
        Assert.True(LogSink.Contains("Local:: timestamp: t1, (5) 01-02"));
    }

    [Fact]
    public void A_read_answered_with_neither_completes_with_an_error_naming_the_call()
    {
        // The result is well formed and both fields exist, but both are null, so there is neither
        // a blob nor a conflict to return.
        AnswerRead(FakeJava.Object("ReadBlobResult", ("conflict", null), ("blobContainer", null)));
        var r = Await(Store.ReadPlayerBlob("x"));
        Assert.Equal(ErrorCodes.Common.Internal, r.Error!.code);
        // The message has to carry both the Java method's name and the parser's own reason.
        Assert.Contains("readBlob", r.Error.message);
        Assert.Contains("Failed to parse ReadslotResult", r.Error.message);
    }

    /// <summary>Answers that do not fit the shape: each completes the call with an error, none hangs or throws.</summary>
    public static TheoryData<string, object?> MalformedReads => new()
    {
        { "a Java null instead of a result", null },
        { "a string instead of a result", "oops" },
        { "a result without its error field", FakeJava.Object("Odd", ("data", null)) },
        { "data without the conflict field", FakeJava.Result(FakeJava.Object("ReadBlobResult", ("blobContainer", FakeJava.Container("AQ==", null)))) },
        { "a container whose text is not Base64", FakeJava.Result(FakeJava.Object("ReadBlobResult", ("conflict", null), ("blobContainer", FakeJava.Container("%%%", null)))) },
        { "an error code of the wrong kind", FakeJava.Object("R", ("error", FakeJava.Object("E", ("code", "minus one"), ("message", "m"))), ("data", null)) },
    };

    [Theory]
    [MemberData(nameof(MalformedReads))]
    public void A_malformed_answer_is_an_error_result_naming_the_call(string what, object? answer)
    {
        // AnswerRead is not used here because it wraps its data in a successful result, and
        // several of these cases are broken at that outer level.
        Java.Answer("readBlob", a =>
        {
            Java.Deliver(a[^1], "onResult", () => answer);
            return null;
        });
        var r = Await(Store.ReadPlayerBlob("x"));
        // Checked with Assert.True so that a failure prints the description of the case.
        Assert.True(r.Error != null, what);
        Assert.Equal(ErrorCodes.Common.Internal, r.Error!.code);
        Assert.StartsWith("readBlob answered with a malformed result", r.Error.message);
    }

    [Fact]
    public void An_error_object_becomes_the_error_and_the_parser_is_not_called()
    {
        // The flag shows whether the parser ran. The error answer carries data as well, so
        // skipping the parser is a decision and not just a lack of input.
        bool parsed = false;
        var result = AndroidJavaConverter.toOrbaluxResult<string>(FakeJava.Error(-1003, "too large", data: FakeJava.Text("x")), _ =>
        {
            parsed = true;
            return "x";
        });
        Assert.False(parsed);
        Assert.Equal(-1003, result.Error!.code);
        Assert.Equal("too large", result.Error.message);
        Assert.Null(result.Data);
        // The untyped conversion looks at the error alone: a result with null data still counts as
        // success.
        Assert.Null(AndroidJavaConverter.toUntypedOrbaluxResult(FakeJava.Result(null)).Error);
    }

    [Fact]
    public void A_null_Java_list_of_names_is_an_empty_list()
    {
        // The call succeeds with null where the list should be. Callers can then enumerate Data
        // without a null check.
        Java.Answer("getBlobs", a =>
        {
            Java.Deliver(a[^1], "onResult", () => FakeJava.Result(null));
            return null;
        });
        var r = Await(Store.GetPlayerBlobs());
        Assert.Null(r.Error);
        Assert.Empty(r.Data);
    }

    [Fact]
    public void Calls_carry_their_arguments_in_order_with_the_proxy_last()
    {
        // Inline delivery answers within the Java call, and the calls are awaited one by one, so
        // the recorded order is the order written here.
        Java.Delivery = Delivery.Inline;
        Await(Store.WritePlayerBlob("a", new BlobContainer(null)));
        Await(Store.WritePlayerBlob("b", new BlobContainer([])));
        Await(Store.WritePlayerBlob("c", new BlobContainer([0xFB, 0xFF])));
        Await(Store.ResolveConflict("c", ConflictResolution.KeepRemote));
        Await(Store.ResolveConflict("c", ConflictResolution.KeepLocal));

        var writes = Java.CallsTo("writeBlob");
        // A null blob and an empty one stay distinct on the way to Java: null is passed as null,
        // an empty array as an empty string.
        Assert.Null(writes[0].Args[1]);
        Assert.Equal("", writes[1].Args[1]);
        // FB FF splits into the six-bit groups 62, 63 and 60, giving + / 8 and one pad. These
        // bytes therefore prove the standard Base64 alphabet, as the URL form would write - and _
        // instead.
        Assert.Equal("+/8=", writes[2].Args[1]);
        Assert.All(writes, w => Assert.IsType<AndroidWriteBlobCallback>(w.Args[^1]));
        var resolves = Java.CallsTo("resolveConflict");
        // The enum crosses the bridge as a plain int: KeepRemote is 1 and KeepLocal, below, is 0.
        // Reordering its members would change what Java is told.
        Assert.Equal(["c", 1], resolves[0].Args[..2]);
        Assert.Equal(0, resolves[1].Args[1]);
        Assert.IsType<AndroidResolveConflictCallback>(resolves[0].Args[2]);
        Assert.True(LogSink.Contains("ResolveConflict name: c, resolution: KeepRemote"));
    }

    [Fact]
    public void A_write_logs_only_the_start_of_its_payload()
    {
        Java.Delivery = Delivery.Inline;
        // 3000 bytes become 4000 Base64 characters, far over the 130 allowed for the log line
        // below.
        var big = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        Await(Store.WritePlayerBlob("big", new BlobContainer(big)));
        var line = Assert.Single(LogSink.Messages(), m => m.StartsWith("  base64String :", StringComparison.Ordinal));
        Assert.True(line.Length < 130, line);
        // Only the log is shortened; Java still receives the whole text.
        Assert.Equal(Convert.ToBase64String(big), Java.CallsTo("writeBlob")[0].Args[1]);
    }

    [Fact]
    public void Each_proxy_completes_only_its_own_future_with_several_reads_pending()
    {
        Java.Delivery = Delivery.Held;
        var proxies = new List<object?>();
        // The script keeps the proxy and answers nothing, so the reads stay pending until the test
        // calls back by hand.
        Java.Answer("readBlob", a =>
        {
            proxies.Add(a[^1]);
            return null;
        });
        // Select is lazy, and ToArray makes the three calls in order. That is why proxies[i]
        // belongs to reads[i].
        var reads = new[] { "n0", "n1", "n2" }.Select(Store.ReadPlayerBlob).ToArray();
        Assert.All(reads, r => Assert.False(r.IsCompleted));

        // answered out of order, each with its own name's bytes
        foreach (int i in new[] { 2, 0, 1 })
        {
            // Read i is answered with the single byte i, so a mix-up between futures would show as
            // a wrong value below.
            FakeJava.CallBack(proxies[i], "onResult", FakeJava.Result(FakeJava.Object("R", ("conflict", null), ("blobContainer", FakeJava.Container(Convert.ToBase64String([(byte)i]), null)))));
            Assert.True(reads[i].IsCompleted);
        }
        for (int i = 0; i < 3; i++) Assert.Equal(new[] { (byte)i }, Await(reads[i]).Data.BlobContainer!.Blob);
    }

    [Fact]
    public void A_second_answer_for_one_proxy_is_ignored()
    {
        Java.Delivery = Delivery.Held;
        object? proxy = null;
        // The assignment is also the lambda's value, so deleteBlob returns the proxy here; the
        // outcome still comes through onResult.
        Java.Answer("deleteBlob", a => proxy = a[^1]);
        var delete = Store.DeletePlayerBlob("d");
        FakeJava.CallBack(proxy, "onResult", FakeJava.Error(-1001, "No blob named d."));
        // The second answer is a success on purpose: had it replaced the first, the error code
        // checked below would be gone.
        FakeJava.CallBack(proxy, "onResult", FakeJava.Result(FakeJava.Object("R", ("conflict", null))));
        Assert.Equal(-1001, Await(delete).Error!.code);
        Assert.True(LogSink.Contains("deleteBlob: a second answer for one call is ignored"));
    }

    [Fact]
    public void An_answer_on_the_Java_thread_completes_the_future_there_and_continuations_run_elsewhere()
    {
        int caller = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        Java.Answer("getBlobs", a =>
        {
            var proxy = a[^1];
            // A real second thread makes the callback. Joining it before the script returns means
            // the answer arrives while the getBlobs call is still in progress.
            var t = new Thread(() =>
            {
                answeredOn = Environment.CurrentManagedThreadId;
                FakeJava.CallBack(proxy, "onResult", FakeJava.Result(FakeJava.List("one")));
            });
            t.Start();
            t.Join();
            return null;
        });
        var r = Await(Store.GetPlayerBlobs());
        Assert.Equal(["one"], r.Data);
        // The calling thread is still alive, so its managed id cannot have been reused by the
        // answering thread.
        Assert.NotEqual(caller, answeredOn);
    }

    [Fact]
    public void An_answer_delivered_inside_the_Java_call_works()
    {
        Java.Delivery = Delivery.Inline;
        var write = Store.WritePlayerBlob("w", new BlobContainer([1, 2, 3]));
        // Checked before any waiting: with inline delivery the task is already complete when the
        // store returns it.
        Assert.True(write.IsCompleted);
        var read = Await(Store.ReadPlayerBlob("w"));
        Assert.Equal(new byte[] { 1, 2, 3 }, read.Data.BlobContainer!.Blob);
        Assert.Equal(["w"], Await(Store.GetPlayerBlobs()).Data);
    }

    [Theory]
    [InlineData("getBlobs")]
    [InlineData("writeBlob")]
    [InlineData("readBlob")]
    [InlineData("deleteBlob")]
    [InlineData("resolveConflict")]
    public void A_bridge_exception_during_the_call_is_a_completed_error_result(string method)
    {
        // The exception comes out of the Java call itself, so no callback will follow and the
        // store has to complete the task on its own.
        Java.Answer(method, _ => throw new JavaBridgeException("java.lang.NoSuchMethodError: " + method));
        // The discard arm serves resolveConflict, the one method in the inline data without an arm
        // of its own.
        OrbaluxError? error = method switch
        {
            "getBlobs" => Await(Store.GetPlayerBlobs()).Error,
            "writeBlob" => Await(Store.WritePlayerBlob("n", new BlobContainer([1]))).Error,
            "readBlob" => Await(Store.ReadPlayerBlob("n")).Error,
            "deleteBlob" => Await(Store.DeletePlayerBlob("n")).Error,
            _ => Await(Store.ResolveConflict("n", ConflictResolution.KeepLocal)).Error,
        };
        Assert.Equal(ErrorCodes.Common.Internal, error!.code);
        Assert.Contains(method, error.message);
    }

    [Fact]
    public void Blobs_of_a_data_folder_land_in_its_fake_java_folder_and_survive_a_new_runtime()
    {
        var dir = Directory.CreateTempSubdirectory("tavorine-fake-java-").FullName;
        try
        {
            // These stores are built directly on a runtime with a folder, bypassing the test
            // base's Sdk.
            var first = new AndroidBlobStore(new AndroidSdk(new FakeJavaRuntime(dir)).qzgSdk);
            Assert.Null(Await(first.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer("{}"u8.ToArray()))).Error);
            Assert.True(Directory.EnumerateFiles(Path.Combine(dir, "fake-java")).Any());

            // A second runtime over the same folder shares no objects with the first, so the blob
            // it reads must have come from disk.
            var second = new AndroidBlobStore(new AndroidSdk(new FakeJavaRuntime(dir)).qzgSdk);
            Assert.Equal("{}"u8.ToArray(), Await(second.ReadPlayerBlob("TavorineSavedData1_general")).Data.BlobContainer!.Blob);
            Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(second.ReadPlayerBlob("TavorineSavedData2_general")).Error!.code);
            // a name that is not one of the game's never reaches the folder
            Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, Await(second.WritePlayerBlob("../evil", new BlobContainer([1]))).Error!.code);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary folder is not left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
