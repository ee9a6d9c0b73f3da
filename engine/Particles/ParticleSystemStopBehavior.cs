namespace Engine.Particles;

/// <summary>Stop only the emission (living particles play out) or also remove every particle.</summary>
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
