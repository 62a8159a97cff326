using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.Persistence;

/// <summary>The do-nothing platform with the blob store a test hands it.</summary>
internal sealed class TestPlatform(IBlobStoreApi store) : Orbalux.Games.PlatformSdk
{
    public override IBlobStoreApi CreateBlobStoreApi() => store;

    /// <summary>Makes <paramref name="store"/> the store of <see cref="OrbaluxGamesSdk.Instance"/>.</summary>
    public static void Install(IBlobStoreApi store)
    {
        SdkProvider.ResetForTests();
        SdkProvider.UsePlatform(() => new TestPlatform(store));
    }
}
