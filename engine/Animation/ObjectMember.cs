using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine.Animation;

/// <summary>A compiled writer of one engine-object member (a Sprite property), found by the same rule as <see cref="FloatMember"/>.</summary>
internal sealed class ObjectMember
{
    static readonly ConcurrentDictionary<(Type, string), ObjectMember?> cache = new();

    ObjectMember(Type valueType, Action<object, EngineObject?> set, Func<object, EngineObject?> get)
    {
        ValueType = valueType;
        Set = set;
        Get = get;
    }

    /// <summary>The member's type: what the keys must be.</summary>
    public Type ValueType { get; }

    public Action<object, EngineObject?> Set { get; }
    public Func<object, EngineObject?> Get { get; }

    public static ObjectMember? Find(Type type, string property) => cache.GetOrAdd((type, property), static k => Build(k.Item1, k.Item2));

    static ObjectMember? Build(Type type, string name)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(EngineObject), "value");
        var typed = Expression.Convert(target, type);
        var member = AnimatedMemberAccess.Member(typed, type, name);
        if (member is null || !typeof(EngineObject).IsAssignableFrom(member.Type)) return null;
        // A key of the wrong type is refused at load, so the cast here always holds.
        var set = Expression.Lambda<Action<object, EngineObject?>>(Expression.Assign(member, Expression.Convert(value, member.Type)), target, value);
        var get = Expression.Lambda<Func<object, EngineObject?>>(Expression.Convert(member, typeof(EngineObject)), target);
        return new ObjectMember(member.Type, set.Compile(), get.Compile());
    }
}
