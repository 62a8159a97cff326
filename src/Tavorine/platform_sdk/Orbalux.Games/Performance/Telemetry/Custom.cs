namespace Orbalux.Games.Performance.Telemetry;

/// <summary>An event whose body is given whole, sent verbatim.</summary>
public class Custom : InGameEvent
{
    public string json;

    public Custom(string name, string json) : base(name)
    {
        this.json = json;
    }

    public override string ToJson() => json;
}
