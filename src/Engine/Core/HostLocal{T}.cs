namespace Engine.Core;

/// <summary>
/// A static whose value belongs to one engine host: each host makes its own <typeparamref name="T"/> on first use,
/// so a new host starts clean by construction and hosts stepped on other threads never see each other's.
/// Without a current host (set-up before the host exists, a plain unit test) the value belongs to the flow of
/// control, and the next host made on that flow takes it over: a runner may pick the platform or seed the random
/// numbers before it makes its host.
/// </summary>
public sealed class HostLocal<T> where T : class, new()
{
    private readonly int _slot = HostLocalStore.NextSlot();

    public T Value => HostLocalStore.Current.Get<T>(_slot);
}
