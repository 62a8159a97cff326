namespace Orbalux.Games;

/// <summary>One piece of work handed from a platform thread to the main thread.</summary>
public class ResponseDispatcher : IResponseDispatcher
{
    private readonly Action? _action;

    public ResponseDispatcher(Action? action)
    {
        _action = action;
    }

    public void DispatchResponse() => _action?.Invoke();
}
