namespace Tavorine.Development.FakeJava;

/// <summary>When the fake Java layer calls a callback back.</summary>
public enum Delivery
{
    /// <summary>On a pool thread of its own, as a device's Java threads do.</summary>
    OtherThread,

    /// <summary>Inside the Java call itself, before it returns.</summary>
    Inline,

    /// <summary>Not until the test calls <see cref="FakeJavaRuntime.DeliverHeld"/>.</summary>
    Held,
}
