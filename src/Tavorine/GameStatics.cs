using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine;

/// <summary>
/// Every static of the game that outlives a scene: single instances, static events, cached assets. A new engine
/// host clears them all (each test, each restart of the headless runner), so nothing of an old run leaks in.
/// A class that adds a static adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        SlotLine.ResetStatics();
        SlotUtils.ResetStatics();
        Contenido.ResetStatics();
        TileMasterSO.ResetStatics();
        Area.ResetStatics();
        GameMasterManager.ResetStatics();
        SplashIntro.ResetStatics();
        SceneLoader.ResetStatics();
        Conditions.ResetStatics();
        SaveManager2.ResetStatics();
        MyPlayerInput.ResetStatics();
        RumbleControl.ResetStatics();
        SecondPlayerControl.ResetStatics();
        CoreInput.ResetStatics();
        SkipMaster.ResetStatics();
        MenuController.ResetStatics();
        AudioController.ResetStatics();
        CameraFollow.ResetStatics();
        Transition.ResetStatics();
        CustomResources.ResetStatics();
        CloseUpControl.ResetStatics();
        ShowChangeOtherArea.ResetStatics();
        UpdateAudioParam.ResetStatics();
        AudioSO.ResetStatics();
        ShakeSO.ResetStatics();
        CamBackgroundSO.ResetStatics();
        DialogueSO.ResetStatics();
        TransitionSO.ResetStatics();
        DialogueMainHandler.ResetStatics();
        DialogueBubble.ResetStatics();
        DialogueBubbleRef.ResetStatics();
        InteractionManager.ResetStatics();
        SaveManager2.ResetStatics();
        StoryLayer.Install();
    }
}
