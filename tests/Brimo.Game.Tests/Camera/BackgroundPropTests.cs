/*
 * Exercises the spawner of background props, which makes a fixed set of inactive copies, places a
 * free one just outside the backdrop area on the side the camera heads to, and switches it off
 * again once it stays outside that area. The nested fixture builds the camera, the area and the
 * spawner, with 1000 s between placements by default, so tests can call PlaceProp themselves
 * without a timed one getting in the way. Physics triggers tell a prop whether it is inside, so
 * ticks are needed after the area moves. The last test does without the spawner and checks how a
 * prop varies its colour and size.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Data;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Camera;

public class BackgroundPropTests
{
    /// <summary>
    /// Owns the world it builds: disposing the fixture disposes the engine objects with it, so its
    /// fields must not be used afterwards.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly CameraWorld World;
        public readonly Camera2DFollow Follow;
        public readonly SceneObject Area;
        public readonly BoxCollider2D AreaBox;
        public readonly BG_PropSpawner Spawner;

        /// <summary>A follow camera with no target (so it reports "moving right"), a 20 × 10 backdrop area at (100, 50) and a spawner.</summary>
        public Scene(int amount = 3, float minDelay = 1000, float maxDelay = 1000, ulong seed = 1, params string[] templates)
        {
            World = new CameraWorld(seed);
            Follow = World.Follow(new Vector3(100, 50, -10), new Camera2DConfig());
            Area = World.Object("Backdrop", new Vector3(100, 50, 20));
            Area.Layer = BackdropLayer.Index;
            Area.AddComponent<RigidBody2D>().bodyType = RigidBodyType.Kinematic;
            AreaBox = Area.AddComponent<BoxCollider2D>();
            AreaBox.size = new Vector2(20, 10);
            AreaBox.isTrigger = true;
            // This component is what makes the area count as the backdrop; a trigger box on the
            // same layer without it is ignored, as a test below shows.
            Area.AddComponent<BackgroundParallax>();

            Spawner = World.Object("Props", Vector3.Zero).AddComponent<BG_PropSpawner>();
            Spawner.maxAmount = amount;
            Spawner.minSpawnDelay = minDelay;
            Spawner.maxSpawnDelay = maxDelay;
            Spawner.backgroundArea = AreaBox;
            // A params array is empty when nothing is passed, so tests that do not care get one
            // template called "Leaf".
            var names = templates.Length > 0 ? templates : ["Leaf"];
            Spawner.propSelectionList = names.Select(Template).ToArray();
            // The copies are made during start-up, so these ticks must run before a test reads
            // spawnedProps.
            World.Ticks(2);
        }

        /// <summary>
        /// The template's depth of 7 is there to be lost: copies must come out at (1, 2, 0).
        /// </summary>
        private ObjectTemplate Template(string name)
        {
            var root = World.Engine.CreateStagedObject(name, null, null);
            root.Layer = BackdropLayer.Index;
            root.LocalPosition = new Vector3(1, 2, 7);
            root.AddComponent<SpriteDrawer>();
            var c = root.AddComponent<CircleCollider2D>();
            c.radius = 0.5f;
            c.isTrigger = true;
            return new ObjectTemplate(name, root);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Copies_are_made_inactive_under_the_spawner_with_a_prop_component_and_no_depth()
    {
        using var s = new Scene(amount: 3);
        Assert.Equal(3, s.Spawner.spawnedProps.Count);
        Assert.All(s.Spawner.spawnedProps, p =>
        {
            Assert.False(p.ActiveSelf);
            Assert.Same(s.Spawner.SceneObject, p.Parent);
            Assert.NotNull(p.GetComponent<BG_Prop>());
            Assert.Equal(new Vector3(1, 2, 0), p.LocalPosition);
        });
        // Half sizes: the 20 × 10 area gives 10 and 5.
        Assert.Equal(10, s.Spawner.backgroundLength);
        Assert.Equal(5, s.Spawner.backgroundHeigth);
    }

    [Fact]
    public void Of_two_templates_the_first_is_always_used()
    {
        // Eight seeds with two copies each, so a choice that depended on the random numbers would
        // very likely show up.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var s = new Scene(amount: 2, seed: seed, templates: ["First", "Second"]);
            Assert.All(s.Spawner.spawnedProps, p => Assert.Equal("First", p.Name));
        }
    }

    [Fact]
    public void With_no_copies_or_none_free_a_placement_places_nothing_and_the_routine_goes_on()
    {
        // Delays of at most 0.5 s let about ten or more placements fall due within the 5 s below,
        // each with nothing to place.
        using var none = new Scene(amount: 0, minDelay: 0.3f, maxDelay: 0.5f);
        Assert.Empty(none.Spawner.spawnedProps);
        none.World.Seconds(5);
        Assert.True(none.Spawner.IsInvoking(nameof(BG_PropSpawner.CheckSpawnCondition)));
        Assert.Empty(none.World.Errors);

        using var busy = new Scene(amount: 2);
        busy.Spawner.PlaceProp();
        busy.Spawner.PlaceProp();
        busy.Spawner.PlaceProp();
        // The third call finds both copies in use and sets movedProp to null instead of leaving
        // the second copy there, so callers have to check it.
        Assert.Null(busy.Spawner.movedProp);
        Assert.All(busy.Spawner.spawnedProps, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void Handing_out_reverses_the_list_so_the_next_search_runs_from_the_other_end()
    {
        using var s = new Scene(amount: 3);
        var first = s.Spawner.spawnedProps[0];
        var last = s.Spawner.spawnedProps[2];
        // From a list of A, B, C the call returns A and leaves C, B, A, so the next search starts
        // at C.
        Assert.Same(first, s.Spawner.GetAvaliableProp());
        Assert.Same(first, s.Spawner.sendedProp);
        Assert.Same(last, s.Spawner.spawnedProps[0]);
    }

    [Theory]
    [InlineData(1f, 0f, 0.7)]   // moving right: 70 % ahead horizontally
    [InlineData(0f, -1f, 0.3)]  // moving down: 30 % horizontally, the rest below
    [InlineData(0f, 0f, 0.7)]   // still counts as moving right and up
    public void Props_land_just_beyond_the_area_on_the_side_the_camera_heads_to(float dx, float dy, double horizontalShare)
    {
        using var s = new Scene(amount: 1);
        // Set directly, and no tick runs in the loop below, so the camera cannot overwrite the
        // direction between placements.
        s.Follow.cameraMoveDirection = new Vector2(dx, dy);
        int horizontal = 0, n = 600;
        for (int i = 0; i < n; i++)
        {
            s.Spawner.PlaceProp();
            var p = s.Spawner.movedProp!.Position;
            Assert.Equal(0, p.Z);
            // 13 is 1.3 times the half width of 10, and the 6.5 used below is 1.3 times the half
            // height of 5. A direction of 0 counts as right or up. A prop placed above or below
            // stays within 95 to 105 in x, so it cannot be taken for a horizontal one.
            if (MathF.Abs(p.X - (100 + (dx < 0 ? -13 : 13))) < 1e-3f)
            {
                horizontal++;
                Assert.InRange(p.Y, 47.5f, 52.5f); // within a quarter of the height of the centre
            }
            else
            {
                Assert.Equal(50 + (dy < 0 ? -6.5f : 6.5f), p.Y, 3);
                Assert.InRange(p.X, 95f, 105f);
            }
            // Frees the only copy; otherwise the next PlaceProp would find none and movedProp
            // would be null.
            s.Spawner.movedProp.SetActive(false);
        }
        // With 600 draws the share spreads by about 0.019 around its mean, so 0.06 is roughly
        // three times that, and the fixed seed makes the result repeatable.
        Assert.InRange(horizontal / (double)n, horizontalShare - 0.06, horizontalShare + 0.06);
    }

    [Fact]
    public void A_prop_that_never_reaches_the_area_is_freed_four_seconds_after_placement()
    {
        // The first placement comes 5 s in, after the checks the copies scheduled when they were made.
        using var s = new Scene(amount: 1, minDelay: 5, maxDelay: 1000);
        var prop = s.Spawner.spawnedProps[0];
        // The cap of 400 ticks keeps a spawner that never places anything from hanging the test;
        // the assert after the loop then fails.
        int ticks = 0;
        while (!prop.ActiveSelf && ticks++ < 400) s.World.Ticks(1);
        Assert.True(prop.ActiveSelf);
        // 3.9 s and then 0.2 s more put the two checks on either side of the 4 s mark.
        s.World.Seconds(3.9);
        Assert.True(prop.ActiveSelf);
        s.World.Seconds(0.2);
        Assert.False(prop.ActiveSelf);
    }

    [Fact]
    public void A_prop_that_leaves_the_area_and_comes_back_within_a_second_stays()
    {
        using var s = new Scene(amount: 1);
        s.World.Seconds(4.5); // past the checks scheduled when the copy was made
        s.Spawner.PlaceProp();
        var prop = s.Spawner.movedProp!;
        var bgProp = prop.GetComponent<BG_Prop>()!;
        var placed = prop.Position; // 13 right of the area's centre
        s.World.Ticks(2);
        Assert.False(bgProp.insideBGArea);

        // The area is moved and the prop stays put: centring the area on the prop makes the prop
        // enter it.
        s.Area.Position = new Vector3(placed.X, placed.Y, 20);
        s.World.Ticks(2);
        Assert.True(bgProp.insideBGArea);
        s.World.Seconds(0.5);
        // 40 is well beyond the half width of 10, so the prop is outside again and its 1 s check
        // starts to run.
        s.Area.Position = new Vector3(placed.X + 40, placed.Y, 20);
        s.World.Ticks(2);
        Assert.False(bgProp.insideBGArea);
        s.World.Seconds(0.5);
        s.Area.Position = new Vector3(placed.X, placed.Y, 20);
        s.World.Seconds(6); // the 1 s check and the 4 s check both find it inside
        Assert.True(prop.ActiveSelf);
        Assert.True(bgProp.insideBGArea);

        // This time the area does not return. The 4 s check from the placement is long past, so it
        // is the 1 s check that frees the prop.
        s.Area.Position = new Vector3(placed.X + 40, placed.Y, 20);
        s.World.Seconds(1.1);
        Assert.False(prop.ActiveSelf);
    }

    [Fact]
    public void Only_an_area_carrying_the_backdrop_counts()
    {
        using var s = new Scene(amount: 1);
        // Waits out the 4 s check set when the copy was made, which could otherwise switch the
        // prop off in the middle of the test.
        s.World.Seconds(4.5);
        s.Spawner.PlaceProp();
        var prop = s.Spawner.movedProp!;
        // Same layer, body and trigger as the real area and right on top of the prop, so the
        // missing BackgroundParallax is the only thing that can keep it from counting.
        var other = s.World.Object("Other area", prop.Position);
        other.Layer = BackdropLayer.Index;
        other.AddComponent<RigidBody2D>().bodyType = RigidBodyType.Kinematic;
        var box = other.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 4);
        box.isTrigger = true;
        s.World.Ticks(3);
        Assert.False(prop.GetComponent<BG_Prop>()!.insideBGArea);
    }

    [Fact]
    public void Varying_a_prop_keeps_red_and_draws_the_rest_and_the_size_within_range()
    {
        using var w = new CameraWorld(3);
        var o = w.Engine.CreateStagedObject("Prop", null, w.Engine.Scenes.Active);
        o.LocalScale = new Vector2(2, 3);
        var sprite = o.AddComponent<SpriteDrawer>();
        // Red starts at 0.5, inside the 0.1 to 0.9 range, so only the exact comparison below shows
        // that it is kept and not drawn.
        sprite.Color = new Rgba(0.5f, 1, 1, 1);
        var prop = o.AddComponent<BG_Prop>();
        prop.randomizeSettings = true;
        prop.minColor = new Rgba(0.1f, 0.2f, 0.3f, 0.4f);
        prop.maxColor = new Rgba(0.9f, 0.8f, 0.7f, 0.6f);
        // The object comes alive here, after its settings are in place, because the first pass of
        // the loop already expects varied values.
        w.Engine.Bring(o);
        for (int i = 0; i < 20; i++)
        {
            var c = sprite.Color;
            Assert.Equal(0.5f, c.R, 5);
            Assert.InRange(c.G, 0.2f, 0.8f);
            Assert.InRange(c.B, 0.3f, 0.7f);
            Assert.InRange(c.A, 0.4f, 0.6f);
            // The base scale stays as authored and each draw starts from it, at 0.95 to 1.15
            // times: 1.9 to 2.3 for 2, and 2.85 to 3.45 for 3. Scaling the last result instead
            // would drift out of range over the 20 rounds.
            Assert.Equal(new Vector3(2, 3, 1), prop.standardScale);
            Assert.InRange(o.LocalScale.X, 1.9f, 2.3f);
            Assert.InRange(o.LocalScale.Y, 2.85f, 3.45f);
            // Switching the prop off and on makes it draw again for the next pass.
            o.SetActive(false);
            o.SetActive(true);
        }
    }
}
