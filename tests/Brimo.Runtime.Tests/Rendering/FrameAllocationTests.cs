/*
 * Checks that a whole frame, from simulation through the world and UI draw lists, allocates
 * nothing once its buffers have grown. The scene mixes sprites, a full particle emitter, a line
 * and canvas texts; the local Frame runs one step and both builds, first as warm-up and then under
 * SteadyAllocation.Of.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;

namespace Brimo.Runtime.Tests.Rendering;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_sprites_particles_and_texts_allocates_nothing()
    {
        using var w = new GraphicsWorld();
        w.AddCamera();
        for (int i = 0; i < 200; i++)
        {
            var s = w.Create("s" + i).AddComponent<SpriteDrawer>();
            s.Picture = BuiltInPictures.Circle;
            s.SortingOrder = i % 7;
            s.SceneObject.LocalPosition = new Vector3(i % 20 - 10, i / 20 - 5, i % 3);
        }
        var e = w.Create("fx").AddComponent<ParticleEmitter>();
        e.MaxParticles = 1000;
        // 600 a second for 3 s would want 1800 particles, so the 1000 cap is reached after about
        // 100 of the 120 warm-up frames.
        e.EmissionRate = 600;
        e.LifetimeMin = e.LifetimeMax = 3;
        var line = w.Create("line").AddComponent<LineDrawer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 0)]);
        var canvas = w.Create("canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            var t = w.Create("t" + i, canvas);
            t.AddComponent<UIRect>();
            t.AddComponent<UIText>().Text = "Text " + i;
            t.AddComponent<UIOutline>();
            t.AddComponent<UIImage>();
        }
        void Frame()
        {
            w.Frames(1);
            w.Render.BuildWorld();
            w.UI.BuildDraw();
        }
        for (int i = 0; i < 120; i++) Frame(); // fills the particle pool and grows every list
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 60; i++) Frame(); }));
        // 200 sprites, about 1000 particles and 2 line segments make some 1200 quads; the check
        // proves the measured frames really drew them.
        Assert.True(w.Render.World.Count > 1150, $"{w.Render.World.Count} quads");
    }
}
