namespace ZVCore.Extensions
{
    /// <summary>Marks a field that a scene editor fills with a matching component automatically.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class AutohookAttribute : Attribute { }
}
