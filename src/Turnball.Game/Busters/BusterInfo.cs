using System.Text.Json.Serialization;
using Turnball.Engine.Assets;
using Turnball.Engine.Rendering;

namespace Turnball.Game.Busters;

/// <summary>
/// What one power-up is called and does, for the tip panel and the power-up list. The texts come
/// from the asset file; the icon is drawn in code and attached by the content.
/// </summary>
public sealed class BusterInfo : ConfigAsset
{
    [JsonInclude]
    [JsonPropertyName("busterAction")]
    private BusterAction _busterAction = BusterAction.None;

    [JsonInclude]
    [JsonPropertyName("title")]
    private string _title = "";

    [JsonInclude]
    [JsonPropertyName("message")]
    private string _message = "";

    private Picture? _sprite;

    public BusterInfo()
    {
    }

    public BusterInfo(BusterAction busterAction, string title, string message, Picture? sprite = null)
    {
        _busterAction = busterAction;
        _title = title ?? "";
        _message = message ?? "";
        _sprite = sprite;
        Name = busterAction.ToString();
    }

    [JsonIgnore]
    public BusterAction busterAction => _busterAction;

    [JsonIgnore]
    public string title => _title;

    [JsonIgnore]
    public string message => _message;

    [JsonIgnore]
    public Picture? sprite => _sprite;

    /// <summary>The content gives each description its icon once the assets are loaded.</summary>
    public void SetSprite(Picture? sprite) => _sprite = sprite;
}
