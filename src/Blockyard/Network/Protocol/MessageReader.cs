using System.Buffers.Binary;
using System.Text;

namespace Blockyard.Network.Protocol;

/// <summary>
/// Reads a received message field by field. Every read checks that the message holds what it asks for, and
/// every length and count is checked against a limit before anything is made from it, so a hostile message
/// fails with <see cref="MalformedMessageException"/> and never makes the reader allocate what it claims.
/// </summary>
public ref struct MessageReader(ReadOnlySpan<byte> message)
{
    private readonly ReadOnlySpan<byte> message = message;
    private int position;

    public readonly int Remaining => message.Length - position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedMessageException($"{b} is not a yes or no"),
    };

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A finite number; NaN and infinities are refused, since they would poison positions.</summary>
    public float ReadFloat()
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(value) ? value : throw new MalformedMessageException("a number is not finite");
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A UTF-8 text of at most <paramref name="maxChars"/> characters, led by its byte count.</summary>
    public string ReadText(int maxChars)
    {
        var bytes = ReadUShort();
        // UTF-8 takes at most 4 bytes a character (a surrogate pair's two take 4 together).
        if (bytes > maxChars * 4) throw new MalformedMessageException($"a text of {bytes} bytes is over the limit of {maxChars} characters");
        string text;
        try
        {
            text = Strict.GetString(Take(bytes));
        }
        catch (DecoderFallbackException)
        {
            throw new MalformedMessageException("a text is not UTF-8");
        }
        return text.Length <= maxChars ? text : throw new MalformedMessageException($"a text of {text.Length} characters is over the limit of {maxChars}");
    }

    /// <summary>Exactly <paramref name="count"/> bytes.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>Bytes led by their count, at most <paramref name="max"/>.</summary>
    public ReadOnlySpan<byte> ReadSizedBytes(int max)
    {
        var count = ReadInt();
        if (count < 0 || count > max) throw new MalformedMessageException($"a block of {count} bytes is out of the range 0 to {max}");
        return Take(count);
    }

    /// <summary>Fails when anything is left after the last field: a message is exactly as long as its fields.</summary>
    public readonly void End()
    {
        if (Remaining != 0) throw new MalformedMessageException($"{Remaining} bytes follow the last field");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new MalformedMessageException($"the message ends {count - Remaining} bytes early");
        var span = message.Slice(position, count);
        position += count;
        return span;
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
