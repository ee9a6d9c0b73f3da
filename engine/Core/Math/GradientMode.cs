namespace Engine;

/// <summary>Blend interpolates between keys; Fixed holds each key's value over the span that ends at it.</summary>
public enum GradientMode { Blend, Fixed }
