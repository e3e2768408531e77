/*
 * Checks that the messages friends' games exchange survive a write and read, and that malformed
 * copies come back as null. Most tests take well-formed bytes from Written, then shorten, extend
 * or overwrite them at fixed offsets and hand them to a Read method. Those offsets follow the wire
 * layout and the sample values, so a change to either means working them out again. The last tests
 * cover the commitment made over a reveal and the splitting of a typed address into host and port.
 */
using System.Buffers.Binary;
using System.Numerics;
using Turnball.Game.Online;

namespace Turnball.Game.Tests.Online;

/// <summary>What a friend's game sends is read whole or not at all: damaged, short, long or out-of-range messages are refused, never thrown on.</summary>
public sealed class WireCodecTests
{
    /// <summary>
    /// Shared by all the tests here and never cleared in this class, so each Write has to start its
    /// message afresh; leftovers from an earlier one would make the whole-message reads fail.
    /// </summary>
    private static readonly WireWriter s_w = new();

    /// <summary>
    /// The two shots fix where the power-up starts, and the nonce holds 1 to 16, so its last byte
    /// is not 0; the commitment test relies on that when it swaps in a 0.
    /// </summary>
    private static Reveal SampleReveal() => new(7, [new WireShot(0, 3.5f, -2.25f), new WireShot(2, -10f, 0.5f)], WirePowerUp.None, Enumerable.Range(1, 16).Select(i => (byte)i).ToArray());

    /// <summary>
    /// The second pose is turned by one radian of yaw, about (0, 0.479, 0, 0.878), so the round
    /// trip also carries rotation parts that are not just 0 or 1.
    /// </summary>
    private static Digest SampleDigest() => new(12, false, 0, 2, 1, 3, 0,
        [new WirePose(new Vector3(0.5f, 0.3f, -1f), Quaternion.Identity), new WirePose(new Vector3(-2f, 0.5f, 4f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f))]);

    /// <summary>
    /// A new kind needs a case in both Written and Reads, since a name they don't know falls
    /// through to Leave.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "start", "commit", "reveal", "digest", "leave" };

    private static byte[] Written(string kind)
    {
        switch (kind)
        {
            case "start":
                new MatchStart(2, 5, -123, 3, "Level05", "{ }").Write(s_w);
                break;
            case "commit":
                new Commit(4, new byte[32]).Write(s_w);
                break;
            case "reveal":
                SampleReveal().Write(s_w);
                break;
            case "digest":
                SampleDigest().Write(s_w);
                break;
            default:
                new Leave("bye").Write(s_w);
                break;
        }

        return s_w.ToArray();
    }

    private static bool Reads(string kind, ReadOnlySpan<byte> data) => kind switch
    {
        "start" => MatchStart.Read(data) is not null,
        "commit" => Commit.Read(data) is not null,
        "reveal" => Reveal.Read(data) is not null,
        "digest" => Digest.Read(data) is not null,
        _ => Leave.Read(data) is not null,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_message_reads_back_and_no_shorter_or_longer_copy_does(string kind)
    {
        var whole = Written(kind);
        Assert.True(Reads(kind, whole));
        // Starts at length 0, so an empty message must be refused too.
        for (var length = 0; length < whole.Length; length++)
        {
            Assert.False(Reads(kind, whole.AsSpan(0, length)), $"{kind} cut to {length} of {whole.Length} bytes was read");
        }

        Assert.False(Reads(kind, [.. whole, 0]), $"{kind} with a byte past its end was read");
        var otherKind = whole.ToArray();
        // Byte 0 is the message's kind. Changing it alone (4 becomes 5, 5 goes round to 1) leaves
        // the body well formed, so the refusal has to come from the kind check.
        otherKind[0] = (byte)(otherKind[0] == 5 ? 1 : otherKind[0] + 1);
        Assert.False(Reads(kind, otherKind));
    }

    [Fact]
    public void Values_survive_the_trip_bit_for_bit()
    {
        // Shots and nonce are compared on their own because xUnit compares arrays item by item,
        // while a record's built-in equality compares array references.
        var reveal = Reveal.Read(Written("reveal"))!;
        Assert.Equal(SampleReveal().Shots, reveal.Shots);
        Assert.Equal(SampleReveal().Nonce, reveal.Nonce);
        var digest = Digest.Read(Written("digest"))!;
        Assert.Equal(SampleDigest().Poses, digest.Poses);
        Assert.True(digest.SameAs(SampleDigest()));
        Assert.Equal(new MatchStart(2, 5, -123, 3, "Level05", "{ }"), MatchStart.Read(Written("start")));
    }

    /// <summary>The first shot's x sits after kind (1), turn (4), count (1) and piece (1).</summary>
    private const int FirstShotX = 7;

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e30f)]
    [InlineData(-1001f)]
    public void A_shot_that_is_not_a_finite_in_range_number_is_refused(float value)
    {
        var data = Written("reveal");
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(FirstShotX), value);
        Assert.Null(Reveal.Read(data));
    }

    /// <summary>Kind (1) and turn (4) come first: the shot count is at 5, the first shot's piece at 6.</summary>
    [Theory]
    [InlineData(5, 17)] // more shots than pieces on a side
    [InlineData(5, 255)]
    [InlineData(6, 16)] // a piece past the last
    public void Counts_and_places_past_their_limits_are_refused(int at, byte value)
    {
        var data = Written("reveal");
        data[at] = value;
        Assert.Null(Reveal.Read(data));
    }

    /// <summary>After the two sample shots (5 + 1 + 2 x 9 bytes) come the power-up's kind, side, piece, then its spot.</summary>
    [Theory]
    [InlineData(24, 64f)] // a power-up kind past any there is
    [InlineData(25, 2f)] // a third side
    [InlineData(26, 64f)] // a piece past the most a pitch holds
    [InlineData(27, float.NaN)] // the tapped spot
    [InlineData(27, float.PositiveInfinity)]
    [InlineData(31, 1e30f)]
    [InlineData(31, -1001f)]
    public void A_power_up_use_out_of_range_is_refused(int at, float value)
    {
        var data = Written("reveal");
        // Offsets 24 to 26 are single bytes; from 27 on come two four-byte floats, the spot's x at
        // 27 and its z at 31.
        if (at <= 26)
        {
            data[at] = (byte)value;
        }
        else
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(at), value);
        }

        Assert.Null(Reveal.Read(data));
    }

    [Fact]
    public void A_text_whose_length_runs_past_the_message_is_refused()
    {
        var data = Written("leave");
        // The text's length is a 32-bit number right after the kind byte. At int.MaxValue, adding
        // it to the read position would overflow to a negative number, so a check written that way
        // would let it pass; -1 tests the sign.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(1), int.MaxValue);
        Assert.Null(Leave.Read(data));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(1), -1);
        Assert.Null(Leave.Read(data));
    }

    [Fact]
    public void A_digest_with_more_pieces_than_a_pitch_holds_or_a_broken_rotation_is_refused()
    {
        var data = Written("digest");

        // kind 1, turn 4, over 1, winner 1, scores 8, power-ups 2: the count is at 17.
        data[17] = 200;
        Assert.Null(Digest.Read(data));
        data = Written("digest");
        // Poses start at 18 and the position takes 12 bytes, so this is the first rotation's X.
        // The identity becomes (5, 0, 0, 1), about 5.1 long instead of 1.
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(18 + 12), 5f);
        Assert.Null(Digest.Read(data));
    }

    [Fact]
    public void Ten_thousand_random_messages_are_refused_without_a_throw()
    {
        // The fixed seed gives the same messages on each run, so a failure can be repeated.
        var random = new Random(31);
        var read = 0;
        for (var i = 0; i < 10_000; i++)
        {
            var data = new byte[random.Next(0, 300)];
            random.NextBytes(data);
            if (data.Length > 0)
            {
                // A first byte from 0 to 6 rather than 0 to 255 gets many more messages past the
                // kind check and into the field checks.
                data[0] = (byte)random.Next(0, 7);
            }

            foreach (var kind in new[] { "start", "commit", "reveal", "digest", "leave" })
            {
                // An exception from any reader escapes here and fails the test; the count only
                // limits how many are accepted.
                read += Reads(kind, data) ? 1 : 0;
            }
        }

        // A random leave of a tiny text can be well formed; nothing else should be.
        Assert.True(read < 50, $"{read} random messages were read");
    }

    [Fact]
    public void A_commitment_binds_every_shot_the_power_up_and_the_nonce()
    {
        var reveal = SampleReveal();
        var hash = AimCommitment.Of(reveal);
        Assert.True(AimCommitment.Matches(reveal, hash));
        // Each entry differs from the committed reveal in one part. 3.5000002 is the next float
        // above 3.5, so even the smallest change to a shot must alter the hash.
        var changed = new[]
        {
            reveal with { Shots = [reveal.Shots[0] with { X = 3.5000002f }, reveal.Shots[1]] },
            reveal with { Shots = [reveal.Shots[0]] },
            reveal with { PowerUp = reveal.PowerUp with { Action = 3 } },
            reveal with { Nonce = [.. reveal.Nonce[..15], 0] },
            reveal with { Turn = 8 },
        };
        foreach (var other in changed)
        {
            Assert.False(AimCommitment.Matches(other, hash));
        }

        // A hash one byte short must not match, even though the bytes it has are right.
        Assert.False(AimCommitment.Matches(reveal, hash[..31]));
        Assert.NotEqual(AimCommitment.NewNonce(), AimCommitment.NewNonce());
    }

    /// <summary>
    /// Without a port the default passed in is used. Text with several colons and no brackets is
    /// all host, which is why an IPv6 address needs brackets to carry a port.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 47770)]
    [InlineData("192.168.1.20:5000", "192.168.1.20", 5000)]
    [InlineData("  friend.example:65535 ", "friend.example", 65535)]
    [InlineData("[::1]:6000", "::1", 6000)]
    [InlineData("::1", "::1", 47770)]
    public void A_typed_address_splits_into_host_and_port(string text, string host, int port)
    {
        Assert.True(NetAddress.TryParse(text, 47770, out var h, out var p, out var problem), problem);
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    /// <summary>
    /// Ports must be whole numbers from 1 to 65535, so 0 and 70000 both fail; the other rows break
    /// the host, leave out a part or leave a bracket open.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:12ab")]
    [InlineData(":5000")]
    [InlineData("a b:5000")]
    [InlineData("../etc:5000")]
    [InlineData("[::1")]
    public void A_bad_address_is_refused_with_a_reason(string text)
    {
        Assert.False(NetAddress.TryParse(text, 47770, out _, out _, out var problem));
        Assert.NotEmpty(problem);
    }
}
