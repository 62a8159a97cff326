using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// Puts listed contents back on their cells when they have ended up over a forbidden place (anything on the
/// forbidden layer), once its quest has been given: at each area selection and whenever that quest changes.
/// </summary>
public sealed class ResetObjectFix : Component
{
    public const int ForbiddenLayer = 23;

    public sealed class contenido_slot
    {
        public Contenido? c;
        public Slot? s;
    }

    public string quest = "";
    public contenido_slot[] all = Array.Empty<contenido_slot>();

    private GameMasterManager.NewSceneLoaded? _onArea;
    private Action<string>? _onQuest;
    private QuestBook? _book;

    protected override void OnEnable()
    {
        GameMasterManager._3_ActiveAreaSelected += _onArea ??= Check;
        _book = StoryLayer.System.Quests;
        _book.StateChanged += _onQuest ??= QuestChanged;
    }

    protected override void OnDisable()
    {
        GameMasterManager._3_ActiveAreaSelected -= _onArea;
        if (_book != null) _book.StateChanged -= _onQuest;
        _book = null;
    }

    private void QuestChanged(string name)
    {
        if (name == quest) Check();
    }

    public void Check()
    {
        if (string.IsNullOrEmpty(quest) || StoryLayer.System.Quests.GetState(quest) == QuestState.Unassigned) return;
        foreach (var r in all)
        {
            if (r == null || !r.c.IsAlive() || !r.s.IsAlive()) continue;
            var p = r.c!.Transform.Position;
            if (PhysicsQuery.OverlapPoint(new Vector2(p.X, p.Y), 1 << ForbiddenLayer) == null) continue;
            if (r.c.mySlot.IsAlive() && r.c.mySlot!.myContenido == r.c) r.c.mySlot.myContenido = null;
            r.c.PlaceHere(r.s);
        }
    }
}
