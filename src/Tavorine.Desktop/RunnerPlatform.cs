namespace Tavorine.Desktop;

/// <summary>Which platform a run plays on.</summary>
public enum RunnerPlatform
{
    /// <summary>Saves in a folder on the disk; the other platform services do nothing.</summary>
    Desktop,

    /// <summary>The Android path over the fake Java layer (development builds only), its blobs under the data folder's fake-java.</summary>
    AndroidFake,
}
