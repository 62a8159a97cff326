using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orbalux.Games.Performance.Telemetry;

/// <summary>Doubles in shortest round-trip form, with ".0" added to whole numbers (2 is sent as 2.0).</summary>
internal sealed class TelemetryDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetDouble();

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        // JSON has no NaN or infinity; a broken number must not lose the whole event.
        if (!double.IsFinite(value)) value = 0;
        writer.WriteRawValue(Format(value), skipInputValidation: true);
    }

    internal static string Format(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        return text;
    }
}
