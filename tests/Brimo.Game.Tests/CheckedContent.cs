using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests;

/// <summary>
/// The shipped content as a player's second start finds it: a records folder of this test run
/// that holds, from one full check made here first, that exactly these files passed their check
/// with this build and how long every sound is. An engine given it as its check cache skips the
/// trial build of every scene and synthesizes no sound to learn its length, which is most of
/// what building a level's engine costs and the part that grows with the number of levels. The
/// content's check itself is still made once per run (and by the content tests, on their own).
/// </summary>
internal static class CheckedContent
{
    private static readonly Lazy<string> Records = new(Prepare, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The records folder, prepared by the first caller (later ones wait for it).</summary>
    public static string Folder => Records.Value;

    /// <summary>
    /// The options of a headless engine that plays the shipped content: nothing draws it, so its
    /// pictures are not painted (as in the executable's headless runs), and its content's check is
    /// the one remembered in <see cref="Folder"/>.
    /// </summary>
    public static EngineOptions Options(SimulatedClock clock, ulong seed = 1, string? dataFolder = null, bool developerMode = false) => new()
    {
        DeveloperMode = developerMode,
        Clock = clock,
        Seed = seed,
        DataFolder = dataFolder,
        LogToConsole = false,
        Undrawn = true,
        CheckCacheFolder = Folder,
    };

    private static string Prepare()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-game-tests-checked-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        // On a thread of its own, so that the check's engine leaves nothing in the caller's singletons.
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            EngineThread.Isolate();
            try
            {
                var clips = new ClipLibrary();
                GameSetup.RegisterSounds(clips);
                clips.UseLengthRecord(Path.Combine(dir, GameSetup.ClipLengthRecord));
                clips.StartBackground().GetAwaiter().GetResult();
                using var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false, Undrawn = true, CheckCacheFolder = dir });
                GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failed != null) throw new InvalidOperationException("the shipped content failed its check", failed);
        return dir;
    }
}
