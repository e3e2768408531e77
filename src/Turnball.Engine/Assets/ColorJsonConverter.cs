/*
 * Converts between JSON and Color for the serializer. Read accepts a hex text, decoded by
 * Color.TryParseHex, or an object whose parts it reads one by one, and throws JsonException for
 * any other token. Write emits the object form only, so a colour loaded from hex text is saved as
 * four numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Assets;

/// <summary>
/// Colours in asset files: "#2F6FEB" / "#2F6FEB80", or { "r": 1, "g": 0.5, "b": 0, "a": 1 } where a
/// missing alpha means opaque (a plain struct read would leave it 0 and the colour invisible).
/// </summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return Color.TryParseHex(text, out var c)
                ? c
                : throw new JsonException($"\"{text}\" is not a colour; use #RRGGBB, #RRGGBBAA or {{ \"r\", \"g\", \"b\", \"a\" }}.");
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A colour is a \"#RRGGBB\" text or an object with r, g, b and a.");
        }

        // Parts the object leaves out keep these values, so { "r": 1 } gives 1, 0, 0, 1 and { }
        // gives opaque black.
        var color = new Color(0f, 0f, 0f, 1f);
        // Ends with the reader on this object's closing brace, where the serializer requires a
        // converter to stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString() ?? "";
            reader.Read();
            var value = reader.GetSingle();
            // Names match in any letter case, and a repeated part overwrites the earlier one. An
            // unknown name throws, so a misspelt part is reported instead of silently ignored.
            switch (name.ToLowerInvariant())
            {
                case "r":
                    color.R = value;
                    break;
                case "g":
                    color.G = value;
                    break;
                case "b":
                    color.B = value;
                    break;
                case "a":
                    color.A = value;
                    break;
                default:
                    throw new JsonException($"A colour has no part '{name}'; use r, g, b and a.");
            }
        }

        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }
}
