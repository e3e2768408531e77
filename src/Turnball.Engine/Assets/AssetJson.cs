using System.Text.Json;
using System.Text.Json.Serialization;

namespace Turnball.Engine.Assets;

/// <summary>How asset files are read: the serializer's settings, the document's, and the messages' wording.</summary>
internal static class AssetJson
{
    public const string TypeProperty = "$type";

    /// <summary>Configuration files are small; a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static readonly JsonSerializerOptions Serializer = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColorJsonConverter() },
    };

    public static readonly JsonDocumentOptions Document = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>"line 3, field 'GamePlay.timeToGo': the value cannot be read as a Single" style text.</summary>
    public static string Describe(JsonException ex)
    {
        var where = JsonText.Where(JsonText.Line(ex), JsonText.Field(ex));
        return where.Length == 0 ? JsonText.Reason(ex) : $"{where}: {JsonText.Reason(ex)}";
    }
}
