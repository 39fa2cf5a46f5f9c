// Copies stored field values from one object to another, remapping references into a cloned tree.
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies stored fields. References to engine objects found in <c>remap</c> (the objects, nodes and components
/// of a cloned tree) point to their copies; other engine references stay shared; arrays, lists, structs with
/// references and [Serializable] records are copied (a record reached twice is copied once).
/// </summary>
internal sealed class StoredFieldCopier
{
    private readonly IReadOnlyDictionary<EngineObject, EngineObject>? _remap;
    private readonly Dictionary<object, object> _records = new(ReferenceEqualityComparer.Instance);

    private StoredFieldCopier(IReadOnlyDictionary<EngineObject, EngineObject>? remap) => _remap = remap;

    public static void CopyFields(object from, object to, IReadOnlyDictionary<EngineObject, EngineObject>? remap) =>
        new StoredFieldCopier(remap).Copy(from, to);

    /// <summary>Copies many pairs with one remap table (so records shared across components stay shared).</summary>
    public static void CopyAll(IEnumerable<(object From, object To)> pairs, IReadOnlyDictionary<EngineObject, EngineObject>? remap)
    {
        var copier = new StoredFieldCopier(remap);
        foreach (var (from, to) in pairs) copier.Copy(from, to);
    }

    private void Copy(object from, object to)
    {
        if (from is IStoredFieldCallbacks before)
        {
            try { before.OnBeforeStore(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        foreach (var f in StoredFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.Kind));
        if (to is IStoredFieldCallbacks after)
        {
            try { after.OnAfterLoad(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private object? CopyValue(object? value, StoredKind kind)
    {
        if (value is null) return null;
        switch (kind)
        {
            case StoredKind.Plain:
                return value;
            case StoredKind.EngineReference:
                var obj = (EngineObject)value;
                return _remap is not null && _remap.TryGetValue(obj, out var mapped) ? mapped : obj;
            case StoredKind.Struct:
            {
                var boxed = RuntimeHelpers.GetUninitializedObject(value.GetType());
                foreach (var f in StoredFields.Of(value.GetType()))
                    f.SetValue(boxed, CopyValue(f.GetValue(value), f.Kind));
                return boxed;
            }
            case StoredKind.Record:
                return CopyRecord(value);
            case StoredKind.Array:
            {
                var source = (Array)value;
                var elementType = source.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, source.Length);
                var elementKind = StoredFields.KindOf(elementType);
                if (elementKind == StoredKind.Plain) { Array.Copy(source, copy, source.Length); return copy; }
                for (int i = 0; i < source.Length; i++)
                    copy.SetValue(CopyElement(source.GetValue(i), elementKind), i);
                return copy;
            }
            case StoredKind.List:
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                var elementKind = StoredFields.KindOf(value.GetType().GetGenericArguments()[0]);
                foreach (var item in source) copy.Add(CopyElement(item, elementKind));
                return copy;
            }
            default:
                return value;
        }
    }

    // Elements are copied by their run-time type (an array of a base record type may hold subclasses).
    private object? CopyElement(object? item, StoredKind? declaredKind)
    {
        if (item is null) return null;
        var kind = declaredKind == StoredKind.Record ? StoredKind.Record : StoredFields.KindOf(item.GetType()) ?? declaredKind;
        return kind is null ? item : CopyValue(item, kind.Value);
    }

    private object CopyRecord(object value)
    {
        if (_records.TryGetValue(value, out var done)) return done;
        var copy = CreateInstance(value.GetType()) ?? RuntimeHelpers.GetUninitializedObject(value.GetType());
        _records[value] = copy;
        Copy(value, copy);
        return copy;
    }

    /// <summary>A new instance through the type's parameterless constructor (public or not), or null.</summary>
    public static object? CreateInstance(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || type.IsAbstract) return null;
        return ctor.Invoke(null);
    }
}
