using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Options;

/// <summary>
/// Shapes that tell the two characters apart without their colours, for the colour-blind-safe
/// cues: the first player (the vertical character) is a circle, the second a square, and a button
/// either may press a diamond. Each character's thrust arrows carry its shape, and so does the cap
/// of a button, which otherwise shows who may press it by colour alone. The marks are made with the
/// scene and shown while the option is on.
/// </summary>
public static class ShapeCues
{
    public const string Circle = "cue/circle";
    public const string Square = "cue/square";

    /// <summary>The name of every mark's object.</summary>
    public const string MarkName = "Shape Cue";

    public static void DefinePictures(PictureLibrary lib)
    {
        lib.Define(Circle, new PictureRecipe { Shape = PictureShape.Circle, Width = 48, Height = 48, Fill = "#ffffff", OutlineWidth = 8, Outline = "ink", PixelsPerUnit = 100 });
        lib.Define(Square, new PictureRecipe { Shape = PictureShape.RoundedBox, Width = 44, Height = 44, CornerRadius = 4, Fill = "#ffffff", OutlineWidth = 8, Outline = "ink", PixelsPerUnit = 100 });
    }

    /// <summary>Adds the marks to the characters' arrows and the buttons' caps of <paramref name="scene"/>; they start hidden unless <paramref name="shown"/>.</summary>
    public static void Add(Scene scene, List<SceneObject> marks, bool shown)
    {
        var sprites = new List<SpriteDrawer>();
        foreach (var pc in scene.FindAll<PlayerController>(includeInactive: true))
        {
            var arrows = pc.SceneObject.FindChild("Arrows");
            if (arrows == null) continue;
            sprites.Clear();
            arrows.GetComponentsInChildren(sprites, includeInactive: true);
            var who = pc.playerType == PlayerType.P1 ? WhoCanToogle.p1 : WhoCanToogle.p2;
            foreach (var s in sprites) marks.Add(Mark(s, who, 0.36f, shown));
        }
        foreach (var button in scene.FindAll<InteractionButton>(includeInactive: true))
        {
            var cap = button.SceneObject.FindChild("Cap")?.GetComponent<SpriteDrawer>();
            if (cap != null) marks.Add(Mark(cap, button.whoCanToogle, 0.5f, shown));
        }
    }

    private static SceneObject Mark(SpriteDrawer on, WhoCanToogle who, float size, bool shown)
    {
        var o = on.Engine.CreateObject(MarkName, on.SceneObject);
        var s = o.AddComponent<SpriteDrawer>();
        s.Picture = who == WhoCanToogle.p1 ? Circle : Square;
        s.Size = new System.Numerics.Vector2(size, size);
        s.SortingOrder = on.SortingOrder + 1;
        // Either character: the square stood on its corner.
        if (who == WhoCanToogle.both) o.LocalRotation = 45;
        o.SetActive(shown);
        return o;
    }
}
