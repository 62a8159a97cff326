using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A look (shader name) plus named properties. Materials are shared by reference: changing a shared one changes
/// every renderer that uses it; <see cref="Renderer.Material"/> gives a renderer a copy of its own.
/// </summary>
public class Material
{
    private readonly PropertyStore _props = new();
    private string _shader;

    public Material(string shader, string? name = null)
    {
        _shader = string.IsNullOrEmpty(shader) ? ShaderLooks.SpriteDefault : shader;
        Name = name ?? _shader;
        var defaults = ShaderLooks.Defaults(_shader);
        if (defaults != null) _props.CopyFrom(defaults);
    }

    /// <summary>A copy of <paramref name="source"/>: same look, same property values, same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        _props.CopyFrom(source._props);
    }

    public string Name { get; set; }

    /// <summary>The look. Switching looks keeps the values set so far and adds the new look's defaults.</summary>
    public string Shader
    {
        get => _shader;
        set
        {
            _shader = string.IsNullOrEmpty(value) ? ShaderLooks.SpriteDefault : value;
            var defaults = ShaderLooks.Defaults(_shader);
            if (defaults != null) _props.AddMissing(defaults);
            Version++;
        }
    }

    /// <summary>Bumped on every change, so the backend can cache what it derives from a material.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer this material was copied for by <see cref="Renderer.Material"/>, if any.</summary>
    internal Renderer? InstanceOwner { get; set; }

    /// <summary>True for a copy a renderer made for itself.</summary>
    public bool IsInstance => InstanceOwner != null;

    public Color Color
    {
        get => GetColor(ShaderLooks.ColorProperty);
        set => SetColor(ShaderLooks.ColorProperty, value);
    }

    public string? MainTexture
    {
        get => GetTexture(ShaderLooks.MainTex);
        set => SetTexture(ShaderLooks.MainTex, value);
    }

    /// <summary>True when the look declares the property or it has been set on this material.</summary>
    public bool HasProperty(string name) => _props.Has(name);

    public IEnumerable<ShaderProperty> Properties => _props.All;

    public bool TryGetProperty(string name, out ShaderProperty property) => _props.TryGet(name, out property);

    public float GetFloat(string name) => _props.GetFloat(name);
    public Color GetColor(string name) => _props.GetColor(name, Color.White);
    public Vector4 GetVector(string name) => _props.GetVector(name);
    public string? GetTexture(string name) => _props.GetTexture(name);

    public void SetFloat(string name, float value) => Set(ShaderProperty.Float(name, value));
    public void SetColor(string name, Color value) => Set(ShaderProperty.Colour(name, value));
    public void SetVector(string name, Vector4 value) => Set(ShaderProperty.Vector(name, value));
    public void SetTexture(string name, string? texture) => Set(ShaderProperty.TextureRef(name, texture));

    /// <summary>Takes every property value of <paramref name="other"/> (the look stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _props.CopyFrom(other._props);
        Version++;
    }

    private void Set(in ShaderProperty p)
    {
        CheckName(p.Name);
        _props.Set(p);
        Version++;
    }

    internal static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader property needs a name.", nameof(name));
    }

    private static Material? _defaultSprite, _defaultLine;

    /// <summary>What sprite renderers and particle emitters use until given a material.</summary>
    public static Material DefaultSprite => _defaultSprite ??= new Material(ShaderLooks.SpriteDefault, "sprite-default");

    /// <summary>What line renderers use until given a material.</summary>
    public static Material DefaultLine => _defaultLine ??= new Material(ShaderLooks.Line, "line-default");

    public override string ToString() => $"{Name} (Material, {_shader})";
}
