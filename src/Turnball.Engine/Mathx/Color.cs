/*
 * Holds a colour as four float channels and converts it to and from hex text, bytes and JSON.
 * Arithmetic and interpolation leave channels unclamped; the range is enforced only on the way
 * out, where hex, byte and JSON output all pass through one rounding helper. Incoming hex, from
 * code or from a JSON string, goes through a single parser, and its callers turn a failure into
 * the exception that suits them. The value is a mutable struct with no shared state, so each copy
 * changes independently.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Turnball.Engine.Mathx;

/// <summary>
/// A colour with float channels, 0..1 for what the screen shows (tweens may pass through values outside).
/// In JSON it is "#RRGGBB" / "#RRGGBBAA" or an object with r, g, b and a.
/// </summary>
[JsonConverter(typeof(Color.Json))]
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>
    /// Builds a new value on each call, so changing a channel of the returned copy cannot alter the
    /// constant for other callers.
    /// </summary>
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    internal static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 1f, 0f);

    internal static Color Cyan => new(0f, 1f, 1f);

    internal static Color Magenta => new(1f, 0f, 1f);

    internal static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Orange => new(1f, 0.5f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"\"{hex}\" is not a colour; use #RRGGBB or #RRGGBBAA.");

    /// <summary>
    /// Never throws: on null or malformed text it returns false and leaves the colour at its
    /// default, which equals Clear.
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
        {
            return false;
        }

        // Outer white space is trimmed before the # is looked for, and only one # is removed.
        var s = hex.AsSpan().Trim();
        if (s.StartsWith("#"))
        {
            s = s[1..];
        }

        // The length is checked first because the number parser would also accept shorter hex.
        // AllowHexSpecifier admits no sign, inner space or 0x prefix.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and FF fills the gap: FF8000
            // becomes FF8000FF, fully opaque.
            v = (v << 8) | 0xFF;
        }

        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBBAA", channels clamped to 0..1.</summary>
    public readonly string ToHex() => $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";

    /// <summary>Channels as bytes (clamped to 0..1 first), for pictures and drawing.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Values of t outside 0..1 extrapolate: from 0 to 1 with t = 1.5, a channel gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Alpha is added like the other channels, so two opaque colours sum to an alpha of 2 until
    /// output clamps it.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Channel by channel (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha too; to darken a colour but keep its opacity, restore alpha with WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator *(float k, Color a) => a * k;

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance: 0.5 differs from the 128/255 it becomes after a trip
    /// through hex.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// NaN is replaced first because Clamp would let it through. Round sends halves to the even
    /// neighbour, so 0.5 gives 127.5 and then 128 (hex 80).
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    /// <summary>Reads a hex string or an {r, g, b, a} object (a defaults to 1); writes "#RRGGBBAA".</summary>
    public sealed class Json : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString();
                return TryParseHex(text, out var c) ? c : throw new JsonException($"\"{text}\" is not a colour; use #RRGGBB or #RRGGBBAA.");
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("A colour is a \"#RRGGBB\" string or an object with r, g, b and a.");
            }

            // Channels absent from the object keep these values, so an empty object reads as
            // opaque black.
            var color = new Color(0f, 0f, 0f, 1f);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    throw new JsonException("A colour object holds only r, g, b and a.");
                }

                var name = reader.GetString();
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                {
                    throw new JsonException($"The colour channel \"{name}\" must be a number.");
                }

                // Stored without clamping, unlike hex input, so an object can carry values outside
                // 0..1. A repeated channel overwrites the earlier one.
                var v = reader.GetSingle();
                switch (name?.ToUpperInvariant())
                {
                    case "R":
                        color.R = v;
                        break;
                    case "G":
                        color.G = v;
                        break;
                    case "B":
                        color.B = v;
                        break;
                    case "A":
                        color.A = v;
                        break;
                    default:
                        throw new JsonException($"\"{name}\" is not a colour channel; use r, g, b and a.");
                }
            }

            return color;
        }

        /// <summary>
        /// Writing rounds to eight bits per channel and clamps, so values outside 0..1 and finer
        /// fractions do not survive a save and reload.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex());
    }
}
