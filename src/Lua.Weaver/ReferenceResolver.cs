// Resolves the assemblies a woven assembly refers to from the compiler's own reference list.
using Mono.Cecil;

namespace Lua.Weaver;

/// <summary>
/// Finds referenced assemblies by simple name among the paths the build handed over (the compiler's references),
/// so the weaver sees exactly what the compiler saw; the folders of those paths are searched as a fallback.
/// </summary>
internal sealed class ReferenceResolver : DefaultAssemblyResolver
{
    private readonly Dictionary<string, string> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssemblyDefinition> _loaded = new(StringComparer.OrdinalIgnoreCase);

    public ReferenceResolver(IEnumerable<string> referencePaths)
    {
        // Only what the build handed over counts, never whatever lies in the current folder.
        RemoveSearchDirectory(".");
        RemoveSearchDirectory("bin");
        foreach (string path in referencePaths)
        {
            _byName.TryAdd(Path.GetFileNameWithoutExtension(path), path);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir) && !GetSearchDirectories().Contains(dir))
            {
                AddSearchDirectory(dir);
            }
        }
    }

    public override AssemblyDefinition Resolve(AssemblyNameReference name, ReaderParameters parameters)
    {
        if (_loaded.TryGetValue(name.Name, out AssemblyDefinition? cached))
        {
            return cached;
        }

        AssemblyDefinition found;
        if (_byName.TryGetValue(name.Name, out string? path))
        {
            parameters.AssemblyResolver ??= this;
            found = AssemblyDefinition.ReadAssembly(path, new ReaderParameters { AssemblyResolver = this, ReadingMode = ReadingMode.Deferred });
        }
        else
        {
            found = base.Resolve(name, parameters);
        }

        _loaded[name.Name] = found;
        return found;
    }

    protected override void Dispose(bool disposing)
    {
        foreach (AssemblyDefinition a in _loaded.Values)
        {
            a.Dispose();
        }

        _loaded.Clear();
        base.Dispose(disposing);
    }
}
