using Brimo.Runtime.Data;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Data;

/// <summary>A content folder read once (<see cref="ContentFiles.ReadAll"/>) for many engines, as replays checked side by side load it.</summary>
public class SharedContentFilesTests
{
    private const string Settings = "{'type':'TestSettings','lives':5,'template':{'template':'Crate'}}";
    private const string Crate = "{'name':'Crate','components':[{'type':'Receiver'}]}";
    private const string Scene = "{'objects':[{'name':'A','components':[{'type':'Mover','target':{'ref':'B'},'settings':{'asset':'Rules'}}]},{'template':'Crate','name':'B'}]}";

    private static ContentFolder Folder() => new ContentFolder()
        .With("assets/Rules.json", Settings)
        .With("templates/Crate.json", Crate)
        .With("scenes/S.json", Scene)
        .With("scenes/list.json", "['S']");

    /// <summary>Loads into a fresh engine, from <paramref name="files"/> when given, and builds scene S; what the scene's mover got.</summary>
    private static (int Lives, string? Target, bool Remembered) LoadAndBuild(string root, string cache, ContentFiles? files)
    {
        using var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false, CheckCacheFolder = cache });
        var library = ContentLibrary.Load(engine, root, [typeof(ContentFolder).Assembly], lib => lib.Files = files);
        engine.Scenes.SetSceneList(library.SceneSources);
        engine.Scenes.LoadSceneNow(0);
        var mover = engine.Scenes.Active.FindRoot("A")!.GetComponent<Mover>()!;
        return (mover.settings!.lives, mover.target?.Name, library.SceneChecksRemembered);
    }

    [Fact]
    public void Engines_on_many_threads_build_from_one_reading_what_a_load_of_their_own_builds()
    {
        using var folder = Folder();
        var cache = folder.Root + "-cache";
        try
        {
            var files = ContentFiles.ReadAll(folder.Root);
            // The shared reading keeps the files as they were; a load of its own sees them as they are.
            folder.With("assets/Rules.json", Settings.Replace("5", "9", StringComparison.Ordinal));
            var first = LoadAndBuild(folder.Root, cache, files);
            Assert.Equal((5, "B", false), first);
            var together = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ => LoadAndBuild(folder.Root, cache, files)).ToList();
            Assert.All(together, r => Assert.Equal((5, "B", true), r));

            // The check a shared reading passed is remembered for the same files read by a load itself, and the other way round.
            folder.With("assets/Rules.json", Settings);
            Assert.Equal((5, "B", true), LoadAndBuild(folder.Root, cache, null));
            folder.With("scenes/S.json", Scene + " ");
            Assert.False(LoadAndBuild(folder.Root, cache, null).Remembered);
            Assert.True(LoadAndBuild(folder.Root, cache, ContentFiles.ReadAll(folder.Root)).Remembered);

            // A reading of another folder is not taken for this one.
            using var other = Folder().With("assets/Rules.json", Settings.Replace("5", "7", StringComparison.Ordinal));
            Assert.Equal(7, LoadAndBuild(other.Root, cache, files).Lives);
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
    }

    [Fact]
    public void Reading_a_folder_once_refuses_what_a_load_refuses_in_the_same_words()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = Folder();
        File.CreateSymbolicLink(Path.Combine(folder.Root, "scenes", "Zero.json"), "/dev/zero");
        var once = Assert.Throws<ContentException>(() => ContentFiles.ReadAll(folder.Root));
        var alone = Assert.Throws<ContentException>(() => folder.Load());
        Assert.Equal("scenes/Zero.json: $: is a symbolic link (links are not followed)", once.Message);
        Assert.Equal(alone.Message, once.Message);
    }
}
