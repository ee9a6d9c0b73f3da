/*
 * Kinds of camera override; the rule readers skip None, the default.
 */
namespace Tarnwick;

public enum CameraRule
{
    None = 0,
    AspectRatio = 1,
}
