using System.Numerics;

namespace Turnball.Game.Online;

/// <summary>The first byte of every message between two games.</summary>
public enum MessageKind : byte
{
    /// <summary>Host to guest: the next match (level, seed, goal target).</summary>
    MatchStart = 1,

    /// <summary>Either side: DONE was tapped; the hash of its aims, power-up use and nonce.</summary>
    Commit = 2,

    /// <summary>Either side, once both commitments are in: the aims, power-up use and nonce themselves.</summary>
    Reveal = 3,

    /// <summary>Host to guest at each turn's end: every piece's pose, the score and the held power-ups.</summary>
    Digest = 4,

    /// <summary>Either side: leaving, with a reason for the other player.</summary>
    Leave = 5,
}

/// <summary>The largest values a message may carry; anything past them is a bad message.</summary>
public static class WireLimits
{
    /// <summary>Largest message the game sends or reads (a custom level's text is the big one).</summary>
    public const int MaxMessageBytes = 96 * 1024;

    /// <summary>The most a level's text travelling with its match start may ever be (the configuration may lower it).</summary>
    public const int MaxLevelTextBytes = 64 * 1024;

    public const int MaxNameBytes = 128;
    public const int MaxReasonBytes = 256;

    /// <summary>Pieces on one side, and on the whole pitch.</summary>
    public const int MaxShots = 16;

    public const int MaxPieces = 64;

    /// <summary>No shot or tap on any pitch comes near this (metres, and the force of the longest pull).</summary>
    public const float MaxCoordinate = 1000f;

    public const int NonceBytes = 16;
    public const int HashBytes = 32;
    public const int MaxTurn = 1_000_000;
    public const int MaxLevelNumber = 1_000_000;
    public const int MaxGoalTarget = 99;
    public const int MaxScore = 10_000;
}

public sealed record MatchStart(int Match, int LevelNumber, int Seed, int GoalTarget, string LevelName, string LevelText)
{
    public void Write(WireWriter w) =>
        w.Clear().Byte((byte)MessageKind.MatchStart).Int(Match).Int(LevelNumber).Int(Seed).Int(GoalTarget).Text(LevelName).Text(LevelText);

    /// <param name="maxLevelBytes">A level text longer than this makes the message a bad one.</param>
    public static MatchStart? Read(ReadOnlySpan<byte> data, int maxLevelBytes = WireLimits.MaxLevelTextBytes)
    {
        var r = new WireReader(data);
        return r.Byte(out var kind) && kind == (byte)MessageKind.MatchStart
            && r.Int(out var match, 0, WireLimits.MaxTurn)
            && r.Int(out var level, 1, WireLimits.MaxLevelNumber)
            && r.Int(out var seed)
            && r.Int(out var target, 1, WireLimits.MaxGoalTarget)
            && r.Text(out var name, WireLimits.MaxNameBytes)
            && r.Text(out var text, Math.Min(maxLevelBytes, WireLimits.MaxLevelTextBytes))
            && r.AtEnd
            ? new MatchStart(match, level, seed, target, name, text)
            : null;
    }
}

/// <summary>One aimed piece: its place in its side's list and the shot on the ground.</summary>
public readonly record struct WireShot(byte Piece, float X, float Z);

/// <summary>
/// A power-up spent this turn: which one, and what it was spent on (a piece of either side by its place,
/// or a point on the ground), or <see cref="Busters.BusterAction.None"/>.
/// </summary>
public readonly record struct WirePowerUp(byte Action, byte TargetSide, byte TargetPiece, float X, float Z)
{
    /// <summary>No piece tapped (the power-up acts at once, or on a point).</summary>
    public const byte NoPiece = 255;

    public static WirePowerUp None => new((byte)Busters.BusterAction.None, 0, NoPiece, 0f, 0f);

    public bool IsNone => Action == (byte)Busters.BusterAction.None;
}

public sealed record Commit(int Turn, byte[] Hash)
{
    public void Write(WireWriter w) => w.Clear().Byte((byte)MessageKind.Commit).Int(Turn).Bytes(Hash);

    public static Commit? Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var hash = new byte[WireLimits.HashBytes];
        return r.Byte(out var kind) && kind == (byte)MessageKind.Commit
            && r.Int(out var turn, 0, WireLimits.MaxTurn)
            && r.Bytes(hash)
            && r.AtEnd
            ? new Commit(turn, hash)
            : null;
    }
}

public sealed record Reveal(int Turn, WireShot[] Shots, WirePowerUp PowerUp, byte[] Nonce)
{
    public void Write(WireWriter w)
    {
        w.Clear().Byte((byte)MessageKind.Reveal);
        WriteBody(w);
    }

    /// <summary>Everything but the kind: what the commitment hashes.</summary>
    public void WriteBody(WireWriter w)
    {
        w.Int(Turn).Byte((byte)Shots.Length);
        foreach (var s in Shots)
        {
            w.Byte(s.Piece).Float(s.X).Float(s.Z);
        }

        w.Byte(PowerUp.Action).Byte(PowerUp.TargetSide).Byte(PowerUp.TargetPiece).Float(PowerUp.X).Float(PowerUp.Z);
        w.Bytes(Nonce);
    }

    public static Reveal? Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (!r.Byte(out var kind) || kind != (byte)MessageKind.Reveal
            || !r.Int(out var turn, 0, WireLimits.MaxTurn)
            || !r.Byte(out var count) || count > WireLimits.MaxShots)
        {
            return null;
        }

        var shots = new WireShot[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.Byte(out var piece) || piece >= WireLimits.MaxShots
                || !r.Float(out var x, WireLimits.MaxCoordinate) || !r.Float(out var z, WireLimits.MaxCoordinate))
            {
                return null;
            }

            shots[i] = new WireShot(piece, x, z);
        }

        var nonce = new byte[WireLimits.NonceBytes];
        return r.Byte(out var action) && action < 64
            && r.Byte(out var side) && side <= 1
            && r.Byte(out var target) && (target == WirePowerUp.NoPiece || target < WireLimits.MaxPieces)
            && r.Float(out var px, WireLimits.MaxCoordinate) && r.Float(out var pz, WireLimits.MaxCoordinate)
            && r.Bytes(nonce)
            && r.AtEnd
            ? new Reveal(turn, shots, new WirePowerUp(action, side, target, px, pz), nonce)
            : null;
    }
}

/// <summary>Where one piece stands and how it is turned.</summary>
public readonly record struct WirePose(Vector3 Position, Quaternion Rotation);

public sealed record Digest(int Turn, bool Over, byte Winner, int ScoreHost, int ScoreGuest, byte HostPowerUp, byte GuestPowerUp, WirePose[] Poses)
{
    public void Write(WireWriter w)
    {
        w.Clear().Byte((byte)MessageKind.Digest).Int(Turn).Byte(Over ? (byte)1 : (byte)0).Byte(Winner)
            .Int(ScoreHost).Int(ScoreGuest).Byte(HostPowerUp).Byte(GuestPowerUp).Byte((byte)Poses.Length);
        foreach (var p in Poses)
        {
            w.Float(p.Position.X).Float(p.Position.Y).Float(p.Position.Z)
                .Float(p.Rotation.X).Float(p.Rotation.Y).Float(p.Rotation.Z).Float(p.Rotation.W);
        }
    }

    public static Digest? Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (!r.Byte(out var kind) || kind != (byte)MessageKind.Digest
            || !r.Int(out var turn, 0, WireLimits.MaxTurn)
            || !r.Byte(out var over) || over > 1
            || !r.Byte(out var winner) || winner > 1
            || !r.Int(out var host, 0, WireLimits.MaxScore) || !r.Int(out var guest, 0, WireLimits.MaxScore)
            || !r.Byte(out var hostPowerUp) || hostPowerUp >= 64
            || !r.Byte(out var guestPowerUp) || guestPowerUp >= 64
            || !r.Byte(out var count) || count > WireLimits.MaxPieces)
        {
            return null;
        }

        var poses = new WirePose[count];
        const float c = WireLimits.MaxCoordinate;
        for (var i = 0; i < count; i++)
        {
            if (!r.Float(out var x, c) || !r.Float(out var y, c) || !r.Float(out var z, c)
                || !r.Float(out var qx, 1.01f) || !r.Float(out var qy, 1.01f) || !r.Float(out var qz, 1.01f) || !r.Float(out var qw, 1.01f))
            {
                return null;
            }

            poses[i] = new WirePose(new Vector3(x, y, z), new Quaternion(qx, qy, qz, qw));
        }

        return r.AtEnd ? new Digest(turn, over == 1, winner, host, guest, hostPowerUp, guestPowerUp, poses) : null;
    }

    /// <summary>
    /// The same match state on both screens: the score, the power-ups, and every pose to a tenth of a
    /// millimetre (the last bits of a float are not worth a resync).
    /// </summary>
    public bool SameAs(Digest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Over != other.Over || Winner != other.Winner || ScoreHost != other.ScoreHost || ScoreGuest != other.ScoreGuest
            || HostPowerUp != other.HostPowerUp || GuestPowerUp != other.GuestPowerUp || Poses.Length != other.Poses.Length)
        {
            return false;
        }

        for (var i = 0; i < Poses.Length; i++)
        {
            if (Vector3.Distance(Poses[i].Position, other.Poses[i].Position) > 1e-4f
                || MathF.Abs(Quaternion.Dot(Poses[i].Rotation, other.Poses[i].Rotation)) < 1f - 1e-6f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What first differs from <paramref name="other"/>, for the log ("piece 3 is 2.1 mm away").</summary>
    public string FirstDifference(Digest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ScoreHost != other.ScoreHost || ScoreGuest != other.ScoreGuest || Over != other.Over || Winner != other.Winner)
        {
            return "the score or the result";
        }

        if (HostPowerUp != other.HostPowerUp || GuestPowerUp != other.GuestPowerUp)
        {
            return "the power-ups held";
        }

        if (Poses.Length != other.Poses.Length)
        {
            return $"{Poses.Length} pieces against {other.Poses.Length}";
        }

        for (var i = 0; i < Poses.Length; i++)
        {
            var apart = Vector3.Distance(Poses[i].Position, other.Poses[i].Position);
            if (apart > 1e-4f || MathF.Abs(Quaternion.Dot(Poses[i].Rotation, other.Poses[i].Rotation)) < 1f - 1e-6f)
            {
                return $"piece {i} is {apart * 1000f:0.###} mm away";
            }
        }

        return "nothing";
    }
}

public sealed record Leave(string Reason)
{
    public void Write(WireWriter w) => w.Clear().Byte((byte)MessageKind.Leave).Text(Reason);

    public static Leave? Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        return r.Byte(out var kind) && kind == (byte)MessageKind.Leave && r.Text(out var reason, WireLimits.MaxReasonBytes) && r.AtEnd
            ? new Leave(reason)
            : null;
    }
}

/// <summary>The hash a DONE sends before its aims: nobody learns the aims from it, and they cannot be changed after.</summary>
public static class AimCommitment
{
    public static byte[] Of(Reveal reveal)
    {
        ArgumentNullException.ThrowIfNull(reveal);
        var w = new WireWriter();
        w.Text("turnball-aims");
        reveal.WriteBody(w);
        return System.Security.Cryptography.SHA256.HashData(w.Written);
    }

    public static bool Matches(Reveal reveal, byte[] hash) =>
        hash is { Length: WireLimits.HashBytes } && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Of(reveal), hash);

    public static byte[] NewNonce() => System.Security.Cryptography.RandomNumberGenerator.GetBytes(WireLimits.NonceBytes);
}
