using Engine.Core;
using Engine.Dialogue;
using Engine.Scenes;

namespace Tavorine.Story;

/// <summary>From a database actor to a scene transform.</summary>
public static class DialogueUtils
{
    /// <summary>
    /// The transform registered under the actor's name, else the first scene object named exactly like it; with
    /// no such actor or object, the running conversation's actor.
    /// </summary>
    public static Transform? GetActorTransformFromID(int actorID)
    {
        var system = StoryLayer.System;
        var actor = system.Database.ActorById(actorID);
        if (actor != null)
        {
            var found = system.Actors.TryGet(actor.name) ?? SceneQuery.FindByName(actor.name)?.Transform;
            if (found != null) return found;
        }
        return system.Conversations.CurrentActor;
    }
}
