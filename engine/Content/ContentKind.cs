/*
 * Sorts content into four kinds; an unset value reads as Scene.
 */
namespace Engine.ContentSystem;

public enum ContentKind { Scene, Template, Asset, Text }
