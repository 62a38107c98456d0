using System.Reflection;

namespace Engine.Serialization;

/// <summary>A field kept in a type's stored format, under <see cref="Name"/> in files.</summary>
public sealed record StoredField(string Name, FieldInfo Field)
{
    public Type Type => Field.FieldType;
}
