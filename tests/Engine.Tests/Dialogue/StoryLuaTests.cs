/*
 * Tests StoryLua, which evaluates a story's conditions and scripts in a restricted Lua and shares
 * their variables with the host. IsTrue takes a condition and Run a script; the tests expect bad
 * code to give false and a logged error, not an exception. CheckCondition and CheckScript give
 * null for text that compiles. Each test has its own StoryLua and log sink, so error counts start
 * at zero.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class StoryLuaTests : IDisposable
{
    private readonly RecordingLogSink _log = new();
    /// <summary>
    /// Low enough to stop the runaway snippets soon, yet enough for the ordinary ones to finish.
    /// </summary>
    private readonly StoryLua _lua = new() { InstructionBudget = 20_000 };

    public StoryLuaTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
    }

    public void Dispose() => Log.ClearSinks();

    /// <summary>
    /// Empty text and text that is only comments count as true, so a line without a condition is
    /// open. Otherwise the value must be true or the string "true" in any letter case. This is
    /// stricter than Lua, where 1 and "yes" would also pass.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("   \t", true)]
    [InlineData("-- nothing to check", true)]
    [InlineData("-- one\n-- two", true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("nil", false)]
    [InlineData("-- comment\nfalse", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("Var[\"door\"] == true", true)]
    [InlineData("Variable[\"door\"] and not Var.gone", true)]
    [InlineData("Var.count >= 3 and Var.count < 4", true)]
    [InlineData("Var.name == \"Ada\" or false", true)]
    [InlineData("(Var.count + 1) * 2 == 8", true)]
    [InlineData("Var.missing == nil", true)]
    [InlineData("Var.missing", false)]
    public void Conditions_follow_the_story_rule(string condition, bool expected)
    {
        _lua.SetVar("door", true);
        _lua.SetVar("count", 3);
        _lua.SetVar("name", "Ada");
        Assert.Equal(expected, _lua.IsTrue(condition));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The space before the dashes makes the difference: "-- nothing to check" starts with its
    /// comment and counts as true.
    /// </summary>
    [Fact]
    public void A_return_with_no_value_is_false()
    {
        // "return -- x" gives no value at all
        Assert.False(_lua.IsTrue(" -- x"));
    }

    [Theory]
    [InlineData("os.exit()")]
    [InlineData("io.open('x')")]
    [InlineData("load('return 1')()")]
    [InlineData("loadstring('return 1')()")]
    [InlineData("require('x')")]
    [InlineData("debug.getinfo(1)")]
    [InlineData("dofile('x')")]
    [InlineData("collectgarbage('count')")]
    [InlineData("getmetatable('')")]
    [InlineData("setmetatable({}, {})")]
    [InlineData("string.rep('x', 100000000)")]
    [InlineData("('x'):rep(100000000)")]
    [InlineData("coroutine.create(function() end)")]
    [InlineData("rawget(Var, 'a')")]
    public void The_sandbox_has_no_way_out(string condition)
    {
        // A result of false alone could be an ordinary value, so the logged error is what shows
        // that the call failed.
        Assert.False(_lua.IsTrue(condition));
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The four cases are an endless loop, a tail call that does not grow the stack, a recursion
    /// that does, and a loop that keeps filling a table. Each runs twice to show that the error is
    /// logged once, and the later calls show that a stopped run does not use up the budget of the
    /// next.
    /// </summary>
    [Theory]
    [InlineData("(function() while true do end end)()")]
    [InlineData("(function() local function f(n) return f(n + 1) end return f(1) end)()")]
    [InlineData("(function() local function f(n) return 1 + f(n + 1) end return f(1) end)()")]
    [InlineData("(function() local t = {} for i = 1, 1e9 do t[i] = i end end)()")]
    public void Runaway_code_is_stopped_logged_once_and_the_next_evaluation_works(string condition)
    {
        Assert.False(_lua.IsTrue(condition));
        Assert.False(_lua.IsTrue(condition));
        Assert.Single(_log.Messages(LogLevel.Error));
        Assert.True(_lua.IsTrue("1 + 1 == 2"));
        Assert.True(_lua.Run("Var.after = 5"));
        Assert.Equal(5.0, _lua.GetVar("after"));
    }

    [Fact]
    public void Errors_count_as_false_once_per_text()
    {
        Assert.False(_lua.IsTrue("Var.nothing.deeper"));
        Assert.False(_lua.IsTrue("Var.nothing.deeper"));
        Assert.False(_lua.IsTrue("error('boom')"));
        Assert.False(_lua.IsTrue("this is not lua"));
        // The three texts are the repeated Var.nothing.deeper, counted once, the error('boom')
        // call and the one that does not parse.
        Assert.Equal(3, _log.Messages(LogLevel.Error).Count());
        Assert.False(_lua.Run("Var.x = = 1"));
        Assert.NotNull(_lua.CheckScript("Var.x = = 1"));
        Assert.Null(_lua.CheckScript("if Var.x then Var.y = 1 end"));
        Assert.NotNull(_lua.CheckCondition("a ="));
        Assert.Null(_lua.CheckCondition("-- only a note"));
    }

    [Fact]
    public void Chunks_are_compiled_once_per_text()
    {
        // Five evaluations of one condition and two runs of one script leave two cached chunks,
        // one for each text.
        for (int i = 0; i < 5; i++) _lua.IsTrue("Var.a == 1");
        _lua.Run("Var.a = 1");
        _lua.Run("Var.a = 1");
        Assert.Equal(2, _lua.CachedChunks);
    }

    [Fact]
    public void Scripts_and_the_host_share_one_variable_store()
    {
        _lua.SetVar("count", 2);
        Assert.True(_lua.Run("Var.count = Var.count + 1; Variable['said'] = 'hi'; if Var.count > 2 then Var.big = true end"));
        Assert.Equal(3.0, _lua.GetVar("count"));
        Assert.Equal("hi", _lua.GetVar("said"));
        Assert.Equal(true, _lua.GetVar("big"));
        _lua.Run("Var.tbl = {}");
        // A table can live in Var, but the host reads it as null and Vars leaves it out. The names
        // that remain come sorted by key, not in the order they were set.
        Assert.Null(_lua.GetVar("tbl"));
        Assert.Equal(new[] { "big", "count", "said" }, _lua.Vars().Select(p => p.Key));
        _lua.SetVar("count", null);
        Assert.Null(_lua.GetVar("count"));
    }

    [Fact]
    public void Bound_functions_take_and_give_plain_values()
    {
        var seen = new List<object?>();
        _lua.Bind("echo", args => { seen.AddRange(args); return args.Length > 0 ? args[0] : null; });
        Assert.True(_lua.IsTrue("echo(true)"));
        Assert.True(_lua.IsTrue("echo('q', 2) == 'q'"));
        // The first call adds true, the second "q" and 2. Lua numbers reach the host as doubles,
        // so the expected value is 2.0; an int 2 would not be equal as an object.
        Assert.Equal(new object?[] { true, "q", 2.0 }, seen);
    }
}
