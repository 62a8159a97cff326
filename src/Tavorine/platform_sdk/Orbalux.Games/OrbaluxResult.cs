namespace Orbalux.Games;

/// <summary>Outcome of a platform call that carries no data: <see cref="Error"/> is null on success.</summary>
public class OrbaluxResult
{
    public OrbaluxError? Error;

    public OrbaluxResult(OrbaluxError? error)
    {
        Error = error;
    }

    public bool IsSuccess => Error == null;
}
