using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Text;
using System.Text.Json;
using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Game.Elements;
using Brimo.Game.Progress;
using Brimo.Game.Services;
using Brimo.Game.Showcase;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Services;
using Brimo.Runtime.UI;

namespace Brimo.Game;

/// <summary>
/// Everything the game adds to a fresh engine: the runtime's systems in their order, the
/// generated pictures (not for a run nothing draws) and sounds (synthesized beside the first
/// frames), the content and the scene list. The executable passes the
/// window's devices; headless runs and tests pass none and get silent stand-ins.
/// </summary>
public static class GameSetup
{
    /// <summary>The file in the check cache folder that keeps the clips' lengths as this build makes them.</summary>
    public const string ClipLengthRecord = "clip-lengths.txt";

    /// <summary>The assemblies whose components and settings assets content files may name.</summary>
    public static IReadOnlyList<Assembly> ContentAssemblies { get; } = [typeof(Engine).Assembly, typeof(GameSetup).Assembly];

    /// <summary>The mixer asset the game's sound plays through.</summary>
    public const string GameMixerName = "GameMixer";

    /// <summary>
    /// Adds the systems, generates pictures, starts the sounds' synthesis, loads and checks every content file under
    /// <paramref name="contentRoot"/> and sets the scene list (the showcase comes last). Throws
    /// <see cref="ContentException"/> naming the file, the JSON path and the fault.
    /// </summary>
    /// <param name="clips">
    /// A clip library to use (and fill, when empty) instead of a new one: runs one after another in
    /// one process share the synthesized sounds, which never change.
    /// </param>
    /// <param name="cloudDir">The cloud folder of the saved game (the executable's --cloud-dir); null takes the services asset's.</param>
    /// <param name="files">The content folder's files read once for many engines (<see cref="ContentFiles.ReadAll"/>); null reads them.</param>
    /// <param name="picturesDefined">
    /// Called on this thread once the systems that draw are in and every picture is defined (and
    /// being painted), before the content loads: a window readies its textures from there on.
    /// </param>
    public static ContentLibrary Install(Engine engine, string contentRoot, IAudioDevice? audioDevice = null, IInputDevice? inputDevice = null, ClipLibrary? clips = null, string? cloudDir = null, ContentFiles? files = null, Action? picturesDefined = null)
    {
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("game set-up");
        var palette = Palette.Load(Path.Combine(contentRoot, "style", "palette.json"), "style/palette.json");
        var pictures = PictureLibrary.CreateDefault(palette);
        // Input first: every later slot of the frame reads this frame's snapshot; the UI routes the
        // pointer in the same slot, right after it.
        var input = engine.AddSystem(new InputSystem(inputDevice ?? new NullInputDevice()));
        // The player's bindings, from the data folder; a replay brings its own (the input system swaps them).
        input.PlayerActions = Menus.ControlsDefaults.CreateMap();
        Menus.ControlsFile.Load(engine.Data, engine.Log, input.PlayerActions);
        engine.AddSystem(new UISystem(new InputPointerSource(input)));
        var layers = new PhysicsLayers();
        GameLayers.Configure(layers);
        engine.AddSystem(new PhysicsSystem(layers));
        engine.AddSystem(new AnimationSystem());
        var render = engine.AddSystem(new RenderSystem(pictures));
        var audio = engine.AddSystem(new AudioSystem(audioDevice ?? new NullAudioDevice(), clips));
        audio.Clips.Log = engine.Log;
        if (audio.Clips.Count == 0) RegisterSounds(audio.Clips);
        ShowcasePictures.DefineAll(render.Pictures);
        Level.LevelPictures.DefineAll(render.Pictures);
        ScoringPictures.DefineAll(render.Pictures);
        Camera.CameraPictures.DefineAll(render.Pictures);
        ElementPictures.DefineAll(render.Pictures);
        Lifecycle.LifecyclePictures.DefineAll(render.Pictures);
        Menus.MenuPictures.DefineAll(render.Pictures);
        Menus.MenuAudioPictures.DefineAll(render.Pictures);
        Ghost.GhostPictures.DefineAll(render.Pictures);
        Options.ShapeCues.DefinePictures(render.Pictures);
        // Painted beside the content load; the first use of a picture waits for it.
        if (!engine.Options.Undrawn) render.Pictures.BuildAhead();
        picturesDefined?.Invoke();
        // Content binds the clips by reference; a clip fills itself when its sound or its length is
        // first asked for. A window synthesizes them all beside its first frames, once its host says
        // so (StartSounds): before, the workers would take the cores the window's opening, the
        // content load and the first frame need. A run that plays nothing aloud needs the lengths
        // only: when this build recorded them, nothing is synthesized at all, and otherwise it makes
        // them once to write the record. Elsewhere (tests) each clip is made when first asked for.
        bool lengthsKnown = engine.Options.CheckCacheFolder is { } cache && audio.Clips.UseLengthRecord(Path.Combine(cache, ClipLengthRecord));
        if (!engine.Options.Windowed && engine.Options.CheckCacheFolder != null && !lengthsKnown) audio.Clips.StartBackground();

        Brimo.Runtime.Diagnostics.StartupTrace.Mark("content load begins");
        var library = ContentLibrary.Load(engine, contentRoot, ContentAssemblies, lib =>
        {
            lib.Files = files;
            lib.LayerLookup = layers.Resolver;
            lib.RegisterConverter(ColourFrom(palette));
            lib.AddCheckInput("palette", PaletteText(contentRoot));
            lib.RegisterNamed<AudioClip>(audio.Clips.Reference, "audio clip");
        });
        // Sources play through the game's mixer from the first scene on, so a group named in data is
        // there before any audio manager has set its parameters.
        if (library.Assets.OfType<AudioMixer>().FirstOrDefault(m => m.AssetName == GameMixerName) is { } mixer) audio.Mixer = mixer;
        // The player's options, applied from here on (the mixer's levels need the mixer above).
        engine.AddSystem(new Options.OptionsSystem(library));
        engine.AddSystem(new ProgressStarter(library));
        // After input and physics: it reads each frame's input and each tick's poses once they are in.
        // Assisted runs never become a ghost; the options screen's switch hides it at once.
        engine.AddSystem(new Ghost.GhostSystem(library)
        {
            IsAssistedRun = () => Options.GameOptions.IsAssisted(engine),
            OptionShows = () => Options.GameOptions.GhostEnabled(engine),
        });
        var services = engine.AddSystem(new ServiceSystem());
        var servicesConfig = library.Assets.OfType<ServicesConfig>().FirstOrDefault();
        if (servicesConfig?.analyticsEnabled ?? true) services.Analytics = new LocalAnalytics(engine.Data, engine.Log);
        services.Ads = new HouseAds(engine, servicesConfig ?? new ServicesConfig());
        services.Games = LocalServices.Games(engine, servicesConfig, library.Assets.OfType<AchievementsConfig>().FirstOrDefault(), cloudDir);
        // An assisted run earns no achievement and posts no score.
        if (services.Games is LocalGamesServices games) games.Held = () => Options.GameOptions.IsAssisted(engine);
        var scenes = library.SceneSources.ToList();
        scenes.Add(ShowcaseScene.Create(c => c.ClickSound.AddListener(() => PlayClick(engine))));
        engine.Scenes.SetSceneList(scenes, library.ListedSceneCount);
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("game set up");
        return library;
    }

    /// <summary>
    /// Starts synthesizing every sound on workers, the short clips on half the cores and the music
    /// beside them; returns at once. A window run calls it once its first frame is on screen, or
    /// as soon as the game is set up when it opens straight on a level, whose first frames play.
    /// Headless runs never hear a sound and never call it.
    /// </summary>
    public static void StartSounds(Engine engine)
    {
        if (engine.GetSystem<AudioSystem>() is not { } audio) return;
        audio.Clips.StartBackground();
        audio.Clips.RenderDeferredInBackground();
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("sounds started");
    }

    /// <summary>The palette file's text (colour names in content resolve against it), or "" when there is none.</summary>
    private static string PaletteText(string contentRoot)
    {
        try { return File.ReadAllText(Path.Combine(contentRoot, "style", "palette.json")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Registers the recipe of every sound the content may name.</summary>
    public static void RegisterSounds(ClipLibrary clips)
    {
        DemoSounds.RegisterAll(clips);
        Audio.GameSounds.RegisterAll(clips);
        Lifecycle.LifecycleSounds.RegisterAll(clips);
    }

    private static Func<JsonElement, Rgba> ColourFrom(Palette palette) => e =>
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            if (palette.TryResolve(text, out var c)) return c;
            throw new FormatException($"'{text}' is neither a palette colour nor #rrggbb or #rrggbbaa");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = new float[4] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var x in e.EnumerateArray()) v[i++] = x.GetSingle();
            return new Rgba(v[0], v[1], v[2], v[3]);
        }
        throw new FormatException("expected a colour: a palette name, \"#rrggbb[aa]\" or [r, g, b, a]");
    };

    private static void PlayClick(Engine engine)
    {
        var audio = engine.GetSystem<AudioSystem>();
        var clip = audio?.Clips.Get("demo.click");
        if (audio == null || clip == null) return;
        var obj = engine.Scenes.Active.FindRoot("Click Sound") ?? engine.CreateObject("Click Sound");
        var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
    }

    /// <summary>True once a headless run has nothing more to show (the game ends its runs a while after a win or a loss).</summary>
    /// <summary>
    /// Writes, for nothing, the analytics line a level's end writes: its first one compiles a few
    /// dozen methods of date formatting and enumeration (some milliseconds) that would otherwise
    /// fall in the frame of the win. The stored records need no such run: their serializer code is
    /// generated and precompiled, and a start has already read the save with it.
    /// Safe on any thread; a window run calls it on a worker once its first frame is on screen.
    /// </summary>
    public static void WarmUpSaving()
    {
        LocalAnalytics.Line("warm-up", "levelComplete", DateTimeOffset.UnixEpoch,
            [AnalyticsParameter.Int("i", 1), AnalyticsParameter.Float("f", 1), AnalyticsParameter.Vector2("v", default), AnalyticsParameter.String("s", "")]);
        PrepareAsciiVectorPaths();
        PrepareNumberRounding();
    }

    /// <summary>
    /// The same for the number formatter's rounding helper (the HUD's and the log's decimals):
    /// left out of the precompiled image, it was compiled in the middle of play once a caller had
    /// been recompiled.
    /// </summary>
    private static void PrepareNumberRounding()
    {
        try
        {
            if (typeof(int).Assembly.GetType("System.Number") is not { } number) return;
            foreach (var m in number.GetMethods(BindingFlags.NonPublic | BindingFlags.Static))
                if (!m.IsGenericMethodDefinition && m.Name.Contains("ShouldRoundUp", StringComparison.Ordinal)) RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or MemberAccessException) { }
    }

    /// <summary>
    /// The text helpers' paths for this machine's widest vectors (every save's UTF-8 and ASCII
    /// checks go through them) are not in the precompiled image, and they are first called only
    /// once a hot caller has been recompiled for this machine, which may well be in the win's
    /// frame: compiled here instead. Names the runtime does not have are passed over.
    /// </summary>
    private static void PrepareAsciiVectorPaths()
    {
        string[] helpers = ["GetIndexOfFirstNonAsciiByte_Vector", "GetIndexOfFirstNonAsciiChar_Vector", "VectorContainsNonAsciiChar", "AllBytesInUInt32AreAscii", "AllCharsInUInt32AreAscii"];
        try
        {
            foreach (var m in typeof(Ascii).GetMethods(BindingFlags.NonPublic | BindingFlags.Static))
                if (!m.IsGenericMethodDefinition && Array.IndexOf(helpers, m.Name) >= 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            foreach (var vector in new[] { typeof(Vector128), typeof(Vector256), typeof(Vector512) })
                foreach (var m in vector.GetMethods(BindingFlags.Public | BindingFlags.Static))
                    if (m.Name == "Load" && m.IsGenericMethodDefinition && m.GetParameters() is [{ ParameterType.IsPointer: true }])
                    {
                        RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(typeof(byte)).MethodHandle);
                        RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(typeof(ushort)).MethodHandle);
                    }
        }
        // Only a warm-up: a runtime without them compiles what it needs where it needs it.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or MemberAccessException) { }
    }

    public static bool RunIsOver(Engine engine) => ScoringSummary.RunIsOver(engine) && !AdUnderWay(engine);

    /// <summary>Whether the frame just run was plain play (no level ending under way), for the summary's allocation figure.</summary>
    public static bool InPlainPlay(Engine engine) => ScoringSummary.InPlainPlay(engine);

    /// <summary>Whether a headless run goes on after its replay has run out (to let an ending, and an advertisement after it, play out).</summary>
    public static bool KeepRunningAfterReplay(Engine engine) => ScoringSummary.KeepRunningAfterReplay(engine) || (ScoringSummary.RunIsOver(engine) && AdUnderWay(engine));

    /// <summary>An advertisement waiting for the service or on the screen: a run does not end in the middle of one.</summary>
    private static bool AdUnderWay(Engine engine)
    {
        var ads = AdManager.sInstance;
        return ads.IsAlive() && ads.Engine == engine && ads.Busy;
    }

    /// <summary>The game's fields of the headless summary line.</summary>
    public static void WriteSummary(Engine engine, Utf8JsonWriter writer)
    {
        Level.PairSummary.Write(engine, writer);
        ScoringSummary.Write(engine, writer);
        ProgressSummary.Write(engine, writer);
        Ghost.GhostSystem.WriteSummary(engine, writer);
    }
}
