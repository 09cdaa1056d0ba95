/*
 * Takes a small content folder that loads, adds or replaces one file, and checks the exact error
 * that loading then gives. A table row supplies the file's path, its JSON and the expected
 * message; the test method writes the file over the good content, loads the folder and compares.
 * Rows that only need a component on an object start with a marker, which the test swaps for a
 * complete scene around that component. A separate test loads the good content unchanged, so that
 * a failing row can be put down to the row's own file.
 */
using Brimo.Runtime.Data;

namespace Brimo.Runtime.Tests.Data;

/// <summary>Each bad file must fail the load with exactly this one line: the file, the JSON path and what is wrong.</summary>
public class BadContentTests
{
    /// <summary>
    /// Builds a new folder on each call, which the caller must dispose. Rows depend on these names
    /// and shapes: 'Other' has the wrong type for a TestSettings field, a second 'Speedy' collides
    /// with the first, 'Box' has a Receiver but no Mover, and its only child is 'Lid', so
    /// 'Lid/Hinge' and 'Cover' lead nowhere. Renaming or extending an entry can therefore change
    /// the message a row gets, or stop it failing. A row that names scenes/list.json replaces the
    /// list written here.
    /// </summary>
    private static ContentFolder GoodContent() => new ContentFolder()
        .With("assets/Speedy.json", "{'type':'TestSettings','force':5}")
        .With("assets/Other.json", "{'type':'OtherSettings','title':'x'}")
        .With("templates/Box.json", "{'components':[{'type':'Receiver'}],'children':[{'name':'Lid'}]}")
        .With("scenes/Good.json", "{'objects':[{'name':'A','components':[{'type':'Mover'},{'type':'Receiver'}]}]}")
        .With("scenes/list.json", "['Good']");

    /// <summary>
    /// Puts the given component JSON first on object A, so its errors are found under
    /// $.objects[0].components[0]. Object B carries a Receiver and no Mover: references and event
    /// calls to B can resolve, while asking B for a Mover fails with "'B' has no Mover". There is
    /// no object C, which the last event row relies on.
    /// </summary>
    private static string Scene(string components) => "{'objects':[{'name':'A','components':[" + components + "]},{'name':'B','components':[{'type':'Receiver'}]}]}";

    [Theory]
    // Malformed JSON: where the parser stopped.
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A',,}]}",
        "scenes/Bad.json: $: malformed JSON at line 1, position 25: ',' is an invalid start of a property name. Expected a '\"'")]
    [InlineData("scenes/Bad.json", "{'objects':[\n  {'name':'A'}\n",
        "scenes/Bad.json: $: malformed JSON at line 3, position 1: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed")]
    [InlineData("assets/Bad.json", "",
        "assets/Bad.json: $: malformed JSON at line 1, position 1: The input does not contain any JSON tokens. Expected the input to start with a valid JSON token, when isFinalBlock is true")]
    // Unknown names.
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A','components':[{'type':'Mystery'}]}]}",
        "scenes/Bad.json: $.objects[0].components[0].type: unknown component type 'Mystery'")]
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A','components':[{'type':'Spinner'}]}]}",
        "scenes/Bad.json: $.objects[0].components[0].type: component type 'Spinner' is ambiguous (Brimo.Runtime.Data.Demo.Spinner, Brimo.Runtime.Tests.Data.Ambiguous.Spinner); use the full name")]
    [InlineData("assets/Bad.json", "{'type':'NoSuchConfig'}",
        "assets/Bad.json: $.type: unknown settings asset type 'NoSuchConfig'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','sped':2}",
        "scenes/Bad.json: $.objects[0].components[0].sped: Mover has no setting 'sped'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','state':2}",
        "scenes/Bad.json: $.objects[0].components[0].state: 'state' of Mover is run-time state ([Transient]) and cannot be set from data")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','fixedValue':2}",
        "scenes/Bad.json: $.objects[0].components[0].fixedValue: 'fixedValue' of Mover is read-only")]
    [InlineData("assets/Bad.json", "{'type':'TestSettings','AssetName':'Renamed'}",
        "assets/Bad.json: $.AssetName: 'AssetName' of TestSettings is run-time state ([Transient]) and cannot be set from data")]
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A','colour':'red'}]}",
        "scenes/Bad.json: $.objects[0].colour: unknown key 'colour' in an object (name, tag, layer, active, position, rotation, scale, components, children)")]
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A','layer':'Water'}]}",
        "scenes/Bad.json: $.objects[0].layer: unknown layer 'Water'")]
    // Wrong kinds and values.
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','speed':'fast'}",
        "scenes/Bad.json: $.objects[0].components[0].speed: expected a number, got a string")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','count':1.5}",
        "scenes/Bad.json: $.objects[0].components[0].count: expected an integer, got 1.5")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','count':3000000000}",
        "scenes/Bad.json: $.objects[0].components[0].count: 3000000000 is out of range for an int")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','flag':1}",
        "scenes/Bad.json: $.objects[0].components[0].flag: expected a bool (true or false), got a number")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','v2':[1,2,3]}",
        "scenes/Bad.json: $.objects[0].components[0].v2: expected an array [x, y], got 3 numbers")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','values':[1,'two']}",
        "scenes/Bad.json: $.objects[0].components[0].values[1]: expected a number, got a string")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','brackets':[{'multiplier':2,'timePercent':'x'}]}",
        "scenes/Bad.json: $.objects[0].components[0].brackets[0].timePercent: expected an integer, got a string")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','values':null}",
        "scenes/Bad.json: $.objects[0].components[0].values: expected an array, got null")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','speed':1,'speed':2}",
        "scenes/Bad.json: $.objects[0].components[0].speed: 'speed' is given twice")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','speed':1,'sp\\u0065ed':2}",
        "scenes/Bad.json: $.objects[0].components[0].speed: 'speed' is given twice")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','count':1,'big':1,'precise':1,'flag':true,'label':'a','axis':0,'sides':0,'v2':[0,0],'v3':[0,0,0],'v4':[0,0,0,0],'maybe':1,'values':[],'slots':[],'axes':[],'links':[],'receivers':[],'speed':1,'label':'b'}",
        "scenes/Bad.json: $.objects[0].components[0].label: 'label' is given twice")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','axis':'Diagonal'}",
        "scenes/Bad.json: $.objects[0].components[0].axis: unknown Axis 'Diagonal'; valid names: Horizontal, Vertical")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','axis':2}",
        "scenes/Bad.json: $.objects[0].components[0].axis: 2 is not a value of Axis; valid: Horizontal = 0, Vertical = 1")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','sides':8}",
        "scenes/Bad.json: $.objects[0].components[0].sides: 8 is not a value of Sides; valid: None = 0, Left = 1, Right = 2, Top = 4")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','picture':'Comet'}",
        "scenes/Bad.json: $.objects[0].components[0].picture: unknown picture 'Comet'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','pictures':['Star',3]}",
        "scenes/Bad.json: $.objects[0].components[0].pictures[1]: expected the name of a picture (a string), got a number")]
    // References.
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','target':{'ref':'B/Nowhere'}}",
        "scenes/Bad.json: $.objects[0].components[0].target: no object 'Nowhere' under 'B' (path 'B/Nowhere')")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','partner':{'ref':'B'}}",
        "scenes/Bad.json: $.objects[0].components[0].partner: 'B' has no Mover")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','partner':{'ref':'B','component':'Receiver'}}",
        "scenes/Bad.json: $.objects[0].components[0].partner: Receiver does not fit a field of type Mover")]
    [InlineData("scenes/Bad.json", "{'objects':[{'name':'A','components':[{'type':'Mover','target':{'ref':'B'}}]},{'name':'B'},{'name':'B'}]}",
        "scenes/Bad.json: $.objects[0].components[0].target: 2 objects are named 'B' at the top of the file; the path 'B' is ambiguous")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','target':'B'}",
        "scenes/Bad.json: $.objects[0].components[0].target: expected an object reference {\"ref\": path} or {\"template\": name}, got a string")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','settings':{'asset':'Other'}}",
        "scenes/Bad.json: $.objects[0].components[0].settings: asset 'Other' has type OtherSettings; the field needs TestSettings")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','settings':{'asset':'Missing'}}",
        "scenes/Bad.json: $.objects[0].components[0].settings: unknown asset 'Missing'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','settings':{'ref':'B'}}",
        "scenes/Bad.json: $.objects[0].components[0].settings: expected an asset reference {\"asset\": name}, got an object with \"ref\"")]
    [InlineData("scenes/Bad.json", "{'objects':[{'template':'Ghost'}]}",
        "scenes/Bad.json: $.objects[0].template: unknown template 'Ghost'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','spawn':{'template':'Ghost'}}",
        "scenes/Bad.json: $.objects[0].components[0].spawn: unknown template 'Ghost'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','spawnRoot':{'template':'Box','component':'Receiver'}}",
        "scenes/Bad.json: $.objects[0].components[0].spawnRoot: a field of type SceneObject takes {\"template\": name} without \"component\"")]
    [InlineData("scenes/Bad.json", "{'objects':[{'template':'Box','overrides':{'Lid/Hinge':{'active':false}}}]}",
        "scenes/Bad.json: $.objects[0].overrides['Lid/Hinge']: no object 'Hinge' under 'Lid' (path 'Lid/Hinge')")]
    [InlineData("scenes/Bad.json", "{'objects':[{'template':'Box','overrides':{'Cover':{'active':false}}}]}",
        "scenes/Bad.json: $.objects[0].overrides.Cover: no object 'Cover' below the placed template 'Box' (path 'Cover')")]
    [InlineData("scenes/Bad.json", "{'objects':[{'template':'Box','overrides':{'':{'Mover':{'speed':1}}}}]}",
        "scenes/Bad.json: $.objects[0].overrides[''].Mover: the placed template 'Box' has no Mover")]
    [InlineData("assets/Bad.json", "{'type':'TestSettings','holder':{'ref':'A'}}",
        "assets/Bad.json: $.holder: a settings asset cannot refer to scene objects")]
    [InlineData("assets/Speedy2.json", "{'type':'TestSettings','other':{'asset':'Speedy'}}",
        "assets/Speedy2.json: $.other: asset 'Speedy' has type TestSettings; the field needs OtherSettings")]
    [InlineData("assets/b/Speedy.json", "{'type':'TestSettings'}",
        "assets/b/Speedy.json: $: asset name 'Speedy' is also used by assets/Speedy.json")]
    [InlineData("templates/Loop.json", "{'children':[{'template':'Loop'}]}",
        "templates/Loop.json: $.children[0].template: template 'Loop' is needed while it is being built (templates that place or point at one another in a cycle)")]
    [InlineData("templates/Inner.json", "{'components':[{'type':'Mover','target':{'ref':'Missing'}}]}",
        "templates/Inner.json: $.components[0].target: no object 'Missing' below the template root (path 'Missing')")]
    // Designer-wired events.
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'B','component':'Receiver','call':'Pong'}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0].call: Receiver has no public operation 'Pong'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'B','component':'Receiver','call':'Both','arg':1}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0].call: Receiver.Both does not take one bool, int, float, double or string argument")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'B','component':'Receiver','call':'SetValue'}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0].call: Receiver.SetValue needs an argument (\"arg\")")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'B','component':'Receiver','call':'SetValue','arg':'x'}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0].arg: Receiver.SetValue takes a number, got a string")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'B','call':'SetActiv','arg':true}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0].call: SceneObject has no public operation 'SetActiv'")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Mover','onHit':[{'ref':'C','component':'Receiver','call':'Ping'}]}",
        "scenes/Bad.json: $.objects[0].components[0].onHit[0]: no object 'C' at the top of the file (path 'C')")]
    // Checks of the values themselves.
    [InlineData("assets/Bad.json", "{'type':'TestSettings','lives':-1}",
        "assets/Bad.json: $.lives: must be 0 or more")]
    [InlineData("scenes/Bad.json", "<<Scene>>{'type':'Checked','min':2}",
        "scenes/Bad.json: $.objects[0].components[0].max: must not be below min")]
    [InlineData("scenes/Bad.json", "{'objects':[{'template':'Checkable','overrides':{'':{'Checked':{'max':-1}}}}]}",
        "scenes/Bad.json: $.objects[0].overrides[''].Checked.max: must not be below min")]
    // The scene list.
    [InlineData("scenes/list.json", "['Good','Level09']",
        "scenes/list.json: $[1]: unknown scene 'Level09'")]
    [InlineData("scenes/list.json", "['Good','Good']",
        "scenes/list.json: $[1]: scene 'Good' is listed twice (also at position 0)")]
    public void A_bad_file_fails_the_load_with_its_path_and_reason(string file, string json, string expected)
    {
        // With returns the same folder, so this one using covers the engine and the directory. The
        // Checkable template is there for the row that overrides max to -1: the template has to
        // pass by itself, so that the error lands on the override in the scene and not on the
        // template file.
        using var f = GoodContent().With("templates/Checkable.json", "{'components':[{'type':'Checked'}]}");
        // Attribute arguments must be constants, so a row cannot call Scene itself and carries the
        // marker instead. The marker is 9 characters long; what follows it is the component JSON
        // handed to Scene. Other text is written as it stands, including the empty string of the
        // empty-file row. The file has to be in place before Load reads the folder.
        f.With(file, json.StartsWith("<<Scene>>", StringComparison.Ordinal) ? Scene(json["<<Scene>>".Length..]) : json);
        // The lookup knows one picture, Star, and answers null for other names, which the load
        // reports as unknown; that is how 'Comet' fails. Star has to resolve so that the list
        // ['Star',3] gets past its first entry and fails at pictures[1]. The word "picture" passed
        // here turns up in the messages. Assert.Throws accepts this exact exception type only, not
        // one derived from it.
        var e = Assert.Throws<ContentException>(() => f.Load(lib => lib.RegisterNamed(n => n == "Star" ? new Picture(n) : null, "picture")));
        // Compares the whole text, so rewording a message, or changing the order in which valid
        // names or keys are listed, means changing the rows too. The malformed rows also contain
        // the JSON parser's own wording.
        Assert.Equal(expected, e.Message);
        // The blamed file must be the one the row wrote, given relative to the root with forward
        // slashes. For the duplicate asset name that is assets/b/Speedy.json, while
        // assets/Speedy.json appears only in the message text.
        Assert.Equal(file, e.File);
    }

    /// <summary>
    /// Guards the table: if the shared content stopped loading, rows could fail for a reason that
    /// has nothing to do with their own file.
    /// </summary>
    [Fact]
    public void The_good_content_of_the_table_loads()
    {
        using var f = GoodContent();
        // No picture lookup is registered here, as the good content names no pictures. The list
        // holds scene names, not file paths.
        Assert.Equal(["Good"], f.Load().SceneList);
    }
}
