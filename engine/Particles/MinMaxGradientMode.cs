namespace Engine.Particles;

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour.</summary>
public enum MinMaxGradientMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }
