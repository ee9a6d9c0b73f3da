using System.Linq.Expressions;
using System.Reflection;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>How a curve reaches a member by name: the public read-write property (so its setter runs), else the serialized field by its data name.</summary>
internal static class AnimatedMemberAccess
{
    public static Expression? Member(Expression typed, Type type, string name)
    {
        var prop = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (prop is not null && prop.CanRead && prop.GetSetMethod() is not null && prop.GetIndexParameters().Length == 0)
            return Expression.Property(typed, prop);
        return FieldModel.Find(type, name) is { } field ? Expression.Field(typed, field.Info) : null;
    }
}
