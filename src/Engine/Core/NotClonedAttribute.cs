namespace Chiselwork.Engine;

/// <summary>Marks a field that Instantiate leaves at the fresh instance's value instead of copying.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
