using Engine;

namespace Tarnwick;

/// <summary>The place of texture-atlas loading; this build's sprites need none.</summary>
public class AtlasManager : Behaviour
{
    Dictionary<string, bool> AtlasDictionary = new();

    public void LoadAtlas(GameObject? atlasReference)
    {
        if (atlasReference != null) AtlasDictionary.TryGetValue(atlasReference.Name, out _);
    }

    public void loadResolutionAwareAtlasWithName(GameObject? atlasReference) { }
}
