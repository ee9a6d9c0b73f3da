using Engine;

namespace Vell;

/// <summary>The stage's follow camera and its ortho transition.</summary>
public class CharacterFollowCamera : Behaviour
{
    public OrthoTransition? OrthoTransition;
}
