/*
 * Registers four named pictures with the picture library, each as a callback that draws from the
 * palette it is handed. Every callback goes through one shared routine, which renders the round
 * face, lets a glyph method stroke onto that same picture, and adds the bar for the off state. The
 * glyph methods return nothing and keep no state, so their result is only what they draw into the
 * picture passed in.
 */
using System.Numerics;
using Brimo.Game.Scoring;
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Menus;

/// <summary>The audio toggles' pictures: a speaker and a note on round buttons, each also struck through for off.</summary>
public static class MenuAudioPictures
{
    public const string SoundOn = "menu/sound-on";
    public const string SoundOff = "menu/sound-off";
    public const string MusicOn = "menu/music-on";
    public const string MusicOff = "menu/music-off";

    public static void DefineAll(PictureLibrary lib)
    {
        lib.Define(SoundOn, p => Icon(p, Speaker, struck: false));
        lib.Define(SoundOff, p => Icon(p, Speaker, struck: true));
        lib.Define(MusicOn, p => Icon(p, Note, struck: false));
        lib.Define(MusicOff, p => Icon(p, Note, struck: true));
    }

    private static Picture Icon(Palette palette, Action<Picture, Rgba> glyph, bool struck)
    {
        var face = new PictureRecipe
        {
            Shape = PictureShape.Circle, Width = 112, Height = 112, Fill = struck ? "#e4def0" : "#ffffff", FillEnd = struck ? "#cbc3dc" : "sun-glow",
            OutlineWidth = 6, Outline = "title-outline", Shine = !struck,
        };
        var pic = PictureRasterizer.Render(struck ? "icon-off" : "icon-on", face, palette);
        var ink = palette.Resolve("title-outline");
        // The off state keeps the ink's colour but replaces its alpha with 0.55, so the glyph
        // looks faded.
        glyph(pic, struck ? new Rgba(ink.R, ink.G, ink.B, 0.55f) : ink);
        // Drawn after the glyph so that the bar lies across it.
        if (struck) ScoringPictures.DrawStroke(pic, palette.Resolve("pink-rim"), new Vector2(-28, 28), new Vector2(28, -28), 5f);
        return pic;
    }

    private static void Speaker(Picture pic, Rgba ink)
    {
        // The box, the cone widening to the right, and two sound waves.
        ScoringPictures.DrawStroke(pic, ink, new Vector2(-20, 0), new Vector2(-12, 0), 8f);
        for (int i = 0; i <= 8; i++)
        {
            // Fans nine strokes from one point: i = 0, 4 and 8 end at y = -16, 0 and 16.
            float t = i / 8f;
            ScoringPictures.DrawStroke(pic, ink, new Vector2(-10, 0), new Vector2(2, -16 + 32 * t), 3.5f);
        }
        for (int wave = 0; wave < 2; wave++)
        {
            float r = 12 + wave * 9;
            for (int i = 0; i < 6; i++)
            {
                // Six chords approximate an arc from -0.8 to 0.8 radians around (4, 0), with
                // radius 12, then 21. Each a1 equals the next a0, so the chords join.
                float a0 = -0.8f + 1.6f * i / 6f, a1 = -0.8f + 1.6f * (i + 1) / 6f;
                ScoringPictures.DrawStroke(pic, ink, new Vector2(4 + r * MathF.Cos(a0), r * MathF.Sin(a0)), new Vector2(4 + r * MathF.Cos(a1), r * MathF.Sin(a1)), 2.5f);
            }
        }
    }

    private static void Note(Picture pic, Rgba ink)
    {
        // Two heads joined by a beam: a pair of eighth notes.
        ScoringPictures.DrawStroke(pic, ink, new Vector2(-14, -14), new Vector2(-12, -15), 7f);
        // The second head and stem are the first moved by (24, 4); the beam's slope depends on
        // that same offset.
        ScoringPictures.DrawStroke(pic, ink, new Vector2(10, -10), new Vector2(12, -11), 7f);
        ScoringPictures.DrawStroke(pic, ink, new Vector2(-6, -14), new Vector2(-6, 20), 2.5f);
        ScoringPictures.DrawStroke(pic, ink, new Vector2(18, -10), new Vector2(18, 24), 2.5f);
        ScoringPictures.DrawStroke(pic, ink, new Vector2(-6, 20), new Vector2(18, 24), 4f);
    }
}
