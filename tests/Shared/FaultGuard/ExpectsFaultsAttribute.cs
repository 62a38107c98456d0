namespace Engine.Tests.Shared;

/// <summary>
/// Marks a test, or every test of a class, that makes a component, pass or feature step throw on purpose: the fault guard
/// lets its logged faults pass.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true)]
public sealed class ExpectsFaultsAttribute : Attribute;
