using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Game.Menus;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime;

namespace Brimo.Game.Tests;

/// <summary>The game's static single instances, emptied so that every test starts without a leftover from the last.</summary>
internal static class GameSingletons
{
    public static void Reset()
    {
        // Off an isolated thread these fields are the process's, shared with every class running beside this one.
        if (!EngineThread.Isolated)
            throw new InvalidOperationException("a game test set up its engine off its class's isolated thread (see IsolatedEngines)");
        GameManager.sInstance = null;
        OnScreenController.sInstance = null;
        TimerHandler.sInstance = null;
        ScoreManager.sInstance = null;
        InterfaceManager.sInstance = null;
        LevelBalancer.sInstance = null;
        PlayerSettings.sInstance = null;
        MenuManager.sInstance = null;
        Brimo.Game.Services.GamesScreens.sInstance = null;
        AdManager.sInstance = null;
        AdsBubbleManager.sInstance = null;
        GooglePlayGamesController.Reset();
        SoundTrackController.sInstance = null;
        AudioManager.sInstance = null;
        AudioChoices.Reset();
        ControlsWatch.sInstance = null;
    }
}
