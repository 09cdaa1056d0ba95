namespace Brimo.Runtime.Input;

/// <summary>
/// Captures every frame's input as the input system read it (set it as
/// <see cref="InputSystem.Recorder"/>), then writes it as a <see cref="ReplayFile"/>.
/// </summary>
public sealed class ReplayRecorder
{
    public ReplayRecorder(int sceneIndex, string sceneName, ulong seed, double frameDuration) =>
        File = new ReplayFile(sceneIndex, sceneName, seed, frameDuration);

    public ReplayFile File { get; }

    public long FrameCount => File.FrameCount;

    public void Capture(RawInputState frame) => File.Append(frame);

    /// <summary>Writes the replay (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string path) => File.Save(path);
}
