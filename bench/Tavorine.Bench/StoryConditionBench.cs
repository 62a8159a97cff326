using BenchmarkDotNet.Attributes;
using Engine.Dialogue;

namespace Tavorine.Bench;

/// <summary>
/// A condition string already compiled once, evaluated again under the instruction budget, as area music,
/// resets and event lists do at each event; and the first evaluation of a new text, which compiles it.
/// </summary>
[MemoryDiagnoser]
public class StoryConditionBench
{
    private const string Cached = "Var[\"met_villager\"] == true and Var.villager_visits >= 1 and not Var.end_game";
    private StoryLua _lua = null!;
    private int _fresh;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new StoryLua();
        _lua.SetVar("met_villager", true);
        _lua.SetVar("villager_visits", 2.0);
        _lua.SetVar("end_game", false);
        if (!_lua.IsTrue(Cached)) throw new InvalidOperationException("the benchmark condition should hold");
    }

    [Benchmark(Baseline = true)]
    public bool CachedCondition() => _lua.IsTrue(Cached);

    [Benchmark]
    public bool NewCondition() => _lua.IsTrue("Var.villager_visits == " + _fresh++);
}
