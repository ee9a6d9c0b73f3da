using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Content names types by full or short name; the names come from the assemblies' metadata.</summary>
public sealed class TypeRegistryTests : IDisposable
{
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

    public static class RegistryLeft
    {
        public sealed class RegistryTwin;

        public sealed class RegistryOnlyHere
        {
            public sealed class RegistryDeep;
        }
    }

    public static class RegistryRight
    {
        public sealed class RegistryTwin;
    }

    public sealed class RegistryBox<T>;

    public static TheoryData<string, Type?> Names => new()
    {
        { "Engine.Tests.TypeRegistryTests", typeof(TypeRegistryTests) },
        { "Engine.Tests.TypeRegistryTests.RegistryLeft.RegistryTwin", typeof(RegistryLeft.RegistryTwin) },
        { "Engine.Tests.TypeRegistryTests.RegistryLeft.RegistryOnlyHere.RegistryDeep", typeof(RegistryLeft.RegistryOnlyHere.RegistryDeep) },
        { "RegistryDeep", typeof(RegistryLeft.RegistryOnlyHere.RegistryDeep) },
        { "Transform", typeof(Transform) },
        { "Engine.Transform", typeof(Transform) },
        // Two types share the short name: only the full names find them.
        { "RegistryTwin", null },
        // Nested names are written with dots, not the runtime's plus.
        { "Engine.Tests.TypeRegistryTests+RegistryRight+RegistryTwin", null },
        // Generic definitions cannot be named.
        { "RegistryBox`1", null },
        { "Engine.Tests.TypeRegistryTests.RegistryBox`1", null },
        { "NoSuchRegistryType", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void FindsTypesByFullOrUnambiguousShortName(string name, Type? expected) => Assert.Equal(expected, TypeRegistry.Find(name));

    [Fact]
    public void AnAmbiguousShortNameListsEveryCandidate()
    {
        var candidates = TypeRegistry.Candidates("RegistryTwin");
        Assert.Equal(new[] { typeof(RegistryLeft.RegistryTwin), typeof(RegistryRight.RegistryTwin) }, candidates.OrderBy(t => t.FullName));
        Assert.Contains(typeof(RegistryRight.RegistryTwin), TypeRegistry.AllTypes());
    }
}
