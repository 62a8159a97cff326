using Orbalux.Games;
using Orbalux.Games.JavaBridge;

namespace Tavorine.Development.FakeJava;

/// <summary>
/// A stand-in for the Android Java side: it makes the fake platform SDK object, keeps a log of every call, lets a
/// test script any method's answer, and calls callbacks back on its own ordered thread, inline or when told.
/// Blobs live in a folder (<c>fake-java</c> under the data folder) when one is given, else in memory.
/// </summary>
public sealed class FakeJavaRuntime : IJavaRuntime
{
    private readonly List<JavaCall> _calls = new();
    private readonly Dictionary<(string, string), Func<object?[], object?>> _answers = new();
    private readonly Queue<Action> _held = new();
    private readonly Queue<Action> _toDeliver = new();
    private Thread? _javaThread;
    private int _undelivered;
    private int _sdkObjectsMade;

    public FakeJavaRuntime(string? dataDirectory = null)
    {
        BlobFolder = dataDirectory == null ? null : Path.Combine(Path.GetFullPath(dataDirectory), "fake-java");
        CurrentActivity = new FakeJavaObject("android.app.Activity", this)
            .Method("getApplicationContext", _ => new FakeJavaObject("android.app.Application", this));
    }

    public string? BlobFolder { get; }

    public Delivery Delivery { get; set; } = Delivery.OtherThread;

    public string SdkVersion { get; set; } = "3.2.0-fake";

    public JavaObject? CurrentActivity { get; set; }

    /// <summary>The one fake SDK object made so far (null before the game asks for it).</summary>
    public FakeQzDruvoSdk? Sdk { get; private set; }

    public int SdkObjectsMade => Volatile.Read(ref _sdkObjectsMade);

    public JavaObject NewObject(string className, params object?[] args)
    {
        Record(new JavaCall(className, "<init>", args, Environment.CurrentManagedThreadId));
        if (AnswerFor(className, "<init>") is { } scripted) return (JavaObject)scripted(args)!;
        if (className != AndroidSdk.QZ_DRUVO_SDK_JAVA_OBJECT_NAME)
            throw new JavaBridgeException("java.lang.ClassNotFoundException: " + className);
        Interlocked.Increment(ref _sdkObjectsMade);
        var sdk = new FakeQzDruvoSdk(this);
        Sdk = sdk;
        return sdk;
    }

    /// <summary>Every method call so far, in order.</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    public IReadOnlyList<JavaCall> CallsTo(string method) => Calls.Where(c => c.Method == method).ToArray();

    internal void Record(JavaCall call)
    {
        lock (_calls) _calls.Add(call);
    }

    /// <summary>Answers <paramref name="method"/> of the SDK object (or of <paramref name="className"/>) with <paramref name="body"/> from now on.</summary>
    public void Answer(string method, Func<object?[], object?> body, string className = AndroidSdk.QZ_DRUVO_SDK_JAVA_OBJECT_NAME)
    {
        lock (_answers) _answers[(className, method)] = body;
    }

    public void ClearAnswer(string method, string className = AndroidSdk.QZ_DRUVO_SDK_JAVA_OBJECT_NAME)
    {
        lock (_answers) _answers.Remove((className, method));
    }

    internal Func<object?[], object?>? AnswerFor(string className, string method)
    {
        lock (_answers) return _answers.TryGetValue((className, method), out var body) ? body : null;
    }

    /// <summary>Calls <paramref name="proxy"/>'s <paramref name="method"/> with what <paramref name="answer"/> makes, as <see cref="Delivery"/> says.</summary>
    public void Deliver(object? proxy, string method, Func<object?> answer)
    {
        void Run()
        {
            // the Java side swallows what a callback throws; so does the fake, after saying so
            try { FakeJava.CallBack(proxy, method, answer()); }
            catch (Exception ex) { Engine.Core.Log.Warning($"fake Java: the {method} callback threw: {ex.Message}"); }
        }
        switch (Delivery)
        {
            case Delivery.Inline:
                Run();
                break;
            case Delivery.Held:
                lock (_held) _held.Enqueue(Run);
                break;
            default:
                Post(Run);
                break;
        }
    }

    public int HeldCount
    {
        get { lock (_held) return _held.Count; }
    }

    /// <summary>Delivers the held answers, oldest first, on the calling thread.</summary>
    public void DeliverHeld()
    {
        while (true)
        {
            Action next;
            lock (_held)
            {
                if (_held.Count == 0) return;
                next = _held.Dequeue();
            }
            next();
        }
    }

    /// <summary>Waits until every answer sent to the callback thread has been delivered.</summary>
    public bool WaitForDeliveries(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (_toDeliver)
        {
            while (_undelivered > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_toDeliver, left)) return _undelivered == 0;
            }
        }
        return true;
    }

    // one ordered thread of its own, as a device's callback thread: a read never overtakes the write before it,
    // and the answers never wait for (or take) a pool thread
    private void Post(Action work)
    {
        lock (_toDeliver)
        {
            _toDeliver.Enqueue(work);
            _undelivered++;
            if (_javaThread == null)
            {
                _javaThread = new Thread(DeliveryLoop) { IsBackground = true, Name = "fake Java callbacks" };
                _javaThread.Start();
            }
            Monitor.PulseAll(_toDeliver);
        }
    }

    private void DeliveryLoop()
    {
        while (true)
        {
            Action next;
            lock (_toDeliver)
            {
                while (_toDeliver.Count == 0)
                {
                    // an idle runtime lets its thread go; the next answer starts another
                    if (!Monitor.Wait(_toDeliver, TimeSpan.FromSeconds(5)) && _toDeliver.Count == 0)
                    {
                        _javaThread = null;
                        return;
                    }
                }
                next = _toDeliver.Dequeue();
            }
            next();
            lock (_toDeliver)
            {
                _undelivered--;
                Monitor.PulseAll(_toDeliver);
            }
        }
    }
}
