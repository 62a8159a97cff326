using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orbalux.Games.Performance.Telemetry;

/// <summary>
/// An event sent to the platform: a fixed name and a compact JSON body of the concrete event's public read
/// properties, in declaration order, null ones left out.
/// </summary>
public abstract class InGameEvent
{
    // One options object for every event: its metadata cache is built once.
    private static readonly JsonSerializerOptions SharedSettings = CreateSettings();

    private readonly JsonSerializerOptions settings;

    [JsonIgnore]
    public readonly string name;

    protected InGameEvent(string name)
    {
        settings = SharedSettings;
        this.name = name;
    }

    public virtual string ToJson() => JsonSerializer.Serialize(this, GetType(), settings);

    private static JsonSerializerOptions CreateSettings()
    {
        var options = new JsonSerializerOptions
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            IncludeFields = false,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new TelemetryDoubleConverter());
        return options;
    }
}
