namespace Gravemarch.Engine;

/// <summary>Marks a non-public field as data: content may set it and instantiation copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
