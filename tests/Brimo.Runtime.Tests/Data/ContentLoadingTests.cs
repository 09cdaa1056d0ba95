/*
 * Checks how a folder of JSON files becomes live scenes, templates and settings assets. A test
 * writes its files with With, then calls Load to read them or LoadAndOpen to build a scene as
 * well. The optional callback gets the library and adds what the files alone cannot supply, such
 * as converters, name lookups or content made in code. The results are read back through Find and
 * Get and compared with the field values of Mover, Receiver and TestSettings, so the JSON keys
 * must match those members. CrateTemplate and AssertPointsIntoItself serve the tests about
 * template copies.
 */
using System.Numerics;
using System.Text.Json;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Data;

public class ContentLoadingTests
{
    [Fact]
    public void Settings_of_every_kind_bind_by_exact_name()
    {
        // The JSON sets nearly every bindable member of Mover to something other than its
        // initialiser, so a key that failed to bind would show up as the old value. The value of
        // big is beyond the int range, which proves that it is read as a long.
        using var f = new ContentFolder()
            .With("assets/Speedy.json", "{'type':'TestSettings','force':9.5,'brackets':[{'timePercent':20,'multiplier':3},{'timePercent':100}]}")
            .With("scenes/S.json", """
                {'objects':[{'name':'A','tag':'Player','layer':3,'position':[1,2],'rotation':30,'scale':[2,3],'components':[{'type':'Mover',
                  'speed':2.5,'count':-4,'big':9000000000,'precise':0.125,'flag':true,'label':'hello','axis':'Vertical','sides':'Left, Top',
                  'v2':[1,2],'v3':[1,2,3],'v4':[1,2,3,4],'maybe':4,'values':[1,2.5],'slots':[3,4,5],'axes':[1,'Horizontal'],
                  'settings':{'asset':'Speedy'},'bracket':{'multiplier':2},'brackets':[{'timePercent':10}],
                  'range':{'max':5},'Speed2':8,'colour':'#10203040','picture':'Star','pictures':['Star','Moon']},
                  {'type':'Receiver','enabled':false}]}]}
                """);
        f.LoadAndOpen("S", lib =>
        {
            // Each pair of hex digits after the # becomes one byte: for "#10203040", [1..3] is
            // "10", read in base 16 as 0x10, and [7..9] is "40", the alpha. A shorter string would
            // make a range throw.
            lib.RegisterConverter(e => new Rgba(
                Convert.ToByte(e.GetString()![1..3], 16), Convert.ToByte(e.GetString()![3..5], 16),
                Convert.ToByte(e.GetString()![5..7], 16), Convert.ToByte(e.GetString()![7..9], 16)));
            // The lookup serves both the single picture and the list of pictures, one name at a
            // time, and returns null for a name it does not know.
            lib.RegisterNamed(name => name is "Star" or "Moon" ? new Picture(name) : null, "picture");
        });

        var a = f.Find("A");
        // Position has only two numbers in the file, so z comes out as 0.
        Assert.Equal(("Player", 3, new Vector3(1, 2, 0), 30f, new Vector2(2, 3)), (a.Tag, a.Layer, a.LocalPosition, a.LocalRotation, a.LocalScale));
        Assert.False(a.GetComponent<Receiver>()!.Enabled);
        var m = a.GetComponent<Mover>()!;
        Assert.Equal((2.5f, -4, 9000000000L, 0.125, true, "hello"), (m.speed, m.count, m.big, m.precise, m.flag, m.label));
        // Flag names are listed with commas: 'Left, Top' gives 1 | 4.
        Assert.Equal((Axis.Vertical, Sides.Left | Sides.Top), (m.axis, m.sides));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), (float?)4f), (m.v2, m.v3, m.v4, m.maybe));
        Assert.Equal([1f, 2.5f], m.values);
        Assert.Equal([3, 4, 5], m.slots);
        Assert.Equal([Axis.Vertical, Axis.Horizontal], m.axes);
        Assert.Equal(8f, m.Speed2);
        Assert.Equal(new Rgba(0x10, 0x20, 0x30, 0x40), m.colour);
        Assert.Equal("Star", m.picture!.Name);
        Assert.Equal(["Star", "Moon"], m.pictures.Select(p => p.Name));

        // A record keeps the fields the JSON leaves out: the owner's initialiser for a member,
        // the record's own for list items.
        Assert.Equal((30, 2f), (m.bracket.timePercent, m.bracket.multiplier));
        Assert.Equal((10, 1.5f), (m.brackets[0].timePercent, m.brackets[0].multiplier));
        // The JSON gives only max, so min must stay at the -1 set by Mover's initialiser. Range is
        // a struct, and building a fresh one instead of changing the existing value would give 0.
        Assert.Equal((-1f, 5f), (m.range.min, m.range.max));

        // Left out: the field initialisers.
        Assert.Null(m.target);
        // The file says nothing about this readonly field, so it keeps its 7.
        Assert.Equal(7, m.fixedValue);

        var asset = m.settings!;
        // The asset is known by its file name without the extension, and lives keeps its initial 3
        // because the file sets only force and brackets.
        Assert.Equal(("Speedy", 9.5f, 3), (asset.AssetName, asset.force, asset.lives));
        Assert.Equal([(20, 3f), (100, 1.5f)], asset.brackets.Select(b => (b.timePercent, b.multiplier)));
    }

    [Fact]
    public void Enums_take_names_or_numbers()
    {
        using var f = new ContentFolder().With("scenes/S.json", """
            {'objects':[
              {'name':'ByName','components':[{'type':'Mover','axis':'Vertical','sides':'Right'}]},
              {'name':'ByNumber','components':[{'type':'Mover','axis':1,'sides':6}]}]}
            """);
        f.LoadAndOpen("S");
        Assert.Equal((Axis.Vertical, Sides.Right), (f.Get<Mover>("ByName").axis, f.Get<Mover>("ByName").sides));
        // The number 6 is read as a bit set: 2 | 4, which is Right and Top.
        Assert.Equal((Axis.Vertical, Sides.Right | Sides.Top), (f.Get<Mover>("ByNumber").axis, f.Get<Mover>("ByNumber").sides));
    }

    [Fact]
    public void References_resolve_after_the_whole_file_so_they_may_point_forward()
    {
        // First is listed before Later and refers to it throughout, so none of its references
        // could be resolved while First itself is being read. Paths with a slash go down through
        // children. An index picks among components of the same type on one object, and where
        // 'component' is absent the field's own type decides which component is meant.
        using var f = new ContentFolder().With("scenes/S.json", """
            {'objects':[
              {'name':'First','components':[{'type':'Mover',
                'target':{'ref':'Later/Deep'},
                'partner':{'ref':'Later'},
                'receiver':{'ref':'Later/Deep','component':'Receiver','index':1},
                'links':[{'ref':'Later'},{'ref':'First'}],
                'receivers':[{'ref':'Later/Deep','index':0},{'ref':'Later/Deep','index':1}],
                'linkRecords':[{'obj':{'ref':'Later/Deep'},'keep':true}]}]},
              {'name':'Later','components':[{'type':'Mover'}],'children':[
                {'name':'Deep','components':[{'type':'Receiver'},{'type':'Receiver'}]}]}]}
            """);
        f.LoadAndOpen("S");
        var m = f.Get<Mover>("First");
        var deep = f.Find("Later/Deep");
        var receivers = deep.GetComponents<Receiver>();
        Assert.Same(deep, m.target);
        Assert.Same(f.Get<Mover>("Later"), m.partner);
        // Deep has two Receivers, so index 1 must give the second one; ignoring the index would
        // give the first.
        Assert.Same(receivers[1], m.receiver);
        // The list keeps the order of the file and may include the object that owns it.
        Assert.Equal([f.Find("Later"), f.Find("First")], m.links);
        Assert.Equal([receivers[0], receivers[1]], m.receivers);
        Assert.Same(deep, m.linkRecords[0].obj);
    }

    [Fact]
    public void Designer_wired_events_call_their_operations()
    {
        // The four entries cover a call with no argument and calls with a number, a string and a
        // boolean. The last one names no component, so SetActive is called on the scene object C
        // itself.
        using var f = new ContentFolder().With("scenes/S.json", """
            {'objects':[
              {'name':'A','components':[{'type':'Mover','onHit':[
                {'ref':'B','component':'Receiver','call':'Ping'},
                {'ref':'B','component':'Receiver','call':'SetValue','arg':2.5},
                {'ref':'B','component':'Receiver','call':'Say','arg':'hi'},
                {'ref':'C','call':'SetActive','arg':false}]}]},
              {'name':'B','components':[{'type':'Receiver'}]},
              {'name':'C'}]}
            """);
        f.LoadAndOpen("S");
        // One Invoke runs all four entries, which is why pings is exactly 1 below.
        f.Get<Mover>("A").onHit.Invoke();
        var r = f.Get<Receiver>("B");
        Assert.Equal((1, 2.5f, "hi"), (r.pings, r.lastValue, r.lastText));
        Assert.False(f.Find("C").ActiveSelf);
    }

    /// <summary>
    /// References in a template are paths from its root: '.' is the root, 'Lid' a child and
    /// 'Lid/Hinge' a grandchild. The bracket sets only timePercent, so its multiplier stays at 1.5,
    /// which the override test relies on. Changing a value here also means changing
    /// AssertPointsIntoItself and the expected numbers in the tests that load this text.
    /// </summary>
    private const string CrateTemplate = """
        {'name':'Crate','components':[
           {'type':'Mover','speed':4,'target':{'ref':'Lid'},'receiver':{'ref':'.'},'bracket':{'timePercent':70},
            'linkRecords':[{'obj':{'ref':'Lid/Hinge'}}],
            'onHit':[{'ref':'.','component':'Receiver','call':'Ping'}]},
           {'type':'Receiver'}],
         'children':[{'name':'Lid','position':[0,1],'children':[{'name':'Hinge'}]}]}
        """;

    [Fact]
    public void Template_copies_carry_their_settings_and_point_into_themselves()
    {
        using var f = new ContentFolder()
            .With("templates/Crate.json", CrateTemplate)
            .With("scenes/S.json", """
                {'objects':[
                  {'template':'Crate','name':'One','position':[5,0]},
                  {'template':'Crate','name':'Two'},
                  {'name':'Spawner','components':[{'type':'Mover','spawn':{'template':'Crate'},'spawnRoot':{'template':'Crate'},
                    'spawnReceiver':{'template':'Crate','component':'Receiver'}}]}]}
                """);
        var lib = f.LoadAndOpen("S");
        var template = lib.GetTemplate("Crate");

        var one = f.Find("One");
        Assert.Equal(new Vector3(5, 0, 0), one.LocalPosition);
        // Moving the copy's root to x = 5 leaves the child's local position as the template has
        // it.
        Assert.Equal(new Vector3(0, 1, 0), one.FindChild("Lid")!.LocalPosition);
        AssertPointsIntoItself(one);
        AssertPointsIntoItself(f.Find("Two"));

        var spawner = f.Get<Mover>("Spawner");
        // The same kind of reference yields three things, depending on the type of the field: the
        // template, its root object, or a component on that root. These point at the template
        // itself, not at a copy.
        Assert.Same(template, spawner.spawn);
        Assert.Same(template.Root, spawner.spawnRoot);
        Assert.Same(template.Root.GetComponent<Receiver>(), spawner.spawnReceiver);

        // A copy made at run time points into itself too, and the template never comes to life.
        var copy = spawner.spawn!.Instantiate();
        AssertPointsIntoItself(copy);
        copy.GetComponent<Mover>()!.onHit.Invoke();
        Assert.Equal(1, copy.GetComponent<Receiver>()!.pings);
        // The template's count must stay at 0; a listener copied without being redirected would
        // have raised this one instead of the copy's.
        Assert.Equal(0, template.Root.GetComponent<Receiver>()!.pings);
        f.Host.RunFrames(3);
        Assert.False(template.Root.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares by identity, not by value, because a reference left pointing at the template or at
    /// another copy would lead to an object with equal contents. It covers a direct reference, a
    /// component, a reference inside a list record and an event listener, as each is stored
    /// differently.
    /// </summary>
    private static void AssertPointsIntoItself(SceneObject copy)
    {
        var m = copy.GetComponent<Mover>()!;
        Assert.Equal(4f, m.speed);
        Assert.Equal(70, m.bracket.timePercent);
        Assert.Same(copy.FindChild("Lid"), m.target);
        Assert.Same(copy.GetComponent<Receiver>(), m.receiver);
        Assert.Same(copy.Find("Lid/Hinge"), m.linkRecords[0].obj);
        Assert.Same(copy.GetComponent<Receiver>(), m.onHit.listeners[0].Target);
    }

    [Fact]
    public void Overrides_change_one_placed_copy_only()
    {
        // Keys under 'overrides' are paths inside the placed copy, with the empty key for its
        // root. Below a path, a component's type name opens changes to its fields, while keys such
        // as 'active', 'position' and 'layer' change the object itself.
        using var f = new ContentFolder()
            .With("templates/Crate.json", CrateTemplate)
            .With("scenes/S.json", """
                {'objects':[
                  {'template':'Crate','name':'Changed','tag':'Enemy','overrides':{
                     '':{'Mover':{'speed':9,'bracket':{'multiplier':4},'partner':{'ref':'Other'}}},
                     'Lid':{'active':false,'position':[0,3]},
                     'Lid/Hinge':{'layer':5}}},
                  {'template':'Crate','name':'Plain'},
                  {'name':'Other','components':[{'type':'Mover'}]}]}
                """);
        var lib = f.LoadAndOpen("S");

        var changed = f.Find("Changed");
        var m = changed.GetComponent<Mover>()!;
        Assert.Equal("Enemy", changed.Tag);
        Assert.Equal(9f, m.speed);
        // The override names only multiplier, so the record is merged and not replaced: 70 comes
        // from the template and 4 from the scene.
        Assert.Equal((70, 4f), (m.bracket.timePercent, m.bracket.multiplier));
        // A reference in an override is looked up in the scene, so it can reach Other, outside the
        // copy. The template's own reference to Lid, checked next, still leads into the copy.
        Assert.Same(f.Get<Mover>("Other"), m.partner);
        Assert.Same(changed.FindChild("Lid"), m.target);
        Assert.False(changed.FindChild("Lid")!.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, 0), changed.FindChild("Lid")!.LocalPosition);
        Assert.Equal(5, changed.Find("Lid/Hinge")!.Layer);

        var plain = f.Get<Mover>("Plain");
        // The second copy and the template are both checked, because an override written into a
        // shared Bracket would show up in either of them.
        Assert.Equal((4f, 70, 1.5f), (plain.speed, plain.bracket.timePercent, plain.bracket.multiplier));
        Assert.True(f.Find("Plain/Lid").ActiveSelf);
        var original = lib.GetTemplate("Crate").Root.GetComponent<Mover>()!;
        Assert.Equal((4f, 1.5f), (original.speed, original.bracket.multiplier));
    }

    [Fact]
    public void Templates_may_place_templates_and_assets_and_templates_name_each_other()
    {
        // Tuning names the template Outer, and the Mover in Outer names Tuning, so neither can be
        // completed before the other exists. Outer also places Inner as a child, and Variant uses
        // Inner as its own root, each with overrides.
        using var f = new ContentFolder()
            .With("assets/Tuning.json", "{'type':'TestSettings','template':{'template':'Outer'},'templateReceiver':{'template':'Inner','component':'Receiver'},'other':{'asset':'Titles'}}")
            .With("assets/sub/Titles.json", "{'type':'OtherSettings','title':'Go'}")
            .With("templates/Outer.json", "{'components':[{'type':'Mover','settings':{'asset':'Tuning'},'partner':{'ref':'Core'}}],'children':[{'template':'Inner','name':'Core','overrides':{'':{'Mover':{'count':2}}}}]}")
            .With("templates/Inner.json", "{'components':[{'type':'Mover','count':1},{'type':'Receiver'}]}")
            .With("templates/Variant.json", "{'template':'Inner','overrides':{'':{'Mover':{'count':5}}}}");
        var lib = f.Load();

        var tuning = lib.GetAsset<TestSettings>("Tuning");
        var outer = lib.GetTemplate("Outer");
        Assert.Same(outer, tuning.template);
        Assert.Same(lib.GetTemplate("Inner").Root.GetComponent<Receiver>(), tuning.templateReceiver);
        // Titles lies in a subfolder, yet is named by its file name alone.
        Assert.Equal("Go", tuning.other!.title);
        // The file gives no name for its root, so the template's name is used.
        Assert.Equal("Outer", outer.Root.Name);
        var outerMover = outer.Root.GetComponent<Mover>()!;
        Assert.Same(tuning, outerMover.settings);
        Assert.Same(outer.Root.FindChild("Core")!.GetComponent<Mover>(), outerMover.partner);
        // Inner says 1 and the place where Outer uses it says 2; the next line proves that Inner
        // itself was not changed.
        Assert.Equal(2, outerMover.partner!.count);
        Assert.Equal(1, lib.GetTemplate("Inner").Root.GetComponent<Mover>()!.count);
        var variant = lib.GetTemplate("Variant").Root;
        // The root is a copy of Inner but takes the name of the Variant file.
        Assert.Equal(("Variant", 5), (variant.Name, variant.GetComponent<Mover>()!.count));
    }

    [Fact]
    public void Assets_and_templates_made_in_code_can_be_named_by_files()
    {
        using var f = new ContentFolder().With("scenes/S.json",
            "{'objects':[{'template':'Coded','name':'X'},{'name':'Y','components':[{'type':'Mover','settings':{'asset':'Made'},'spawn':{'template':'Coded'}}]}]}");
        var made = new TestSettings { force = 42 };
        var lib = f.LoadAndOpen("S", lib =>
        {
            // Both are added in the callback so that the names 'Made' and 'Coded' are known when
            // the scene's references are resolved.
            lib.AddAsset("Made", made);
            lib.CreateTemplate("Coded", root => root.AddComponent<Receiver>().lastText = "from code");
        });
        // The asset is used as the same instance, not copied, and adding it has set its AssetName.
        Assert.Same(made, f.Get<Mover>("Y").settings);
        Assert.Equal("Made", made.AssetName);
        Assert.Same(lib.GetTemplate("Coded"), f.Get<Mover>("Y").spawn);
        Assert.Equal("from code", f.Get<Receiver>("X").lastText);
    }

    [Fact]
    public void Every_build_of_a_scene_gets_its_own_objects_lists_and_records()
    {
        using var f = new ContentFolder().With("scenes/S.json",
            "{'objects':[{'name':'A','components':[{'type':'Mover','values':[1,2],'brackets':[{'timePercent':5}],'bracket':{'multiplier':3},'target':{'ref':'A'}}]}]}");
        var lib = f.LoadAndOpen("S");
        var first = f.Get<Mover>("A");
        // These edits touch a list, an item in a list and a single record of the first build. If
        // builds shared any of them, the second Mover would show 99, 77 or 0.
        first.values.Add(99);
        first.brackets[0].timePercent = 77;
        first.bracket.multiplier = 0;
        f.Engine.Scenes.LoadSceneNow(0);
        var second = f.Get<Mover>("A");
        Assert.NotSame(first, second);
        Assert.Equal([1f, 2f], second.values);
        Assert.Equal(5, second.brackets[0].timePercent);
        Assert.Equal(3f, second.bracket.multiplier);
        // The reference must lead to the new A, not to the one from the first build.
        Assert.Same(second.SceneObject, second.target);
        Assert.False(first.IsLive);
    }

    [Fact]
    public void A_background_load_builds_one_top_level_object_per_frame()
    {
        using var f = new ContentFolder().With("scenes/S.json",
            "{'objects':[{'name':'A','components':[{'type':'Mover','target':{'ref':'C'}}]},{'name':'B'},{'name':'C'}]}");
        var lib = f.Load();
        // Three top-level objects make three steps.
        Assert.Equal(3, lib.GetScene("S").StepCount);
        f.Engine.Scenes.SetSceneList([lib.GetScene("S")]);
        var op = f.Engine.Scenes.LoadSceneInBackground(0);
        var progress = new List<float>();
        while (!op.IsDone) { f.Host.Step(); progress.Add(op.Progress); }
        // Each of the three steps adds 0.3, not a third, so the objects alone account for 0.9.
        // Only the last reading is required to be 1.
        Assert.Equal(0.3f, progress[0], 3);
        Assert.Equal(0.6f, progress[1], 3);
        Assert.Equal(1f, progress[^1]);
        // A is built two frames before C, so its reference can be filled in only once C exists.
        Assert.Same(f.Find("C"), f.Get<Mover>("A").target);
    }

    [Fact]
    public void Layer_names_resolve_through_the_layer_lookup()
    {
        using var f = new ContentFolder().With("scenes/S.json",
            "{'objects':[{'name':'A','layer':'Default'},{'name':'B','layer':'Hazards'}]}");
        // The lookup turns a layer name into its number and returns null for an unknown one.
        f.LoadAndOpen("S", lib => lib.LayerLookup = name => name switch { "Default" => 0, "Hazards" => 9, _ => null });
        Assert.Equal((0, 9), (f.Find("A").Layer, f.Find("B").Layer));
    }

    [Fact]
    public void A_full_type_name_settles_a_shared_short_name()
    {
        // Two component types are called Spinner, so each is given with its namespace. Both sit on
        // one object, which shows that the two names lead to different types.
        using var f = new ContentFolder().With("scenes/S.json",
            "{'objects':[{'name':'A','components':[{'type':'Brimo.Runtime.Tests.Data.Ambiguous.Spinner','rate':3},{'type':'Brimo.Runtime.Data.Demo.Spinner'}]}]}");
        f.LoadAndOpen("S");
        Assert.Equal(3f, f.Get<Ambiguous.Spinner>("A").rate);
        Assert.NotNull(f.Find("A").GetComponent<Brimo.Runtime.Data.Demo.Spinner>());
    }

    [Fact]
    public void The_scene_list_orders_scenes_from_files_and_code()
    {
        using var f = new ContentFolder()
            .With("scenes/Menu.json", "{'objects':[]}")
            .With("scenes/levels/Level01.json", "{'objects':[{'name':'A'}]}")
            .With("scenes/list.json", "['Menu','Coded','Level01']");
        // The list sets the order and mixes both kinds of scene: index 1 is built by the delegate
        // and index 2 comes from a file in a subfolder, named without its folder.
        var lib = f.Load(lib => lib.AddScene(new CodeScene("Coded", (e, s) => e.CreateStagedObject("FromCode", null, s))));
        Assert.Equal(["Menu", "Coded", "Level01"], lib.SceneList);
        f.Engine.Scenes.SetSceneList(lib.SceneSources);
        f.Engine.Scenes.LoadSceneNow(1);
        Assert.NotNull(f.Engine.Scenes.Active.FindRoot("FromCode"));
        f.Engine.Scenes.LoadSceneNow(2);
        Assert.NotNull(f.Engine.Scenes.Active.FindRoot("A"));
    }

    [Fact]
    public void The_load_time_check_leaves_no_objects_behind()
    {
        using var f = new ContentFolder()
            .With("templates/Crate.json", CrateTemplate)
            .With("scenes/S.json", "{'objects':[{'template':'Crate','name':'One'},{'name':'B','components':[{'type':'Receiver'}]}]}");
        // The scene is loaded but never opened. Objects left over from building it would add the
        // two components of One and the one of B, making 5 instead of 2.
        f.Load();
        f.Host.RunFrames(1);
        // Only the template's own two components remain known to the engine.
        Assert.Equal(2, f.Engine.Lifecycle.ComponentCount);
    }

    [Fact]
    public void A_converter_failure_becomes_the_reason()
    {
        using var f = new ContentFolder().With("scenes/S.json", "{'objects':[{'name':'A','components':[{'type':'Mover','colour':'red'}]}]}");
        // 'red' does not start with #, so the converter throws while the content is loading,
        // before any scene is opened. The FormatException surfaces as a ContentException whose
        // message joins the file, the JSON path of the value and the converter's own text.
        var e = Assert.Throws<ContentException>(() => f.Load(lib => lib.RegisterConverter<Rgba>(e =>
            e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#') ? default : throw new FormatException("expected a colour \"#rrggbbaa\""))));
        Assert.Equal("scenes/S.json: $.objects[0].components[0].colour: expected a colour \"#rrggbbaa\"", e.Message);
    }
}
