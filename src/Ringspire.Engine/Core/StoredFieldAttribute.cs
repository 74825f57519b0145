namespace Ringspire.Engine.Core;

/// <summary>
/// Marks a non-public field of a component as part of its stored state: content files may set it,
/// and copies made from a template or a live object receive it. Public fields are stored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of stored state (neither read from content nor copied).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute
{
}
