namespace Orbalux.Games;

/// <summary>What went wrong in a platform call: a numeric code (see <see cref="ErrorCodes"/>) and an optional text.</summary>
public class OrbaluxError
{
    public int code;
    public string? message;

    public OrbaluxError(int code, string? message)
    {
        this.code = code;
        this.message = message;
    }

    public OrbaluxError(int code) : this(code, null) { }

    public override string ToString() =>
        message == null ? $"{ErrorCodeStrings.GetErrorString(code)} ({code})" : $"{ErrorCodeStrings.GetErrorString(code)} ({code}): {message}";
}
