/*
 * Builds delegates that read and write one member of a component as a float. Find looks in a
 * shared cache, and on a miss Build splits the property name, resolves the member and compiles a
 * getter and a setter. Scalars are converted by FromFloat and ToFloat, while vector and colour
 * parts are reached through the field PartField names. The delegates take the target as a plain
 * object, which must be of the type given to Find.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// A compiled reader and writer of one float-like member of a component type, so animating never boxes.
/// The member is found as <see cref="AnimatedMemberAccess"/> says;
/// ".x/.y/.z/.w" and ".r/.g/.b/.a" reach into vectors and colours; ints round and bools are "above one half".
/// </summary>
internal sealed class FloatMember
{
    /// <summary>
    /// Failed lookups are kept as null, so an unknown name is not resolved again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), FloatMember?> cache = new();

    FloatMember(Action<object, float> set, Func<object, float> get)
    {
        Set = set;
        Get = get;
    }

    public Action<object, float> Set { get; }
    public Func<object, float> Get { get; }

    /// <summary>Null when the type has no such member of a type a float can drive.</summary>
    public static FloatMember? Find(Type type, string property) => cache.GetOrAdd((type, property), static k => Build(k.Item1, k.Item2));

    /// <summary>The names a curve on this type may use, for hints.</summary>
    public static IEnumerable<string> KnownNames(Type type)
    {
        // Matches the one name Build accepts for a GameObject.
        if (type == typeof(GameObject)) return ["ActiveSelf"];
        return type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanWrite).Select(p => p.Name)
            .Concat(FieldModel.For(type).Select(f => f.Name)).Distinct();
    }

    static FloatMember? Build(Type type, string property)
    {
        if (type == typeof(GameObject))
        {
            if (property != "ActiveSelf") return null;
            // Active state is changed through SetActive, not by assignment; exactly 0.5 counts as
            // inactive.
            return new FloatMember(static (o, v) => ((GameObject)o).SetActive(v > 0.5f), static o => ((GameObject)o).ActiveSelf ? 1f : 0f);
        }
        // "LocalPosition.x" gives name "LocalPosition" and sub "x"; "Enabled" has no dot, so sub
        // stays null. Only the first dot splits, so "A.b.c" leaves "b.c", which PartField refuses.
        int dot = property.IndexOf('.');
        string name = dot < 0 ? property : property[..dot];
        string? sub = dot < 0 ? null : property[(dot + 1)..];

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var typed = Expression.Convert(target, type);
        var member = AnimatedMemberAccess.Member(typed, type, name);
        if (member is null) return null;

        if (sub is null)
        {
            // A whole vector or colour cannot be driven by one float, so its name needs a part
            // suffix.
            if (!IsScalar(member.Type)) return null;
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(member, FromFloat(value, member.Type)), target, value);
            var get = Expression.Lambda<Func<object, float>>(ToFloat(member), target);
            return new FloatMember(set.Compile(), get.Compile());
        }

        var part = PartField(member.Type, sub);
        if (part is null) return null;
        var tmp = Expression.Variable(member.Type, "tmp");
        // A property returns a copy of its struct, so setting a field on it directly would be
        // lost. The value is copied to tmp, one part is changed and the whole is assigned back:
        // writing 5 to y of (1, 2, 3) stores (1, 5, 3). The member must therefore be readable as
        // well as writable.
        var write = Expression.Block(new[] { tmp },
            Expression.Assign(tmp, member),
            Expression.Assign(Expression.Field(tmp, part), value),
            Expression.Assign(member, tmp));
        var read = Expression.Field(member, part);
        return new FloatMember(
            Expression.Lambda<Action<object, float>>(write, target, value).Compile(),
            Expression.Lambda<Func<object, float>>(read, target).Compile());
    }

    static bool IsScalar(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(double);

    static FieldInfo? PartField(Type t, string sub)
    {
        string? name = null;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
            name = sub switch { "x" => "X", "y" => "Y", "z" => "Z", "w" => "W", _ => null };
        else if (t == typeof(Color))
            name = sub switch { "r" => "R", "g" => "G", "b" => "B", "a" => "A", _ => null };
        // A part the type lacks, such as "z" on a Vector2, finds no field here and gives null.
        var f = name is null ? null : t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return f is not null && f.FieldType == typeof(float) ? f : null;
    }

    static Expression FromFloat(ParameterExpression v, Type t)
    {
        if (t == typeof(float)) return v;
        if (t == typeof(double)) return Expression.Convert(v, typeof(double));
        if (t == typeof(bool)) return Expression.GreaterThan(v, Expression.Constant(0.5f));
        // Converting alone would cut 2.7 down to 2; rounding first gives 3. Halves go to the even
        // neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
        return Expression.Convert(Expression.Call(round, v), typeof(int));
    }

    static Expression ToFloat(Expression e)
    {
        if (e.Type == typeof(float)) return e;
        // 1 and 0 lie either side of the 0.5 threshold in FromFloat, so a bool read and written
        // back is unchanged.
        if (e.Type == typeof(bool)) return Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f));
        return Expression.Convert(e, typeof(float));
    }
}
