using Brimo.Runtime.Data;
using Brimo.Runtime.Data.Demo;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Data;

public class DemoContentTests
{
    [Fact]
    public void The_demo_content_loads_and_runs_headless()
    {
        var content = ContentLibrary.FindContentRoot();
        Assert.NotNull(content);
        // Only the runtime's demo files: the rest of the folder is the game's and needs its types.
        using var folder = new ContentFolder();
        foreach (var file in new[] { "assets/demo/DemoSpin.json", "templates/DemoSpinner.json", "scenes/Demo.json" })
        {
            var to = Path.Combine(folder.Root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(content, file), to);
        }
        folder.With("scenes/list.json", "['Demo']");
        var root = folder.Root;
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var library = ContentLibrary.Load(engine, root, []);
        Assert.Equal("Demo", library.SceneList[0]);
        engine.Scenes.SetSceneList(library.SceneSources);
        engine.Scenes.LoadSceneNow(0);

        // One second at 60 frames: DemoSpin turns 180 degrees a second and reports every 90.
        new HeadlessHost(engine, clock).RunFrames(60);

        var scene = engine.Scenes.Active;
        var hub = scene.FindRoot("Hub")!;
        var left = scene.FindRoot("Left")!;
        var right = scene.FindRoot("Right")!;
        Assert.Equal(90f, hub.GetComponent<Spinner>()!.TurnedDegrees, 2);
        Assert.Equal(-180f, left.LocalRotation, 2);
        Assert.Equal(45f + 360f, right.LocalRotation, 2);

        // Events wired in the scene and inside each template copy.
        Assert.Equal(1, scene.FindRoot("Counter")!.GetComponent<TurnCounter>()!.Turns);
        Assert.True(hub.FindChild("Light")!.ActiveSelf);
        Assert.Equal(2, left.GetComponent<TurnCounter>()!.Turns);
        Assert.Equal(4, right.GetComponent<TurnCounter>()!.Turns);
        // Left's tip was flipped by its own counter twice and by the scene's counter once.
        Assert.False(left.Find("Arm/Tip")!.ActiveSelf);
        Assert.True(right.Find("Arm/Tip")!.ActiveSelf);
        Assert.DoesNotContain(engine.Log.Recent, l => l.Level != Diagnostics.LogLevel.Info);
    }
}
