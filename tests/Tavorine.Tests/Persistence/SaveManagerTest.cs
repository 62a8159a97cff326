using Engine.Core;
using Orbalux.Games;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

/// <summary>A fresh host with a save manager over a scripted store and a scripted game.</summary>
public abstract class SaveManagerTest : GridTest
{
    internal readonly FakeBlobStore Store = new();
    internal readonly FakeSaveState State = new();

    protected SaveManagerTest()
    {
        TestPlatform.Install(Store);
        SaveManager2.gameState = State;
    }

    /// <summary>A manager in the running host; with <paramref name="start"/> its first frame (blob list, settings) has run.</summary>
    protected SaveManager2 NewManager(bool start = true, float wait = 5f)
    {
        var o = new SceneObject("Saves");
        o.SetActive(false);
        var m = o.AddComponent<SaveManager2>();
        m.store_wait_seconds = wait;
        o.SetActive(true);
        if (start) Frame();
        return m;
    }

    /// <summary>Frames until every write issued so far has landed and its completion action has run.</summary>
    protected void Settle()
    {
        Assert.True(SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10)), "the store did not answer the writes");
        Frame();
    }

    protected string[] Errors() => LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public override void Dispose()
    {
        Store.ReleaseHeld();
        SaveManager2.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        base.Dispose();
        SdkProvider.ResetForTests();
    }
}
