/*
 * Evaluates story conditions and scripts as Lua and holds the variables they share with C#. IsTrue
 * and Run fetch a chunk from Compile, then hand it to Execute, which resumes one long-lived
 * dispatcher coroutine with it. The dispatcher runs the chunk, yields its result and waits for the
 * next. After a failed run it is dropped, and the next evaluation creates another. Variables live
 * in a single Lua table, and values crossing between C# and Lua pass through FromLua and ToLua.
 */
using Engine.Core;
using MoonSharp.Interpreter;

namespace Engine.Dialogue;

/// <summary>
/// Lua through MoonSharp with the story's rules. The sandbox has no files, clock, loaders, debug access,
/// metatables, garbage-collector control or <c>string.rep</c>. Every evaluation runs inside a coroutine with an
/// instruction budget, so a runaway loop is stopped and deep recursion cannot damage the interpreter; every
/// exception is caught, counts as failure and is logged once per text. Compiled chunks are cached by text.
/// </summary>
public sealed class StoryLua : IStoryScript
{
    public const int DefaultInstructionBudget = 200_000;

    // the Lua names scripts never see (the soft sandbox already leaves out io, debug and file loaders)
    private static readonly string[] RemovedGlobals =
    {
        "os", "io", "debug", "load", "loadsafe", "loadstring", "dofile", "loadfile", "require", "module",
        "collectgarbage", "getmetatable", "setmetatable", "rawget", "rawset", "rawequal", "rawlen",
        "coroutine", "json", "dynamic", "print", "_MOONSHARP",
    };

    private readonly Script _script;
    private readonly Table _vars;
    private readonly DynValue _dispatcherSource;
    /// <summary>
    /// Conditions and scripts need separate caches: the key is the text as given, but a condition
    /// is compiled with "return " in front, so one text can give two different chunks.
    /// </summary>
    private readonly Dictionary<string, Chunk> _conditions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Chunk> _scripts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Coroutine? _dispatcher;

    public StoryLua()
    {
        _script = new Script(CoreModules.Preset_SoftSandbox & ~CoreModules.Metatables);
        _script.Options.DebugPrint = _ => { };
        var globals = _script.Globals;

        // the dispatcher keeps its own reference to yield, so the coroutine library can leave the globals
        _dispatcherSource = _script.DoString(
            "local yield = coroutine.yield\n" +
            "return function(f) while true do f = yield(f()) end end");

        // This has to follow the DoString above, which still reads coroutine.yield from the
        // globals.
        foreach (var name in RemovedGlobals) globals[name] = DynValue.Nil;
        if (globals.Get("string").Table is { } str)
        {
            str["rep"] = DynValue.Nil;
            str["dump"] = DynValue.Nil;
        }

        _vars = new Table(_script);
        // Both names refer to the same table, so a value written through one is seen through the
        // other and by GetVar.
        globals["Var"] = _vars;
        globals["Variable"] = _vars;
    }

    public int InstructionBudget { get; set; } = DefaultInstructionBudget;

    /// <summary>Number of distinct texts compiled so far (conditions and scripts).</summary>
    public int CachedChunks => _conditions.Count + _scripts.Count;

    public static bool IsBlankCondition(string? condition)
    {
        if (string.IsNullOrWhiteSpace(condition)) return true;
        // Shortcut for a single comment line; the loop below requires each line to begin with the
        // two dashes in its first column.
        if (condition.StartsWith("--", StringComparison.Ordinal) && !condition.Contains('\n')) return true;
        foreach (var line in condition.Split('\n'))
            if (!line.StartsWith("--", StringComparison.Ordinal)) return false;
        return true;
    }

    public bool IsTrue(string? condition)
    {
        if (IsBlankCondition(condition)) return true;
        // A condition is an expression, so Var["met"] == true is compiled as return Var["met"] ==
        // true.
        var chunk = Compile(_conditions, condition!, "return " + condition);
        if (!Execute(chunk, condition!, out var result)) return false;
        // An expression giving several values is judged by its first; an empty tuple becomes Void
        // and so counts as false.
        if (result.Type == DataType.Tuple)
            result = result.Tuple.Length > 0 ? result.Tuple[0] : DynValue.Void;
        if (result.Type == DataType.Boolean) return result.Boolean;
        if (result.Type is DataType.Nil or DataType.Void) return false;
        // Lua's own truthiness does not apply here. The string "true" holds in any letter case,
        // while the number 1 becomes "1" and is false, as are tables and functions.
        string? text = result.Type switch
        {
            DataType.String => result.String,
            DataType.Number => result.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
        return string.Equals(text, "True", StringComparison.OrdinalIgnoreCase);
    }

    public bool Run(string? script)
    {
        if (string.IsNullOrWhiteSpace(script)) return true;
        var chunk = Compile(_scripts, script, script);
        return Execute(chunk, script, out _);
    }

    /// <summary>
    /// Uses the same cache as IsTrue, so a checked condition is not compiled again when it is
    /// evaluated. The error is returned and not logged.
    /// </summary>
    public string? CheckCondition(string condition) =>
        IsBlankCondition(condition) ? null : Compile(_conditions, condition, "return " + condition).Error;

    public string? CheckScript(string script) =>
        string.IsNullOrWhiteSpace(script) ? null : Compile(_scripts, script, script).Error;

    public object? GetVar(string name) => FromLua(_vars.Get(name));

    /// <summary>
    /// Throws ArgumentException to the caller for a value that ToLua does not accept.
    /// </summary>
    public void SetVar(string name, object? value) => _vars[name] = ToLua(value);

    public IReadOnlyList<KeyValuePair<string, object>> Vars()
    {
        var list = new List<KeyValuePair<string, object>>();
        foreach (var pair in _vars.Pairs)
        {
            if (pair.Key.Type != DataType.String) continue;
            if (FromLua(pair.Value) is { } v) list.Add(new(pair.Key.String, v));
        }
        // The table promises no order by name, so sorting keeps listings and saved strings the
        // same for the same variables.
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void ClearVars() => _vars.Clear();

    /// <summary>
    /// Arguments reach the function as bool, double, string or null, so a table arrives as null. An
    /// exception from the function, or a result ToLua refuses, fails the script that called it.
    /// </summary>
    public void Bind(string name, Func<object?[], object?> function)
    {
        _script.Globals[name] = DynValue.NewCallback((_, args) =>
        {
            var values = new object?[args.Count];
            for (int i = 0; i < args.Count; i++) values[i] = FromLua(args[i]);
            return ToLua(function(values));
        }, name);
    }

    private Chunk Compile(Dictionary<string, Chunk> cache, string key, string code)
    {
        if (cache.TryGetValue(key, out var chunk)) return chunk;
        // A failed compile is cached as well, with its error in place of the function, so a broken
        // text is compiled only once.
        try { chunk = new Chunk(_script.LoadString(code, null, "story"), null); }
        catch (Exception ex) { chunk = new Chunk(null, Describe(ex)); }
        cache[key] = chunk;
        return chunk;
    }

    private bool Execute(Chunk chunk, string text, out DynValue result)
    {
        result = DynValue.Nil;
        if (chunk.Function == null)
        {
            Report(text, "does not compile: " + chunk.Error);
            return false;
        }
        try
        {
            _dispatcher ??= _script.CreateCoroutine(_dispatcherSource).Coroutine;
            // Set before each run, so a changed InstructionBudget takes effect from the next
            // evaluation.
            _dispatcher.AutoYieldCounter = InstructionBudget;
            // On the first resume the chunk arrives as the parameter f; on later ones it is what
            // yield returns, which the loop assigns to f and calls.
            result = _dispatcher.Resume(chunk.Function);
            // Suspended means the chunk finished and the dispatcher yielded its result. Scripts
            // cannot reach yield themselves, so they cannot fake this state.
            if (_dispatcher.State == CoroutineState.Suspended) return true;
            // stopped by the budget, or ended by an error: this dispatcher is spent
            var state = _dispatcher.State;
            _dispatcher = null;
            Report(text, state == CoroutineState.ForceSuspended
                ? $"ran past its budget of {InstructionBudget} instructions"
                : "ended its runner");
            return false;
        }
        catch (Exception ex)
        {
            // An error ends the coroutine, so it must not be resumed again.
            _dispatcher = null;
            Report(text, "failed: " + Describe(ex));
            return false;
        }
    }

    private void Report(string text, string what)
    {
        // Conditions and scripts share this set, and the key is the text alone: a second,
        // different failure of the same text is not logged.
        if (_reported.Add(text)) Log.Error($"Story script \"{text}\" {what}; it counts as false.");
    }

    private static string Describe(Exception ex) => ex is InterpreterException ie && ie.DecoratedMessage != null
        ? ie.DecoratedMessage
        : $"{ex.GetType().Name}: {ex.Message}";

    /// <summary>
    /// Numbers come out as double whatever type went in, so an int 3 stored by SetVar is read back
    /// as 3.0.
    /// </summary>
    private static object? FromLua(DynValue v) => v.Type switch
    {
        DataType.Boolean => v.Boolean,
        DataType.Number => v.Number,
        DataType.String => v.String,
        _ => null,
    };

    private static DynValue ToLua(object? value) => value switch
    {
        null => DynValue.Nil,
        bool b => DynValue.NewBoolean(b),
        string s => DynValue.NewString(s),
        int i => DynValue.NewNumber(i),
        long l => DynValue.NewNumber(l),
        float f => DynValue.NewNumber(f),
        double d => DynValue.NewNumber(d),
        _ => throw new ArgumentException($"A story variable holds a bool, a number or a string, not {value.GetType().Name}."),
    };

    /// <summary>
    /// One of the two is null: Function after a failed compile, Error after a good one.
    /// </summary>
    private sealed record Chunk(DynValue? Function, string? Error);
}
