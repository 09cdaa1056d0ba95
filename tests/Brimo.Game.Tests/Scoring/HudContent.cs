using System.Text.Json;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Scoring;

/// <summary>
/// The HUD's own content files (its template, animation machines and level balances) copied once
/// into a folder of their own, and the few systems they need. Loading these alone keeps the tests
/// fast: the rest of the game's content generates music and pictures at start-up.
/// </summary>
internal static class HudContent
{
    private static readonly Lazy<string> Folder = new(Copy);

    public static string SourceRoot => ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("no content folder");

    public static ContentLibrary Install(Engine engine, IInputDevice input)
    {
        var palette = Palette.Load(Path.Combine(SourceRoot, "style", "palette.json"), "style/palette.json");
        var inputSystem = engine.AddSystem(new InputSystem(input));
        engine.AddSystem(new UISystem(new InputPointerSource(inputSystem)));
        engine.AddSystem(new AnimationSystem());
        var render = engine.AddSystem(new RenderSystem(PictureLibrary.CreateDefault(palette)));
        ScoringPictures.DefineAll(render.Pictures);
        // The buttons' click: its clip is made when the content names it, the others never.
        var audio = engine.AddSystem(new AudioSystem());
        Brimo.Game.Audio.GameSounds.RegisterAll(audio.Clips);
        return ContentLibrary.Load(engine, Folder.Value, GameSetup.ContentAssemblies, lib =>
        {
            lib.RegisterConverter(e => Colour(e, palette));
            lib.RegisterNamed<AudioClip>(audio.Clips.Get, "audio clip");
        });
    }

    private static Rgba Colour(JsonElement e, Palette palette)
    {
        if (e.ValueKind == JsonValueKind.String && palette.TryResolve(e.GetString(), out var c)) return c;
        throw new FormatException("the HUD's colours are palette names or #rrggbb[aa]");
    }

    private static string Copy()
    {
        var root = Path.Combine(Path.GetTempPath(), $"brimo-hud-content-{Environment.ProcessId}");
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        CopyFile(root, "templates/HUD.json");
        CopyFile(root, "assets/sounds/UIClickSound.json");
        CopyFile(root, "assets/sounds/WinJingleSound.json");
        foreach (var dir in new[] { "assets/scoring", "assets/levels" })
            foreach (var f in Directory.GetFiles(Path.Combine(SourceRoot, dir), "*.json"))
                CopyFile(root, Path.Combine(dir, Path.GetFileName(f)));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        return root;
    }

    private static void CopyFile(string root, string relative)
    {
        var to = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(SourceRoot, relative), to);
    }
}
