/// <summary>
/// Marks a text field whose value names a member of <see cref="EnumType"/> (for editors; nothing reads it at run time).
/// Immutable; usable from any thread.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumStringAttribute : Attribute
{
    public EnumStringAttribute(Type enumType)
    {
        EnumType = enumType;
    }

    public Type EnumType { get; }
}
