namespace Tarnwick;

/// <summary>A lazily created service that asks to be stepped (scaled and unscaled seconds).</summary>
public interface IUpdatableService
{
    void Update(float scaledDelta, float unscaledDelta);
}
