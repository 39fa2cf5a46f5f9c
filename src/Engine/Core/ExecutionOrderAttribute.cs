// Per-type execution order of component callbacks.
namespace Engine;

/// <summary>
/// Orders the per-frame calls of a component type: lower values run first; components of equal order run in
/// creation order. Types without the attribute have order 0. Inherited by subclasses unless they set their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
