/*
 * Pins down the exact text that PlainJson writes and the text it accepts. The nested records are
 * sample data, and TestJson supplies their source-generated metadata with the options PlainJson
 * expects; IndentedJson differs in one option and exists to be refused. DeclaredOrder compares the
 * order in which members are written with the order in which they are declared. Expected strings
 * are compared whole, so a change to a record's fields, their order or their defaults changes the
 * results.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brimo.Runtime.Storage;
using Brimo.Tests.Shared;

namespace Brimo.Runtime.Tests.Data;

public class PlainJsonTests
{
    /// <summary>
    /// Enums are written as numbers, so Perfect appears as 4 in the expected text. The gap before
    /// it tells the declared value apart from the position in the list, which would be 2.
    /// </summary>
    public enum Finish { None = 0, Completed = 1, Perfect = 4 }

    public sealed class Level
    {
        public int level;
        public int score;
        public int stars;
        public Finish finishedLevelState;
    }

    public sealed class Save
    {
        public int totalScore;
        /// <summary>
        /// The defaults of 1 and true differ from what the types start with, so a missing key that
        /// reset a field to 0 or false would be noticed.
        /// </summary>
        public int levelUnlocked = 1;
        public List<Level> levelsData = new();
        public bool isAudioOn = true;
    }

    /// <summary>
    /// The property stands between two fields, and b2 comes before b1, so grouping by kind or
    /// sorting by name gives a different order from the declared one.
    /// </summary>
    public class Base
    {
        public int b2;
        public int Prop { get; set; } = 5;
        public int b1;
    }

    /// <summary>
    /// Adds inherited members to the case, with z declared before a so that sorting would show.
    /// </summary>
    public sealed class Derived : Base
    {
        public string z = "z";
        public string a = "a";
    }

    [Fact]
    public void Records_are_written_compact_in_declaration_order()
    {
        var save = new Save { totalScore = 65 };
        save.levelsData.Add(new Level { level = 3, score = 65, stars = 3, finishedLevelState = Finish.Perfect });
        // Only totalScore is set on the save itself, yet the fields still at their defaults are
        // written too.
        Assert.Equal("{\"totalScore\":65,\"levelUnlocked\":1,\"levelsData\":[{\"level\":3,\"score\":65,\"stars\":3,\"finishedLevelState\":4}],\"isAudioOn\":true}",
            PlainJson.Serialize(save, TestJson.Default.Save));
        Assert.Empty(DeclaredOrder.Mismatches(TestJson.Default, typeof(Save)));
    }

    [Fact]
    public void A_record_with_inherited_members_or_properties_among_fields_is_found_out_of_order()
    {
        // The generated code writes the class's own members first, properties before fields.
        Assert.Equal("{\"z\":\"z\",\"a\":\"a\",\"Prop\":5,\"b2\":0,\"b1\":0}", PlainJson.Serialize(new Derived(), TestJson.Default.Derived));
        // The message gives both orders: inherited members come first as declared but last as
        // written, with Prop moved ahead of b2.
        Assert.Equal(["Derived: written z,a,Prop,b2,b1; declared b2,Prop,b1,z,a"], DeclaredOrder.Mismatches(TestJson.Default, typeof(Derived)));
    }

    [Fact]
    public void A_record_survives_a_round_trip()
    {
        // The values differ from the defaults, so a field lost on the way would come back as 1 or
        // true.
        var save = new Save { totalScore = 12, levelUnlocked = 4, isAudioOn = false };
        save.levelsData.Add(new Level { level = 1, score = 7, stars = 2, finishedLevelState = Finish.Completed });
        var text = PlainJson.Serialize(save, TestJson.Default.Save);
        var back = PlainJson.Deserialize(text, TestJson.Default.Save)!;
        // Comparing the two texts also covers fields not checked one by one, such as the level's
        // score and stars.
        Assert.Equal(text, PlainJson.Serialize(back, TestJson.Default.Save));
        Assert.Equal((12, 4, false), (back.totalScore, back.levelUnlocked, back.isAudioOn));
        Assert.Equal(Finish.Completed, back.levelsData[0].finishedLevelState);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown key holds an array, so its whole value has to be skipped, not just a single
        // token.
        var back = PlainJson.Deserialize("{\"totalScore\":3,\"somethingNew\":[1,2]}", TestJson.Default.Save)!;
        Assert.Equal((3, 1, true), (back.totalScore, back.levelUnlocked, back.isAudioOn));
        Assert.Empty(back.levelsData);
    }

    [Fact]
    public void Text_is_ascii_and_bad_floats_do_not_stop_a_write()
    {
        var text = PlainJson.Serialize(new Derived { z = "été" }, TestJson.Default.Derived);
        // The accented letters must be written as escapes, and the next line shows that reading
        // restores them.
        Assert.All(text, c => Assert.True(c < 128));
        Assert.Equal("été", PlainJson.Deserialize(text, TestJson.Default.Derived)!.z);
        // NaN has no JSON number form, so it is written as a quoted name. This depends on the
        // NumberHandling option of TestJson; without it the serializer throws.
        Assert.Equal("[\"NaN\",1.5]", PlainJson.Serialize(new[] { float.NaN, 1.5f }, TestJson.Default.SingleArray));
    }

    /// <summary>
    /// The cases are text that is cut short, a string where a number belongs, a fraction for an
    /// int, content after the end of the value, and empty text. They must all surface as the one
    /// exception type, so a caller needs a single catch.
    /// </summary>
    [Theory]
    [InlineData("{\"totalScore\":")]
    [InlineData("{\"totalScore\":\"12\"}")]
    [InlineData("{\"totalScore\":1.5}")]
    [InlineData("{\"totalScore\":1} trailing")]
    [InlineData("")]
    public void Malformed_or_ill_typed_text_throws_a_json_exception(string text)
    {
        Assert.Throws<JsonException>(() => PlainJson.Deserialize(text, TestJson.Default.Save));
    }

    [Fact]
    public void Metadata_made_with_other_options_is_refused_rather_than_writing_another_form()
    {
        // Metadata carries its own options, so using the wrong context would otherwise quietly
        // produce indented text. Writing and reading both refuse it.
        Assert.True(PlainJson.IsPlain(TestJson.Default.Options));
        Assert.False(PlainJson.IsPlain(IndentedJson.Default.Options));
        Assert.Throws<ArgumentException>(() => PlainJson.Serialize(new Save(), IndentedJson.Default.Save));
        Assert.Throws<ArgumentException>(() => PlainJson.Deserialize("{}", IndentedJson.Default.Save));
    }
}

/// <summary>The plain records of these tests, with the options a plain context is made with.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PlainJsonTests.Save))]
[JsonSerializable(typeof(PlainJsonTests.Derived))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(Fuzz.FuzzTargets.SaveRecord))]
internal sealed partial class TestJson : JsonSerializerContext;

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PlainJsonTests.Save))]
internal sealed partial class IndentedJson : JsonSerializerContext;
