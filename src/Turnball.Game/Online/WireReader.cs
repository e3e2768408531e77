using System.Buffers.Binary;
using System.Text;

namespace Turnball.Game.Online;

/// <summary>
/// Reads a message from the other game field by field. Every read checks that the bytes are there;
/// a short message, a length past the end or a float that is not a finite number makes the read fail
/// and the whole message is dropped. Nothing here throws on what a peer sent.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
    }

    /// <summary>Bytes not read yet.</summary>
    public readonly int Left => _data.Length - _at;

    /// <summary>True when every byte was read: a message with bytes past its fields is a bad one.</summary>
    public readonly bool AtEnd => _at == _data.Length;

    public bool Byte(out byte value)
    {
        value = 0;
        if (Left < 1)
        {
            return false;
        }

        value = _data[_at++];
        return true;
    }

    public bool Int(out int value)
    {
        value = 0;
        if (Left < 4)
        {
            return false;
        }

        value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_at, 4));
        _at += 4;
        return true;
    }

    /// <summary>A whole number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public bool Int(out int value, int min, int max) => Int(out value) && value >= min && value <= max;

    /// <summary>A finite float within [-<paramref name="limit"/>, <paramref name="limit"/>].</summary>
    public bool Float(out float value, float limit)
    {
        value = 0;
        if (Left < 4)
        {
            return false;
        }

        value = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_at, 4));
        _at += 4;
        return float.IsFinite(value) && MathF.Abs(value) <= limit;
    }

    /// <summary>Exactly <paramref name="count"/> bytes into <paramref name="into"/>.</summary>
    public bool Bytes(Span<byte> into)
    {
        if (Left < into.Length)
        {
            return false;
        }

        _data.Slice(_at, into.Length).CopyTo(into);
        _at += into.Length;
        return true;
    }

    /// <summary>A UTF-8 text of at most <paramref name="maxBytes"/> bytes, its length first.</summary>
    public bool Text(out string value, int maxBytes)
    {
        value = "";
        if (!Int(out var length) || length < 0 || length > maxBytes || length > Left)
        {
            return false;
        }

        try
        {
            value = new UTF8Encoding(false, true).GetString(_data.Slice(_at, length));
        }
        catch (ArgumentException)
        {
            return false;
        }

        _at += length;
        return true;
    }
}

/// <summary>Writes a message field by field, in the order <see cref="WireReader"/> reads it.</summary>
public sealed class WireWriter
{
    private byte[] _buffer = new byte[256];
    private int _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public WireWriter Clear()
    {
        _length = 0;
        return this;
    }

    public WireWriter Byte(byte value)
    {
        Room(1)[0] = value;
        _length += 1;
        return this;
    }

    public WireWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);
        _length += 4;
        return this;
    }

    public WireWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);
        _length += 4;
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(Room(value.Length));
        _length += value.Length;
        return this;
    }

    public WireWriter Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? "");
        Int(bytes.Length);
        return Bytes(bytes);
    }

    public byte[] ToArray() => Written.ToArray();

    private Span<byte> Room(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }

        return _buffer.AsSpan(_length, count);
    }
}
