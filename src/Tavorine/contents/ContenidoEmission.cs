using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Gives the content's own material its emission tint.</summary>
public sealed class ContenidoEmission : Component
{
    public Color emission_tint = Color.White;

    protected override void OnFirstFrame()
    {
        var r = GetComponent<Contenido>()?.rendererContenido;
        r?.Material.SetColor("_EmissionTint", emission_tint);
    }
}
