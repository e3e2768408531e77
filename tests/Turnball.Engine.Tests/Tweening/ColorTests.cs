/*
 * Checks how colors are read from hex text and JSON and written back, comparing channels as bytes
 * so that tiny float differences do not count.
 */
using System.Text.Json;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Tests.Tweening;

public sealed class ColorTests
{
    /// <summary>
    /// Six digits imply full alpha 0xFF, eight carry their own; the hash is optional and
    /// surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#2F6FEB", 0x2F, 0x6F, 0xEB, 0xFF)]
    [InlineData("f28c2880", 0xF2, 0x8C, 0x28, 0x80)]
    [InlineData(" #FFFFFF00 ", 0xFF, 0xFF, 0xFF, 0x00)]
    public void HexTextReadsAsItsChannels(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("#-12345")]
    public void BadHexIsRefused(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    /// <summary>
    /// 0.18431373 times 255 is 47, or 0x2F. The object form accepts keys in either case and fills
    /// in full alpha when it is left out; an unknown key throws.
    /// </summary>
    [Theory]
    [InlineData("\"#2F6FEB\"")]
    [InlineData("{\"r\": 0.18431373, \"G\": 0.43529412, \"b\": 0.92156863}")]
    public void JsonTakesHexOrChannelsAndWritesHex(string json)
    {
        var c = JsonSerializer.Deserialize<Color>(json);
        Assert.Equal(Color.FromHex("#2F6FEB").ToBytes(), c.ToBytes());
        Assert.Equal("\"#2F6FEBFF\"", JsonSerializer.Serialize(c));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Color>("{\"red\": 1}"));
    }
}
