using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;

namespace Tavorine.Platform;

/// <summary>
/// The desktop platform: saves go to a folder on the disk, every other service is the do-nothing one.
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

    /// <summary>Makes this the platform of the process (call before the first use of the platform services).</summary>
    public static void Install(string? dataDirectory = null)
    {
        if (dataDirectory != null) DesktopDataPaths.Override = dataDirectory;
        SdkProvider.UsePlatform(() => new DesktopSdk());
    }
}
