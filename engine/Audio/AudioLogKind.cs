/*
 * Tells AudioLog entries apart; its Starts, OneShots and Stops each filter on one kind.
 */
namespace Engine.Audio;

public enum AudioLogKind { Start, OneShot, Stop }
