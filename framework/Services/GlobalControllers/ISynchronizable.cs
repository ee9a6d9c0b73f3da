namespace Tarnwick;

/// <summary>Takes over the state of another object of the same kind.</summary>
public interface ISynchronizable
{
    void Synchronize(ISynchronizable with);
}
