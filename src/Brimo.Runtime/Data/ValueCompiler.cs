/*
 * Compiles parsed JSON into member bindings in one recursive pass driven by the C# type of the
 * target. CompileMembers walks an object's keys, CompileMember finds the member behind a key and
 * checks its value, and Compile picks the rule for the type, calling itself for nullables and
 * array or list items and going back to CompileMembers for records. A plain value ends as a
 * ConstantPlan, while a reference into an object tree ends as a plan that keeps the path or
 * template entry for later. The first bad value throws a ContentException that carries its JSON
 * path, so no partial result is returned.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// Turns the JSON of one designer setting into a <see cref="ValuePlan"/> for the setting's C# type.
/// Everything that does not depend on the built objects (kinds, enum names, asset and template
/// names, named values, event operations) is checked here, once, at load.
/// </summary>
internal sealed class ValueCompiler
{
    private readonly ContentLibrary _library;
    private readonly ContentErrors _errors;
    /// <summary>
    /// True while compiling a settings asset: CompileReference then refuses "ref", and the event
    /// compiler is told as well.
    /// </summary>
    private readonly bool _inAsset;

    public ValueCompiler(ContentLibrary library, ContentErrors errors, bool inAsset)
    {
        _library = library;
        _errors = errors;
        _inAsset = inAsset;
    }

    public ContentErrors Errors => _errors;

    /// <summary>Every member of <paramref name="obj"/> as a setting of <paramref name="owner"/>, except the keys in <paramref name="reserved"/>.</summary>
    public MemberBinding[] CompileMembers(JsonElement obj, Type owner, string path, params string[] reserved)
    {
        var list = new List<MemberBinding>();
        foreach (var p in Json.Members(obj, path, _errors))
        {
            // Reserved keys are skipped before the member lookup, which would otherwise reject
            // them as unknown settings.
            if (Array.IndexOf(reserved, p.Name) >= 0) continue;
            list.Add(CompileMember(owner, p.Name, p.Value, Json.Member(path, p.Name)));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Finds the member, compiles the value for its type, then applies the member's own limits.
    /// Those limits look at constants alone, because other plans have no value yet at this point.
    /// </summary>
    public MemberBinding CompileMember(Type owner, string name, JsonElement value, string path)
    {
        var member = SettingMember.Find(owner, name) ?? throw _errors.At(path, WhyNotASetting(owner, name));
        var plan = Compile(value, member.Type, path);
        if (member.Range is { } range && plan is ConstantPlan constant) CheckRange(constant.Value, range, path);
        // An empty name passes as "no picture". The name is also left unchecked when there is no
        // render system or its picture set is missing or empty, since there is nothing to compare
        // it with.
        if (member.NamesPicture && plan is ConstantPlan { Value: string picture } && picture.Length > 0
            && _library.Engine.GetSystem<Rendering.RenderSystem>()?.Pictures is { Count: > 0 } pictures && !pictures.Contains(picture))
            throw _errors.At(path, $"unknown picture '{Json.Excerpt(picture)}'");
        return new MemberBinding(member, plan, path);
    }

    /// <summary>
    /// Checks a number, or each part of a vector, against the member's range. A part of -1 means
    /// the whole value; otherwise it is the index added to the path, so a bad Y in a Vector3 is
    /// reported at item 1. A null from a nullable setting matches no case and passes.
    /// </summary>
    private void CheckRange(object? value, SettingRangeAttribute range, string path)
    {
        switch (value)
        {
            case float f: Check(f, -1); break;
            case double d: Check(d, -1); break;
            case int i: Check(i, -1); break;
            case Vector2 v: Check(v.X, 0); Check(v.Y, 1); break;
            case Vector3 v: Check(v.X, 0); Check(v.Y, 1); Check(v.Z, 2); break;
        }

        // The path of a vector's part is made only for the message: every load compiles many vectors.
        void Check(double v, int part)
        {
            if (!range.Allows(v)) throw _errors.At(part < 0 ? path : Json.Item(path, part), $"{v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} is out of range: expected {range.Describe()}");
        }
    }

    /// <summary>
    /// Only words the error after the lookup has failed; it decides nothing. The [Transient] test
    /// comes first because such a member is usually a field or property too and would otherwise be
    /// called read-only. Non-public members, and public methods of that name, end at "has no
    /// setting".
    /// </summary>
    private static string WhyNotASetting(Type owner, string name)
    {
        var owned = TypeNames.Of(owner);
        foreach (var m in owner.GetMember(name, BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.IsDefined(typeof(TransientAttribute), true)) return $"'{name}' of {owned} is run-time state ([Transient]) and cannot be set from data";
            if (m is FieldInfo or PropertyInfo) return $"'{name}' of {owned} is read-only";
        }
        return $"{owned} has no setting '{name}'";
    }

    /// <summary>
    /// Chooses a plan by the target type, and the order of the tests matters. Library converters
    /// come first, so they can take over a type that has a rule below. Null is accepted for
    /// nullables, named classes and references, but a string, array, list or record setting refuses
    /// it unless a converter takes it.
    /// </summary>
    public ValuePlan Compile(JsonElement e, Type t, string path)
    {
        // A true result with an error means the converter owns the type but rejects this value, so
        // the later rules are not tried.
        if (_library.TryConvert(t, e, out var converted, out var convertError))
            return convertError != null ? throw _errors.At(path, convertError) : new ConstantPlan(converted);
        if (_library.IsNamedType(t)) return CompileNamed(e, t, path);

        var inner = Nullable.GetUnderlyingType(t);
        // A non-null value starts again with the inner type, so int? follows the same rules and
        // gives the same messages as int.
        if (inner != null) return e.ValueKind == JsonValueKind.Null ? new ConstantPlan(null) : Compile(e, inner, path);

        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstantPlan(e.GetBoolean());
            throw Expected(path, "a bool (true or false)", e);
        }
        // The bounds passed here are what keep the cast to int from wrapping.
        if (t == typeof(int)) return new ConstantPlan((int)Integer(e, path, int.MinValue, int.MaxValue, "an int"));
        if (t == typeof(long)) return new ConstantPlan(Integer(e, path, long.MinValue, long.MaxValue, "a long"));
        if (t == typeof(float)) return new ConstantPlan(Single(e, path));
        if (t == typeof(double)) return new ConstantPlan(Number(e, path));
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return new ConstantPlan(e.GetString());
            throw Expected(path, "a string", e);
        }
        if (t.IsEnum) return new ConstantPlan(EnumValue(e, t, path));
        if (t == typeof(Vector2)) { var v = Numbers(e, path, 2, "[x, y]"); return new ConstantPlan(new Vector2(v[0], v[1])); }
        if (t == typeof(Vector3)) { var v = Numbers(e, path, 3, "[x, y, z]"); return new ConstantPlan(new Vector3(v[0], v[1], v[2])); }
        if (t == typeof(Vector4)) { var v = Numbers(e, path, 4, "[x, y, z, w]"); return new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3])); }
        if (t == typeof(SceneEvent)) return new ListenerCompiler(this, _library, _inAsset).CompileEvent(e, path);

        // An array of higher rank, such as int[,], matches no later rule either and ends at the
        // final error.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var element = t.GetElementType()!;
            return new ArrayPlan(element, Items(e, element, path));
        }
        // Must stay ahead of the reference test, which accepts every interface and would take
        // IList<T> for a component reference. The plan gets a List<T> type even when the setting
        // is declared as one of the interfaces, since List<T> fits them all.
        var listElement = ListElementType(t);
        if (listElement != null) return new ListPlan(typeof(List<>).MakeGenericType(listElement), Items(e, listElement, path));

        // Must stay ahead of the record test: a component or asset class with a parameterless
        // constructor could pass as a record and be read member by member instead of by reference.
        if (IsReferenceType(t)) return CompileReference(e, t, path);
        if (IsRecordType(t))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object (a record of type {TypeNames.Of(t)})", e);
            return new RecordPlan(t, CompileMembers(e, t, path));
        }
        // Reached by types without a rule, such as byte, DateTime or Dictionary<string, int>, when
        // no converter or name lookup claims them.
        throw _errors.At(path, $"a setting of type {TypeNames.Of(t)} cannot be set from data");
    }

    // ---------------------------------------------------------------- scalars

    internal ContentException Expected(string path, string what, JsonElement got) => _errors.At(path, $"expected {what}, got {Json.Kind(got)}");

    /// <summary>
    /// Reads a whole number between min and max. The bounds belong to the target type, and "what"
    /// names that type in the message.
    /// </summary>
    internal long Integer(JsonElement e, string path, long min, long max, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(path, "an integer", e);
        if (e.TryGetInt64(out var l))
        {
            if (l < min || l > max) throw _errors.At(path, $"{e.GetRawText()} is out of range for {what}");
            return l;
        }
        // Numbers written with a fraction or exponent come here: 1e3 gives 1000 and is accepted,
        // while 2.5 differs from its floor and is refused. 1e400 reads as infinity, which equals
        // its own floor, and is stopped by the range test.
        var d = e.GetDouble();
        if (Math.Floor(d) != d) throw _errors.At(path, $"expected an integer, got {e.GetRawText()}");
        if (d < min || d > max) throw _errors.At(path, $"{e.GetRawText()} is out of range for {what}");
        return (long)d;
    }

    private double Number(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", e);
        var d = e.GetDouble();
        // JSON cannot spell infinity, but a literal too large for a double, such as 1e400, reads
        // as one. Settings of type double stop at this test; MaxMagnitude applies to floats.
        if (!double.IsFinite(d)) throw _errors.At(path, $"{e.GetRawText()} is out of range");
        return d;
    }

    /// <summary>
    /// The largest size of any float in content. No position, size, speed or rate of a level comes
    /// near it, and physics and drawing stay finite well beyond it.
    /// </summary>
    public const float MaxMagnitude = 1e6f;

    internal float Single(JsonElement e, string path)
    {
        // The limits are tested after rounding to float. 1e39 is a finite double but an infinite
        // float, so it fails the first test; 2000000 fails the second; 1000000.01 rounds to
        // exactly 1000000 and passes, because the limit itself is allowed.
        var f = (float)Number(e, path);
        if (!float.IsFinite(f)) throw _errors.At(path, $"{Json.Excerpt(e.GetRawText())} is out of range for a float");
        if (Math.Abs(f) > MaxMagnitude) throw _errors.At(path, $"{Json.Excerpt(e.GetRawText())} is out of range: content numbers are at most {MaxMagnitude:0} in size");
        return f;
    }

    /// <summary>
    /// Reads exactly "count" floats; a shorter or longer array is refused rather than padded or
    /// cut.
    /// </summary>
    private float[] Numbers(JsonElement e, string path, int count, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, $"an array {shape}", e);
        if (e.GetArrayLength() != count) throw _errors.At(path, $"expected an array {shape}, got {e.GetArrayLength()} numbers");
        var v = new float[count];
        int i = 0;
        // The quick test accepts ordinary numbers without building a path, and a refused item goes
        // to Single for the exact error. Both must keep the same limits: a value that only Single
        // refuses would slip through here.
        foreach (var item in e.EnumerateArray()) { v[i] = IsPlainSingle(item, out var f) ? f : Single(item, Json.Item(path, i)); i++; }
        return v;
    }

    /// <summary>Whether <see cref="Single"/> takes the value as it is, found without making its path: every position and size of a load is read here.</summary>
    private static bool IsPlainSingle(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        var d = e.GetDouble();
        f = (float)d;
        return double.IsFinite(d) && float.IsFinite(f) && Math.Abs(f) <= MaxMagnitude;
    }

    /// <summary>Position [x, y] (depth 0) or [x, y, z].</summary>
    public Vector3 Position(JsonElement e, string path)
    {
        // Two numbers give z = 0, so [3, 4] becomes (3, 4, 0). Anything else goes to the
        // three-number reader, which also reports values that are not arrays. Compile does not use
        // this method, so a Vector3 setting needs all three numbers.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            var v2 = Numbers(e, path, 2, "[x, y]");
            return new Vector3(v2[0], v2[1], 0);
        }
        var v = Numbers(e, path, 3, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public Vector2 Vector2Of(JsonElement e, string path)
    {
        var v = Numbers(e, path, 2, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    public float FloatOf(JsonElement e, string path) => Single(e, path);

    public bool BoolOf(JsonElement e, string path) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(path, "a bool (true or false)", e);

    /// <summary>
    /// Null is refused, so the result is never null. ReadReference relies on this: a null field
    /// there means that the key was absent.
    /// </summary>
    public string StringOf(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(path, "a string", e);

    public int IntOf(JsonElement e, string path) => (int)Integer(e, path, int.MinValue, int.MaxValue, "an int");

    /// <summary>Each enum's names and whether it is a set of flags, looked up once for all loads (every load compiles many enum settings).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string[] Names, bool Flags)> EnumShapes = new();

    /// <summary>
    /// Returns a boxed value of the enum type, from a name, a comma-separated list of names for a
    /// [Flags] enum, or a number. Names must match exactly, including case.
    /// </summary>
    private object EnumValue(JsonElement e, Type t, string path)
    {
        var (names, flags) = EnumShapes.GetOrAdd(t, static t => (Enum.GetNames(t), t.IsDefined(typeof(FlagsAttribute), false)));
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Names are compared before Enum.Parse is called because Parse also accepts digits and
            // comma lists, which would let "7" through as a value.
            if (!flags && Array.IndexOf(names, text) >= 0) return Enum.Parse(t, text);
            // With flags, "A, B" is split and trimmed into two names whose bits are joined, so A =
            // 1 and B = 2 give 3. Empty parts are kept, so "A," is refused as an unknown name.
            // Without flags the whole text is one part, which the loop rejects with the list of
            // valid names.
            var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            ulong bits = 0;
            foreach (var part in parts)
            {
                if (Array.IndexOf(names, part) < 0)
                    throw _errors.At(path, $"unknown {TypeNames.Of(t)} '{part}'; valid names: {string.Join(", ", names)}");
                bits |= ToBits(Enum.Parse(t, part));
            }
            return Enum.ToObject(t, bits);
        }
        if (e.ValueKind == JsonValueKind.Number)
        {
            var n = Integer(e, path, long.MinValue, long.MaxValue, TypeNames.Of(t));
            var value = Enum.ToObject(t, n);
            // Enum.ToObject silently drops bits that do not fit the underlying type: 300 for a
            // byte enum becomes 44. Converting back and comparing catches this.
            if (Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) != n)
                throw _errors.At(path, $"{n} is out of range for {TypeNames.Of(t)}");
            // A flags number may combine declared bits freely: with 1, 2 and 4 declared the mask
            // is 7, so 5 passes and 8 fails. Zero passes even when no member has that value. A
            // plain enum needs a declared value.
            bool valid = flags ? (ToBits(value) & ~AllBits(t)) == 0 : Enum.IsDefined(t, value);
            if (!valid)
                throw _errors.At(path, $"{n} is not a value of {TypeNames.Of(t)}; valid: {string.Join(", ", names.Select(x => $"{x} = {Convert.ToInt64(Enum.Parse(t, x), System.Globalization.CultureInfo.InvariantCulture)}"))}");
            return value;
        }
        throw Expected(path, $"a name or number of {TypeNames.Of(t)}", e);
    }

    /// <summary>
    /// Negative values are sign-extended: -1 in an int enum gives 64 set bits, and Enum.ToObject
    /// keeps the low 32, which are -1 again.
    /// </summary>
    private static ulong ToBits(object enumValue) => unchecked((ulong)Convert.ToInt64(enumValue, System.Globalization.CultureInfo.InvariantCulture));

    private static ulong AllBits(Type t)
    {
        ulong all = 0;
        foreach (var v in Enum.GetValues(t)) all |= ToBits(v);
        return all;
    }

    /// <summary>
    /// Resolves a name to a finished value at load. Null means "none" for a class type, but a
    /// struct has no such value, so null is refused there.
    /// </summary>
    private ValuePlan CompileNamed(JsonElement e, Type t, string path)
    {
        var kind = _library.NamedKind(t);
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return new ConstantPlan(null);
        if (e.ValueKind != JsonValueKind.String) throw Expected(path, $"the name of {Article(kind)} (a string)", e);
        var name = e.GetString()!;
        var value = _library.LookupNamed(t, name, out var error);
        // The lookup's own error is reported ahead of the general "unknown" message.
        if (error != null) throw _errors.At(path, error);
        return value != null ? new ConstantPlan(value) : throw _errors.At(path, $"unknown {kind} '{name}'");
    }

    /// <summary>
    /// Looks at the first letter alone, so the word must not be empty.
    /// </summary>
    private static string Article(string word) => ("aeiou".Contains(char.ToLowerInvariant(word[0]), StringComparison.Ordinal) ? "an " : "a ") + word;

    // ---------------------------------------------------------------- collections

    private static Type? ListElementType(Type t)
    {
        // Matches these exact generic definitions. A class derived from List<T> is not matched,
        // and the record test refuses it too because it is enumerable.
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
            def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Compiles every item for the element type under its own indexed path. An empty array gives no
    /// items, and null is an error rather than an empty array.
    /// </summary>
    private ValuePlan[] Items(JsonElement e, Type element, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "an array", e);
        var items = new ValuePlan[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray()) { items[i] = Compile(item, element, Json.Item(path, i)); i++; }
        return items;
    }

    /// <summary>A class or struct with public settings and a parameterless constructor: bound member by member.</summary>
    private static bool IsRecordType(Type t)
    {
        // Filters out what cannot be created or has a rule of its own. Platform types are excluded
        // by namespace, since a struct such as Guid would otherwise qualify; the dot in "System."
        // keeps a namespace like "Systems" allowed. Structs skip the constructor test because they
        // can always be default-created.
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal))) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;
    }

    // ---------------------------------------------------------------- references

    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(ObjectTemplate) || typeof(Component).IsAssignableFrom(t) ||
        typeof(SettingsAsset).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Checks that the kind of reference fits the field's type and returns a plan for it. A kind
    /// that does not fit leaves its branch without returning and reaches the last throw, as
    /// {"asset": name} does for a component field.
    /// </summary>
    private ValuePlan CompileReference(JsonElement e, Type t, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstantPlan(null);
        var expected = Describe(t);
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, expected, e);
        var r = ReadReference(e, path);

        if (r.Ref != null)
        {
            // One asset instance is shared by the components that name it, so it has no object
            // tree of its own in which a path could be followed. Template and asset references
            // remain allowed.
            if (_inAsset) throw _errors.At(path, "a settings asset cannot refer to scene objects");
            if (t == typeof(SceneObject))
            {
                if (r.Component != null || r.Index != null) throw _errors.At(path, "a scene-object field takes {\"ref\": path} without \"component\"");
                return new ObjectRefPlan(r.Ref, path);
            }
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
                return new ComponentRefPlan(r.Ref, ComponentType(r.Component, t, path), r.Index, path);
        }
        else if (r.Template != null)
        {
            // This only looks the template up and does not build it, so templates can name one
            // another in any order.
            var entry = _library.FindTemplateEntry(r.Template) ?? throw _errors.At(path, $"unknown template '{r.Template}'");
            if (t == typeof(ObjectTemplate) || t == typeof(SceneObject))
            {
                if (r.Component != null || r.Index != null) throw _errors.At(path, $"a field of type {TypeNames.Of(t)} takes {{\"template\": name}} without \"component\"");
                // The template object can be handed out at once, even before its tree exists. Its
                // root cannot, because reading Root throws until it is set, so that plan keeps the
                // entry instead.
                return t == typeof(ObjectTemplate) ? new ConstantPlan(entry.Template) : new TemplateRootPlan(entry, path);
            }
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
                return new TemplateComponentPlan(entry, ComponentType(r.Component, t, path), r.Index, path);
        }
        else if (r.Asset != null)
        {
            if (typeof(SettingsAsset).IsAssignableFrom(t) || t.IsInterface)
            {
                var asset = _library.FindAsset(r.Asset) ?? throw _errors.At(path, $"unknown asset '{r.Asset}'");
                // Assets are found by name alone, so the type has to be checked here. For an
                // interface field this asks whether the asset's class implements it.
                if (!t.IsInstanceOfType(asset))
                    throw _errors.At(path, $"asset '{r.Asset}' has type {TypeNames.Of(asset.GetType())}; the field needs {TypeNames.Of(t)}");
                return new ConstantPlan(asset);
            }
        }
        throw _errors.At(path, $"expected {expected}, got an object with \"{r.Key}\"");
    }

    /// <summary>
    /// Words the expected form for error messages. It is called for types that passed
    /// IsReferenceType, so what is left for the last line is a component type.
    /// </summary>
    private static string Describe(Type t)
    {
        if (t == typeof(SceneObject)) return "an object reference {\"ref\": path} or {\"template\": name}";
        if (t == typeof(ObjectTemplate)) return "a template reference {\"template\": name}";
        if (typeof(SettingsAsset).IsAssignableFrom(t)) return "an asset reference {\"asset\": name}";
        if (t.IsInterface) return "a reference {\"ref\": path}, {\"template\": name} or {\"asset\": name}";
        return "a component reference {\"ref\": path} or {\"template\": name}";
    }

    /// <summary>The component type a reference names (or the field's own type), which must fit the field.</summary>
    private Type ComponentType(string? name, Type field, string path)
    {
        // Without "component" the field's own type is used, even when that is a base class or an
        // interface.
        if (name == null)
        {
            if (typeof(Component).IsAssignableFrom(field) || field.IsInterface) return field;
            throw _errors.At(path, $"say which component with \"component\"");
        }
        var t = _library.Types.FindComponent(name, out var error) ?? throw _errors.At(path, error!);
        // The named type may be more derived than the field's type but never unrelated to it, or
        // the value could not be assigned later.
        if (!field.IsAssignableFrom(t)) throw _errors.At(path, $"{TypeNames.Of(t)} does not fit a field of type {TypeNames.Of(field)}");
        return t;
    }

    /// <summary>
    /// Exactly one of Ref, Template and Asset is set, and Key holds the name of that one;
    /// ReadReference guarantees both. A null Index means that none was given, which is different
    /// from 0.
    /// </summary>
    private readonly record struct Reference(string Key, string? Ref, string? Template, string? Asset, string? Component, int? Index);

    /// <summary>
    /// Reads the keys in whatever order they appear and refuses unknown ones, so a misspelled key
    /// is reported instead of ignored.
    /// </summary>
    private Reference ReadReference(JsonElement e, string path)
    {
        string? key = null, rf = null, template = null, asset = null, component = null;
        int? index = null;
        foreach (var p in Json.Members(e, path, _errors))
        {
            var at = Json.Member(path, p.Name);
            switch (p.Name)
            {
                case "ref": rf = StringOf(p.Value, at); break;
                case "template": template = StringOf(p.Value, at); break;
                case "asset": asset = StringOf(p.Value, at); break;
                case "component": component = StringOf(p.Value, at); break;
                case "index":
                    index = IntOf(p.Value, at);
                    if (index < 0) throw _errors.At(at, "an index is 0 or more");
                    break;
                default: throw _errors.At(at, $"unknown key '{p.Name}' in a reference (ref, template, asset, component, index)");
            }
            if (p.Name is "ref" or "template" or "asset")
            {
                // "key" remembers the first of the three kinds seen: in {"template": "A", "ref":
                // "B"} it is "template" when "ref" arrives, and the error names both.
                if (key != null) throw _errors.At(at, $"a reference has one of \"ref\", \"template\" or \"asset\", not both \"{key}\" and \"{p.Name}\"");
                key = p.Name;
            }
        }
        if (key == null) throw _errors.At(path, "a reference needs \"ref\", \"template\" or \"asset\"");
        // Checked after the loop because "index" or "component" may come before "asset" in the
        // object.
        if (asset != null && (component != null || index != null)) throw _errors.At(path, "an asset reference takes no \"component\" or \"index\"");
        return new Reference(key, rf, template, asset, component, index);
    }
}
