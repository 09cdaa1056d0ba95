using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimo.Runtime.Raylib;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Benchmarks;

/// <summary>
/// One frame's CPU work in a real (hidden) window: the runtime's update, draw lists and native
/// calls, against bare native calls drawing the same quads and texts from prepared arrays.
/// Needs a display (run under xvfb-run). Neither side swaps buffers, so the display's pace is out of it.
/// </summary>
[MemoryDiagnoser]
public class RenderWindowBenchmarks
{
    private RenderScene _scene = null!;
    private FrameDrawer _drawer = null!;
    private Quad[] _quads = [];
    private Rectangle[] _src = [];
    private Color[] _colours = [];
    private string[] _texts = [];
    private Vector2[] _textPos = [];
    private Texture2D _texture;
    private Font _font;

    [GlobalSetup]
    public void Setup()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(1280, 720, "bench");
        if (!RL.IsWindowReady()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        _scene = new RenderScene();
        _drawer = new FrameDrawer(new FontSet(SystemFont.Find(), _scene.UI.Glyphs, _scene.Engine.Log));
        _drawer.EnsureAtlas(_scene.Render.Pictures);
        _scene.Frame();

        // The bare side: the same quads, already in native form, one texture and one font.
        var quads = _scene.Render.World.Quads;
        _quads = quads.ToArray();
        _src = new Rectangle[_quads.Length];
        _colours = new Color[_quads.Length];
        for (int i = 0; i < _quads.Length; i++)
        {
            _src[i] = new Rectangle(0, 0, 64, 64);
            _colours[i] = new Color(_quads[i].R, _quads[i].G, _quads[i].B, _quads[i].A);
        }
        var img = RL.GenImageColor(64, 64, Color.White);
        _texture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        _font = RL.LoadFontEx(SystemFont.Find() ?? "", 36, null, 0);
        var cmds = _scene.UI.Draw.Commands;
        var texts = new List<string>();
        var pos = new List<Vector2>();
        foreach (var c in cmds)
            if (c.Text != null) { texts.Add(c.Text.Text); pos.Add(c.Rect.Min); }
        _texts = texts.ToArray();
        _textPos = pos.ToArray();
        RL.BeginDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.EndDrawing();
        _drawer.Dispose();
        _scene.Dispose();
        RL.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        for (int i = 0; i < _quads.Length; i++)
        {
            ref var q = ref _quads[i];
            RL.DrawTexturePro(_texture, _src[i], new Rectangle(q.Center.X, q.Center.Y, q.Size.X, q.Size.Y), q.Size * 0.5f, q.Rotation, _colours[i]);
        }
        for (int i = 0; i < _texts.Length; i++)
        {
            // Outline as eight copies, then the text, as the runtime draws it.
            for (int k = 0; k < 8; k++) RL.DrawTextEx(_font, _texts[i], _textPos[i] + new Vector2(k % 3 - 1, k / 3 - 1) * 2, 22, 0.4f, Color.Black);
            RL.DrawTextEx(_font, _texts[i], _textPos[i], 22, 0.4f, Color.White);
        }
    }

    [Benchmark]
    public void Runtime()
    {
        _scene.Frame();
        _drawer.DrawWorld(_scene.Render.World);
        _drawer.DrawUI(_scene.UI.Draw);
    }
}
