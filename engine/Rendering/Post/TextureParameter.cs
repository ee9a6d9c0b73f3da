/*
 * Holds an optional texture that a blend replaces whole, through the inherited Interpolate.
 */
namespace Engine.Rendering.Post;

[Serializable]
public sealed class TextureParameter : VolumeParameter<Texture2D?>
{
    public TextureParameter(Texture2D? value, bool overrideState = false) : base(value, overrideState) { }

    TextureParameter() : this(null) { }
}
