using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Tests.Level;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Levels;

/// <summary>Every level keeps the rectangle it declares on screen at any window shape, with the goal and the pair's start in it.</summary>
[CasesSideBySide]
public class LevelViewTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in LevelWalkTests.LevelNames)
        foreach (var (w, h) in new[] { (1024, 768), (900, 700), (1280, 720), (1440, 900), (2560, 1080) })
            data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_declared_rectangle_the_goal_and_the_start_are_on_screen(string level, int w, int h)
    {
        using var engine = Open(level, w, h);
        try
        {
            var cam = RenderCamera.Main(engine)!;
            Assert.True(cam.MustSee.X > 0 && cam.MustSee.Y > 0, $"{level} declares no rectangle to keep on screen");
            var c = cam.SceneObject.Position;
            var half = cam.MustSee / 2;
            foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
                AssertOnScreen(cam, new Vector3(c.X + corner.X * half.X, c.Y + corner.Y * half.Y, 0), w, h, $"{level} {w}x{h}: corner {corner}");
            // A room wider than the screen keeps its goal for the end of the flight.
            if (cam.GetComponent<Brimo.Game.Camera.Camera2DFollow>() == null)
                AssertOnScreen(cam, engine.Scenes.Active.FindAll<Goal>(true).Single().SceneObject.Position, w, h, $"{level} {w}x{h}: the goal");
            var pair = engine.Scenes.Active.FindAll<PlayerMain>(true).Single();
            AssertOnScreen(cam, pair.GetVerticalPlayer()!.SceneObject.Position, w, h, $"{level} {w}x{h}: the orange character");
            AssertOnScreen(cam, pair.GetHorizontalPlayer()!.SceneObject.Position, w, h, $"{level} {w}x{h}: the blue character");
        }
        finally
        {
            LevelWorld.ResetSingletons();
        }
    }

    [Theory]
    [InlineData("Level01", 7.0f)]
    [InlineData("Level02", 9.3f)]
    [InlineData("Level03", 7.0f)]
    [InlineData("Level04", 7.0f)]
    [InlineData("Level07", 7.0f)]
    [InlineData("Level08", 7.0f)]
    [InlineData("Level09", 7.0f)]
    [InlineData("Level10", 7.0f)]
    [InlineData("Level11", 7.0f)]
    [InlineData("Level12", 7.0f)]
    [InlineData("Level13", 7.0f)]
    [InlineData("Level14", 7.0f)]
    [InlineData("Level16", 7.0f)]
    [InlineData("Level17", 7.0f)]
    [InlineData("Level18", 7.0f)]
    [InlineData("Level20", 7.0f)]
    [InlineData("Level21", 7.0f)]
    [InlineData("Level22", 7.0f)]
    [InlineData("Level23", 7.0f)]
    [InlineData("Level25", 7.0f)]
    [InlineData("Level26", 7.0f)]
    [InlineData("Level27", 7.0f)]
    [InlineData("Level28", 7.0f)]
    [InlineData("Level30", 7.0f)]
    public void The_hud_row_sits_above_the_ceiling_of_a_one_screen_level(string level, float ceilingBottom)
    {
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080) })
        {
            using var engine = Open(level, w, h);
            var cam = RenderCamera.Main(engine)!;
            float ceiling = cam.WorldToScreen(new Vector3(cam.SceneObject.Position.X, ceilingBottom, 0)).Y;
            var hud = engine.Scenes.Active.FindRoot("HUD")!.Find("Interface")!;
            foreach (var part in new[] { "Time", "Bubbles", "Multiplier", "PauseToggle" })
            {
                var r = hud.Find(part)!.GetComponent<UIRect>()!.ScreenRect;
                Assert.True(r.Y + r.Height <= ceiling + 1, $"{level} {w}x{h}: the HUD's {part} reaches {r.Y + r.Height:F0} px, the play space starts at {ceiling:F0} px");
            }
            LevelWorld.ResetSingletons();
        }
    }

    /// <summary>
    /// Every hint box lies inside the window and covers no part of the HUD (level one's label for
    /// the multiplier sits in the row beside the badge it explains) nor either character where the
    /// level starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hints_cover_neither_the_hud_nor_the_pair_at_the_start(string level, int w, int h)
    {
        using var engine = Open(level, w, h);
        try
        {
            var cam = RenderCamera.Main(engine)!;
            var parts = HudParts(engine);
            var texts = new List<UIText>();
            // A level may go without a hint (the last of a run of ideas it combines); one with hints shows text.
            var hints = engine.Scenes.Active.FindRoot("Hints");
            if (hints == null) return;
            hints.GetComponentsInChildren(texts);
            Assert.NotEmpty(texts);
            var pair = engine.Scenes.Active.FindAll<PlayerMain>(true).Single();
            foreach (var text in texts)
            {
                var box = text.SceneObject.GetComponent<UIRect>()!.ScreenRect;
                string what = $"{level} {w}x{h}: the hint \"{text.SceneObject.Name}\" ({box.X:F0}, {box.Y:F0}, {box.Width:F0}x{box.Height:F0})";
                Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= w && box.Y + box.Height <= h, $"{what} reaches out of the window");
                foreach (var part in parts)
                    Assert.False(Overlap(box, part.X, part.Y, part.X + part.Width, part.Y + part.Height), $"{what} covers the HUD at ({part.X:F0}, {part.Y:F0}, {part.Width:F0}x{part.Height:F0})");
                foreach (var character in new[] { pair.GetVerticalPlayer()!.SceneObject, pair.GetHorizontalPlayer()!.SceneObject })
                {
                    // About a character's size around its centre.
                    var c = character.Position;
                    var a = cam.WorldToScreen(new Vector3(c.X - 0.8f, c.Y + 0.8f, 0));
                    var b = cam.WorldToScreen(new Vector3(c.X + 0.8f, c.Y - 0.8f, 0));
                    Assert.False(Overlap(box, a.X, a.Y, b.X, b.Y), $"{what} covers {character.Name} at ({a.X:F0}, {a.Y:F0})-({b.X:F0}, {b.Y:F0})");
                }
            }
        }
        finally
        {
            LevelWorld.ResetSingletons();
        }
    }

    /// <summary>
    /// No hint's text lies over a hazard (a spike, a plant) or the goal with half a unit round it
    /// (the ledge it stands on, the box's rim) where the level starts, at every window shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hints_cover_neither_a_hazard_nor_the_goal_at_the_start(string level, int w, int h)
    {
        using var engine = Open(level, w, h);
        try
        {
            var hints = engine.Scenes.Active.FindRoot("Hints");
            if (hints == null) return;
            var cam = RenderCamera.Main(engine)!;
            var things = new List<(string What, ScreenRect Box)>();
            foreach (var hazard in engine.Scenes.Active.FindAll<Brimo.Game.Elements.PlayerDamageable>())
                if (WorldBox(hazard.SceneObject, 0) is { } b) things.Add(($"the hazard \"{hazard.SceneObject.Name}\"", ScreenBox(cam, b)));
            foreach (var goal in engine.Scenes.Active.FindAll<Goal>())
                if (WorldBox(goal.SceneObject, 0.5f) is { } b) things.Add(("the goal", ScreenBox(cam, b)));
            var texts = new List<UIText>();
            hints.GetComponentsInChildren(texts);
            foreach (var text in texts)
            foreach (var box in TextBoxes(text))
            {
                string what = $"{level} {w}x{h}: the hint \"{text.SceneObject.Name}\" ({box.X:F0}, {box.Y:F0}, {box.Width:F0}x{box.Height:F0})";
                foreach (var (name, b) in things)
                    Assert.False(Overlap(box, b.X, b.Y, b.X + b.Width, b.Y + b.Height), $"{what} covers {name} at ({b.X:F0}, {b.Y:F0}, {b.Width:F0}x{b.Height:F0})");
            }
        }
        finally
        {
            LevelWorld.ResetSingletons();
        }
    }

    /// <summary>
    /// About where a hint's letters fall in its box, phrase by phrase (a line's phrases stand apart
    /// by runs of spaces): a little over half the font size a letter (the HUD's bold font averages
    /// about 0.52), the letters' ink four fifths of it high in each line, placed by the text's alignment.
    /// </summary>
    private static IEnumerable<ScreenRect> TextBoxes(UIText text)
    {
        const float Em = 0.54f, Ink = 0.8f;
        var rect = text.SceneObject.GetComponent<UIRect>()!;
        var box = rect.ScreenRect;
        float scale = rect.Size.Y > 0 ? box.Height / rect.Size.Y : 1;
        float letter = Em * text.FontSize * scale, lineHeight = text.LineSpacing * text.FontSize * scale, ink = Ink * text.FontSize * scale;
        var lines = text.Text.Split('\n');
        string a = text.Alignment.ToString();
        float top = a.StartsWith("Upper", StringComparison.Ordinal) ? box.Y
            : a.StartsWith("Lower", StringComparison.Ordinal) ? box.Y + box.Height - lines.Length * lineHeight
            : box.Y + (box.Height - lines.Length * lineHeight) / 2;
        for (int i = 0; i < lines.Length; i++)
        {
            float width = lines[i].Length * letter;
            float left = a.EndsWith("Left", StringComparison.Ordinal) ? box.X
                : a.EndsWith("Right", StringComparison.Ordinal) ? box.X + box.Width - width
                : box.X + (box.Width - width) / 2;
            foreach (System.Text.RegularExpressions.Match phrase in System.Text.RegularExpressions.Regex.Matches(lines[i], @"\S+(?: {1,2}\S+)*"))
                yield return new ScreenRect(left + phrase.Index * letter, top + i * lineHeight + (lineHeight - ink) / 2, phrase.Length * letter, ink);
        }
    }

    /// <summary>The world box of an object's solid colliders (its children's too; its areas if it has only those), grown by <paramref name="grow"/> units; none without colliders.</summary>
    private static (Vector2 Min, Vector2 Max)? WorldBox(SceneObject o, float grow)
    {
        var colliders = new List<Brimo.Runtime.Physics.Collider>();
        o.GetComponentsInChildren(colliders);
        // What the pair bumps into: a hazard's reach (a plant's sensing circle) is not drawn.
        if (colliders.Any(c => !c.isTrigger)) colliders.RemoveAll(c => c.isTrigger);
        if (colliders.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in colliders)
        {
            var b = c.Bounds;
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }
        return (min - new Vector2(grow), max + new Vector2(grow));
    }

    private static ScreenRect ScreenBox(RenderCamera cam, (Vector2 Min, Vector2 Max) world)
    {
        var a = cam.WorldToScreen(new Vector3(world.Min.X, world.Max.Y, 0));
        var b = cam.WorldToScreen(new Vector3(world.Max.X, world.Min.Y, 0));
        return new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The follow-camera levels: wherever the camera is pushed, its view shows no ground below the
    /// floor (when the room is taller than the view) and the ceiling never reaches up under the HUD row.
    /// </summary>
    [Theory]
    [InlineData("Level05")]
    [InlineData("Level06")]
    [InlineData("Level29")]
    [InlineData("Level32")]
    public void A_follow_level_keeps_its_room_in_view_and_its_ceiling_below_the_hud_row(string level)
    {
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080) })
        {
            using var engine = Open(level, w, h);
            var cam = RenderCamera.Main(engine)!;
            var bounds = cam.GetComponent<Brimo.Game.Camera.CameraBounds>()!;
            Assert.NotNull(bounds.hud);
            float row = HudParts(engine).Max(r => r.Y + r.Height);
            float reserved = bounds.hudRow * bounds.hud!.ScaleFor(w, h);
            Assert.True(row <= reserved, $"{level} {w}x{h}: the HUD row ends at {row:F0} px, the camera reserves {reserved:F0} px");
            var host = new HeadlessHost(engine, (SimulatedClock)engine.Clock);
            foreach (var push in new[] { new Vector2(-500, -500), new Vector2(500, 500), new Vector2(-500, 500), new Vector2(500, -500) })
            {
                var p = cam.SceneObject.Position;
                cam.SceneObject.Position = new Vector3(push.X, push.Y, p.Z);
                host.RunFrames(1);
                float mid = (bounds.min.X + bounds.max.X) / 2;
                float floor = cam.WorldToScreen(new Vector3(mid, bounds.min.Y, 0)).Y;
                float ceiling = cam.WorldToScreen(new Vector3(mid, bounds.max.Y, 0)).Y;
                string where = $"{level} {w}x{h}, camera pushed to {push}";
                if (floor - ceiling >= h - reserved)
                {
                    // Taller than the view below the row: no ground below the floor, no rock under the row,
                    // and at the top the ceiling comes to rest on the row's lower edge.
                    Assert.True(floor >= h - 0.5f, $"{where}: ground shows below the floor, whose edge is at {floor:F0} px");
                    Assert.True(ceiling <= reserved + 1, $"{where}: rock shows above the ceiling, whose edge is at {ceiling:F0} px");
                    if (push.Y > 0) Assert.True(MathF.Abs(ceiling - reserved) <= 1, $"{where}: the ceiling's top at {ceiling:F0} px, not on the reserved row's edge at {reserved:F0} px");
                }
                else Assert.True(ceiling >= row - 1, $"{where}: the ceiling's top at {ceiling:F0} px, under the HUD row ending at {row:F0} px");
                Assert.True(cam.WorldToScreen(new Vector3(bounds.min.X, 0, 0)).X <= 0.5f, $"{where}: rock shows beyond the west wall");
                Assert.True(cam.WorldToScreen(new Vector3(bounds.max.X, 0, 0)).X >= w - 0.5f, $"{where}: rock shows beyond the east wall");
            }
            LevelWorld.ResetSingletons();
        }
    }

    /// <summary>The level in a <paramref name="w"/> × <paramref name="h"/> window, two frames in.</summary>
    private static Engine Open(string level, int w, int h)
    {
        LevelWorld.ResetSingletons();
        var clock = new SimulatedClock();
        var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
        engine.GetSystem<RenderSystem>()!.SetScreenSize(w, h);
        engine.Scenes.LoadSceneNow(engine.Scenes.IndexOf(level));
        new HeadlessHost(engine, clock).RunFrames(2);
        return engine;
    }

    /// <summary>The screen boxes of the HUD row's parts.</summary>
    private static List<ScreenRect> HudParts(Engine engine)
    {
        var hud = engine.Scenes.Active.FindRoot("HUD")!.Find("Interface")!;
        return new[] { "Time", "Bubbles", "Multiplier", "PauseToggle" }.Select(p => hud.Find(p)!.GetComponent<UIRect>()!.ScreenRect).ToList();
    }

    private static bool Overlap(ScreenRect box, float x0, float y0, float x1, float y1) =>
        x1 >= box.X && x0 <= box.X + box.Width && y1 >= box.Y && y0 <= box.Y + box.Height;

    private static void AssertOnScreen(RenderCamera cam, Vector3 world, int w, int h, string what)
    {
        var s = cam.WorldToScreen(world);
        Assert.True(s.X >= -0.5f && s.X <= w + 0.5f && s.Y >= -0.5f && s.Y <= h + 0.5f, $"{what} at {world} maps to ({s.X:F0}, {s.Y:F0}), off a {w}x{h} window");
    }
}
