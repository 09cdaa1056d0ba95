using Brimo.Game.Progress;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Audio;

/// <summary>
/// Where the player's two audio choices are kept: all sound on or off, music on or off (both on
/// in a new game). This is the one place the audio manager reads and writes them. They live in
/// the save record of the live progress controller; a write also writes the save file at once,
/// because a choice made in the menu and the window closed before any level ends would otherwise
/// be lost. Without a progress controller (a bare test engine) they live in memory for the run.
/// </summary>
public static class AudioChoices
{
    private static bool s_isAudioOn { get => s_audioOn.Value; set => s_audioOn.Value = value; }
    private static bool s_isSoundtrackOn { get => s_soundtrackOn.Value; set => s_soundtrackOn.Value = value; }

    private static readonly EngineLocal<bool> s_audioOn = new(true);
    private static readonly EngineLocal<bool> s_soundtrackOn = new(true);

    private static SaveGameHandler? Store
    {
        get
        {
            var progress = PlayerSettings.sInstance;
            return progress.IsAlive() ? progress.SaveGameHandler : null;
        }
    }

    /// <summary>The stored choice of <paramref name="mixerType"/>; false for a value that is no group.</summary>
    public static bool Read(MixerType mixerType)
    {
        var save = Store?.localData;
        return mixerType switch
        {
            MixerType.mainAudio => save?.isAudioOn ?? s_isAudioOn,
            MixerType.soundTrack => save?.isSoundtrackOn ?? s_isSoundtrackOn,
            _ => false,
        };
    }

    /// <summary>Stores the choice of <paramref name="mixerType"/>; a value that is no group is ignored.</summary>
    public static void Write(MixerType mixerType, bool state)
    {
        var store = Store;
        switch (mixerType)
        {
            case MixerType.mainAudio:
                s_isAudioOn = state;
                if (store != null) store.localData.isAudioOn = state;
                break;
            case MixerType.soundTrack:
                s_isSoundtrackOn = state;
                if (store != null) store.localData.isSoundtrackOn = state;
                break;
            default:
                return;
        }
        store?.SaveLocalData();
    }

    /// <summary>Both in-memory choices back to on, as in a new game (tests).</summary>
    public static void Reset()
    {
        s_isAudioOn = true;
        s_isSoundtrackOn = true;
    }
}
