/*
 * Lets System.Text.Json read and write colours as strings, leaving the format to Rgba: Read turns
 * a non-string token or rejected text into a JsonException, and Write emits eight digits, alpha
 * included.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trackwright.Content;

sealed class RgbaJsonConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour must be a string such as \"#4A4A52\"");
        if (!Rgba.TryParse(reader.GetString(), out Rgba colour)) throw new JsonException($"not a colour: \"{reader.GetString()}\"");
        return colour;
    }

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
