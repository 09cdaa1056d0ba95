/*
 * Checks the quads RenderSystem.BuildWorld produces from sprites and lines: their order, size,
 * flipping, outlines and what is left out. Each test sets up a GraphicsWorld with a camera, adds
 * drawers, calls BuildWorld and reads Render.World, which is rebuilt by each call. The
 * orthographic tests rely on 72 px per unit, from 720 px over a height of 10 units.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Tests.Rendering;

public class WorldDrawingTests
{
    private static SpriteDrawer Sprite(GraphicsWorld w, string name, int order, float z, string picture = BuiltInPictures.Circle)
    {
        var o = w.Create(name);
        o.LocalPosition = new Vector3(0, 0, z);
        var s = o.AddComponent<SpriteDrawer>();
        s.Picture = picture;
        s.SortingOrder = order;
        // Red encodes the sorting order, 0.5 for order 0 and 0.6 for order 1, so a quad can be
        // matched to its sprite's order.
        s.Color = new Rgba(order / 10f + 0.5f, 0, 0, 1);
        return s;
    }

    [Fact]
    public void Sprites_draw_by_order_then_far_before_near_then_creation()
    {
        using var w = new GraphicsWorld();
        w.AddCamera();
        var a = Sprite(w, "a", 1, 0);
        var b = Sprite(w, "b", 0, 5);
        var c = Sprite(w, "c", 0, 0);
        var d = Sprite(w, "d", 0, 5);
        var hidden = Sprite(w, "hidden", 3, 0);
        hidden.Enabled = false;
        w.Render.BuildWorld();
        var quads = w.Render.World.Quads;
        // The disabled sprite has the highest order but contributes no quad.
        Assert.Equal(4, quads.Length);
        // b and d are farther (depth 15) than c; b was created first; a has the higher order.
        Assert.True(quads[0].Size.X < quads[2].Size.X); // far sprites project smaller
        Assert.Equal(new[] { b.Color.R8, d.Color.R8, c.Color.R8, a.Color.R8 }, quads.ToArray().Select(q => q.R).ToArray());
    }

    [Fact]
    public void A_sprite_covers_its_world_size_and_flips_with_negative_scale()
    {
        using var w = new GraphicsWorld();
        var cam = w.AddCamera(orthographic: true);
        var s = Sprite(w, "s", 0, 0);
        s.Size = new Vector2(2, 1);
        s.SceneObject.LocalScale = new Vector2(-1, 1);
        w.Render.BuildWorld();
        var q = w.Render.World.Quads[0];
        Assert.Equal(new Vector2(144, 72), q.Size); // 72 px per unit at orthographic size 5 in 720 px
        // The quad's size stays positive under a negative scale; the mirroring is done by swapping
        // the horizontal texture coordinates.
        Assert.True(q.U0 > q.U1);
        _ = cam;
    }

    [Fact]
    public void A_line_draws_a_segment_per_pair_of_points_and_nothing_when_off()
    {
        using var w = new GraphicsWorld();
        w.AddCamera(orthographic: true);
        var line = w.Create("rope").AddComponent<LineDrawer>();
        line.RoundCaps = false;
        line.Width = 0.5f;
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 2, 0)]);
        w.Render.BuildWorld();
        var quads = w.Render.World.Quads;
        // Three points make two segments, and with round caps off each is a single quad. The first
        // is 2 units long and 0.5 wide, hence 144 by 36 px.
        Assert.Equal(2, quads.Length);
        Assert.Equal(new Vector2(144, 36), quads[0].Size);
        // Screen y grows downward, so a segment going up in the world has a negative angle.
        Assert.Equal(-90f, quads[1].Rotation, 3); // straight up on screen
        line.Enabled = false;
        w.Render.BuildWorld();
        Assert.Equal(0, w.Render.World.Count);
    }

    [Fact]
    public void An_unknown_picture_draws_nothing_and_warns_once()
    {
        using var w = new GraphicsWorld();
        w.AddCamera();
        Sprite(w, "a", 0, 0, "no-such-picture");
        Sprite(w, "b", 0, 0, "no-such-picture");
        w.Render.BuildWorld();
        w.Render.BuildWorld();
        Assert.Equal(0, w.Render.World.Count);
        // Two sprites over two builds miss the picture four times, yet the name is reported once.
        Assert.Single(w.Engine.Log.Messages(Diagnostics.LogLevel.Warning), m => m.Contains("no-such-picture"));
    }

    [Fact]
    public void An_outlined_sprite_gets_eight_flat_copies_around_it_only_while_outlines_are_on()
    {
        using var w = new GraphicsWorld();
        w.AddCamera(orthographic: true);
        var hazard = Sprite(w, "hazard", 0, 0);
        hazard.Outlined = true;
        Sprite(w, "plain", 1, 0);
        w.Render.BuildWorld();
        // The Outlined flag alone adds nothing until the system-wide HazardOutline is on.
        Assert.Equal(2, w.Render.World.Count);

        w.Render.HazardOutline = true;
        w.Render.BuildWorld();
        var quads = w.Render.World.Quads.ToArray();
        Assert.Equal(10, quads.Length);
        // The eight copies come first so that the sprite covers them, which puts the hazard at
        // index 8 and the plain sprite, with its higher order, at 9.
        var main = quads[8];
        Assert.Equal(hazard.Color.R8, main.R);
        Assert.All(quads[..8], q =>
        {
            Assert.Equal(w.Render.OutlineColor.R8, q.R);
            Assert.Equal(main.Size, q.Size);
            Assert.Equal(w.Render.OutlineWidth, Vector2.Distance(q.Center, main.Center), 3);
        });
    }
}

