/*
 * Assembles a demo scene object by object, with no scene file behind it. Create only wraps Build
 * in a CodeScene, so nothing exists until that source is built. Build then makes the pictures
 * available, places camera, backdrop, characters, blob and particle emitters, and ends by handing
 * the parts that must be driven later to one ShowcaseController. The interface and the caller's
 * hook come last because both work on that controller. Sprite is the shared helper behind every
 * picture placed in the world.
 */
using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Showcase;

/// <summary>
/// A scene built in code that shows what the drawing, animation and UI layers do: a sky with sun
/// and clouds, hills, spikes, the two characters tied by a rope, bubbles, a blob that breathes,
/// blinks and hops, a title with an outline, and a button and a toggle.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// The scene source. <paramref name="extend"/> runs when the scene is built, with its controller
    /// (the host adds the click sound to <see cref="ShowcaseController.ClickSound"/> there).
    /// Needs a <see cref="RenderSystem"/>; animation and UI need their systems too.
    /// </summary>
    public static ISceneSource Create(Action<ShowcaseController>? extend = null) => new CodeScene(Name, (engine, scene) => Build(engine, scene, extend));

    private static void Build(Engine engine, Scene scene, Action<ShowcaseController>? extend)
    {
        // Null without a RenderSystem. The build still completes then: colours fall back to white,
        // and the interface gets a default palette.
        var lib = engine.GetSystem<RenderSystem>()?.Pictures;
        // The sun answers for the whole set, since DefineAll adds the pictures together. Building
        // the scene again with the same library therefore skips both the definitions and the
        // library build.
        if (lib != null && !lib.Contains(ShowcasePictures.Sun))
        {
            ShowcasePictures.DefineAll(lib);
            lib.Build();
        }

        var camObj = engine.CreateStagedObject("Main Camera", null, scene);
        camObj.Tag = Brimo.Runtime.Rendering.Camera.MainCameraTag;
        camObj.LocalPosition = ShowcaseLayout.CameraPosition;
        var cam = camObj.AddComponent<Brimo.Runtime.Rendering.Camera>();
        cam.FieldOfView = ShowcaseLayout.FieldOfView;
        cam.Background = lib?.Palette.Resolve("sky-bottom") ?? Rgba.White;

        var world = engine.CreateStagedObject("World", null, scene);
        Sprite(engine, world, "Sky", ShowcasePictures.Sky, new Vector3(0, 0, 30), -100, new Vector2(90, 52));
        // Shares the sun's position but sits 0.1 further along z and one sorting step lower (-91
        // against -90), so that the glow stays behind the disc. Keep both offsets pointing the
        // same way.
        Sprite(engine, world, "Sun Glow", ShowcasePictures.SunGlow, ShowcaseLayout.SunPosition + new Vector3(0, 0, 0.1f), -91, new Vector2(6.5f, 6.5f));
        Sprite(engine, world, "Sun", ShowcasePictures.Sun, ShowcaseLayout.SunPosition, -90, new Vector2(ShowcaseLayout.SunSize, ShowcaseLayout.SunSize));
        Sprite(engine, world, "Cloud A", ShowcasePictures.Cloud, new Vector3(-7.5f, 4.6f, 12), -85, new Vector2(5.2f, 2.9f));
        // Sorting order follows depth: this cloud at z 16 has -86, below Cloud A's -85 at z 12.
        // The two hills pair up the same way, so changing a z may call for a new order too.
        Sprite(engine, world, "Cloud B", ShowcasePictures.Cloud, new Vector3(1.5f, 6.2f, 16), -86, new Vector2(4.4f, 2.5f));
        Sprite(engine, world, "Hill A", ShowcasePictures.HillFar, new Vector3(-9, -4.2f, 6), -70, new Vector2(16, 8));
        Sprite(engine, world, "Hill B", ShowcasePictures.HillFar, new Vector3(8, -4.8f, 7), -71, new Vector2(20, 9));
        Sprite(engine, world, "Ground", ShowcasePictures.Ground, ShowcaseLayout.GroundPosition, -50, ShowcaseLayout.GroundSize);
        Sprite(engine, world, "Spikes", ShowcasePictures.Spikes, new Vector3(-7.2f, -3.65f, 0), -45, new Vector2(2.4f, 1f));

        var vertical = Character(engine, world, "Vertical", ShowcasePictures.Vertical, new Vector2(1.1f, 1.375f));
        var horizontal = Character(engine, world, "Horizontal", ShowcasePictures.Horizontal, new Vector2(1.375f, 1.1f));
        var ropeObj = engine.CreateStagedObject("Rope", world, scene);
        var rope = ropeObj.AddComponent<LineDrawer>();
        rope.Width = 0.12f;
        rope.Color = lib?.Palette.Resolve("rope") ?? Rgba.White;
        rope.SortingOrder = 5;
        // One point for each end of the rope. Their positions are not set here; the controller
        // receives the drawer below.
        rope.PositionCount = 2;

        // Parented to the horizontal character, so the emitter moves with it. Its order of 4 keeps
        // it under the rope (5) and the characters (10).
        var trail = engine.CreateStagedObject("Trail", horizontal, scene).AddComponent<ParticleEmitter>();
        trail.EmissionRate = 40;
        trail.SpeedMin = 0.05f;
        trail.SpeedMax = 0.3f;
        trail.LifetimeMin = 0.8f;
        trail.LifetimeMax = 1.2f;
        trail.SpawnRadius = 0.3f;
        trail.SizeMin = 0.25f;
        trail.SizeMax = 0.4f;
        trail.SizeOverLifeEnd = 0.1f;
        trail.ColorStart = Rgba.Parse("#fff3a0d0");
        trail.ColorEnd = Rgba.Parse("#ffc94a00");
        trail.SortingOrder = 4;

        var blob = engine.CreateStagedObject("Blob", world, scene);
        blob.LocalPosition = new Vector3(2.5f, -3.3f, 0);
        var shadow = Sprite(engine, blob, "Shadow", ShowcasePictures.Shadow, new Vector3(0, -0.78f, 0), 8, new Vector2(2.1f, 0.5f));
        _ = shadow;
        var body = Sprite(engine, blob, "Body", ShowcasePictures.BlobBody, Vector3.Zero, 10, new Vector2(1.7f, 1.7f));
        var bodyDrawer = body.GetComponent<SpriteDrawer>()!;
        // Puts the pivot near the bottom edge, so that scaling or turning the body works from its
        // base rather than its middle. The base is 0.05 × 1.7 = 0.085 below the pivot, and the
        // next line lowers the object by 0.8 to make up for the shift: the picture's centre ends
        // at -0.8 + 0.45 × 1.7 = -0.035, almost on the blob's origin.
        bodyDrawer.Pivot = new Vector2(0.5f, 0.05f);
        body.LocalPosition = new Vector3(0, -0.8f, 0);
        // A child of the body, so it follows the body's movement and scale. Its 0.8 cancels the
        // body's -0.8, which brings the face to the blob's origin, and order 11 puts it just over
        // the body's 10.
        var face = Sprite(engine, body, "Face", ShowcasePictures.FaceNeutral, new Vector3(0, 0.8f, 0), 11, new Vector2(1.7f, 1.7f));
        _ = face;
        var animator = blob.AddComponent<Animator>();
        animator.Machine = ShowcaseAnimation.CreateBlob();

        var starsObj = engine.CreateStagedObject("Stars", blob, scene);
        starsObj.LocalPosition = new Vector3(0, 0.2f, 0);
        var stars = starsObj.AddComponent<ParticleEmitter>();
        // Stays quiet when the scene starts. Nothing in this method sets it off; it is passed to
        // the controller as Stars.
        stars.PlayOnEnable = false;
        stars.Picture = ShowcasePictures.Star;
        stars.MaxParticles = 300;
        stars.SpeedMin = 3;
        stars.SpeedMax = 6.5f;
        stars.LifetimeMin = 0.7f;
        stars.LifetimeMax = 1.2f;
        stars.SizeMin = 0.3f;
        stars.SizeMax = 0.55f;
        stars.SizeOverLifeEnd = 0.2f;
        stars.Gravity = new Vector2(0, -9);
        stars.Drag = 0.6f;
        stars.SpinRange = 240;
        stars.ColorEnd = Rgba.White.WithAlpha(0.2f);
        stars.SortingOrder = 20;

        var bubblesObj = engine.CreateStagedObject("Bubbles", world, scene);
        bubblesObj.LocalPosition = new Vector3(-5.6f, -4.2f, 0);
        var bubbles = bubblesObj.AddComponent<ParticleEmitter>();
        bubbles.Picture = ShowcasePictures.Bubble;
        bubbles.EmissionRate = 7;
        bubbles.Direction = 90;
        bubbles.Spread = 40;
        bubbles.SpawnRadius = 0.6f;
        bubbles.SpeedMin = 0.8f;
        bubbles.SpeedMax = 1.6f;
        bubbles.LifetimeMin = 3f;
        bubbles.LifetimeMax = 4.5f;
        bubbles.SizeMin = 0.35f;
        bubbles.SizeMax = 0.7f;
        bubbles.SizeOverLifeStart = 0.6f;
        bubbles.SizeOverLifeEnd = 1.1f;
        bubbles.ColorStart = lib?.Palette.Resolve("bubble") ?? Rgba.White;
        bubbles.ColorEnd = Rgba.White.WithAlpha(0);
        // Positive y, unlike the stars' -9: bubbles are pushed upward and slightly to the right as
        // they age, while stars fall back down.
        bubbles.Gravity = new Vector2(0.15f, 0.3f);
        bubbles.SortingOrder = -40;

        var controllerObj = engine.CreateStagedObject("Showcase", null, scene);
        var controller = controllerObj.AddComponent<ShowcaseController>();
        controller.Vertical = vertical;
        controller.Horizontal = horizontal;
        controller.Rope = rope;
        controller.Blob = animator;
        controller.Stars = stars;
        controller.Bubbles = bubbles;

        // Runs after the controller's references are filled in, so the interface can rely on them
        // while it is being built.
        ShowcaseInterface.Build(engine, scene, controller, lib?.Palette ?? Palette.CreateDefault());
        // Last, so the host's hook sees a fully wired controller and a finished interface.
        extend?.Invoke(controller);
    }

    /// <summary>
    /// Both characters start at the world's origin, since no position is passed in. Order 10 draws
    /// them over the rope's ends.
    /// </summary>
    private static SceneObject Character(Engine engine, SceneObject parent, string name, string picture, Vector2 size)
    {
        var o = Sprite(engine, parent, name, picture, Vector3.Zero, 10, size);
        return o;
    }

    /// <summary>
    /// Creates the object in its parent's scene, so the parent must already belong to the right
    /// one. The position is relative to that parent, and the picture is stored by name only.
    /// </summary>
    internal static SceneObject Sprite(Engine engine, SceneObject parent, string name, string picture, Vector3 position, int order, Vector2 size)
    {
        var o = engine.CreateStagedObject(name, parent, parent.Scene);
        o.LocalPosition = position;
        var s = o.AddComponent<SpriteDrawer>();
        s.Picture = picture;
        s.SortingOrder = order;
        s.Size = size;
        return o;
    }
}
