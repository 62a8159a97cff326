/*
 * Turns one Java call that answers through a callback into a C# task. Start sends the call and
 * returns the future; the Java side later calls Invoke, which hands the answer to onResult for
 * conversion to an OrbaluxResult. A good answer, an error, a malformed answer and a failed call
 * alike end in Complete, where the first one settles the task. An instance serves a single call,
 * because _answered is not reset.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games;

/// <summary>The proxy of a call whose answer carries no data: only its error counts. Completes its future once, as <see cref="AndroidResultCallback{T}"/> does.</summary>
public abstract class AndroidUntypedResultCallback : JavaProxy
{
    /// <summary>
    /// Awaiting code is queued elsewhere instead of running inside TrySetResult on the Java thread
    /// that brings the answer.
    /// </summary>
    public readonly TaskCompletionSource<OrbaluxResult> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private int _answered;

    protected AndroidUntypedResultCallback(string javaMethod) : base(AndroidResultCallback<object>.CallbackInterfaceName)
    {
        JavaMethod = javaMethod;
    }

    public string JavaMethod { get; }

    public Task<OrbaluxResult> Start(JavaObject sdk, params object?[] args)
    {
        try
        {
            // The proxy goes last, after the caller's arguments: Start(sdk, "a") calls the method
            // with ("a", this).
            sdk.Call(JavaMethod, [.. args, this]);
        }
        catch (Exception ex)
        {
            // A throwing call becomes an Internal (-1) result, so the caller awaits an error
            // rather than catching an exception.
            Complete(new OrbaluxResult(new OrbaluxError(ErrorCodes.Common.Internal, JavaMethod + " failed in the Java bridge: " + ex.Message)));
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
        OrbaluxResult converted;
        try
        {
            // Checked before the cast below; a null passes through to the converter.
            if (result != null && result is not JavaObject)
                throw new JavaBridgeException("the answer is a " + result.GetType().Name + ", not a result object");
            converted = AndroidJavaConverter.toUntypedOrbaluxResult((JavaObject?)result);
        }
        catch (Exception ex)
        {
            converted = new OrbaluxResult(new OrbaluxError(ErrorCodes.Common.Internal, JavaMethod + " answered with a malformed result: " + ex.Message));
        }
        Complete(converted);
    }

    private void Complete(OrbaluxResult result)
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
