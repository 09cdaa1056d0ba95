using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Services;

/// <summary>Builds the services' own screens in code: rectangles, panels, texts and buttons on a reference canvas of 1280 × 720.</summary>
internal static class ServiceUI
{
    public static readonly Rgba Ink = new(0.12f, 0.14f, 0.22f, 1f);
    public static readonly Rgba Paper = new(0.98f, 0.96f, 0.9f, 1f);
    public static readonly Rgba Accent = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Rgba Sky = new(0.3f, 0.62f, 0.95f, 1f);
    public static readonly Rgba Muted = new(0.45f, 0.47f, 0.55f, 1f);

    /// <summary>A root kept across scene loads with a canvas drawn above the game's own (the console stays on top).</summary>
    public static SceneObject Root(Engine engine, string name, int sortOrder)
    {
        var root = engine.CreateStagedObject(name, null, engine.Scenes.Active);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>
    /// A rectangle laid out with y going up (anchor 0 is the bottom, a positive offset moves it up),
    /// which reads more naturally for these screens; the canvas itself counts y downwards.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        var o = parent.Engine.CreateStagedObject(name, parent, parent.Scene);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(anchorMin.X, 1 - anchorMax.Y);
        r.AnchorMax = new Vector2(anchorMax.X, 1 - anchorMin.Y);
        r.Pivot = new Vector2(pivot.X, 1 - pivot.Y);
        r.Size = size;
        o.LocalPosition = new Vector3(offset.X, -offset.Y, 0);
        return o;
    }

    /// <summary>Sets a rectangle's anchors in the same y-up terms as <see cref="Rect"/>.</summary>
    public static void SetAnchors(UIRect r, Vector2 anchorMin, Vector2 anchorMax)
    {
        r.AnchorMin = new Vector2(anchorMin.X, 1 - anchorMax.Y);
        r.AnchorMax = new Vector2(anchorMax.X, 1 - anchorMin.Y);
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * inset, -2 * inset), Vector2.Zero);

    public static UIImage Image(SceneObject o, Rgba colour, string picture = BuiltInPictures.Panel, bool sliced = true, bool takesPointer = false)
    {
        var i = o.AddComponent<UIImage>();
        i.Picture = picture;
        if (sliced)
        {
            i.Type = ImageType.Sliced;
            i.BorderScale = 0.5f;
        }
        i.Color = colour;
        i.RaycastTarget = takesPointer;
        return i;
    }

    public static UIText Text(SceneObject o, string text, float size, Rgba colour, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = alignment;
        return t;
    }

    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset, Rgba colour, Action onClick)
    {
        var o = Rect(parent, name, anchor, anchor, pivot, size, offset);
        var image = Image(o, colour, takesPointer: true);
        var b = o.AddComponent<UIButton>();
        b.TargetGraphic = image;
        b.OnClick.AddListener(onClick);
        Text(Fill(o, "Label"), label, 24, Rgba.White);
        return b;
    }
}
