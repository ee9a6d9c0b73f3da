using System.Runtime.Serialization;

namespace Tarnwick.Platforms;

/// <summary>A save slot whose data did not read. The store has already logged it and kept the data aside.</summary>
public sealed class UnreadableSlotException : SerializationException
{
    public UnreadableSlotException(int slot, string reason, Exception? inner)
        : base($"Save slot {slot} could not be read ({reason}).", inner)
    {
        Slot = slot;
        Reason = reason;
    }

    public int Slot { get; }

    public string Reason { get; }

    /// <summary>What a failure of reading or decoding a slot says in the log.</summary>
    public static string ReasonOf(Exception ex) => ex switch
    {
        OutOfMemoryException => "out of memory while decoding it",
        Engine.Storage.UnreadableFileException unreadable => unreadable.Reason,
        _ => ex.Message,
    };
}
