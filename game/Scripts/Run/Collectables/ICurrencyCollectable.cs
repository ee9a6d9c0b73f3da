namespace Vell;

/// <summary>A pickup worth coins.</summary>
public interface ICurrencyCollectable
{
    int Amount { get; }
}
