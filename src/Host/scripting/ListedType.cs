// An entry of the binding generation lists: a type named by its full name, found once it exists.

/// <summary>
/// A type on one of the binding lists. Entries name types by full name, so a list can hold classes that have not
/// been written yet; <see cref="Type"/> finds the type among the loaded assemblies as soon as it exists (nested
/// types with "+", generic ones as a definition and its arguments).
/// </summary>
public sealed class ListedType
{
    private readonly ListedType[] _arguments;
    private Type? _type;

    public ListedType(string fullName, params ListedType[] typeArguments)
    {
        FullName = fullName;
        _arguments = typeArguments;
    }

    public ListedType(Type type)
        : this(type.FullName ?? type.Name)
    {
        _type = type;
    }

    /// <summary>The full name; for a generic type, its definition's (as "System.Action`1").</summary>
    public string FullName { get; }

    public IReadOnlyList<ListedType> TypeArguments => _arguments;

    /// <summary>The type, or null while no loaded assembly defines it.</summary>
    public Type? Type => _type ??= Resolve();

    public static implicit operator ListedType(string fullName) => new(fullName);

    public static implicit operator ListedType(Type type) => new(type);

    private Type? Resolve()
    {
        Type? found = null;
        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            found = assembly.GetType(FullName, throwOnError: false);
            if (found is not null)
            {
                break;
            }
        }

        if (found is null || _arguments.Length == 0)
        {
            return found;
        }

        var arguments = new Type[_arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            if (_arguments[i].Type is not { } argument)
            {
                return null;
            }

            arguments[i] = argument;
        }

        return found.MakeGenericType(arguments);
    }

    public override string ToString() =>
        _arguments.Length == 0 ? FullName : $"{FullName}[{string.Join(", ", _arguments.Select(a => a.ToString()))}]";
}
