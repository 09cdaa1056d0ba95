/*
 * Checks the three parts of the scenery behind the level: layers that shift against the camera's
 * movement, the choice of which backdrop is shown, and tiles that are moved along to keep a band
 * filled. The parallax tests share the nested Backdrop, whose layers stand at known depths so that
 * each shift can be worked out by hand; the others build small scenes of their own. All of them
 * change the scene or camera first and then run ticks, because the components do their work within
 * a tick. NewBackground is the exception and acts at once.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Camera;

public class ParallaxTests
{
    private sealed class Backdrop : IDisposable
    {
        public readonly CameraWorld World = new();
        public readonly SceneObject Camera, Root, Near, Far, Flat;
        public readonly BackgroundParallax Parallax;

        public Backdrop()
        {
            Camera = World.MainCamera(new Vector3(0, 0, -10));
            Root = World.Object("Backdrop", new Vector3(0, 0, 30));
            Near = World.Object("Near", new Vector3(0, -2, 20), Root);   // 10 in front of the root
            Far = World.Object("Far", new Vector3(3, 1, 27), Root);      // 3 in front
            Flat = World.Object("Flat", new Vector3(-4, 0, 30), Root);   // at the root's depth
            Parallax = Root.AddComponent<BackgroundParallax>();
            // Must be filled before the first tick, since start-up reads each layer's depth then
            // and does not measure it again.
            Parallax.parallaxLayer =
            [
                new ParallaxLayer { layer = Near },
                new ParallaxLayer(), // no object: skipped
                new ParallaxLayer { layer = Far, scrollSpeed = 1f },
                new ParallaxLayer { layer = Flat },
            ];
            World.Ticks(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Start_up_takes_each_layers_depth_from_the_root()
    {
        using var b = new Backdrop();
        Assert.Same(b.Root, b.Parallax.background);
        // The scale is the root's Z minus the layer's: 30 - 20 = 10, and 30 - 27 = 3 for the far
        // one. Index 1 is the entry without an object, so it is left out here.
        Assert.Equal(10, b.Parallax.parallaxLayer[0].parallaxScale);
        Assert.Equal(3, b.Parallax.parallaxLayer[2].parallaxScale);
        Assert.Equal(0, b.Parallax.parallaxLayer[3].parallaxScale);
    }

    [Fact]
    public void A_camera_standing_still_leaves_every_layer_in_place()
    {
        using var b = new Backdrop();
        var near = b.Near.Position;
        var far = b.Far.Position;
        b.World.Ticks(100);
        Assert.Equal(near, b.Near.Position);
        Assert.Equal(far, b.Far.Position);
    }

    [Fact]
    public void A_layer_ten_units_in_front_moves_six_hundredths_against_each_unit_of_camera_travel()
    {
        using var b = new Backdrop();
        for (int i = 1; i <= 5; i++)
        {
            b.Camera.Position += new Vector3(1, 0.5f, 0);
            b.World.Ticks(1);
            // t = 0.02 × 0.3 = 0.006 of an offset of 10 per unit: 0.06 per unit.
            Assert.Equal(-0.06f * i, b.Near.Position.X, 4);
            // Half a unit of camera height per tick gives 0.5 × 10 × 0.006 = 0.03, starting from
            // the layer's own height of -2.
            Assert.Equal(-2 - 0.03f * i, b.Near.Position.Y, 4);
            Assert.Equal(3 - 0.06f * i, b.Far.Position.X, 4); // 0.02 × 1 × 3
            Assert.Equal(new Vector3(-4, 0, 30), b.Flat.Position); // a layer at the root's depth never moves
            // The camera's previous position minus its present one, hence the opposite sign to the
            // step of (1, 0.5). It covers the last tick only and does not add up over the loop.
            Assert.Equal(new Vector2(-1, -0.5f), b.Parallax.cameraDif);
        }
        Assert.Equal(20, b.Near.Position.Z);
    }

    [Fact]
    public void Layer_depths_are_fixed_at_start_up()
    {
        using var b = new Backdrop();
        // A local Z of 0 is the root's own depth. Were the depth measured anew, the scale would be
        // 0 and the layer would stand still; the shift of 0.06 comes from the stored 10.
        b.Near.LocalPosition = b.Near.LocalPosition with { Z = 0 }; // moved to the root's depth afterwards
        b.Camera.Position += new Vector3(1, 0, 0);
        b.World.Ticks(1);
        Assert.Equal(-0.06f, b.Near.Position.X, 4);
    }

    [Fact]
    public void Two_backdrops_always_show_the_first_and_a_single_one_is_shown()
    {
        // One seed could show the first backdrop by luck, so twelve are tried with five checks
        // each. The check comes before the new choice, so the first round covers the one made at
        // start-up.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var w = new CameraWorld(seed);
            var a = w.Object("A", Vector3.Zero);
            var b = w.Object("B", Vector3.Zero);
            var sel = w.Object("Selection", Vector3.Zero).AddComponent<BackgroundSelection>();
            sel.backgrounds = [a, b];
            w.Ticks(1);
            for (int i = 0; i < 5; i++)
            {
                Assert.True(a.ActiveSelf);
                Assert.False(b.ActiveSelf);
                sel.NewBackground();
            }
        }

        using var w1 = new CameraWorld();
        var only = w1.Object("Only", Vector3.Zero);
        // Hidden beforehand, so that being active afterwards can only come from the selection.
        only.SetActive(false);
        var one = w1.Object("Selection", Vector3.Zero).AddComponent<BackgroundSelection>();
        one.backgrounds = [only];
        w1.Ticks(1);
        Assert.True(only.ActiveSelf);
    }

    [Fact]
    public void Three_backdrops_never_show_the_last_and_without_random_all_are_hidden()
    {
        int firsts = 0;
        using var w = new CameraWorld(7);
        var a = w.Object("A", Vector3.Zero);
        var b = w.Object("B", Vector3.Zero);
        var c = w.Object("C", Vector3.Zero);
        var sel = w.Object("Selection", Vector3.Zero).AddComponent<BackgroundSelection>();
        sel.backgrounds = [a, b, c];
        w.Ticks(1);
        for (int i = 0; i < 200; i++)
        {
            sel.NewBackground();
            Assert.False(c.ActiveSelf);
            Assert.True(a.ActiveSelf ^ b.ActiveSelf);
            if (a.ActiveSelf) firsts++;
        }
        // An even choice between two gives about 100 of 200, with a standard deviation near 7. The
        // limits lie some four deviations out, so they catch a lopsided choice without demanding
        // an exact split.
        Assert.InRange(firsts, 70, 130);

        sel.random = false;
        sel.NewBackground();
        Assert.False(a.ActiveSelf || b.ActiveSelf || c.ActiveSelf);

        sel.backgrounds = [];
        sel.NewBackground(); // nothing to do, nothing thrown
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Tiles_of_a_band_stay_in_a_row_around_the_camera()
    {
        using var w = new CameraWorld();
        var cam = w.MainCamera(new Vector3(0, 0, -10));
        var layer = w.Object("Band", new Vector3(0, 0, 20));
        layer.AddComponent<ParallaxTiling>().tileWidth = 10;
        var tiles = new SceneObject[4];
        // The tiles start at -15, -5, 5 and 15, one tile width apart, and form a row 40 long
        // centred on the camera.
        for (int i = 0; i < 4; i++) tiles[i] = w.Object("Tile " + i, new Vector3(-15 + 10 * i, 0, 20), layer);
        w.Ticks(1);
        for (int step = 0; step < 30; step++)
        {
            // After the first step the leftmost tile is at -22 from the camera, more than half a
            // row away, and has to reappear 40 further on at 18. Thirty steps cover 210 units, so
            // the whole row wraps around several times.
            cam.Position += new Vector3(7, 0, 0);
            w.Ticks(1);
            // Sorted because wrapping changes which tile is leftmost; the spacing below only makes
            // sense between neighbours in space, not in creation order.
            var xs = tiles.Select(t => t.Position.X - cam.Position.X).OrderBy(x => x).ToArray();
            Assert.All(xs, x => Assert.InRange(x, -20.001f, 20.001f));
            for (int i = 1; i < 4; i++) Assert.Equal(10, xs[i] - xs[i - 1], 3); // still one period apart
        }
    }
}
