using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A field of a template's component that names an object the template does not hold ("@menus" in a page of
/// the menu canvas). It is bound on each copy by the file that uses the template, where that object exists.
/// </summary>
internal sealed class OpenBinding
{
    public OpenBinding(Component component, string field, JsonElement value, string prefix, string missingId)
    {
        Component = component;
        Field = field;
        Value = value;
        Prefix = prefix;
        MissingId = missingId;
    }

    public Component Component { get; }
    public string Field { get; }
    /// <summary>A copy that outlives the template file's parsed document.</summary>
    public JsonElement Value { get; }
    /// <summary>Where the field sits in the template file, for error messages.</summary>
    public string Prefix { get; }
    public string MissingId { get; }
}
