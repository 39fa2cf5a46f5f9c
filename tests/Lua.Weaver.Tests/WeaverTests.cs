// The build step itself: refusals with clear messages, idempotence, untouched files, usable pdbs.
using System.Diagnostics;
using Lua.HotPatch;
using Lua.Weaver.Fixtures;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Lua.Weaver.Tests;

public sealed class WeaverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("weaver-tests-").FullName;

    private static readonly string[] s_references = [typeof(object).Assembly.Location, typeof(HotPatchableAttribute).Assembly.Location];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Writes a one-class assembly whose only method takes a parameter of <paramref name="parameter"/>.</summary>
    private string Build(Type parameter, bool hotPatchable = true)
    {
        string path = Path.Combine(_dir, $"Sample{Guid.NewGuid():N}.dll");
        using var asm = AssemblyDefinition.CreateAssembly(new AssemblyNameDefinition(Path.GetFileNameWithoutExtension(path), new Version(1, 0)), "Sample", ModuleKind.Dll);
        ModuleDefinition module = asm.MainModule;
        var type = new TypeDefinition("Samples", "Sample", TypeAttributes.Public | TypeAttributes.Class, module.TypeSystem.Object);
        if (hotPatchable)
        {
            type.CustomAttributes.Add(new CustomAttribute(module.ImportReference(typeof(HotPatchableAttribute).GetConstructor(Type.EmptyTypes))));
        }

        var method = new MethodDefinition("Take", MethodAttributes.Public | MethodAttributes.Static, module.TypeSystem.Void);
        method.Parameters.Add(new ParameterDefinition("value", ParameterAttributes.None, module.ImportReference(parameter)));
        method.Body.GetILProcessor().Emit(OpCodes.Ret);
        type.Methods.Add(method);
        module.Types.Add(type);
        asm.Write(path);
        return path;
    }

    [Theory]
    [InlineData(typeof(Span<int>), "parameter 'value' of type System.Span`1<System.Int32> is a ref struct")]
    [InlineData(typeof(int*), "parameter 'value' of type System.Int32* is a pointer")]
    public void A_member_that_cannot_get_a_slot_fails_with_its_name_and_the_reason_and_leaves_the_file(Type parameter, string reason)
    {
        string path = Build(parameter);
        byte[] before = File.ReadAllBytes(path);

        WeaveResult result = HotPatchWeaver.Weave(path, s_references);

        Assert.Equal(WeaveStatus.Failed, result.Status);
        WeaveError error = Assert.Single(result.Errors);
        Assert.Contains("cannot give Samples.Sample.Take(", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Matches(@": error HOTPATCH: cannot give", error.ToMsBuildLine(path));
    }

    [Fact]
    public void An_assembly_without_hot_patchable_classes_is_left_untouched()
    {
        string path = Build(typeof(int), hotPatchable: false);
        byte[] before = File.ReadAllBytes(path);

        Assert.Equal(WeaveStatus.NothingToWeave, HotPatchWeaver.Weave(path, s_references).Status);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Weaving_twice_changes_nothing_the_second_time()
    {
        string path = Build(typeof(int));

        WeaveResult first = HotPatchWeaver.Weave(path, s_references);
        byte[] woven = File.ReadAllBytes(path);
        WeaveResult second = HotPatchWeaver.Weave(path, s_references);

        Assert.Equal((WeaveStatus.Woven, 1, 1), (first.Status, first.Classes, first.Slots));
        Assert.Equal(WeaveStatus.AlreadyWoven, second.Status);
        Assert.Equal(woven, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_woven_build_keeps_source_lines_in_stack_traces()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new Calculator().Fail());
        StackFrame frame = new StackTrace(e, fNeedFileInfo: true).GetFrame(0)!;

        Assert.EndsWith("Calculator.cs", frame.GetFileName());
        string[] lines = File.ReadAllLines(frame.GetFileName()!);
        Assert.Contains("own body", lines[frame.GetFileLineNumber() - 1]);
    }
}
