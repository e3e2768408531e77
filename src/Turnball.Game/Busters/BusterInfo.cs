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
    internal BusterAction _busterAction = BusterAction.None;

    [JsonInclude]
    [JsonPropertyName("title")]
    internal string _title = "";

    [JsonInclude]
    [JsonPropertyName("message")]
    internal string _message = "";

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

    /// <summary>A tip names a real power-up and fits its panel; anything else keeps the shipped text of that field.</summary>
    protected override void Validate()
    {
        var check = new Core.ConfigCheck(this);
        var shipped = check.Shipped<BusterInfo>();
        _busterAction = check.Defined("busterAction", _busterAction, shipped._busterAction);
        if (_busterAction == BusterAction.None && shipped._busterAction != BusterAction.None)
        {
            check.Report("busterAction", "None names no power-up", check.Kept(shipped._busterAction.ToString()));
            _busterAction = shipped._busterAction;
        }

        _title = Text(check, "title", _title, shipped._title, 64);
        _message = Text(check, "message", _message, shipped._message, 500);
    }

    private static string Text(Core.ConfigCheck check, string field, string? value, string shipped, int max)
    {
        if (value is not null && value.Length <= max)
        {
            return value;
        }

        check.Report(field, value is null ? "is missing" : $"is {value.Length} characters long, more than {max}", check.Kept($"\"{shipped}\""));
        return shipped;
    }

    /// <summary>The content gives each description its icon once the assets are loaded.</summary>
    public void SetSprite(Picture? sprite) => _sprite = sprite;
}
