/*
 * Builds and steps a fixed, window-free drawing load that benchmarks share. The constructor
 * creates the engine and its systems, loads a scene that Build fills, and runs warm-up frames.
 * After that, each Frame call steps the engine and rebuilds the world and UI draw lists, which
 * callers read through Render and UI. Dispose ends the engine, so the scene cannot be stepped
 * afterwards.
 */
using System.Globalization;
using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Benchmarks;

/// <summary>
/// The load the drawing benchmarks measure: 2,000 sprites, 5,000 live particles (10 emitters) and
/// 30 UI texts with outlines, one of which changes every frame, seen by a perspective camera.
/// </summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false });
        Engine.AddSystem(new AnimationSystem());
        Render = Engine.AddSystem(new RenderSystem());
        UI = Engine.AddSystem(new UISystem());
        Engine.Scenes.SetSceneList([new CodeScene("bench", Build)]);
        // Runs Build, so the systems are added before it and Ticker is set by it.
        Engine.Scenes.LoadSceneNow(0);
        Host = new HeadlessHost(Engine, Clock);
        for (int i = 0; i < 240; i++) Frame(); // particles reach their steady count
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public RenderSystem Render { get; }
    public UISystem UI { get; }
    public HeadlessHost Host { get; }
    public UIText? Ticker { get; private set; }

    private void Build(Engine e, Scene s)
    {
        var cam = e.CreateStagedObject("Main Camera", null, s);
        cam.Tag = Camera.MainCameraTag;
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        string[] pics = [BuiltInPictures.Circle, BuiltInPictures.Panel, BuiltInPictures.SoftDot, BuiltInPictures.Check];
        for (int i = 0; i < 2000; i++)
        {
            var o = e.CreateStagedObject("sprite", null, s);
            // A grid of 50 columns by 40 rows; the integer division i / 50 picks the row. Sprite
            // 1234 is in column 24, row 24, at x -0.4, y 1.22, and depth 4 of 0 to 4.
            o.LocalPosition = new Vector3(i % 50 * 0.4f - 10, i / 50 * 0.28f - 5.5f, i % 5);
            o.LocalRotation = i * 7 % 360;
            var d = o.AddComponent<SpriteDrawer>();
            d.Picture = pics[i % pics.Length];
            // Cycles in step with the four pictures, so sprites of one sorting order all share one
            // picture.
            d.SortingOrder = i % 4;
            d.Size = new Vector2(0.35f, 0.35f);
            d.Color = new Rgba(i % 3 / 2f, 0.5f, 1, 0.9f);
        }
        for (int i = 0; i < 10; i++)
        {
            var o = e.CreateStagedObject("fx", null, s);
            o.LocalPosition = new Vector3(i * 2 - 9, 0, 0);
            var p = o.AddComponent<ParticleEmitter>();
            p.MaxParticles = 500;
            p.EmissionRate = 500;
            p.LifetimeMin = p.LifetimeMax = 2f; // 1,000 owed per emitter, capped at 500 live
        }
        var canvas = e.CreateStagedObject("Canvas", null, s);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            var t = e.CreateStagedObject("text", canvas, s);
            var r = t.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Size = new Vector2(400, 22);
            // Two columns of 15 labels: i = 17 lands at x 640, y 108. The steps of 620 and 44
            // exceed the 400 by 22 size, so the rectangles do not overlap.
            t.LocalPosition = new Vector3(20 + i / 15 * 620, 20 + i % 15 * 44, 0);
            var text = t.AddComponent<UIText>();
            text.Text = "Label number " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 22;
            text.Alignment = TextAlignment.MiddleLeft;
            t.AddComponent<UIOutline>();
            if (i == 0) Ticker = text;
        }
    }

    /// <summary>Runtime side of one frame: the engine's frame, then the world's and the canvases' draw lists.</summary>
    public void Frame()
    {
        // The step comes first so that both draw lists are built from this frame's state.
        Host.Step();
        Render.BuildWorld();
        UI.BuildDraw();
    }

    public int LiveParticles
    {
        get
        {
            int n = 0;
            // A slot can be empty and then adds 0.
            for (int i = 0; i < Render.Emitters.SlotCount; i++) n += Render.Emitters[i]?.ParticleCount ?? 0;
            return n;
        }
    }

    public void Dispose() => Engine.Dispose();
}
