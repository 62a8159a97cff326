namespace Orbalux.Games;

/// <summary>
/// Outcome of a platform call: either <see cref="Data"/> (when <see cref="Error"/> is null; the data itself may
/// legitimately be null or empty) or an error, in which case <see cref="Data"/> is the default of T.
/// </summary>
public class OrbaluxResult<T>
{
    public T Data;
    public OrbaluxError? Error;

    public OrbaluxResult(OrbaluxError error)
    {
        Data = default!;
        Error = error;
    }

    public OrbaluxResult(int errorCode, string? message) : this(new OrbaluxError(errorCode, message)) { }

    public OrbaluxResult(T data)
    {
        Data = data;
        Error = null;
    }

    public bool IsSuccess => Error == null;
}
