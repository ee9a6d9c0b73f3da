/*
 * Names the presets that Haptics.PresetOf turns into motor speeds and length.
 */
namespace Engine.Platform;

public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }
