namespace Runaway.Engine;

/// <summary>
/// A link field that a scene may leave unset: the component finds the object itself or works
/// without it. Every other link field of a component built from a scene file (an object,
/// a transform, a component, or an array or list of them) must be set there, or the load fails.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute { }
