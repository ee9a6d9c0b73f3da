/*
 * Selects the path Image.Populate takes to build geometry; Simple is the default.
 */
namespace Engine.UI.Drawing;

public enum ImageType { Simple, Sliced, Tiled, Filled }
