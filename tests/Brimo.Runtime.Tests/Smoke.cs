/*
 * Runs the smallest complete path through the engine: a scene built in code, loaded and stepped by
 * a headless host.
 */
using Brimo.Runtime;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests;

public class Smoke
{
    private sealed class Counter : Component
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    [Fact]
    public void A_scene_made_in_code_runs_frames()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        Counter? c = null;
        // The scene's callback runs during LoadSceneNow, which is what fills c before the frames
        // start. Each of the ten frames must then call OnFrame exactly once.
        engine.Scenes.SetSceneList([new CodeScene("s", (e, s) => c = e.CreateStagedObject("a", null, s).AddComponent<Counter>())]);
        engine.Scenes.LoadSceneNow(0);
        new HeadlessHost(engine, clock).RunFrames(10);
        Assert.Equal(10, c!.frames);
    }
}
