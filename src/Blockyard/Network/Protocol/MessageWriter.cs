using System.Buffers.Binary;
using System.Text;

namespace Blockyard.Network.Protocol;

/// <summary>
/// Builds one message at a time in a buffer that is kept and reused: each thread that sends has its own
/// (<see cref="Begin"/>), so sending allocates nothing once the buffer has grown to the largest message.
/// </summary>
public sealed class MessageWriter
{
    [ThreadStatic]
    private static MessageWriter? ofThisThread;

    private byte[] buffer = new byte[1024];

    public int Length { get; private set; }

    /// <summary>The message written so far; valid until the writer begins the next one.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    /// <summary>This thread's writer, emptied, with the message's type as its first byte.</summary>
    public static MessageWriter Begin(MessageType type)
    {
        var writer = BeginEmpty();
        writer.WriteByte((byte)type);
        return writer;
    }

    /// <summary>This thread's writer, emptied, for data that is not a typed message (a request to join).</summary>
    public static MessageWriter BeginEmpty()
    {
        var writer = ofThisThread ??= new MessageWriter();
        writer.Length = 0;
        return writer;
    }

    public void WriteByte(byte value) => Room(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Room(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);

    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Room(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    /// <summary>A UTF-8 text led by its byte count; <see cref="MessageReader.ReadText"/> reads it.</summary>
    public void WriteText(string text)
    {
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > ushort.MaxValue) throw new ArgumentException("The text is too long for a message.", nameof(text));
        WriteUShort((ushort)bytes);
        Encoding.UTF8.GetBytes(text, Room(bytes));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    /// <summary>Bytes led by their count; <see cref="MessageReader.ReadSizedBytes"/> reads them.</summary>
    public void WriteSizedBytes(ReadOnlySpan<byte> bytes)
    {
        WriteInt(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Room for <paramref name="count"/> bytes at the end, to be filled in place; <see cref="Length"/> counts them.</summary>
    public Span<byte> Room(int count)
    {
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    /// <summary>Writes a count into a field written before, once the count is known.</summary>
    public void PatchUShort(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at, 2), value);

    /// <summary>Gives back the end of the last <see cref="Room"/> that was not filled.</summary>
    public void Shrink(int unused) => Length -= unused;
}
