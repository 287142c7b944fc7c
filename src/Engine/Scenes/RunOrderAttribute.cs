namespace Ostravel.Engine;

/// <summary>
/// Places a component type within every hook: lower orders run first, equal orders run in creation order.
/// Components without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
