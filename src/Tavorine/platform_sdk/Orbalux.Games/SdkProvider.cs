using Engine.Core;

namespace Orbalux.Games;

/// <summary>
/// Picks the platform implementation once per process, and as a scene component hands queued platform work to
/// the main thread each frame. A platform replaced for a run (the runner's) is also kept by that run's host, so
/// runs stepped side by side in one process each keep their own saves.
/// </summary>
public class SdkProvider : Component
{
    private static readonly object initializationLock = new();
    private static IPlatformSdk? _platformSdkImpl;
    private static Thread? mainThread;
    private static Func<IPlatformSdk>? _platformFactory;

    private sealed class HostChoice
    {
        public Func<IPlatformSdk>? Factory;
        public IPlatformSdk? Impl;
    }

    private static readonly HostLocal<HostChoice> _host = new();

    /// <summary>The platform the current host (or the flow about to make one) was given, made on first use.</summary>
    internal static IPlatformSdk? HostSdkOrNull()
    {
        var choice = _host.Value;
        if (choice.Factory == null) return null;
        var made = Volatile.Read(ref choice.Impl);
        if (made != null) return made;
        lock (initializationLock)
        {
            if (choice.Impl != null) return choice.Impl;
            var sdk = choice.Factory();
            try { sdk.SetupCrashReporter(); }
            catch (Exception ex) { Log.Exception(ex, nameof(SdkProvider)); }
            Volatile.Write(ref choice.Impl, sdk);
            return sdk;
        }
    }

    /// <summary>
    /// Chooses the platform before anything asks for it (the desktop runner installs its disk-backed platform
    /// here). Without a choice the platform is the do-nothing one.
    /// </summary>
    public static void UsePlatform(Func<IPlatformSdk> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (initializationLock)
        {
            if (_platformSdkImpl != null)
                throw new InvalidOperationException("The platform is already in use; choose it before the first access to the platform services.");
            _platformFactory = factory;
        }
    }

    /// <summary>
    /// Puts another platform in place of the one in use, for a new run in the same process (the desktop runner is
    /// run again by its tests). <paramref name="keep"/> decides whether the platform in use may stay as it is;
    /// <paramref name="retire"/> sees the old one off (its pending writes land) before the facade is made anew.
    /// </summary>
    internal static void ReplacePlatform(Func<IPlatformSdk> factory, Func<IPlatformSdk, bool> keep, Action<IPlatformSdk> retire)
    {
        ArgumentNullException.ThrowIfNull(factory);
        bool replaced = false;
        lock (initializationLock)
        {
            // the run's own choice: the one made earlier on this host stays only when it may, else it is seen off
            var choice = _host.Value;
            var retired = choice.Impl;
            if (retired != null && keep(retired)) retired = null;
            else
            {
                if (retired != null) retire(retired);
                (choice.Factory, choice.Impl) = (factory, null);
            }
            var current = _platformSdkImpl;
            if (current != null)
            {
                if (keep(current)) return;
                if (!ReferenceEquals(current, retired)) retire(current);
                Volatile.Write(ref _platformSdkImpl, null);
                replaced = true;
            }
            _platformFactory = factory;
        }
        // outside this lock: the facade's first access takes its own lock and then this one, so taking them the
        // other way round here could leave a run and another run's replacement waiting on each other for ever
        if (replaced) OrbaluxGamesSdk.ResetForTests();
    }

    // the platform made or found under the lock, not read again after it: a replacement on another thread may
    // clear it in between
    public static IPlatformSdk GetSdk() => HostSdkOrNull() ?? Volatile.Read(ref _platformSdkImpl) ?? InitializeSdkImpl();

    public static Thread? GetMainThread() => mainThread;

    private static IPlatformSdk InitializeSdkImpl()
    {
        lock (initializationLock)
        {
            if (_platformSdkImpl is { } existing) return existing;
            var sdk = _platformFactory != null ? _platformFactory() : CreateDefaultPlatform();
            Volatile.Write(ref _platformSdkImpl, sdk);
            try { sdk.SetupCrashReporter(); }
            catch (Exception ex) { Log.Exception(ex, nameof(SdkProvider)); }
            return sdk;
        }
    }

    private static IPlatformSdk CreateDefaultPlatform()
    {
        // The Android bridge plugs in here once it exists; until then Android runs without platform services too.
        if (OperatingSystem.IsAndroid())
            QzLog.Log("SdkProvider: no Android bridge in this build; platform services do nothing");
        return new PlatformSdk();
    }

    protected override void OnCreate()
    {
        mainThread = Thread.CurrentThread;
        InitializeSdkImpl();
        QzLog.Log("SdkBridge my gameObject is " + Name);
    }

    protected override void OnFrame()
    {
        ResponseManager.DispatchResponseOnUiThread();
        GetSdk().NotifyUpdate();
    }

    internal static void ResetForTests()
    {
        lock (initializationLock)
        {
            _platformSdkImpl = null;
            _platformFactory = null;
            mainThread = null;
            var choice = _host.Value;
            choice.Factory = null;
            choice.Impl = null;
        }
        OrbaluxGamesSdk.ResetForTests();
    }
}
