/*
 * Builds the showcase's screen in one pass and wires it to the controller: the button calls Pop,
 * the toggle calls SetBubbles, and the counter text is handed back through controller.Counter so
 * that Pop can rewrite it. The private helpers add one component each to staged objects. Positions
 * count y downwards from the top left, and a child's anchors are fractions of its parent's
 * rectangle.
 */
using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Showcase;

/// <summary>The showcase's canvas: title, panel, button, toggle and the pop counter.</summary>
internal static class ShowcaseInterface
{
    public static void Build(Engine engine, Scene scene, ShowcaseController controller, Palette palette)
    {
        var canvasObj = engine.CreateStagedObject("Canvas", null, scene);
        canvasObj.AddComponent<Canvas>();

        // Anchor and pivot (0.5, 0) hang the title from the middle of the top edge, 22 units down.
        // At 90 high it ends at 112, so its rectangle overlaps the subtitle's, which starts at
        // 106, by 6 units.
        var title = Rect(engine, canvasObj, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1000, 90), new Vector2(0, 22));
        var titleText = Text(title, "Brimo Showcase", 64, Rgba.White, TextAlignment.MiddleCenter);
        Outline(title, palette.Resolve("title-outline"), 4);
        _ = titleText;
        var sub = Rect(engine, canvasObj, "Subtitle", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1000, 40), new Vector2(0, 106));
        Text(sub, "Every picture here is drawn by code at start-up", 26, Rgba.White, TextAlignment.MiddleCenter);
        Outline(sub, palette.Resolve("title-outline").WithAlpha(0.8f), 2.5f);

        var s = ShowcaseLayout.PanelSize;
        // Anchors and pivot of one pin the panel's bottom right corner to the canvas's, and the
        // negated margin pulls it inwards. On a 1280 by 720 canvas it covers (856, 546) to (1256,
        // 696).
        var panel = Rect(engine, canvasObj, "Panel", Vector2.One, Vector2.One, Vector2.One, s, -ShowcaseLayout.PanelMargin);
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Picture = BuiltInPictures.Panel;
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = palette.Resolve("panel");

        // Measured from the panel's top left corner, so the button covers (20, 22) to (190, 90).
        // ShowcaseLayout.KnownPixels works out its button spot from the same constants; move the
        // button there, not here, or the two disagree.
        var buttonObj = Rect(engine, panel, "Pop Button", Vector2.Zero, Vector2.Zero, Vector2.Zero, ShowcaseLayout.ButtonSize, ShowcaseLayout.ButtonOffset);
        var buttonImage = buttonObj.AddComponent<UIImage>();
        buttonImage.Picture = ShowcasePictures.Button;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.BorderScale = 0.75f;
        var button = buttonObj.AddComponent<UIButton>();
        button.TargetGraphic = buttonImage;
        button.OnClick.AddListener(controller.Pop);
        // With anchors from zero to one the size is added to the parent's, so zero means exactly
        // as large as the button. The offset of -2 lifts the text by 2 units.
        var label = Rect(engine, buttonObj, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, -2));
        Text(label, "Pop!", 36, Rgba.White, TextAlignment.MiddleCenter);
        Outline(label, palette.Resolve("button-rim"), 2.5f);

        // Starts 20 units right of the button's edge at 190 and ends at 370, inside the panel's
        // width of 400.
        var toggleObj = Rect(engine, panel, "Bubbles Toggle", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(160, 56), new Vector2(210, 28));
        var hit = toggleObj.AddComponent<UIImage>();
        hit.Color = Rgba.Clear; // the whole row takes the pointer
        var toggle = toggleObj.AddComponent<UIToggle>();
        var box = Rect(engine, toggleObj, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, 50), Vector2.Zero);
        var boxImage = box.AddComponent<UIImage>();
        boxImage.Picture = ShowcasePictures.ToggleBox;
        toggle.TargetGraphic = boxImage;
        // Stretched over the box and 8 units smaller each way, which leaves a rim of 4 on every
        // side: 42 by 42 in a box of 50.
        var check = Rect(engine, box, "Check", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-8, -8), Vector2.Zero);
        var checkImage = check.AddComponent<UIImage>();
        checkImage.Picture = BuiltInPictures.Check;
        checkImage.Color = palette.Resolve("check");
        toggle.CheckGraphic = checkImage;
        // Ticks the box without raising ValueChanged, so building the screen does not call
        // SetBubbles. The tick is therefore only right if the bubbles are already playing at the
        // start.
        toggle.SetIsOnWithoutNotify(true);
        toggle.ValueChanged += controller.SetBubbles;
        // Shifted 60 units right and made 60 narrower, so the text runs from 60 to 160 and clears
        // the box, which ends at 50.
        var toggleLabel = Rect(engine, toggleObj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0), new Vector2(60, 0));
        Text(toggleLabel, "Bubbles", 28, palette.Resolve("ink"), TextAlignment.MiddleLeft);

        // Stretched across the panel: 400 less 40 gives a width of 360, from 22 to 382. It spans
        // 104 to 138 downwards, below the button's end at 90 and inside the height of 150.
        var counter = Rect(engine, panel, "Counter", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(-40, 34), new Vector2(22, 104));
        controller.Counter = Text(counter, "Pops: 0", 26, palette.Resolve("ink"), TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Passes anchors, pivot and offset on unchanged with y going down, unlike ServiceUI.Rect,
    /// which takes y going up and flips it. Numbers can't be moved between the two as they are.
    /// </summary>
    private static SceneObject Rect(Engine engine, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        var o = engine.CreateStagedObject(name, parent, parent.Scene);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.Size = size;
        o.LocalPosition = new Vector3(offset, 0);
        return o;
    }

    private static UIText Text(SceneObject o, string text, float size, Rgba colour, TextAlignment alignment)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = alignment;
        return t;
    }

    private static void Outline(SceneObject o, Rgba colour, float distance)
    {
        var ol = o.AddComponent<UIOutline>();
        ol.EffectColor = colour;
        ol.EffectDistance = new Vector2(distance, distance);
    }
}
