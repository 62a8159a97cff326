namespace Engine.Dialogue;

/// <summary>The story variables, read and written by C#; the same store scripts see as <c>Var</c>.</summary>
public sealed class StoryVars
{
    private readonly IStoryScript _script;

    public StoryVars(IStoryScript script) => _script = script;

    public bool Exists(string name) => _script.GetVar(name) != null;

    /// <summary>False when missing or not a boolean.</summary>
    public bool GetBool(string name) => _script.GetVar(name) is true;

    /// <summary>0 when missing or not a number; a number is truncated toward zero.</summary>
    public int GetInt(string name) => _script.GetVar(name) is double d && !double.IsNaN(d)
        ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue)
        : 0;

    public double GetNumber(string name) => _script.GetVar(name) is double d ? d : 0;

    /// <summary>The value as text; "" when missing.</summary>
    public string GetString(string name) => _script.GetVar(name) switch
    {
        null => "",
        bool b => b ? "true" : "false",
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    public object? Get(string name) => _script.GetVar(name);

    public void Set(string name, bool value) => _script.SetVar(name, value);
    public void Set(string name, int value) => _script.SetVar(name, (double)value);
    public void Set(string name, float value) => _script.SetVar(name, (double)value);
    public void Set(string name, double value) => _script.SetVar(name, value);
    public void Set(string name, string value) => _script.SetVar(name, value);
}
