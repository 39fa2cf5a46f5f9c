// Reads an assembly, gives every member of its hot-patchable classes a slot, and writes it back with its pdb.
using Mono.Cecil;
using Lua.HotPatch;
using Mono.Cecil.Cil;

namespace Lua.Weaver;

/// <summary>
/// The build step behind hot patching. For each class marked with the runtime's hot-patchable attribute it adds a
/// nested holder type with one static slot field per method, accessor and constructor, and injects the slot
/// test into each of those members (see <see cref="SlotInjector"/>). Every member is checked before anything is
/// changed, so a failure leaves the file untouched. Slots are named by Lua.HotPatch.HotPatchNames, the
/// runtime's own file compiled in here.
/// </summary>
public static class HotPatchWeaver
{
    public const string RuntimeNamespace = "Lua.HotPatch";
    public const string AttributeName = "Lua.HotPatchableAttribute";
    public const string WovenMarkName = RuntimeNamespace + ".HotPatchWovenAttribute";
    public const string PatchTypeName = RuntimeNamespace + ".SlotPatch";
    public const string TypedCallsName = RuntimeNamespace + ".HotPatchCall";

    /// <summary>Weaves the assembly at <paramref name="assemblyPath"/> in place (its pdb beside it, or embedded, too).</summary>
    public static WeaveResult Weave(string assemblyPath, IReadOnlyList<string> referencePaths)
    {
        string fullPath = Path.GetFullPath(assemblyPath);
        string pdbPath = Path.ChangeExtension(fullPath, ".pdb");
        bool pdbBeside = File.Exists(pdbPath);
        using var resolver = new ReferenceResolver(referencePaths);
        resolver.AddSearchDirectory(Path.GetDirectoryName(fullPath)!);

        var readerParameters = new ReaderParameters
        {
            AssemblyResolver = resolver,
            ReadingMode = ReadingMode.Immediate,
            InMemory = true,
            ReadSymbols = true,
            SymbolReaderProvider = pdbBeside ? new PortablePdbReaderProvider() : new DefaultSymbolReaderProvider(throwIfNoSymbol: false),
        };

        ModuleDefinition module;
        try
        {
            module = ModuleDefinition.ReadModule(fullPath, readerParameters);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or SymbolsNotMatchingException)
        {
            return Failed(new WeaveError($"cannot read {fullPath}: {e.Message}"));
        }

        using (module)
        {
            if (module.Assembly.CustomAttributes.Any(a => a.AttributeType.FullName == WovenMarkName))
            {
                return new WeaveResult { Status = WeaveStatus.AlreadyWoven };
            }

            var classes = AllTypes(module).Where(t => t.CustomAttributes.Any(a => a.AttributeType.FullName == AttributeName)).ToList();
            if (classes.Count == 0)
            {
                return new WeaveResult { Status = WeaveStatus.NothingToWeave };
            }

            CustomAttribute marker = classes[0].CustomAttributes.First(a => a.AttributeType.FullName == AttributeName);
            TypeDefinition? attributeDef;
            try
            {
                attributeDef = marker.AttributeType.Resolve();
            }
            catch (AssemblyResolutionException e)
            {
                return Failed(new WeaveError($"cannot find the hot-patch runtime ({e.AssemblyReference.Name}) among the references"));
            }

            TypeDefinition? patchDef = attributeDef?.Module.GetType(PatchTypeName);
            TypeDefinition? markDef = attributeDef?.Module.GetType(WovenMarkName);
            TypeDefinition? typedDef = attributeDef?.Module.GetType(TypedCallsName);
            MethodDefinition? invokeDef = patchDef?.Methods.FirstOrDefault(m => m.Name == "Invoke" && m.Parameters.Count == 3);
            if (patchDef is null || markDef is null || invokeDef is null || typedDef is null)
            {
                return Failed(new WeaveError(
                    $"the hot-patch runtime in {attributeDef?.Module.Assembly.Name.Name ?? "?"} lacks {PatchTypeName}.Invoke, {TypedCallsName} or {WovenMarkName}"));
            }

            try
            {
                var injector = new SlotInjector(module, module.ImportReference(patchDef), module.ImportReference(invokeDef), typedDef);
                return WeaveClasses(module, classes, injector, markDef, fullPath, pdbBeside);
            }
            catch (WeaveFailure e)
            {
                return Failed(new WeaveError(e.Message));
            }
        }
    }

    private static WeaveResult WeaveClasses(
        ModuleDefinition module, List<TypeDefinition> classes, SlotInjector injector, TypeDefinition markDef, string fullPath, bool pdbBeside)
    {
        var errors = new List<WeaveError>();
        var plans = new List<(TypeDefinition Type, List<(MethodDefinition Method, string Slot)> Members)>();
        foreach (TypeDefinition type in classes)
        {
            if (type.IsInterface)
            {
                errors.Add(new WeaveError($"{type.FullName} is an interface; only classes and structs can be hot-patchable"));
                continue;
            }

            var members = new List<(MethodDefinition, string)>();
            foreach ((MethodDefinition method, string slot) in SlottedMembers(type))
            {
                string? why = injector.CannotWeave(method);
                if (why is null)
                {
                    members.Add((method, slot));
                }
                else
                {
                    errors.Add(ErrorAt(method, $"cannot give {Describe(method)} a hot-patch slot: {why}"));
                }
            }

            plans.Add((type, members));
        }

        if (errors.Count > 0)
        {
            return Failed(errors.ToArray());
        }

        int slots = 0;
        foreach ((TypeDefinition type, List<(MethodDefinition Method, string Slot)> members) in plans)
        {
            var holder = new TypeDefinition(string.Empty, HotPatchNames.SlotHolder,
                TypeAttributes.NestedPrivate | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.BeforeFieldInit,
                module.TypeSystem.Object);
            type.NestedTypes.Add(holder);
            foreach ((MethodDefinition method, string slotName) in members)
            {
                var field = new FieldDefinition(slotName, FieldAttributes.Static | FieldAttributes.Assembly, injector.PatchType);
                holder.Fields.Add(field);
                injector.Inject(method, field);
                slots++;
            }
        }

        var mark = new CustomAttribute(module.ImportReference(markDef.Methods.First(m => m.IsConstructor && !m.IsStatic)));
        mark.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.Int32, slots));
        module.Assembly.CustomAttributes.Add(mark);

        Write(module, fullPath, pdbBeside);
        return new WeaveResult { Status = WeaveStatus.Woven, Classes = plans.Count, Slots = slots };
    }

    /// <summary>
    /// The members that get a slot, with the slot's name. Ordinals count every declared member of a name in
    /// declaration order (instance constructors under ".ctor"); the static constructor has no slot, since it
    /// has run before any patch can be installed, and neither have compiler-made helpers or bodiless members.
    /// </summary>
    public static IEnumerable<(MethodDefinition Method, string Slot)> SlottedMembers(TypeDefinition type)
    {
        var ordinals = new HotPatchNames.Ordinals();
        foreach (MethodDefinition method in type.Methods)
        {
            if (method.IsConstructor && method.IsStatic)
            {
                continue;
            }

            string slot = ordinals.Next(method.Name, method.IsConstructor).Slot;
            if (!method.HasBody || method.IsAbstract || method.Name.StartsWith('<'))
            {
                continue;
            }

            yield return (method, slot);
        }
    }

    private static IEnumerable<TypeDefinition> AllTypes(ModuleDefinition module)
    {
        var stack = new Stack<TypeDefinition>(module.Types);
        while (stack.Count > 0)
        {
            TypeDefinition t = stack.Pop();
            yield return t;
            foreach (TypeDefinition nested in t.NestedTypes)
            {
                stack.Push(nested);
            }
        }
    }

    /// <summary>
    /// Writes through memory and then over the original files, so a failed write leaves them whole, and so the
    /// pdb keeps the name and path the compiler gave it (the runtime finds it by that name for stack traces).
    /// </summary>
    private static void Write(ModuleDefinition module, string path, bool pdbBeside)
    {
        bool hasSymbols = module.HasSymbols;
        using var assembly = new MemoryStream();
        using var symbols = new MemoryStream();
        var writerParameters = new WriterParameters
        {
            WriteSymbols = hasSymbols,
            DeterministicMvid = true,
            SymbolWriterProvider = !hasSymbols ? null
                : pdbBeside ? new PortablePdbWriterProvider() : new EmbeddedPortablePdbWriterProvider(),
            SymbolStream = hasSymbols && pdbBeside ? symbols : null,
        };
        module.Write(assembly, writerParameters);
        if (hasSymbols && pdbBeside)
        {
            Replace(Path.ChangeExtension(path, ".pdb"), symbols);
        }

        Replace(path, assembly);
    }

    private static void Replace(string path, MemoryStream content)
    {
        string temp = path + ".weaving";
        File.WriteAllBytes(temp, content.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    private static WeaveResult Failed(params WeaveError[] errors) => new() { Status = WeaveStatus.Failed, Errors = errors };

    internal static string Describe(MethodDefinition method) =>
        $"{method.DeclaringType.FullName}.{method.Name}({string.Join(", ", method.Parameters.Select(p => p.ParameterType.Name))})";

    private static WeaveError ErrorAt(MethodDefinition method, string message)
    {
        SequencePoint? at = method.DebugInformation.HasSequencePoints
            ? method.DebugInformation.SequencePoints.FirstOrDefault(s => !s.IsHidden)
            : null;
        return at is null ? new WeaveError(message) : new WeaveError(message, at.Document.Url, at.StartLine, at.StartColumn);
    }
}
