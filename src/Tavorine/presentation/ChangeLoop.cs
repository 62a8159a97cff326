using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A marker for a melody change that was only ever sketched: both calls just leave a line in the log.</summary>
public sealed class ChangeLoop : Component
{
    public const string ExecuteLine = "aca deberia ejecutar un evento que cambie un parametro que haga correr cierta melodia";
    public const string DiscreteLine = "aca corro el evento pero de forma discreta, al arrancar la partida";

    public void Execute() => Log.Info(ExecuteLine, this);

    public void DiscreteChange() => Log.Info(DiscreteLine, this);
}
