/*
 * Supplies the components, settings assets and plain records that the content tests name in their
 * JSON. The loader matches keys to member names exactly, so renaming a type or member here breaks
 * the files written in those tests. Many initial values are deliberately not zero, which lets a
 * test tell a setting that was left out from one that was reset.
 */
using System.Numerics;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Data;

/// <summary>
/// The numbers are fixed because content may give an axis as 1 instead of 'Vertical'.
/// </summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// Each side has its own bit, so a sum names one exact set: 6 can only be Right and Top.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

/// <summary>A plain record inside settings (like a multiplier bracket).</summary>
public sealed class Bracket
{
    /// <summary>
    /// Differs from the 30 that Mover gives its own bracket, so a test can tell whether a value
    /// came from the record or from its owner.
    /// </summary>
    public int timePercent = 50;
    public float multiplier = 1.5f;
}

/// <summary>A record holding a scene reference (like a spawner's entry).</summary>
public sealed class Link
{
    public SceneObject? obj;
    public bool keep;
}

/// <summary>
/// Has no initial values of its own; a fresh one is 0 to 0, unlike the -1 to 1 that Mover sets.
/// </summary>
public struct Range
{
    public float min;
    public float max;
}

/// <summary>A value type that only a registered converter knows how to read.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A);

/// <summary>A value resolved by name through a registered lookup (like a generated picture).</summary>
public sealed class Picture(string name)
{
    public string Name { get; } = name;
}

/// <summary>Carries one setting of every kind the loader binds.</summary>
public sealed class Mover : Component
{
    public float speed = 1f;
    public int count;
    public long big;
    public double precise;
    public bool flag;
    public string label = "none";
    public Axis axis = Axis.Horizontal;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public float? maybe;
    public List<float> values = new();
    public int[] slots = [];
    public List<Axis> axes = new();
    public SceneObject? target;
    public Mover? partner;
    public Receiver? receiver;
    public List<SceneObject> links = new();
    public Receiver[] receivers = [];
    public TestSettings? settings;
    /// <summary>
    /// This field and the next two can all be given as a 'template' reference; the declared type
    /// decides whether they get the template, its root or a component on the root.
    /// </summary>
    public ObjectTemplate? spawn;
    public SceneObject? spawnRoot;
    public Receiver? spawnReceiver;
    public SceneEvent onHit = new();
    public Bracket bracket = new() { timePercent = 30 };
    public List<Bracket> brackets = new();
    public List<Link> linkRecords = new();
    public Range range = new() { min = -1, max = 1 };
    public Rgba colour;
    public Picture? picture;
    public List<Picture> pictures = new();
    /// <summary>
    /// A property among fields, to show that both kinds of member are bound.
    /// </summary>
    public float Speed2 { get; set; } = 2f;

    [Transient]
    public int state;

    public readonly int fixedValue = 7;
}

/// <summary>
/// Its methods are targets for events wired in JSON, and its fields record what was called and with
/// which argument.
/// </summary>
public sealed class Receiver : Component
{
    public int pings;
    public float lastValue;
    public string lastText = "";

    public void Ping() => pings++;

    public void SetValue(float v) => lastValue = v;

    public void Say(string text) => lastText = text;

    public void Both(int a, int b) => pings += a + b;
}

public sealed class Checked : Component, IValidatedSettings
{
    public float min;
    public float max = 1f;

    public void Validate(Action<string, string> errors)
    {
        // Equal bounds pass. With min at 2 and max left at 1, the error is reported against max.
        if (max < min) errors(nameof(max), "must not be below min");
    }
}

public sealed class TestSettings : SettingsAsset
{
    public float force = 3f;
    public int lives = 3;
    public List<Bracket> brackets = new();
    public OtherSettings? other;
    public ObjectTemplate? template;
    public Receiver? templateReceiver;
    public Mover? holder;

    public override void Validate(Action<string, string> errors)
    {
        // Zero is accepted; -1 is reported under the name of the field.
        if (lives < 0) errors(nameof(lives), "must be 0 or more");
    }
}

public sealed class OtherSettings : SettingsAsset
{
    public string title = "";
}
