/*
 * Selects whether a load replaces the loaded scenes or joins them.
 */
namespace Engine;

public enum LoadSceneMode { Single, Additive }
