/*
 * Checks that switching a sound channel off is written to the save file immediately, and that a
 * second rig started on a copy of that file reads the choice back.
 */
using Brimo.Game.Audio;

namespace Brimo.Game.Tests.Progress;

public sealed class AudioChoiceSaveTests
{
    [Fact]
    public void A_choice_is_in_the_save_file_at_once_and_the_next_start_reads_it_back()
    {
        var again = Directory.CreateTempSubdirectory("brimo-audio-choice-").FullName;
        try
        {
            using (var rig = new ProgressRig(levels: 1))
            {
                rig.Frames(1);
                AudioChoices.Write(MixerType.soundTrack, false);
                // No level has ended: only the toggle wrote the file.
                Assert.EndsWith("\"isAudioOn\":true,\"isSoundtrackOn\":false}", File.ReadAllText(rig.SavePath));
                // Copied while the first rig still runs, so nothing written at its shutdown can be
                // what the second one reads.
                File.Copy(rig.SavePath, Path.Combine(again, "BrimoSaveData.json"));
            }
            using var next = new ProgressRig(levels: 1, dataDir: again);
            next.Frames(1);
            Assert.False(AudioChoices.Read(MixerType.soundTrack));
            Assert.True(AudioChoices.Read(MixerType.mainAudio));
        }
        finally
        {
            Directory.Delete(again, true);
        }
    }
}
