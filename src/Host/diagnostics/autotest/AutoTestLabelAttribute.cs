// The tag of an auto-test start hook: a public static function run when a test starts.
namespace Yrn.AutoTest;

[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class AutoTestLabelAttribute : Attribute
{
    private readonly string? name;

    public AutoTestLabelAttribute() { }

    public AutoTestLabelAttribute(string name) => this.name = name;

    /// <summary>The hook's label, when it has one.</summary>
    public string? AutoTestLabel => name;
}
