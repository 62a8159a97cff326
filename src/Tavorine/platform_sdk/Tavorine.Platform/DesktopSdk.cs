using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;

namespace Tavorine.Platform;

/// <summary>
/// The desktop platform: saves go to a folder on the disk; achievements and telemetry are kept in small files
/// beside them (nothing leaves the machine); the profile's language is the operating system's. Every other
/// service is the do-nothing one.
/// The runner installs it at start-up, before anything reaches the platform services.
/// </summary>
public sealed class DesktopSdk : PlatformSdk
{
    public DesktopSdk(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
    }

    public DesktopSdk() : this(DesktopDataPaths.DataDirectory) { }

    public string DataDirectory { get; }

    public string BlobDirectory => DesktopDataPaths.BlobDirectoryIn(DataDirectory);

    /// <summary>Only the game's own save names are stored; anything else is refused before it nears the disk.</summary>
    public override IBlobStoreApi CreateBlobStoreApi() => new DesktopBlobStore(BlobDirectory, SaveBlobNames.IsSaveBlobName);

    public override Orbalux.Games.Progression.Achievements.IAchievementsApi CreateAchievementsApi() => new DesktopAchievementsApi(DataDirectory);

    public override Orbalux.Games.Performance.Telemetry.ITelemetryApi CreateTelemetryApi() => new DesktopTelemetryApi(DataDirectory);

    public override Orbalux.Games.Player.Profiles.IProfilesApi CreateProfilesApi() => new DesktopProfilesApi();

    /// <summary>
    /// Makes this the platform of the process, its saves in <paramref name="dataDirectory"/> (null: the default
    /// data folder). Installing again for another folder, as a new run of the runner does, lets the writes of
    /// the old folder land first; the same folder again changes nothing.
    /// </summary>
    public static void Install(string? dataDirectory = null)
    {
        DesktopDataPaths.Override = dataDirectory;
        string folder = DesktopDataPaths.DataDirectory;
        // one platform per folder: a later run on the same folder queues behind the earlier run's writes
        SdkProvider.ReplacePlatform(() => _byFolder.GetOrAdd(folder, f => new DesktopSdk(f)),
            keep: current => current is DesktopSdk d && d.DataDirectory == folder,
            retire: current =>
            {
                if (current is DesktopSdk d && d.GetBlobStoreApi() is DesktopBlobStore store && !store.WaitForPendingOperations(PendingWritesLimit))
                    Engine.Core.Log.Error($"The saves in {d.BlobDirectory} did not all land within {PendingWritesLimit.TotalSeconds:0} s.");
            });
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, DesktopSdk> _byFolder = new(StringComparer.Ordinal);

    /// <summary>How long a platform that is replaced gets to finish its writes.</summary>
    public static readonly TimeSpan PendingWritesLimit = TimeSpan.FromSeconds(30);
}
