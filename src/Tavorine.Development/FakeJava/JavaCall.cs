namespace Tavorine.Development.FakeJava;

/// <summary>One call the game made into the fake Java layer: on which object, which method, with what, from which thread.</summary>
public sealed record JavaCall(string ClassName, string Method, object?[] Args, int ThreadId)
{
    public override string ToString() => $"{ClassName}.{Method}({string.Join(", ", Args.Select(a => a switch { null => "null", string s => '"' + s + '"', _ => a.ToString() }))})";
}
