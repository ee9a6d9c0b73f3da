using System.Reflection;

namespace Tarnwick;

/// <summary>One recorded member of a saved class: its record name and the field behind it.</summary>
internal sealed class SavedMember
{
    public readonly string Name;
    public readonly FieldInfo Field;

    public SavedMember(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
    }

    public Type Type => Field.FieldType;
}
