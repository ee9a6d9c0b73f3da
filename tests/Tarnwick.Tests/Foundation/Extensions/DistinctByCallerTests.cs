// A caller outside the Tarnwick namespace that imports both Tarnwick and System.Linq (the latter through the implicit
// usings), as game code does: the extension form source.DistinctBy(key) does not compile here (ambiguous), the
// class-qualified forms pick either member.
using Tarnwick;
using Xunit;

namespace DistinctByCallers;

public class DistinctByCallerTests
{
    sealed record Item(string Name, int Group);

    static readonly Item[] Items = [new("a", 1), new("b", 2), new("c", 1), new("d", 3), new("e", 2)];

    [Fact]
    public void BothMembersAreCalledClassQualifiedAndAgree()
    {
        var framework = LinqExtensions.DistinctBy(Items, i => i.Group);
        var platform = Enumerable.DistinctBy(Items, i => i.Group);

        Assert.Equal(["a", "b", "d"], framework.Select(i => i.Name));
        Assert.Equal(platform, framework);
        Assert.Equal("LinqExtensions", CallerOf(framework));
        Assert.NotEqual("LinqExtensions", CallerOf(platform));
    }

    [Fact]
    public void CodeInsideTheFrameworkNamespaceBindsTheExtensionFormToTheFrameworkMember()
    {
        var result = Tarnwick.Tests.DistinctByInside.ByGroup([1, 2, 3, 4], x => x % 2);
        Assert.Equal([1, 2], result);
        Assert.Equal("LinqExtensions", CallerOf(result));
    }

    // The framework's member is an iterator, whose compiler-made class is nested in LinqExtensions.
    static string? CallerOf<T>(IEnumerable<T> sequence) => sequence.GetType().DeclaringType?.Name;
}
