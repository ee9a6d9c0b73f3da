/*
 * Hands listeners the PixelCanvasScaler whose scale was just recomputed.
 */
using Engine;

namespace Tarnwick;

public class PixelCanvasScalerEvent : SceneEvent<PixelCanvasScaler>
{
}
