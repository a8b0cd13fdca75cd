namespace TumbleRun.Platform;

/// <summary>
/// Where a component type's hooks run among the others of the same phase (frame hooks, physics-step
/// hooks): lower first, 0 by default, and components of equal order in the order they were enabled.
/// Put it on a type that must run before or after another, rather than relying on the order a
/// builder adds the objects in.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
