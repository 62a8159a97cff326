using Orbalux.Games.JavaBridge;

namespace Orbalux.Games;

/// <summary>
/// The proxy of "com.orbalux.games.Callback" behind one asynchronous call: it owns the call's future and
/// completes it exactly once, whatever the Java side does. A bridge failure while calling, an answer that will not
/// convert, or a parser that throws all complete it with an error result naming the call; a second answer is
/// ignored. Continuations run on the pool, never inside the Java thread's call.
/// </summary>
public abstract class AndroidResultCallback<T> : JavaProxy
{
    public const string CallbackInterfaceName = "com.orbalux.games.Callback";

    public readonly TaskCompletionSource<OrbaluxResult<T>> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly AndroidJavaConverter.DataParser<T> _parser;
    private int _answered;

    protected AndroidResultCallback(string javaMethod, AndroidJavaConverter.DataParser<T> parser) : base(CallbackInterfaceName)
    {
        JavaMethod = javaMethod;
        _parser = parser;
    }

    /// <summary>The Java method this proxy answers for.</summary>
    public string JavaMethod { get; }

    /// <summary>Calls <see cref="JavaMethod"/> on the SDK object with this proxy last, and returns the future at once.</summary>
    public Task<OrbaluxResult<T>> Start(JavaObject sdk, params object?[] args)
    {
        try
        {
            sdk.Call(JavaMethod, [.. args, this]);
        }
        catch (Exception ex)
        {
            Complete(new OrbaluxResult<T>(ErrorCodes.Common.Internal, JavaMethod + " failed in the Java bridge: " + ex.Message));
        }
        return tcs.Task;
    }

    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName != "onResult" || args.Length != 1) throw UnknownMethod(methodName);
        onResult(args[0]);
        return null;
    }

    public void onResult(object? result)
    {
        if (Volatile.Read(ref _answered) != 0)
        {
            QzLog.Log(JavaMethod + ": a second answer for one call is ignored");
            return;
        }
        OrbaluxResult<T> converted;
        try
        {
            if (result != null && result is not JavaObject)
                throw new JavaBridgeException("the answer is a " + result.GetType().Name + ", not a result object");
            converted = AndroidJavaConverter.toOrbaluxResult((JavaObject?)result, _parser);
        }
        catch (Exception ex)
        {
            converted = new OrbaluxResult<T>(ErrorCodes.Common.Internal, JavaMethod + " answered with a malformed result: " + ex.Message);
        }
        Complete(converted);
    }

    private void Complete(OrbaluxResult<T> result)
    {
        if (Interlocked.Exchange(ref _answered, 1) != 0)
        {
            QzLog.Log(JavaMethod + ": a second answer for one call is ignored");
            return;
        }
        if (result.Error != null) QzLog.Log(JavaMethod + " error: " + result.Error);
        tcs.TrySetResult(result);
    }
}
