using Orbalux.Games;
using Orbalux.Games.Player.Profiles;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.Persistence;

/// <summary>The do-nothing platform with the blob store (and optionally the profile service) a test hands it.</summary>
internal sealed class TestPlatform(IBlobStoreApi store, IProfilesApi? profiles) : Orbalux.Games.PlatformSdk
{
    public override IBlobStoreApi CreateBlobStoreApi() => store;

    public override IProfilesApi CreateProfilesApi() => profiles ?? base.CreateProfilesApi();

    /// <summary>Makes <paramref name="store"/> the store of <see cref="OrbaluxGamesSdk.Instance"/>.</summary>
    public static void Install(IBlobStoreApi store, IProfilesApi? profiles = null)
    {
        SdkProvider.ResetForTests();
        SdkProvider.UsePlatform(() => new TestPlatform(store, profiles));
    }
}
