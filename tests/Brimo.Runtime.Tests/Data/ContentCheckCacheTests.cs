using Brimo.Runtime.Data;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Data;

/// <summary>Content that passed its full check is remembered by its hash; anything else is checked in full again.</summary>
public class ContentCheckCacheTests
{
    private const string GoodScene = "{'objects':[{'name':'A','components':[{'type':'Mover','target':{'ref':'B'}}]},{'name':'B'}]}";
    private const string BadScene = "{'objects':[{'name':'A','components':[{'type':'Mover','target':{'ref':'B/Nowhere'}}]},{'name':'B'}]}";

    /// <summary>Loads <paramref name="folder"/> into a fresh engine remembering checks in <paramref name="cache"/>; the library, or the load's error.</summary>
    private static (ContentLibrary? Library, string? Error) Load(ContentFolder folder, string cache)
    {
        using var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false, CheckCacheFolder = cache });
        try
        {
            return (ContentLibrary.Load(engine, folder.Root, [typeof(ContentFolder).Assembly]), null);
        }
        catch (ContentException e)
        {
            return (null, e.Message);
        }
    }

    [Fact]
    public void A_second_start_on_the_same_files_skips_the_trial_builds_and_a_changed_file_is_checked_again()
    {
        using var folder = new ContentFolder().With("scenes/S.json", GoodScene).With("scenes/list.json", "['S']");
        var cache = Path.Combine(folder.Root, "..", Path.GetFileName(folder.Root) + "-cache");
        try
        {
            Assert.False(Load(folder, cache).Library!.SceneChecksRemembered);
            Assert.True(Load(folder, cache).Library!.SceneChecksRemembered);

            // A remembered scene is compiled when it is first built, and builds the same.
            using (var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false, CheckCacheFolder = cache }))
            {
                var remembered = ContentLibrary.Load(engine, folder.Root, [typeof(ContentFolder).Assembly]);
                Assert.True(remembered.SceneChecksRemembered);
                engine.Scenes.SetSceneList(remembered.SceneSources);
                engine.Scenes.LoadSceneNow(0);
                var mover = engine.Scenes.Active.FindRoot("A")!.GetComponent<Mover>()!;
                Assert.Same(engine.Scenes.Active.FindRoot("B"), mover.target);
            }

            // Another check input (a palette, say) is part of what is remembered.
            using (var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false, CheckCacheFolder = cache }))
                Assert.False(ContentLibrary.Load(engine, folder.Root, [typeof(ContentFolder).Assembly], lib => lib.AddCheckInput("palette", "{}")).SceneChecksRemembered);

            // A fault that only a trial build finds is still found once the file changes.
            folder.With("scenes/S.json", BadScene);
            var (library, error) = Load(folder, cache);
            Assert.Null(library);
            Assert.Equal("scenes/S.json: $.objects[0].components[0].target: no object 'Nowhere' under 'B' (path 'B/Nowhere')", error);
            Assert.NotNull(Load(folder, cache).Error);

            // Back to the good file: remembered from before.
            folder.With("scenes/S.json", GoodScene);
            Assert.True(Load(folder, cache).Library!.SceneChecksRemembered);
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
    }

    [Fact]
    public void Without_a_cache_folder_or_with_an_unreadable_record_every_start_checks_fully()
    {
        using var folder = new ContentFolder().With("scenes/S.json", GoodScene).With("scenes/list.json", "['S']");
        using (var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false }))
        {
            Assert.False(ContentLibrary.Load(engine, folder.Root, [typeof(ContentFolder).Assembly]).SceneChecksRemembered);
            Assert.False(ContentLibrary.Load(new Engine(new EngineOptions { LogToConsole = false }), folder.Root, [typeof(ContentFolder).Assembly]).SceneChecksRemembered);
        }
        var cache = Path.Combine(folder.Root, "cache");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "content-checked.txt"), "not a hash\n\0\0garbage");
        Assert.False(Load(folder, cache).Library!.SceneChecksRemembered);
        Assert.True(Load(folder, cache).Library!.SceneChecksRemembered);
    }
}
