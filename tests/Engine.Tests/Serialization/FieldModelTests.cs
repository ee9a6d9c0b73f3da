/*
 * Settles which fields of a type FieldModel treats as data, in what order and under which names.
 * Sample declares accepted and rejected kinds side by side: the order test lists the accepted ones
 * and the theory names rejected ones. A field added to Sample therefore belongs in one of the two
 * lists.
 */
using System.Numerics;
using Engine.Serialization;
using Xunit;

#pragma warning disable CS0067, CS0169, CS0414, CS0649 // fields exist only to be seen (or not) by the model

namespace Engine.Tests;

public class FieldModelTests
{
    public class Base
    {
        public int BaseA;
        /// <summary>
        /// Reflection on a derived type does not return a base class's private fields, so this one
        /// appears only if the model visits Base itself.
        /// </summary>
        [Serialize] int baseHidden;
    }

    [Serializable]
    public class Nested
    {
        public int Value;
    }

    /// <summary>
    /// Same shape as Nested but without the Serializable attribute, which alone decides that Inner
    /// is data and NotMarked is not.
    /// </summary>
    public class Plain
    {
        public int Value;
    }

    public class Sample : Base
    {
        public int Public;
        [Serialize("renamed")] float secret;
        [Serialize] int plainSecret;
        int hidden;
        public readonly int ReadOnly;
        /// <summary>
        /// Being readonly outweighs the attribute.
        /// </summary>
        [Serialize] readonly int readOnlySerialized;
        public static int Static;
        [NonSerialized] public int Skipped;
        public Action? Callback;
        /// <summary>
        /// An event declared this way has a private delegate field of the same name behind it,
        /// which must stay out of the model.
        /// </summary>
        public event Action? Happened;
        public IDisposable? Interface;
        /// <summary>
        /// Rejected for its int keys; the string and char keys of ByName and ByChar are accepted.
        /// </summary>
        public Dictionary<int, int>? Dictionary;
        public SortedDictionary<string, int>? Sorted;
        public HashSet<int>? Set;
        public Queue<int>? Queue;
        public List<int> Numbers = new();
        public GameObject[]? Objects;
        public List<IDisposable>? InterfaceList;
        public Vector3 Position;
        public Nested Inner = new();
        public Plain? NotMarked;
        public int Property { get; set; }
        public const int Constant = 1;
        public SceneEvent Fired = new();
        public LoadSceneMode Mode;
        public string Text = "";
        public Dictionary<string, int>? ByName;
        public Dictionary<char, GameObject?>? ByChar;
    }

    static string[] Names(Type t) => FieldModel.For(t).Select(f => f.Name).ToArray();

    [Fact]
    public void FieldsComeBaseFirstInDeclarationOrder()
    {
        Assert.Equal(new[]
        {
            "BaseA", "baseHidden",
            "Public", "renamed", "plainSecret", "Numbers", "Objects", "Position", "Inner", "Fired", "Mode", "Text", "ByName", "ByChar",
        }, Names(typeof(Sample)));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("ReadOnly")]
    [InlineData("readOnlySerialized")]
    [InlineData("Static")]
    [InlineData("Skipped")]
    [InlineData("Callback")]
    [InlineData("Happened")]
    [InlineData("Interface")]
    [InlineData("Dictionary")]
    [InlineData("Sorted")]
    [InlineData("Set")]
    [InlineData("Queue")]
    [InlineData("InterfaceList")]
    [InlineData("NotMarked")]
    [InlineData("Property")]
    [InlineData("Constant")]
    [InlineData("secret")]
    public void FieldIsNotSerialized(string field)
    {
        // Find answers null for a name that is not in the model, even one that is no field at all,
        // such as Property. Keep these names in step with Sample.
        Assert.Null(FieldModel.Find(typeof(Sample), field));
    }

    [Fact]
    public void SerializeCarriesTheDataName()
    {
        var f = FieldModel.Find(typeof(Sample), "renamed")!;
        // Lookup goes by the data name, while Info still leads to the declared field; "secret"
        // itself finds nothing.
        Assert.Equal("secret", f.Info.Name);
        Assert.Equal(typeof(float), f.FieldType);
    }

    [Fact]
    public void EngineFieldsAreNotPartOfAComponentsModel()
    {
        // Only Ticker's own field is listed. Unlike the fields of Base above, those inherited from
        // engine types are left out.
        Assert.Equal(new[] { "Health" }, Names(typeof(Recorders.Ticker)));
    }
}
