// Injects the slot test into one member's IL.
using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Lua.Weaver;

/// <summary>
/// Writes the slot test into members. A method starts with
/// <code>
///   patch = Slots.__HotfixN_Name; if (patch != null) goto patched;   // the only cost while the slot is empty
///   ...the original body...
/// patched:                                                           // placed after the body
///   return HotPatchCall.Return&lt;R, A1, A2&gt;(patch, this or null, a1, a2);
/// </code>
/// Members of generic classes, generic members and members with ref, out or in parameters (or more than six)
/// build the argument array themselves (the instance or null, then every parameter but the out ones), call
/// SlotPatch.Invoke with their own method and type handles, write results[1..] (results[0..] when void) to their
/// ref and out parameters and return results[0]. A constructor runs its whole body first and tests its slot before
/// returning, ignoring the patch's results. Members the JIT would always have inlined are marked for inlining, so
/// the test does not cost them that.
/// </summary>
internal sealed class SlotInjector
{
    private const string ByRefLikeAttribute = "System.Runtime.CompilerServices.IsByRefLikeAttribute";
    private const GenericParameterAttributes AllowByRefLike = (GenericParameterAttributes)0x0020;

    /// <summary>The most by-value parameters the typed entry points of the runtime's HotPatchCall take.</summary>
    public const int MaxTypedArguments = 6;

    /// <summary>Bodies this small are the ones the JIT always inlines; woven, they are asked to stay inlined.</summary>
    private const int AlwaysInlinedCodeSize = 16;

    private readonly ModuleDefinition _module;
    private readonly MethodReference _invoke;
    private readonly MethodDefinition[] _returns;
    private readonly MethodDefinition[] _voids;

    public SlotInjector(ModuleDefinition module, TypeReference patchType, MethodReference invoke, TypeDefinition typedCalls)
    {
        _module = module;
        PatchType = patchType;
        _invoke = invoke;
        _returns = new MethodDefinition[MaxTypedArguments + 1];
        _voids = new MethodDefinition[MaxTypedArguments + 1];
        foreach (MethodDefinition m in typedCalls.Methods.Where(m => m.IsStatic && m.IsPublic))
        {
            int arity = m.Parameters.Count - 2;
            if (arity is >= 0 and <= MaxTypedArguments)
            {
                (m.Name == "Return" ? _returns : _voids)[arity] = m;
            }
        }

        if (_returns.Any(m => m is null) || _voids.Any(m => m is null))
        {
            throw new WeaveFailure($"the hot-patch runtime's {typedCalls.FullName} lacks an entry point for 0 to {MaxTypedArguments} arguments");
        }
    }

    public TypeReference PatchType { get; }

    /// <summary>Why the member cannot pass its arguments to a patch or take its results back; null when it can.</summary>
    public string? CannotWeave(MethodDefinition method)
    {
        if (method.CallingConvention == MethodCallingConvention.VarArg)
        {
            return "it takes a variable argument list";
        }

        if (IsByRefLike(method.DeclaringType) && method.HasThis)
        {
            return "its class is a ref struct, which cannot be boxed";
        }

        foreach (GenericParameter gp in method.GenericParameters.Concat(method.DeclaringType.GenericParameters))
        {
            if ((gp.Attributes & AllowByRefLike) != 0)
            {
                return $"type parameter {gp.Name} allows ref structs, which cannot be boxed";
            }
        }

        if (!method.IsConstructor)
        {
            TypeReference ret = Strip(method.ReturnType);
            if (ret is ByReferenceType)
            {
                return "it returns by reference";
            }

            if (Unboxable(ret) is { } why)
            {
                return $"its return type {ret.FullName} {why}";
            }
        }

        foreach (ParameterDefinition p in method.Parameters)
        {
            TypeReference t = Strip(p.ParameterType);
            if (t is ByReferenceType byRef)
            {
                t = Strip(byRef.ElementType);
            }

            if (Unboxable(t) is { } why)
            {
                return $"parameter '{p.Name}' of type {t.FullName} {why}";
            }
        }

        return null;
    }

    public void Inject(MethodDefinition method, FieldDefinition slot)
    {
        MethodBody body = method.Body;
        if (body.CodeSize <= AlwaysInlinedCodeSize && !body.HasExceptionHandlers && !method.NoInlining && !method.IsSynchronized)
        {
            // The JIT would have inlined the original; the slot test must not cost it that.
            method.AggressiveInlining = true;
        }

        body.SimplifyMacros();
        var patch = new VariableDefinition(PatchType);
        body.Variables.Add(patch);
        ILProcessor il = body.GetILProcessor();
        Document? document = method.DebugInformation.HasSequencePoints
            ? method.DebugInformation.SequencePoints[0].Document
            : null;

        if (method.IsConstructor)
        {
            InjectIntoConstructor(method, slot, patch, il, document);
        }
        else
        {
            InjectIntoMethod(method, slot, patch, il, document);
        }

        body.OptimizeMacros();
    }

    private void InjectIntoMethod(MethodDefinition method, FieldDefinition slot, VariableDefinition patch, ILProcessor il, Document? document)
    {
        MethodBody body = method.Body;
        Instruction first = body.Instructions[0];
        Instruction patched = il.Create(OpCodes.Ldloc, patch);

        Instruction test = il.Create(OpCodes.Ldsfld, slot);
        il.InsertBefore(first, test);
        il.InsertBefore(first, il.Create(OpCodes.Stloc, patch));
        il.InsertBefore(first, il.Create(OpCodes.Ldloc, patch));
        il.InsertBefore(first, il.Create(OpCodes.Brtrue, patched));
        Hide(method, document, test, atStart: true);

        var tail = new List<Instruction> { patched };
        if (Typed(method))
        {
            EmitTypedCall(method, tail, il, returns: Strip(method.ReturnType).MetadataType != MetadataType.Void);
            tail.Add(il.Create(OpCodes.Ret));
            Append(body, il, tail);
            Hide(method, document, patched, atStart: false);
            return;
        }

        EmitInvoke(method, tail, il);

        List<ParameterDefinition> written = method.Parameters.Where(IsWritten).ToList();
        bool returns = Strip(method.ReturnType).MetadataType != MetadataType.Void;
        if (!returns && written.Count == 0)
        {
            tail.Add(il.Create(OpCodes.Pop));
        }
        else
        {
            var results = new VariableDefinition(new ArrayType(_module.TypeSystem.Object));
            body.Variables.Add(results);
            tail.Add(il.Create(OpCodes.Stloc, results));
            int index = returns ? 1 : 0;
            foreach (ParameterDefinition p in written)
            {
                TypeReference element = Strip(((ByReferenceType)Strip(p.ParameterType)).ElementType);
                tail.Add(il.Create(OpCodes.Ldarg, p));
                tail.Add(il.Create(OpCodes.Ldloc, results));
                tail.Add(il.Create(OpCodes.Ldc_I4, index++));
                tail.Add(il.Create(OpCodes.Ldelem_Ref));
                tail.Add(il.Create(OpCodes.Unbox_Any, element));
                tail.Add(il.Create(OpCodes.Stobj, element));
            }

            if (returns)
            {
                tail.Add(il.Create(OpCodes.Ldloc, results));
                tail.Add(il.Create(OpCodes.Ldc_I4_0));
                tail.Add(il.Create(OpCodes.Ldelem_Ref));
                tail.Add(il.Create(OpCodes.Unbox_Any, Strip(method.ReturnType)));
            }
        }

        tail.Add(il.Create(OpCodes.Ret));
        Append(body, il, tail);
        Hide(method, document, patched, atStart: false);
    }

    private void InjectIntoConstructor(MethodDefinition method, FieldDefinition slot, VariableDefinition patch, ILProcessor il, Document? document)
    {
        MethodBody body = method.Body;
        Instruction epilogue = il.Create(OpCodes.Ldsfld, slot);
        Instruction done = il.Create(OpCodes.Ret);
        foreach (Instruction ret in body.Instructions.Where(i => i.OpCode == OpCodes.Ret).ToList())
        {
            ret.OpCode = OpCodes.Br;
            ret.Operand = epilogue;
        }

        var tail = new List<Instruction>
        {
            epilogue,
            il.Create(OpCodes.Stloc, patch),
            il.Create(OpCodes.Ldloc, patch),
            il.Create(OpCodes.Brfalse, done),
            il.Create(OpCodes.Ldloc, patch),
        };
        if (Typed(method))
        {
            EmitTypedCall(method, tail, il, returns: false);
        }
        else
        {
            EmitInvoke(method, tail, il);
            tail.Add(il.Create(OpCodes.Pop));
        }

        tail.Add(done);
        Append(body, il, tail);
        Hide(method, document, epilogue, atStart: false);
    }

    /// <summary>
    /// Whether the member can use a typed entry point: its class and itself are not generic (so the slot's own
    /// member gives the signature) and it has at most six parameters, none by reference.
    /// </summary>
    private static bool Typed(MethodDefinition method) =>
        !method.DeclaringType.HasGenericParameters && !method.HasGenericParameters
        && method.Parameters.Count <= MaxTypedArguments
        && method.Parameters.All(p => Strip(p.ParameterType) is not ByReferenceType);

    /// <summary>Emits: instance (boxed for structs) or null, the arguments as they are, and the typed call.</summary>
    private void EmitTypedCall(MethodDefinition method, List<Instruction> tail, ILProcessor il, bool returns)
    {
        if (method.HasThis)
        {
            tail.Add(il.Create(OpCodes.Ldarg, method.Body.ThisParameter));
            if (method.DeclaringType.IsValueType)
            {
                tail.Add(il.Create(OpCodes.Ldobj, method.DeclaringType));
                tail.Add(il.Create(OpCodes.Box, method.DeclaringType));
            }
        }
        else
        {
            tail.Add(il.Create(OpCodes.Ldnull));
        }

        foreach (ParameterDefinition p in method.Parameters)
        {
            tail.Add(il.Create(OpCodes.Ldarg, p));
        }

        int arity = method.Parameters.Count;
        var call = new GenericInstanceMethod(_module.ImportReference(returns ? _returns[arity] : _voids[arity]));
        if (returns)
        {
            call.GenericArguments.Add(Strip(method.ReturnType));
        }

        foreach (ParameterDefinition p in method.Parameters)
        {
            call.GenericArguments.Add(Strip(p.ParameterType));
        }

        tail.Add(il.Create(OpCodes.Call, arity == 0 && !returns ? _module.ImportReference(_voids[0]) : call));
    }

    /// <summary>Emits: args array, the member's handles and the call; leaves the results array on the stack.</summary>
    private void EmitInvoke(MethodDefinition method, List<Instruction> tail, ILProcessor il)
    {
        List<ParameterDefinition> passed = method.Parameters.Where(p => !IsOutOnly(p)).ToList();
        TypeReference self = SelfType(method.DeclaringType);
        tail.Add(il.Create(OpCodes.Ldc_I4, passed.Count + 1));
        tail.Add(il.Create(OpCodes.Newarr, _module.TypeSystem.Object));
        if (method.HasThis)
        {
            tail.Add(il.Create(OpCodes.Dup));
            tail.Add(il.Create(OpCodes.Ldc_I4_0));
            tail.Add(il.Create(OpCodes.Ldarg, method.Body.ThisParameter));
            if (method.DeclaringType.IsValueType)
            {
                tail.Add(il.Create(OpCodes.Ldobj, self));
                tail.Add(il.Create(OpCodes.Box, self));
            }

            tail.Add(il.Create(OpCodes.Stelem_Ref));
        }

        int index = 1;
        foreach (ParameterDefinition p in passed)
        {
            tail.Add(il.Create(OpCodes.Dup));
            tail.Add(il.Create(OpCodes.Ldc_I4, index++));
            tail.Add(il.Create(OpCodes.Ldarg, p));
            TypeReference type = Strip(p.ParameterType);
            if (type is ByReferenceType byRef)
            {
                type = Strip(byRef.ElementType);
                tail.Add(il.Create(OpCodes.Ldobj, type));
            }

            if (type.IsValueType || type.IsGenericParameter)
            {
                tail.Add(il.Create(OpCodes.Box, type));
            }

            tail.Add(il.Create(OpCodes.Stelem_Ref));
        }

        tail.Add(il.Create(OpCodes.Ldtoken, SelfMethod(method, self)));
        tail.Add(il.Create(OpCodes.Ldtoken, self));
        tail.Add(il.Create(OpCodes.Callvirt, _invoke));
    }

    /// <summary>Appends after the last instruction, keeping a handler that ran to the end of the method where it was.</summary>
    private static void Append(MethodBody body, ILProcessor il, List<Instruction> tail)
    {
        foreach (ExceptionHandler h in body.ExceptionHandlers)
        {
            h.HandlerEnd ??= tail[0];
            h.TryEnd ??= tail[0];
        }

        foreach (Instruction i in tail)
        {
            il.Append(i);
        }
    }

    /// <summary>Marks injected code hidden, so a debugger steps over it and the method's own lines stay as they were.</summary>
    private static void Hide(MethodDefinition method, Document? document, Instruction at, bool atStart)
    {
        if (document is null)
        {
            return;
        }

        var hidden = new SequencePoint(at, document) { StartLine = 0xfeefee, EndLine = 0xfeefee, StartColumn = 0, EndColumn = 0 };
        if (atStart)
        {
            method.DebugInformation.SequencePoints.Insert(0, hidden);
        }
        else
        {
            method.DebugInformation.SequencePoints.Add(hidden);
        }
    }

    private static bool IsOutOnly(ParameterDefinition p) => Strip(p.ParameterType) is ByReferenceType && p.IsOut && !p.IsIn;

    private static bool IsWritten(ParameterDefinition p) => Strip(p.ParameterType) is ByReferenceType && !(p.IsIn && !p.IsOut);

    /// <summary>The class as seen from inside itself: instantiated over its own type parameters when generic.</summary>
    private static TypeReference SelfType(TypeDefinition type)
    {
        if (!type.HasGenericParameters)
        {
            return type;
        }

        var self = new GenericInstanceType(type);
        foreach (GenericParameter gp in type.GenericParameters)
        {
            self.GenericArguments.Add(gp);
        }

        return self;
    }

    /// <summary>The member as seen from inside itself, so that ldtoken gives the instantiation actually running.</summary>
    private static MethodReference SelfMethod(MethodDefinition method, TypeReference self)
    {
        MethodReference reference = method;
        if (self is GenericInstanceType)
        {
            reference = new MethodReference(method.Name, method.ReturnType, self)
            {
                HasThis = method.HasThis,
                ExplicitThis = method.ExplicitThis,
                CallingConvention = method.CallingConvention,
            };
            foreach (ParameterDefinition p in method.Parameters)
            {
                reference.Parameters.Add(new ParameterDefinition(p.ParameterType));
            }

            foreach (GenericParameter gp in method.GenericParameters)
            {
                reference.GenericParameters.Add(new GenericParameter(gp.Name, reference));
            }
        }

        if (!method.HasGenericParameters)
        {
            return reference;
        }

        var instance = new GenericInstanceMethod(reference);
        foreach (GenericParameter gp in method.GenericParameters)
        {
            instance.GenericArguments.Add(gp);
        }

        return instance;
    }

    private static TypeReference Strip(TypeReference type)
    {
        while (type is IModifierType or PinnedType)
        {
            type = ((TypeSpecification)type).ElementType;
        }

        return type;
    }

    /// <summary>Why a value of this type cannot travel in an object array; null when it can.</summary>
    private string? Unboxable(TypeReference type)
    {
        switch (type)
        {
            case PointerType:
                return "is a pointer";
            case FunctionPointerType:
                return "is a function pointer";
            case ByReferenceType:
                return "is a reference to a reference";
            case GenericParameter gp when (gp.Attributes & AllowByRefLike) != 0:
                return "may be a ref struct";
        }

        if (type.MetadataType is MetadataType.TypedByReference)
        {
            return "is a typed reference";
        }

        return type.IsValueType && IsByRefLike(type) ? "is a ref struct, which cannot be boxed" : null;
    }

    private bool IsByRefLike(TypeReference type)
    {
        if (type is GenericInstanceType gi)
        {
            type = gi.ElementType;
        }

        if (!type.IsValueType || type.IsPrimitive || type is ArrayType)
        {
            return false;
        }

        TypeDefinition? def;
        try
        {
            def = type.Resolve();
        }
        catch (AssemblyResolutionException e)
        {
            throw new WeaveFailure($"cannot resolve {type.FullName}: assembly {e.AssemblyReference.Name} is not among the references");
        }

        if (def is null)
        {
            throw new WeaveFailure($"cannot resolve {type.FullName} in {type.Scope.Name}");
        }

        return def.CustomAttributes.Any(a => a.AttributeType.FullName == ByRefLikeAttribute);
    }
}

/// <summary>A failure that stops the whole run (a type the weaver cannot see), as opposed to one member.</summary>
internal sealed class WeaveFailure(string message) : Exception(message);
