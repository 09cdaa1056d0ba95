/*
 * Feeds bad content to the loader and the palette reader and checks that each refusal is one
 * ContentException with the file, the JSON path and the reason. Most tests start from the small
 * valid folder of Good, overwrite or add one thing, and pass it to LoadFails, which loads it
 * through Load, checks the shape of the message and returns the exception for closer checks. One
 * test loads ordinary physics values, so the limits are seen to let them through. The later tests
 * put links, pipes, oversized files and directories on the real disk.
 */
using System.Diagnostics;
using Brimo.Runtime.Data;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Tests.Data;

/// <summary>Content folders as players hand them round: hostile values, files and folders end in one line, never a crash or a hang.</summary>
public class UntrustedContentTests
{
    /// <summary>
    /// A valid folder with one listed scene. Writing scenes/Good.json or scenes/list.json again
    /// replaces the file, which is how a test swaps in its bad version. The caller disposes the
    /// folder.
    /// </summary>
    private static ContentFolder Good() => new ContentFolder()
        .With("scenes/Good.json", "{'objects':[{'name':'A'}]}")
        .With("scenes/list.json", "['Good']");

    /// <summary>
    /// Passes only for ContentException itself, since Assert.Throws takes no derived type. The
    /// limits on the message hold for every test that comes through here, however large its input.
    /// </summary>
    private static ContentException LoadFails(ContentFolder f)
    {
        var e = Assert.Throws<ContentException>(() => Load(f));
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 1000, $"{e.Message.Length} characters");
        return e;
    }

    private static ContentLibrary Load(ContentFolder f) =>
        ContentLibrary.Load(f.Engine, f.Root, [typeof(ContentFolder).Assembly, typeof(Engine).Assembly]);

    private static string Body(string components) => "{'objects':[{'name':'A','components':[" + components + "]}]}";

    /// <summary>
    /// The rows cover a whole value, the middle of a longer string, a property name and a list
    /// entry. A bad property name is given by its place counted from 1: 'type' is key 1, the bad
    /// one key 2. No scene uses the template, yet it is checked.
    /// </summary>
    [Theory]
    [InlineData("scenes/Good.json", "{'objects':[{'name':'\\ud800'}]}", "$.objects[0].name")]
    [InlineData("templates/T.json", "{'name':'x\\udc00y'}", "$.name")]
    [InlineData("assets/A.json", "{'type':'TestSettings','\\ud800':1}", "$ (key 2)")]
    [InlineData("scenes/list.json", "['Good','\\udfff']", "$[1]")]
    public void A_lone_surrogate_in_any_string_names_its_file_and_path(string file, string json, string path)
    {
        using var f = Good().With(file, json);
        var e = LoadFails(f);
        Assert.Equal(file, e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains("lone UTF-16 surrogate", e.Reason);
    }

    [Fact]
    public void A_lone_surrogate_in_the_palette_is_a_content_error()
    {
        using var f = Good().With("style/palette.json", "{'colors':{'sky':'\\ud800'}}");
        var e = Assert.Throws<ContentException>(() => Palette.Load(Path.Combine(f.Root, "style/palette.json"), "style/palette.json"));
        Assert.Equal("style/palette.json: $.colors.sky: a string holds a lone UTF-16 surrogate, which is not text", e.Message);
    }

    [Theory]
    [InlineData("{'type':'RigidBody2D','mass':0}", "mass", "0 is out of range")]
    [InlineData("{'type':'RigidBody2D','mass':-1}", "mass", "out of range")]
    [InlineData("{'type':'RigidBody2D','mass':1e-45}", "mass", "out of range")]
    [InlineData("{'type':'RigidBody2D','mass':3.4e38}", "mass", "at most 1000000 in size")]
    [InlineData("{'type':'RigidBody2D','linearDamping':-0.5}", "linearDamping", "expected from 0 to 1000")]
    [InlineData("{'type':'RigidBody2D','gravityScale':-3.4e38}", "gravityScale", "out of range")]
    [InlineData("{'type':'RigidBody2D','gravityScale':1000}", "gravityScale", "expected from -100 to 100")]
    [InlineData("{'type':'BoxCollider2D','size':[1,1e30]}", "size", "out of range")]
    [InlineData("{'type':'BoxCollider2D','size':[1,-2]}", "size[1]", "expected from 0 to 10000")]
    [InlineData("{'type':'BoxCollider2D','friction':-0.1}", "friction", "out of range")]
    [InlineData("{'type':'CircleCollider2D','bounciness':-1}", "bounciness", "out of range")]
    [InlineData("{'type':'SpringJoint2D','distance':0}", "distance", "expected above 0 and at most 10000")]
    [InlineData("{'type':'SpringJoint2D','frequency':0}", "frequency", "above 0")]
    [InlineData("{'type':'SpringJoint2D','frequency':1e30}", "frequency", "out of range")]
    [InlineData("{'type':'SpringJoint2D','dampingRatio':-1}", "dampingRatio", "out of range")]
    [InlineData("{'type':'ParticleEmitter','EmissionRate':3.4e38}", "EmissionRate", "out of range")]
    [InlineData("{'type':'ParticleEmitter','EmissionRate':100000}", "EmissionRate", "expected from 0 to 10000")]
    public void Extreme_or_invalid_physics_and_effect_values_fail_the_load_at_their_setting(string component, string field, string reason)
    {
        using var f = Good().With("scenes/Good.json", Body(component));
        var e = LoadFails(f);
        // Only the start of the path is compared, as a bad vector may be reported at its element:
        // size [1,-2] fails at size[1].
        Assert.StartsWith($"$.objects[0].components[0].{field}", e.JsonPath);
        Assert.Contains(reason, e.Reason);
    }

    [Theory]
    [InlineData("{'objects':[{'name':'A','position':[1e30,0]}]}", "$.objects[0].position[0]")]
    [InlineData("{'objects':[{'name':'A','scale':[1,3.4e38]}]}", "$.objects[0].scale[1]")]
    public void Positions_and_scales_far_beyond_any_level_fail_the_load(string scene, string path)
    {
        using var f = Good().With("scenes/Good.json", scene);
        Assert.Equal(path, LoadFails(f).JsonPath);
    }

    [Fact]
    public void Sane_physics_values_load()
    {
        using var f = Good().With("scenes/Good.json", Body(
            "{'type':'RigidBody2D','mass':0.8,'linearDamping':1.2,'gravityScale':-1},{'type':'BoxCollider2D','size':[2,1],'friction':0.3},"
            + "{'type':'SpringJoint2D','distance':2.2,'frequency':1.6,'dampingRatio':0.35},{'type':'ParticleEmitter','EmissionRate':40}"));
        Load(f);
    }

    [Fact]
    public void A_chain_of_twenty_thousand_templates_is_refused_quickly_at_the_nesting_limit()
    {
        using var f = Good();
        const int n = 20_000;
        // Even templates place the next one as a child and odd ones build on it directly, so the
        // chain mixes both ways of nesting: T00000 has T00001 as a child, and T00001 is itself
        // made from T00002.
        for (int i = 0; i < n; i++)
            f.With($"templates/T{i:00000}.json", i == n - 1 ? "{'name':'end'}" : i % 2 == 0 ? $"{{'children':[{{'template':'T{i + 1:00000}'}}]}}" : $"{{'template':'T{i + 1:00000}'}}");
        // Started after the files are written, so the 20 seconds bound the load alone.
        var watch = Stopwatch.StartNew();
        var e = LoadFails(f);
        Assert.Contains($"more than {TemplateEntry.MaxNesting} templates deep", e.Reason);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{watch.Elapsed}");
    }

    [Fact]
    public void Templates_that_each_place_the_next_twice_are_refused_before_memory_runs_out()
    {
        using var f = Good();
        // D23 is one object, and each template above doubles the count and adds itself: D22 makes
        // 3, D21 makes 7, and D00 would make 2^24 - 1 = 16,777,215. The limit has to stop the
        // build on the way, not count a finished one.
        for (int i = 0; i < 24; i++)
            f.With($"templates/D{i:00}.json", i == 23 ? "{'name':'leaf'}" : $"{{'children':[{{'template':'D{i + 1:00}'}},{{'template':'D{i + 1:00}'}}]}}");
        var e = LoadFails(f);
        Assert.Contains($"builds more than {BuildScope.MaxObjects} objects", e.Reason);
    }

    [Fact]
    public void A_scene_placing_a_big_template_many_times_is_refused_too()
    {
        using var f = Good();
        // One use of Big makes 1,001 objects, its own and 1,000 children, which is accepted.
        // Thirty uses would make 30,030, so the count must run on across the scene and not start
        // again for each template.
        var children = string.Join(",", Enumerable.Repeat("{'name':'c'}", 1000));
        f.With("templates/Big.json", "{'children':[" + children + "]}");
        f.With("scenes/Good.json", "{'objects':[" + string.Join(",", Enumerable.Repeat("{'template':'Big'}", 30)) + "]}");
        var e = LoadFails(f);
        Assert.Equal("scenes/Good.json", e.File);
        Assert.StartsWith("$.objects[", e.JsonPath);
    }

    /// <summary>
    /// GetType is a public method every .NET object inherits, so a lookup by name alone would find
    /// it. The error stands at the call and not at the ref, so B is found although it is declared
    /// after A.
    /// </summary>
    [Fact]
    public void Calls_to_members_every_object_has_are_no_operations()
    {
        using var f = Good().With("scenes/Good.json",
            "{'objects':[{'name':'A','components':[{'type':'Mover','onHit':[{'ref':'B','call':'GetType'}]}]},{'name':'B'}]}");
        Assert.Equal("scenes/Good.json: $.objects[0].components[0].onHit[0].call: SceneObject has no public operation 'GetType'", LoadFails(f).Message);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("../../etc/passwd")]
    public void An_unknown_picture_name_fails_the_load(string picture)
    {
        using var f = Good().With("scenes/Good.json", Body($"{{'type':'SpriteDrawer','Picture':'{picture}'}}"));
        // Added and built before the load, so there are known pictures to check the name against.
        f.Engine.AddSystem(new RenderSystem(PictureLibrary.CreateDefault())).Pictures.Build();
        var e = LoadFails(f);
        Assert.Equal($"unknown picture '{picture}'", e.Reason);
        Assert.Equal("$.objects[0].components[0].Picture", e.JsonPath);
    }

    [Fact]
    public void A_name_of_a_megabyte_is_echoed_as_a_short_excerpt()
    {
        using var f = Good().With("scenes/Good.json", "{'objects':[{'template':'" + new string('x', 1 << 20) + "'}]}");
        var e = LoadFails(f);
        Assert.Contains("unknown template 'xxxx", e.Message);
        Assert.EndsWith("…", e.Message);
    }

    // ---------------------------------------------------------------- files and folders

    [Fact]
    public void A_folder_link_inside_the_content_is_refused_not_followed()
    {
        using var f = Good();
        Directory.CreateDirectory(Path.Combine(f.Root, "templates"));
        // The target is relative to the link's own folder, so loop leads back to the content root,
        // and a walk that followed it would meet templates/loop again and again.
        Directory.CreateSymbolicLink(Path.Combine(f.Root, "templates", "loop"), "..");
        var e = LoadFails(f);
        Assert.Equal("templates/loop: $: is a symbolic link (links are not followed)", e.Message);
    }

    [Fact]
    public void A_content_file_linked_to_a_device_is_refused_without_reading_it()
    {
        if (!File.Exists("/dev/zero")) return;
        using var f = Good();
        // Reading /dev/zero never reaches an end. Zero is not named in list.json, yet it is
        // refused: files in scenes are checked whether listed or not.
        File.CreateSymbolicLink(Path.Combine(f.Root, "scenes", "Zero.json"), "/dev/zero");
        Assert.Equal("scenes/Zero.json: $: is a symbolic link (links are not followed)", LoadFails(f).Message);
    }

    [Fact]
    public async Task A_pipe_among_the_scenes_is_refused_without_blocking()
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = Good();
        MakeFifo(Path.Combine(f.Root, "scenes", "Pipe.json"));
        // Opening a pipe for reading blocks until something opens it for writing, which nothing
        // here does. The load runs as its own task so that WaitAsync can fail the test after 20
        // seconds instead of hanging the run.
        var load = Task.Run(() => Assert.Throws<ContentException>(() => Load(f)));
        var e = await load.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("scenes/Pipe.json: $: is not a regular file (a pipe, socket or device)", e.Message);
    }

    [Fact]
    public void A_content_file_far_larger_than_any_real_one_is_refused_before_it_is_read()
    {
        using var f = Good();
        using (var s = File.Create(Path.Combine(f.Root, "scenes", "Huge.json"))) s.SetLength(200L << 20); // sparse: no disk used
        var watch = Stopwatch.StartNew();
        var e = LoadFails(f);
        Assert.Equal("scenes/Huge.json", e.File);
        Assert.Contains("200 MiB, more than the 4 MiB", e.Reason);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{watch.Elapsed}");
    }

    [Fact]
    public void A_scene_list_or_palette_that_is_a_folder_is_an_error()
    {
        // Does not start from Good, which would write scenes/list.json as a file and leave no room
        // for a directory of that name.
        using var f = new ContentFolder().With("scenes/Good.json", "{'objects':[]}");
        Directory.CreateDirectory(Path.Combine(f.Root, "scenes", "list.json"));
        Assert.Equal("scenes/list.json: $: cannot be read: is a directory, not a file", LoadFails(f).Message);

        Directory.CreateDirectory(Path.Combine(f.Root, "style", "palette.json"));
        var e = Assert.Throws<ContentException>(() => Palette.Load(Path.Combine(f.Root, "style", "palette.json"), "style/palette.json"));
        Assert.Equal("style/palette.json: $: cannot be read: is a directory, not a file", e.Message);
    }

    /// <summary>
    /// Runs the mkfifo tool, so it needs a Unix-like system. The path is passed as a separate
    /// argument and needs no quoting; the exit code can be read only after the process has ended.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
