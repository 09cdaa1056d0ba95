/*
 * Spells a type the way C# source does, by recursion: arrays, nullables and generic arguments are
 * unwrapped until a keyword or a plain type name is left.
 */
namespace Brimo.Runtime.Data;

/// <summary>Type names as error messages print them: "List&lt;float&gt;", "SpinSettings".</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        var n = Nullable.GetUnderlyingType(t);
        if (n != null) return Of(n) + "?";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // Reflection names a generic type with its parameter count, so "Dictionary`2" is cut to
        // "Dictionary" before "<string, int>" is added.
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Of))}>";
    }
}
