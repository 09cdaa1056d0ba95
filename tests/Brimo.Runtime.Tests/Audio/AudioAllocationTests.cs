/*
 * Checks that steady audio work creates no garbage, on the null device and on a software device at
 * 8000 Hz. Both tests build a rig, exercise the sources outside the measurement, then hand a loop
 * to SteadyAllocation.Of and expect zero. One loop drives the playback calls alone; the other
 * steps whole frames while volumes, positions and a mixer parameter change.
 */
using Brimo.Runtime.Audio;

namespace Brimo.Runtime.Tests.Audio;

/// <summary>Playing a source's own clip and running frames must not create garbage.</summary>
public class AudioAllocationTests
{
    public static TheoryData<string> Devices => new() { "null", "software" };

    private static IAudioDevice Make(string kind) => kind == "null" ? NullAudioDevice.Instance : new SoftwareAudioDevice(8000);

    [Theory]
    [MemberData(nameof(Devices))]
    public void Repeated_plays_pauses_and_stops_allocate_nothing(string device)
    {
        using var rig = new AudioRig(Make(device));
        var s = rig.Source(AudioRig.Constant(1));
        // Goes through the loop's calls once beforehand, so that work done only on a first call
        // stays out of the count.
        s.Play();
        s.Pause();
        s.UnPause();
        s.time = 0.5f;
        s.Stop();

        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                s.Play();
                s.Play();
                s.Pause();
                s.time = 0.25f;
                s.UnPause();
                s.Stop();
            }
        }));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Frames_with_playing_panned_and_mixed_sources_allocate_nothing(string device)
    {
        var mixer = AudioMixer.CreateDefault().AddGroup("soundtrack", "master").Expose("masterVol", "master");
        using var rig = new AudioRig(Make(device), mixer: mixer);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            // Lengths run from 0.3 s to 1.25 s, so the sources that do not loop end in different
            // frames.
            var s = rig.Source(AudioRig.Constant(0.3f + i * 0.05f), $"s{i}", x: i - 10);
            s.loop = i % 2 == 0;
            s.spatialBlend = i % 3 == 0 ? 1 : 0;
            s.outputGroup = i % 4 == 0 ? "soundtrack" : "";
            s.Play();
            sources.Add(s);
        }
        var buffer = new float[2 * 512];
        // Null for the null device, so the loop then steps frames without rendering.
        var soft = rig.Audio.Device as SoftwareAudioDevice;
        rig.Run(0.5);

        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (int f = 0; f < 200; f++)
            {
                if (f % 10 == 0) mixer.SetFloat("masterVol", -(f % 40));
                sources[f % 20].volume = 0.5f + (f % 5) * 0.1f;
                sources[f % 20].SceneObject.LocalPosition = new System.Numerics.Vector3(f % 7, 0, 0);
                // Starts finished sources again, because 200 frames of 1/16 s outlast the longest
                // clip.
                if (!sources[f % 20].isPlaying) sources[f % 20].Play();
                rig.Host.Step();
                soft?.Render(buffer);
            }
        }));
    }
}
