// The stored fields of a type: public instance fields and those marked [Stored], never properties. Cached per type;
// instantiation copies them and content documents fill them by name.
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>How a stored value is copied.</summary>
public enum StoredKind
{
    /// <summary>Numbers, booleans, enums, strings and structs holding only such values: copied as they are.</summary>
    Plain,
    /// <summary>A reference to an engine object: remapped inside a cloned tree, shared otherwise.</summary>
    EngineReference,
    /// <summary>A struct with stored fields that need copying of their own.</summary>
    Struct,
    /// <summary>A [Serializable] class held by value: copied field by field.</summary>
    Record,
    /// <summary>An array of storable elements: a new array of copied elements.</summary>
    Array,
    /// <summary>A <see cref="List{T}"/> of storable elements: a new list of copied elements.</summary>
    List,
}

/// <summary>One stored field of a type.</summary>
public sealed class StoredField
{
    internal StoredField(FieldInfo field, StoredKind kind)
    {
        Field = field;
        Kind = kind;
        DocumentName = DocumentNameOf(field.Name);
    }

    public FieldInfo Field { get; }
    public string Name => Field.Name;

    /// <summary>
    /// The name content documents give the field: an auto-property's backing field goes by the property's name
    /// ("RaycastTarget"), a field by its own name without leading underscores ("_anchorMin" is "anchorMin").
    /// Documents match it ignoring case, so "anchorMin", "AnchorMin" and "raycastTarget" all name these.
    /// </summary>
    public string DocumentName { get; }
    public Type FieldType => Field.FieldType;
    public StoredKind Kind { get; }

    public object? GetValue(object target) => Field.GetValue(target);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);

    private static string DocumentNameOf(string name)
    {
        if (name.Length > 2 && name[0] == '<')
        {
            int end = name.IndexOf('>');
            if (end > 1) return name.Substring(1, end - 1);
        }
        int start = 0;
        while (start < name.Length - 1 && name[start] == '_') start++;
        return name.Substring(start);
    }
}

/// <summary>Stored-field lookups, cached per type.</summary>
public static class StoredFields
{
    private static readonly ConcurrentDictionary<Type, StoredField[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, StoredKind?> s_kinds = new();

    /// <summary>
    /// The stored fields of a type, base classes first, in declaration order: public instance fields that are not
    /// read-only and not [NonSerialized], plus non-public ones marked [Stored]; only fields of a storable type.
    /// The engine's own base classes contribute none.
    /// </summary>
    public static IReadOnlyList<StoredField> Of(Type type) => s_fields.GetOrAdd(type, Build);

    /// <summary>
    /// A stored field by name, or null: the field's own name first, else its <see cref="StoredField.DocumentName"/>
    /// ignoring case (the first such field, base classes first).
    /// </summary>
    public static StoredField? Find(Type type, string name)
    {
        var fields = Of(type);
        foreach (var f in fields)
            if (f.Name == name) return f;
        foreach (var f in fields)
            if (string.Equals(f.DocumentName, name, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    /// <summary>How values of a type are stored, or null when the type cannot be stored
    /// (delegates, interfaces, plain object, dictionaries, classes not marked [Serializable]).</summary>
    public static StoredKind? KindOf(Type type) => s_kinds.GetOrAdd(type, static t => ComputeKind(t, 0));

    private static StoredField[] Build(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Push(t);
        var result = new List<StoredField>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                bool stored = f.IsPublic || f.IsDefined(typeof(StoredAttribute), true);
                if (!stored) continue;
                var kind = KindOf(f.FieldType);
                if (kind is null) continue;
                result.Add(new StoredField(f, kind.Value));
            }
        }
        return result.ToArray();
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component)
        || t == typeof(Behaviour) || t == typeof(Node);

    private static StoredKind? ComputeKind(Type t, int depth)
    {
        if (depth > 8) return null;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return StoredKind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(t)) return StoredKind.EngineReference;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || t.IsByRefLike) return null;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && ComputeKind(t.GetElementType()!, depth + 1) is not null ? StoredKind.Array : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ComputeKind(t.GetGenericArguments()[0], depth + 1) is not null ? StoredKind.List : null;
        if (t.IsValueType)
        {
            if (Nullable.GetUnderlyingType(t) is { } inner)
                return ComputeKind(inner, depth + 1) == StoredKind.Plain ? StoredKind.Plain : null;
            // A struct is copied as it is unless one of its stored fields needs copying of its own.
            foreach (var f in Of(t))
                if (f.Kind != StoredKind.Plain) return StoredKind.Struct;
            return StoredKind.Plain;
        }
        // [Serializable] marks a class held by value in stored fields; formatter serialization is not involved.
#pragma warning disable SYSLIB0050
        bool serializable = t.IsSerializable;
#pragma warning restore SYSLIB0050
        if (t.IsClass && serializable && !typeof(IEnumerable).IsAssignableFrom(t)) return StoredKind.Record;
        return null;
    }
}

/// <summary>Hooks of an object whose stored fields are written or read as a whole (after a load or a clone).</summary>
public interface IStoredFieldCallbacks
{
    /// <summary>Runs before the stored fields are read (stored or copied).</summary>
    void OnBeforeStore();

    /// <summary>Runs once the stored fields have been filled.</summary>
    void OnAfterLoad();
}
